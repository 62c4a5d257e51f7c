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

    /// <summary>
    /// The lines the job view and the report print: the method and its angles or arc, the
    /// uncertainty (and that it was too large for the tolerance), and the repeatability check.
    /// </summary>
    public IReadOnlyList<string> Lines(bool inch)
    {
        var lines = new List<string>(4) { Describe(inch) };
        if (float.IsFinite(Uncertainty))
        {
            lines.Add("Uncertainty \u00b1" + Length(Uncertainty, inch) + " at this arc" + (TooClose ? ": " + Engine.Methods.ReadingUncertainty.TooCloseText : string.Empty));
        }

        if (Repeat is { } r)
        {
            string Angle(float slope) => (inch ? slope * 1000 : slope * 100).ToString("0.000", CultureInfo.InvariantCulture);
            lines.Add("Measured again, the machine untouched: spreads " + $"vertical {Angle(r.SpreadVerticalAngle)} {(inch ? "mils/in" : "mm/100 mm")} and {Length(r.SpreadVerticalOffset, inch)}, "
                + $"horizontal {Angle(r.SpreadHorizontalAngle)} {(inch ? "mils/in" : "mm/100 mm")} and {Length(r.SpreadHorizontalOffset, inch)}");
            lines.Add(r.Marked
                ? string.Create(CultureInfo.InvariantCulture, $"A spread above {r.Fraction * 100:0} % of the tolerance: ") + Engine.Methods.Repeatability.CausesText
                : string.Create(CultureInfo.InvariantCulture, $"Every spread within {r.Fraction * 100:0} % of the tolerance"));
        }

        return lines;
    }

    private static string Length(float mm, bool inch) => inch
        ? string.Create(CultureInfo.InvariantCulture, $"{mm * 1000 / 25.4:0.00} mils")
        : string.Create(CultureInfo.InvariantCulture, $"{mm:0.000} mm");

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
