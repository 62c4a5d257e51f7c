using Tornvik.Engine.Methods;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Measurement;

/// <summary>Why a headless measurement stopped short.</summary>
public enum MeasurementFailure
{
    None,
    KitNotFound,
    LasersNotAdjusted,
    CaptureFailed,
}

/// <summary>
/// One value as the engine gives it: <see cref="Raw"/> in millimetres (angles as slopes, mm per
/// mm), <see cref="Shown"/> in the unit the result screen uses (mm or mm/100 mm; mils or mils per
/// inch), the engine's display text, and its tolerance class where it has one.
/// </summary>
public readonly record struct ResultValue(float Raw, float Shown, string Text, int? Tolerance);

/// <summary>A shim as the result screen suggests it: thickness in the display unit, its text and its arrow code.</summary>
public readonly record struct ShimValue(float Thickness, string Text, int Arrow);

/// <summary>One reading taken at a clock position.</summary>
/// <param name="Position">Where the shafts stood.</param>
/// <param name="ShaftAngle">The rig's true shaft angle, degrees.</param>
/// <param name="Started">Simulated seconds at which the capture that completed was started.</param>
/// <param name="Completed">Simulated seconds at which it completed.</param>
/// <param name="Attempts">Captures started at this position, the aborted ones included.</param>
/// <param name="RoundTrips">Commands answered or sent while the completed capture ran.</param>
/// <param name="BatteryQueries">Battery queries among them.</param>
/// <param name="MovableMicrometres">What the movable sensor's firmware delivered in its newest five undamaged Y replies (null: no hit or overflow).</param>
/// <param name="StationaryMicrometres">The same for the stationary sensor.</param>
public sealed record CaptureRecord(
    ClockPosition Position,
    double ShaftAngle,
    double Started,
    double Completed,
    int Attempts,
    int RoundTrips,
    int BatteryQueries,
    IReadOnlyList<int?> MovableMicrometres,
    IReadOnlyList<int?> StationaryMicrometres)
{
    public double Duration => Completed - Started;
}

/// <summary>The four distances as they were entered: millimetres, or inches for an inch scenario.</summary>
public readonly record struct EnteredDistances(float S2M, float C2M, float M2F, float F2F);

/// <summary>The result screen's content after three captures.</summary>
public sealed record MeasurementResult
{
    public required ScenarioUnit Unit { get; init; }

    public required EnteredDistances Distances { get; init; }

    public required ResultValue VerticalAngle { get; init; }

    public required ResultValue VerticalOffset { get; init; }

    public required ResultValue HorizontalAngle { get; init; }

    public required ResultValue HorizontalOffset { get; init; }

    public required ResultValue FrontVertical { get; init; }

    public required ResultValue RearVertical { get; init; }

    public required ResultValue FrontHorizontal { get; init; }

    public required ResultValue RearHorizontal { get; init; }

    public required ShimValue FrontShim { get; init; }

    public required ShimValue RearShim { get; init; }

    /// <summary>The three points as the engine stored them: MY, SY and the angle label.</summary>
    public required IReadOnlyList<(float MY, float SY, float Angle)> Points { get; init; }

    public required IReadOnlyList<CaptureRecord> Captures { get; init; }

    /// <summary>How the readings were taken.</summary>
    public MeasurementMethod Method { get; init; }

    /// <summary>What the readings' spread costs the result, when the points fix it.</summary>
    public ReadingUncertainty? Uncertainty { get; init; }

    /// <summary>The sweep's pairs, arc and residual, for a sweep.</summary>
    public Engine.Orvanta.SweepResult? Sweep { get; init; }
}

/// <summary>The end of a headless measurement: a result, or a failure with a message for the user.</summary>
public sealed record MeasurementOutcome
{
    public MeasurementFailure Failure { get; init; }

    /// <summary>One line for the user when the measurement failed.</summary>
    public string? Message { get; init; }

    public MeasurementResult? Result { get; init; }

    /// <summary>Simulated seconds from the scene's start to the end.</summary>
    public double SimulatedSeconds { get; init; }

    public bool Succeeded => Failure == MeasurementFailure.None && Result is not null;
}
