using Tornvik.Sensors;

namespace Tornvik.Corrections;

/// <summary>
/// How a value is written beside its target ("+0.12 mm, target +0.15"), in the result's patterns:
/// lengths in mm ("+0.00;-0.00") or mils ("+0.0;-0.0"), angles in mm/100 mm or mils per inch.
/// </summary>
public static class TargetWords
{
    /// <summary>An offset or foot value in mm as the result shows it, in mm or mils.</summary>
    public static string Length(double mm, bool inch) => inch
        ? NumberPattern.Format((float)(mm * 1000 / 25.4), "+0.0;-0.0")
        : NumberPattern.Format((float)mm, "+0.00;-0.00");

    /// <summary>An angle (slope) as the result shows it, per 100 mm or in mils per inch.</summary>
    public static string Angle(double slope, bool inch) => inch
        ? NumberPattern.Format((float)(slope * 1000), "+0.0;-0.0")
        : NumberPattern.Format((float)(slope * 100), "+0.00;-0.00");

    /// <summary>"+0.12 mm, target +0.15": the shown value with its unit, and the target in the same pattern.</summary>
    public static string Judged(string shown, string unit, string target) => shown + " " + unit + ", target " + target;

    /// <summary>The whole target in one line ("Target: V -0.07 mm, +0.04 mm/100 mm; H +0.00 mm, +0.00 mm/100 mm").</summary>
    public static string Line(AlignmentTarget target, bool inch)
    {
        ArgumentNullException.ThrowIfNull(target);
        var (length, angle) = inch ? ("mils", "mils/in") : ("mm", "mm/100 mm");
        return "Target: V " + Length(target.VerticalOffset, inch) + " " + length + ", " + Angle(target.VerticalAngle, inch) + " " + angle
            + "; H " + Length(target.HorizontalOffset, inch) + " " + length + ", " + Angle(target.HorizontalAngle, inch) + " " + angle;
    }
}
