using Tornvik.Engine.Methods;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Scenarios;

/// <summary>The unit a headless measurement reports its results in.</summary>
public enum ScenarioUnit
{
    Millimetre,
    Inch,
}

/// <summary>
/// A scenario: the rig, the kit mounted on it, what else is in Bluetooth range, the link's
/// latency, the sensors' noise, the faults to inject and the seed of every random choice.
/// </summary>
public sealed record Scenario
{
    public int Seed { get; init; }

    public ScenarioUnit Unit { get; init; }

    public required RigScenario Rig { get; init; }

    public KitScenario Kit { get; init; } = new();

    /// <summary>Other kits in range: each appears as two more devices in discovery.</summary>
    public IReadOnlyList<KitScenario> NearbyKits { get; init; } = [];

    /// <summary>Other devices in range by name: stray sensors of the kit's naming scheme, or anything else.</summary>
    public IReadOnlyList<string> NearbyDevices { get; init; } = [];

    /// <summary>Seconds from a command to its reply.</summary>
    public double Latency { get; init; } = 0.05;

    /// <summary>
    /// Seconds after which the link reports "timeout" for a command whose reply never came, as a
    /// device bridge does, unless another command went out on that socket first; 0: never.
    /// </summary>
    public double LinkTimeout { get; init; } = 20;

    /// <summary>Seconds a search for devices runs before it finishes by itself.</summary>
    public double DiscoverySeconds { get; init; } = 4;

    /// <summary>Standard deviation of each detector reading, in millimetres.</summary>
    public double DetectorNoise { get; init; }

    /// <summary>Standard deviation of each inclinometer reading, in degrees.</summary>
    public double InclinometerNoise { get; init; }

    public FaultScenario Faults { get; init; } = new();

    /// <summary>
    /// Shaft angle in degrees at which a headless measurement takes the middle (12 o'clock)
    /// reading: 0, or 180 where an obstruction makes the technician turn the other way and the
    /// movable sensor hangs below the shaft.
    /// </summary>
    public double MiddleReadingAngle { get; init; }

    /// <summary>How the readings are taken ("method": "clock", "free" or "sweep").</summary>
    public MeasurementMethod Method { get; init; }
    /// <summary>The cold alignment target the corrections aim at; null aims at collinear shafts.</summary>
    public Corrections.AlignmentTarget? Targets { get; init; }
}

/// <summary>The rig as it stands when the scenario starts.</summary>
public sealed record RigScenario
{
    public required RigDistances Distances { get; init; }

    /// <summary>Offsets in millimetres, angles as slopes (the file gives angles in mm per 100 mm).</summary>
    public Misalignment Alignment { get; init; }

    public double ShaftAngle { get; init; }

    public double MovableSpotCentre { get; init; }

    public double StationarySpotCentre { get; init; }

    public IReadOnlyDictionary<FootPosition, FootScenario> Feet { get; init; } = new Dictionary<FootPosition, FootScenario>();

    public bool BeamBlocked { get; init; }

    /// <summary>How far the shafts turn ("rotationLimits": [from, to] in degrees), or null.</summary>
    public RotationLimits? RotationLimits { get; init; }

    /// <summary>Standard deviation (mm) of the movable sensor's shift at each turn, from a loose bracket or chain ("looseBracket").</summary>
    public double LooseBracket { get; init; }
}

public sealed record FootScenario(double Gap, bool Loose);

/// <summary>A kit by its pair code and the position digits of its two sensors' names.</summary>
public sealed record KitScenario
{
    public string PairCode { get; init; } = "K7Q2";

    public int MovableDigit { get; init; } = 2;

    public int StationaryDigit { get; init; } = 1;

    public double MovableBattery { get; init; } = 100;

    public double StationaryBattery { get; init; } = 100;

    public bool Charging { get; init; }
}

/// <summary>Faults the simulated link injects. Moments are seconds of simulated time from the start.</summary>
public sealed record FaultScenario
{
    /// <summary>Share (0 to 1) of replies that never arrive.</summary>
    public double DroppedReplies { get; init; }

    /// <summary>Share of replies the link replaces by a "timeout" text.</summary>
    public double TimeoutReplies { get; init; }

    /// <summary>Share of replies with characters corrupted so that they no longer parse.</summary>
    public double CorruptedReplies { get; init; }

    public IReadOnlyList<SensorLostFault> SensorLost { get; init; } = [];

    public IReadOnlyList<BatteryLowFault> BatteryLow { get; init; } = [];

    /// <summary>When Bluetooth is switched off; 0 means off from the start. None: it stays on.</summary>
    public double? BluetoothOffAt { get; init; }
}

/// <summary>
/// A sensor of the kit drops off the link and, unless <see cref="FoundAfter"/> is none, comes back
/// that many seconds later. It is lost at the moment <see cref="At"/>, or, when
/// <see cref="AfterYReadings"/> is set, right after it has delivered that many Y readings with the
/// spot on its detector and the shafts standing at <see cref="AtShaftAngle"/> (counted afresh
/// whenever the shafts move; readings without a hit do not count), which ties the loss to a
/// capture at that position.
/// </summary>
public sealed record SensorLostFault(SensorRole Sensor, double? At, double? FoundAfter)
{
    public int? AfterYReadings { get; init; }

    /// <summary>Degrees, in the sensors' convention (0 at 12 o'clock, 90 at 3).</summary>
    public double AtShaftAngle { get; init; }
}

/// <summary>A sensor's battery falls to <see cref="Level"/> percent at a moment.</summary>
public sealed record BatteryLowFault(SensorRole Sensor, double At, double Level);
