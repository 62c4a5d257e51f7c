using System.Globalization;
using Tornvik.Platform.Logging;

namespace Tornvik.Sensors;

/// <summary>
/// The laser sensor of the kit: its command set, the parser that turns each reply into readings and
/// states, the display texts of the readings and the average of recent readings.
/// </summary>
/// <remarks>
/// Replies are parsed without allocating: the only text <see cref="rxHandler"/> returns is one of a
/// fixed set of token texts, built once. The reply parser is split from the commands by concern
/// (<c>OrvantaSensor.Replies.cs</c>, <c>OrvantaSensor.Linearisation.cs</c>).
/// </remarks>
public sealed partial class OrvantaSensor : Sensor
{
    public new const int disconnected = Sensor.disconnected;
    public new const int bonding = Sensor.bonding;
    public new const int connecting = Sensor.connecting;
    public new const int isconnected = Sensor.isconnected;
    public new const int disconnecting = Sensor.disconnecting;
    public new const int unbonding = Sensor.unbonding;

    /// <summary>Number of recent Y readings kept in <see cref="Yraw"/>.</summary>
    public const int YrawLength = 22;

    /// <summary>Number of entries of <see cref="Linjarisering"/>.</summary>
    public const int LinjariseringLength = 40;

    /// <summary>Y value (mm) taken as zero for display.</summary>
    public float Yoffset;

    /// <summary>Declared for an R zero; never set or read.</summary>
    public float Roffset;

    /// <summary>Raw value of detector electrode 1 from the last Y reply.</summary>
    public short iX1;

    /// <summary>Raw value of detector electrode 2 from the last Y reply.</summary>
    public short iX2;

    /// <summary>Set by every in-range Y reading and by the engine's laser adjustment; never cleared.</summary>
    public bool laseradjusted;

    /// <summary>The other sensor's laser reaches this detector (in range or overflowing).</summary>
    public bool laserhit;

    /// <summary>The detector is saturated.</summary>
    public bool laserOverflow;

    /// <summary>Latest Y reading in millimetres; NaN when the latest Y reply had no usable hit.</summary>
    public float Yval;

    /// <summary>Latest rotation angle in degrees, above −180 up to 180.</summary>
    public float Rval;

    /// <summary>The most recent Y readings, newest at index 0.</summary>
    public Samples[] Yraw;

    /// <summary>Declared for a raw R value; never set or read.</summary>
    public float Rraw;

    /// <summary>The detector's linearisation table: calibration point k is entries 2k (x) and 2k+1 (µm).</summary>
    public short[] Linjarisering;

    /// <summary>The sensor reports that its battery is charging.</summary>
    public bool charging;

    /// <summary>The sensor reports a low battery.</summary>
    public bool batterywarning;

    /// <param name="sensortype">The unit address: "2" for the movable sensor, "1" for the stationary one.</param>
    public OrvantaSensor(string sensortype)
    {
        sensorAddress = sensortype;
        Yraw = new Samples[YrawLength];
        Array.Fill(Yraw, Samples.Invalid);
        Linjarisering = new short[LinjariseringLength];
    }

    /// <summary>Where a reply that could not be parsed to its end is reported; none by default.</summary>
    public Log? Log { get; set; }

    /// <summary>Asks for a Y reply: "G(Y.RAW)".</summary>
    public bool measureY() => sendCommand("G(Y.RAW)");

    /// <summary>Asks for an R reply: "G(R.RAW)".</summary>
    public bool measureR() => sendCommand("G(R.RAW)");

    /// <summary>Asks for the calibration reply: "G(Y.CALIBFACTORS)".</summary>
    public bool readLinTable() => sendCommand("G(Y.CALIBFACTORS)");

    /// <summary>Switches the laser on: "S(Laser.On)".</summary>
    public bool setLaserOn() => sendCommand("S(Laser.On)");

    /// <summary>Switches the laser off: "S(Laser.Off)".</summary>
    public bool setLaserOff() => sendCommand("S(Laser.Off)");

    /// <summary>Sets potentiometer 00 (50 k) of the laser: "S(Laser.POW[00,hh])", hh in lower-case hexadecimal, two digits at least.</summary>
    public bool SetPotValue50k(int value) => sendCommand("S(Laser.POW[00," + PotHex(value) + "])");

    /// <summary>Sets potentiometer 01 (10 k) of the laser: "S(Laser.POW[01,hh])".</summary>
    public bool SetPotValue10k(int value) => sendCommand("S(Laser.POW[01," + PotHex(value) + "])");

    public float getY() => Yval;

    public float getR() => Rval;

    /// <summary>
    /// The current Y becomes the zero of the displayed Y. A reading without a usable hit is no zero:
    /// the newest valid reading kept is taken instead, and without one the offset stays.
    /// </summary>
    public void setYoffset()
    {
        // A not-a-number zero would show "-----" for every reading until the offset is cleared.
        if (!float.IsNaN(Yval))
        {
            Yoffset = Yval;
            return;
        }

        foreach (var sample in Yraw)
        {
            if (sample.valid)
            {
                Yoffset = sample.value;
                return;
            }
        }
    }

    public void clearYoffset() => Yoffset = 0f;

    /// <summary>Millimetres to thousandths of an inch.</summary>
    public static float mm2mils(float mm) => mm * 1000f / 25.4f;

    /// <summary>
    /// The displayed Y: "-----" without a reading; else Y less the offset with a sign always, as
    /// "+0.00" in millimetres or "+0.0" in thousandths of an inch, the same in every culture. The
    /// stationary sensor (address "1") shows the opposite sign.
    /// </summary>
    public string getYdisp(bool inch)
    {
        if (float.IsNaN(Yval))
        {
            return "-----";
        }

        var d = Yval - Yoffset;
        if (inch)
        {
            d = mm2mils(d);
        }

        if (sensorAddress == "1")
        {
            d = -d;
        }

        return NumberPattern.FormatInvariant(d, inch ? "+0.0;-0.0" : "+0.00;-0.00");
    }

    /// <summary>The displayed R: "-----" without a reading, else "000.00" (90 gives "090.00").</summary>
    public string getRdisp() => float.IsNaN(Rval) ? "-----" : Rval.ToString("000.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The mean of the valid readings among the newest min(<paramref name="count"/>, 22);
    /// NaN when <paramref name="count"/> is below 1 or none of them is valid.
    /// </summary>
    public float getAverageYraw(int count)
    {
        var n = Math.Min(count, Yraw.Length);
        var sum = 0f;
        var valid = 0;
        for (var i = 0; i < n; i++)
        {
            if (Yraw[i].valid)
            {
                sum += Yraw[i].value;
                valid++;
            }
        }

        return valid == 0 ? float.NaN : sum / valid;
    }

    /// <summary>Drops leading "0" characters while more than one character remains ("000A" → "A", "0000" → "0").</summary>
    public static string zerotrim(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var start = 0;
        while (start < input.Length - 1 && input[start] == '0')
        {
            start++;
        }

        return start == 0 ? input : input[start..];
    }

    // The two-section pattern "+0.00;-0.00" by hand: the runtime writes a negative value that
    // rounds to zero (and a negative zero) as "-+0.00"; a displayed zero is "+0.00".
    private static string PotHex(int value) => value.ToString("x2", CultureInfo.InvariantCulture);
}
