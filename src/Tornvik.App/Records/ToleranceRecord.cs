using Tornvik.Tolerances;

namespace Tornvik.Records;

/// <summary>The tolerance a job was judged by: its kind (for the words of its classes), its text and its limits in the units it compared.</summary>
public sealed record ToleranceRecord(
    ToleranceKind Kind,
    string Description,
    float OffsetInner,
    float OffsetOuter,
    float AngleInner,
    float AngleOuter,
    string OffsetUnit,
    string AngleUnit)
{
    public static ToleranceRecord From(AppliedTolerance tolerance)
    {
        ArgumentNullException.ThrowIfNull(tolerance);
        return new(
            tolerance.Kind,
            tolerance.Description,
            tolerance.OffsetInner,
            tolerance.OffsetOuter,
            tolerance.AngleInner,
            tolerance.AngleOuter,
            tolerance.OffsetUnit,
            tolerance.AngleUnit);
    }

    /// <summary>The word for a class under this tolerance ("excellent", "in tolerance", …).</summary>
    public string ClassWord(int toleranceClass) => ToleranceWords.ClassWord(Kind, toleranceClass);

    /// <summary>The verdict's text under this tolerance.</summary>
    public string VerdictText(ToleranceVerdict verdict) => ToleranceWords.VerdictText(Kind, verdict);
}
