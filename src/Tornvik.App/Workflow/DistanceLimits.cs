namespace Tornvik.Workflow;

/// <summary>
/// The limits of the machine's four distances, in millimetres: what the distance screens accept
/// and what a scenario file of the simulated kit may give. Outside them the result formulas give
/// nonsense (a sensor distance of 12 mm puts the detectors past each other; a coupling beyond a
/// sensor turns the foot values round).
/// </summary>
public static class DistanceLimits
{
    /// <summary>The longest distance: beyond a laser kit's reach, and the most the keypad's entry takes.</summary>
    public const double Longest = 9999;

    /// <summary>Each sensor's detector sits 8 mm inside it, so at 16 mm apart the two detectors would meet.</summary>
    public const double ShortestSensorDistance = 16;

    /// <summary>From sensor to sensor: more than 16 mm.</summary>
    public static DistanceRange SensorToSensor { get; } = new(ShortestSensorDistance, Longest, MinExclusive: true);

    /// <summary>From the movable sensor to the front foot: more than 0.</summary>
    public static DistanceRange SensorToFrontFoot { get; } = new(0, Longest, MinExclusive: true);

    /// <summary>From the front foot to the rear foot: more than 0.</summary>
    public static DistanceRange FrontToRearFoot { get; } = new(0, Longest, MinExclusive: true);

    /// <summary>From the coupling to the movable sensor: the coupling lies between the sensors, so more than 0 and less than <paramref name="sensorToSensor"/>.</summary>
    public static DistanceRange CouplingToSensor(double sensorToSensor) =>
        sensorToSensor > 0 && sensorToSensor <= Longest
            ? new(0, sensorToSensor, MinExclusive: true, MaxExclusive: true)
            : new(0, Longest, MinExclusive: true);

    /// <summary>The limits of the distance a screen asks for; <paramref name="sensorToSensor"/> bounds the coupling's.</summary>
    public static DistanceRange For(DisplayScreenId id, double sensorToSensor) => id switch
    {
        DisplayScreenId.S2M => SensorToSensor,
        DisplayScreenId.C2M => CouplingToSensor(sensorToSensor),
        DisplayScreenId.M2F => SensorToFrontFoot,
        _ => FrontToRearFoot,
    };
}

/// <summary>A range of millimetres, each end in it or not.</summary>
public readonly record struct DistanceRange(double Min, double Max, bool MinExclusive = false, bool MaxExclusive = false)
{
    /// <summary>Whether <paramref name="mm"/> lies in the range; not-a-number never does.</summary>
    public bool Contains(double mm) =>
        (MinExclusive ? mm > Min : mm >= Min) && (MaxExclusive ? mm < Max : mm <= Max);
}
