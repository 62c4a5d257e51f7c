using System.Globalization;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Firmware;

/// <summary>
/// The firmware of one simulated laser sensor: it takes one command text (a whole frame, or the
/// bare command) and returns the whole reply frame, reading its detector and inclinometer from
/// the rig it is clamped on. It keeps no clock and starts no work of its own: the link that
/// carries its replies decides when each one arrives. Its randomness (noise) comes from its own
/// seeded generator, so a sequence of commands always gives the same replies.
/// </summary>
public sealed class SensorFirmware
{
    /// <summary>Amplitude of the inclinometer's two raw components.</summary>
    public const int InclinometerAmplitude = 16384;

    private readonly Random _random;

    /// <param name="deviceName">The Bluetooth device name.</param>
    /// <param name="role">The shaft the sensor is meant for; it sets the unit address.</param>
    /// <param name="calibration">The detector's own calibration table.</param>
    /// <param name="detectorGain">How much stronger (above 1) or weaker this detector reads the light than a nominal one.</param>
    /// <param name="battery">The sensor's battery.</param>
    /// <param name="seed">Seed of the sensor's noise.</param>
    public SensorFirmware(string deviceName, SensorRole role, CalibrationTable calibration, double detectorGain, SimulatedBattery battery, int seed)
    {
        ArgumentException.ThrowIfNullOrEmpty(deviceName);
        ArgumentNullException.ThrowIfNull(calibration);
        ArgumentNullException.ThrowIfNull(battery);
        if (!(detectorGain > 0) || !double.IsFinite(detectorGain))
        {
            throw new ArgumentOutOfRangeException(nameof(detectorGain), detectorGain, "A detector's gain is positive.");
        }

        DeviceName = deviceName;
        Role = role;
        UnitAddress = role == SensorRole.Movable ? "2" : "1";
        Calibration = calibration;
        DetectorGain = detectorGain;
        Battery = battery;
        _random = new Random(seed);
    }

    public string DeviceName { get; }

    public SensorRole Role { get; }

    /// <summary>"2" on the movable machine, "1" on the stationary one.</summary>
    public string UnitAddress { get; }

    public CalibrationTable Calibration { get; }

    public double DetectorGain { get; }

    public SimulatedBattery Battery { get; }

    public bool LaserOn { get; private set; }

    // A sensor switches on at full power, which reaches the other detector over the whole range.
    // The engine's start-up sets full power too, but a step of it that is refused or goes
    // unanswered is not sent again, and the start screen needs both hits before the adjustment.

    /// <summary>Setting of the laser's 50k potentiometer (00), 0 to 255; full power until set.</summary>
    public int Pot50k { get; private set; } = LaserPowerModel.FiftyKilohmTop;

    /// <summary>Setting of the laser's 10k potentiometer (01), 0 to 255; above 99 acts as 99; full power until set.</summary>
    public int Pot10k { get; private set; } = LaserPowerModel.TenKilohmTop;

    public double EffectivePower => LaserOn ? LaserPowerModel.EffectivePower(Pot50k, Pot10k) : 0;

    /// <summary>The kit this sensor belongs to, with the rig it is clamped on; none for a stray sensor.</summary>
    public SimulatedKit? Kit { get; internal set; }

    /// <summary>The latest detector reading sent, if any.</summary>
    public DetectorReading? LastReading { get; private set; }

    /// <summary>The shaft angle (degrees, noise included) of the latest inclinometer reply, if any.</summary>
    public double? LastAngle { get; private set; }

    /// <summary>
    /// Answers one command. Returns the whole reply frame, or null for a frame addressed to
    /// another unit (which shares the socket and would answer itself). A command the sensor does
    /// not know, or a frame it cannot read, is answered ":Nok:".
    /// </summary>
    public string? Answer(string commandOrFrame)
    {
        ArgumentNullException.ThrowIfNull(commandOrFrame);
        string command;
        if (commandOrFrame.StartsWith(Frames.Start, StringComparison.Ordinal))
        {
            if (!Frames.TryParseCommand(commandOrFrame, out var receiver, out command))
            {
                return Reply("Nok");
            }

            if (receiver != UnitAddress)
            {
                return null;
            }
        }
        else
        {
            command = commandOrFrame;
        }

        Battery.Tick();
        return Reply(Execute(command));
    }

    private string Reply(string body) => Frames.Reply(UnitAddress, body);

    private string Execute(string command)
    {
        switch (command)
        {
            case "G(Y.RAW)":
                return ReadDetector();
            case "G(R.RAW)":
                return ReadInclinometer();
            case "G(Battery)":
                return "Battery=" + Hex(Battery.RawValue) + ",STATUS=0x" + Battery.StatusCode;
            case "G(Y.CALIBFACTORS)":
                return "Y.CALIBFACTORS=[" + string.Join(",", Calibration.Entries.Select(e => Hex((ushort)e))) + "]";
            case "S(Laser.On)":
                LaserOn = true;
                return "Ok";
            case "S(Laser.Off)":
                LaserOn = false;
                return "Ok";
        }

        return TrySetPotentiometer(command) ? "Ok" : "Nok";
    }

    private bool TrySetPotentiometer(string command)
    {
        const string head = "S(Laser.POW[";
        const string tail = "])";
        if (!command.StartsWith(head, StringComparison.Ordinal) || !command.EndsWith(tail, StringComparison.Ordinal))
        {
            return false;
        }

        var args = command[head.Length..^tail.Length].Split(',');
        if (args.Length != 2 || args[1].Length is < 1 or > 2
            || !int.TryParse(args[1], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        switch (args[0])
        {
            case "00":
                Pot50k = value;
                return true;
            case "01":
                Pot10k = value;
                return true;
            default:
                return false;
        }
    }

    private string ReadDetector()
    {
        var spot = 0.0;
        var sum = LaserPowerModel.AmbientLight;
        if (Kit is { } kit)
        {
            spot = kit.Rig.SpotPosition(Role) + Gaussian(kit.Rig.DetectorNoise);
            var onDetector = spot >= Calibration.LowerEdge && spot <= Calibration.UpperEdge;
            sum = onDetector ? kit.LightSum(this) : LaserPowerModel.AmbientLight;
        }

        var wanted = (int)Math.Clamp(Math.Round(spot * 1000), short.MinValue, short.MaxValue);
        var (x1, x2, delivered) = ElectrodeEncoder.Encode(wanted, sum, Calibration);
        LastReading = new DetectorReading(spot, wanted, x1, x2, delivered);
        return "Y1.RAW=" + Hex((ushort)x1) + ",Y2.RAW=" + Hex((ushort)x2);
    }

    private string ReadInclinometer()
    {
        var theta = Kit?.Rig.ShaftAngle ?? 0;
        theta += Gaussian(Kit?.Rig.InclinometerNoise ?? 0);
        LastAngle = theta;

        // The two sensors face each other, so their inclinometers turn in opposite senses.
        var phi = (Role == SensorRole.Movable ? -(theta + 90) : theta + 90) * Math.PI / 180;
        var rx = (int)Math.Round(InclinometerAmplitude * Math.Cos(phi));
        var ry = (int)Math.Round(InclinometerAmplitude * Math.Sin(phi));
        return "RX.RAW=" + Hex((ushort)(short)rx) + ",RY.RAW=" + Hex((ushort)(short)ry);
    }

    private double Gaussian(double standardDeviation)
    {
        if (!(standardDeviation > 0))
        {
            return 0;
        }

        // Box-Muller; 1 - NextDouble() keeps the logarithm away from zero.
        var u1 = 1.0 - _random.NextDouble();
        var u2 = _random.NextDouble();
        return standardDeviation * Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    private static string Hex(int value) => value.ToString("X4", CultureInfo.InvariantCulture);
}
