using System.Globalization;

namespace Tornvik.Records;

/// <summary>
/// How a job's readings were taken: the method ("clock", "free", "sweep"), the angles of the three
/// points or the sweep's arc, pair count and RMS residual, the uncertainty the readings cost (mm,
/// and the angle's in mm/100 mm), whether it was too large for the tolerance, and a repeatability
/// check's second result with the spread of each value.
/// </summary>
public sealed record JobReadings(
    string Method,
    string Angles,
    float Arc,
    int? Pairs,
    float Residual,
    float Uncertainty,
    float AngleUncertainty,
    bool TooClose)
{
    /// <summary>The second result of a repeatability check, or null when none was measured.</summary>
    public RepeatRecord? Repeat { get; init; }

    /// <summary>"Free angles at -35°, 0°, +35° (70° arc)" or "Sweep: 70° arc, 45 pairs, residual 0.0011 mm".</summary>
    public string Describe(bool inch) => Method switch
    {
        "free" => "Free angles " + Angles,
        "sweep" => "Sweep: " + string.Create(CultureInfo.InvariantCulture, $"{Arc:0}\u00b0 arc, {Pairs} pairs, residual ") + Engine.Methods.MethodText.Length(Residual, inch),
        _ => Engine.Methods.MethodText.Clock,
    };
}

/// <summary>A repeatability check: the second result's coupling values (slopes and mm), their spreads from the first, the fraction of the tolerance they were judged by, and whether any was above it.</summary>
public sealed record RepeatRecord(
    float VerticalAngle,
    float VerticalOffset,
    float HorizontalAngle,
    float HorizontalOffset,
    float SpreadVerticalAngle,
    float SpreadVerticalOffset,
    float SpreadHorizontalAngle,
    float SpreadHorizontalOffset,
    float Fraction,
    bool Marked);
