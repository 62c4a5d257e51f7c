/*
 * Reads a sensor reply with plain string operations and checks the outcome against the real sensor
 * object. From copies a sensor's state before the reply is handled, Parse applies the text to that
 * copy and returns the tokens, and AssertSameAs then compares the copy with the sensor. The order
 * matters, because a copy taken after the sensor has handled the reply would apply it a second
 * time. Zero trimming and linearisation call OrvantaSensor's own methods, so both sides share
 * those two steps.
 */
using System.Globalization;
using Tornvik.Sensors;

namespace Tornvik.App.Tests.Sensor;

/// <summary>
/// A plain reading of the reply grammar, written the straightforward way (substrings, the runtime's
/// hexadecimal conversion, an exception for every malformed value), to check the allocation-free
/// parser against. It works on its own copy of a sensor's fields.
/// </summary>
internal sealed class ReferenceReplyParser
{
    public short iX1;
    public short iX2;
    public bool laseradjusted;
    public bool laserhit;
    public bool laserOverflow;
    public float Yval;
    public float Rval;
    public Samples[] Yraw = [];
    public short[] Linjarisering = [];
    public int batterylevel;
    public bool charging;
    public bool batterywarning;
    public string sensorAddress = string.Empty;

    /// <summary>
    /// The two arrays are cloned because parsing writes into them in place; with shared arrays, one
    /// parser's writes would show up in the other's state.
    /// </summary>
    public static ReferenceReplyParser From(OrvantaSensor s) => new()
    {
        iX1 = s.iX1,
        iX2 = s.iX2,
        laseradjusted = s.laseradjusted,
        laserhit = s.laserhit,
        laserOverflow = s.laserOverflow,
        Yval = s.Yval,
        Rval = s.Rval,
        Yraw = (Samples[])s.Yraw.Clone(),
        Linjarisering = (short[])s.Linjarisering.Clone(),
        batterylevel = s.batterylevel,
        charging = s.charging,
        batterywarning = s.batterywarning,
        sensorAddress = s.sensorAddress,
    };

    /// <summary>
    /// The kinds of reply are tried in a fixed order, so a text holding several yields several
    /// tokens, such as "Y,B,". The first malformed value ends the whole parse: tokens already added
    /// are returned, fields already written keep their new values, and later kinds are not looked
    /// at.
    /// </summary>
    public string Parse(string text)
    {
        var result = string.Empty;
        try
        {
            if (text.Contains("Y1.RAW=", StringComparison.Ordinal) && text.Contains("Y2.RAW=", StringComparison.Ordinal))
            {
                // Stored before Y2 is read, so a malformed Y2 leaves the new iX1 beside the old
                // iX2.
                iX1 = Hex16(Between(text, "Y1.RAW=", ","));
                iX2 = Hex16(Between(text, "Y2.RAW=", ":1234:>>"));
                // Moves the history one place back to free index 0 for the newest sample;
                // Array.Copy handles the overlapping ranges correctly.
                Array.Copy(Yraw, 0, Yraw, 1, Yraw.Length - 1);
                var sum = iX1 + iX2;
                var was = (laserhit, laserOverflow);
                // Sums from 1020 to 2820 give a measured value. Lower sums mean no hit, higher
                // ones a hit with overflow, and both store NaN.
                if (sum <= 1019)
                {
                    Yraw[0] = new Samples(float.NaN, false);
                    (laserhit, laserOverflow) = (false, false);
                }
                else if (sum >= 2821)
                {
                    Yraw[0] = new Samples(float.NaN, false);
                    (laserhit, laserOverflow) = (true, true);
                }
                else
                {
                    Yraw[0] = new Samples(OrvantaSensor.iLinjarisera(iX1, iX2, Linjarisering) / 1000f, true);
                    laseradjusted = true;
                    (laserhit, laserOverflow) = (true, false);
                }

                // The token marks a change of the pair, not its state: going from a valid reading
                // to a sum of 900 gives "LH,Y,", and a second such reply only "Y,".
                if (was != (laserhit, laserOverflow))
                {
                    result += "LH,";
                }

                Yval = Yraw[0].value;
                result += "Y,";
            }

            if (text.Contains("RX.RAW=", StringComparison.Ordinal) && text.Contains("RY.RAW=", StringComparison.Ordinal))
            {
                float x = Hex16(Between(text, "RX.RAW=", ","));
                float y = Hex16(Between(text, "RY.RAW=", ":1234:>>"));
                // The angle is in hundredths of a degree, so rounding keeps two decimals. With x =
                // 0 and y = 1, k is 9000: address "2" gets 180 - (360 % 360) = 180 and address "1"
                // gets 180 - 180 = 0. Other addresses keep their Rval but still return the token.
                var a = (float)Math.Atan2(y, x) * (float)(180.0 / Math.PI) * 100f;
                var k = MathF.Round(a);
                if (sensorAddress == "2")
                {
                    Rval = 180f - ((k / 100f + 270f) % 360f);
                }
                else if (sensorAddress == "1")
                {
                    Rval = 180f - ((k / -100f + 270f) % 360f);
                }

                result += "R,";
            }

            if (text.Contains("Battery=", StringComparison.Ordinal))
            {
                int value;
                if (text.Contains("STATUS", StringComparison.Ordinal))
                {
                    value = Hex32(Between(text, "Battery=", ",STATUS="));
                    // The offset 9 skips the seven characters of "STATUS=" and the two of "0x", so
                    // "STATUS=0x10" yields "10", charging without a warning.
                    var code = text.Substring(text.IndexOf("STATUS=", StringComparison.Ordinal) + 9, 2);
                    (charging, batterywarning) = code switch
                    {
                        "01" => (false, true),
                        "10" => (true, false),
                        "11" => (true, true),
                        _ => (false, false),
                    };
                }
                else
                {
                    value = Hex32(Between(text, "Battery=", ":1234:>>"));
                }

                // The long product cannot overflow for any 32-bit value. 8000 hexadecimal is 32768
                // and gives 50; values up to 655, negative ones included, give less than 1 and
                // leave the old level standing.
                var level = (long)value * 100 / 65535;
                if (level >= 1)
                {
                    batterylevel = (int)Math.Min(level, 100);
                }

                result += "B,";
            }

            if (text.Contains("Y.CALIBFACTORS=", StringComparison.Ordinal))
            {
                var pieces = text[(text.IndexOf('[', StringComparison.Ordinal) + 1)..].Split(',');
                if (text.IndexOf('[', StringComparison.Ordinal) < 0)
                {
                    throw new FormatException("no table");
                }

                // Entries are written as they are read, so a malformed one leaves those before it
                // changed. Pieces after the 38th are never parsed, whatever they hold.
                for (var i = 0; i < pieces.Length && i < 38; i++)
                {
                    Linjarisering[i] = Hex16(pieces[i]);
                }

                result += "C,";
            }

            if (text.Contains("timeout", StringComparison.Ordinal))
            {
                result += "timeout,";
            }

            if (text.Contains(":Ok:", StringComparison.Ordinal))
            {
                result += "Ok,";
            }

            if (text.Contains(":Nok:", StringComparison.Ordinal))
            {
                result += "Nok,";
            }
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException or OverflowException)
        {
        }

        return result;
    }

    private static string Between(string text, string start, string end)
    {
        // Callers have checked that start is present. A missing end, or one before the value,
        // makes the length negative, and Substring's exception marks the reply as malformed.
        var from = text.IndexOf(start, StringComparison.Ordinal) + start.Length;
        return text.Substring(from, text.IndexOf(end, StringComparison.Ordinal) - from);
    }

    private static string Digits(string text)
    {
        // The digit check is needed because Convert accepts a "0x" prefix in base 16. Convert
        // itself reads two's complement, so "FFFF" is -1 as a short, and throws when the value is
        // too wide.
        var trimmed = OrvantaSensor.zerotrim(text);
        return trimmed.All(Uri.IsHexDigit) ? trimmed : throw new FormatException("not hexadecimal");
    }

    private static short Hex16(string text) => Convert.ToInt16(Digits(text), 16);

    private static int Hex32(string text) => Convert.ToInt32(Digits(text), 16);

    public void AssertSameAs(OrvantaSensor s)
    {
        Assert.Equal((iX1, iX2, laseradjusted, laserhit, laserOverflow), (s.iX1, s.iX2, s.laseradjusted, s.laserhit, s.laserOverflow));
        // Bits are compared so that NaN matches NaN while 0 and -0 still differ.
        Assert.Equal(BitConverter.SingleToInt32Bits(Yval), BitConverter.SingleToInt32Bits(s.Yval));
        Assert.Equal(Rval.ToString("R", CultureInfo.InvariantCulture), s.Rval.ToString("R", CultureInfo.InvariantCulture));
        Assert.Equal(Yraw, s.Yraw);
        Assert.Equal(Linjarisering, s.Linjarisering);
        Assert.Equal((batterylevel, charging, batterywarning), (s.batterylevel, s.charging, s.batterywarning));
    }
}
