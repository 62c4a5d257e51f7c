namespace Tornvik.Tolerances;

/// <summary>The words for classes and verdicts: a table speaks of excellent and acceptable, the fixed class and custom values of the tolerance and its double.</summary>
public static class ToleranceWords
{
    /// <summary>"in tolerance", "within twice the tolerance", "out of tolerance"; or for a table "excellent", "acceptable", "not acceptable".</summary>
    public static string ClassWord(ToleranceKind kind, int toleranceClass)
    {
        var table = kind is ToleranceKind.ShortFlexible or ToleranceKind.Spacer;
        return Math.Abs(toleranceClass) switch
        {
            1 => table ? "excellent" : "in tolerance",
            2 => table ? "acceptable" : "within twice the tolerance",
            _ => table ? "not acceptable" : "out of tolerance",
        };
    }

    /// <summary>The verdict's word, capitalised: "In tolerance", "Excellent", "Not acceptable", ….</summary>
    public static string VerdictText(ToleranceKind kind, ToleranceVerdict verdict)
    {
        var word = ClassWord(kind, (int)verdict);
        return char.ToUpperInvariant(word[0]) + word[1..];
    }
}
