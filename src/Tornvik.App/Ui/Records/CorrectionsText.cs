using Tornvik.Corrections;
using Tornvik.Records;

namespace Tornvik.Ui.Records;

/// <summary>A job's corrections in the job view's and the report's words.</summary>
public static class CorrectionsText
{
    /// <summary>The target as the result screens write it, in the job's unit.</summary>
    public static string Target(JobCorrections k, bool inch)
    {
        ArgumentNullException.ThrowIfNull(k);
        return TargetWords.Line(new AlignmentTarget(k.TargetVerticalOffset, k.TargetVerticalAngle, k.TargetHorizontalOffset, k.TargetHorizontalAngle, k.TargetSource), inch);
    }

    /// <summary>One line for the job view: the target, how it was found (its first word) and the bound feet.</summary>
    public static string JobViewLine(JobCorrections? k, bool inch)
    {
        if (k is null)
        {
            return string.Empty;
        }

        var how = k.TargetSource.Split(':', 2)[0];
        return "\n" + Target(k, inch) + " (" + how + ")   " + k.Bound;
    }
}
