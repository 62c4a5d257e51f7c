using System.Globalization;
using Tornvik.Sensors;

namespace Tornvik.Tolerances;

/// <summary>
/// A tolerance resolved for one machine and one display unit: the limits each coupling value is
/// classed against, the words for its classes and verdict, and a text that says which tolerance
/// applies.
/// </summary>
/// <remarks>
/// Class 1 lies within the inner limit, class 2 within the outer one, class 3 beyond; the sign is
/// the value's, a value that is not a number is -3, and a limit belongs to the inner class. The
/// fixed class and custom values have the tolerance as inner limit and its double as outer one,
/// compared on millimetre values in both units, exactly like the engine's classes. A table's inner
/// limit is its excellent figure and its outer one the acceptable figure; the short-flexible tables
/// are compared in the unit the result is shown in (mm and mm/100 mm, or mils and mils per 10 in),
/// each unit with its own published rows. The spacer table compares the offset per 100 mm of spacer
/// and the angle (itself an offset per 100 mm) against the row's figure: a ratio, the same in both units.
/// </remarks>
public sealed class AppliedTolerance
{
    private const float MmPerInch = 25.4f;

    private readonly float _spacerMm;

    private AppliedTolerance(
        ToleranceKind kind,
        bool inch,
        float offsetInner,
        float offsetOuter,
        float angleInner,
        float angleOuter,
        float spacerMm,
        string description)
    {
        Kind = kind;
        Inch = inch;
        OffsetInner = offsetInner;
        OffsetOuter = offsetOuter;
        AngleInner = angleInner;
        AngleOuter = angleOuter;
        _spacerMm = spacerMm;
        Description = description;
    }

    public ToleranceKind Kind { get; }

    /// <summary>The display unit it was resolved for.</summary>
    public bool Inch { get; }

    /// <summary>The table row's speed, when a table row is used.</summary>
    public int? RowRpm { get; private init; }

    /// <summary>True when the machine runs faster than the table's last row, whose figures are then used.</summary>
    public bool BeyondTable { get; private init; }

    /// <summary>Offset limit of class 1, in <see cref="OffsetUnit"/>.</summary>
    public float OffsetInner { get; }

    /// <summary>Offset limit of class 2, in <see cref="OffsetUnit"/>.</summary>
    public float OffsetOuter { get; }

    /// <summary>Angle limit of class 1, in <see cref="AngleUnit"/>.</summary>
    public float AngleInner { get; }

    /// <summary>Angle limit of class 2, in <see cref="AngleUnit"/>.</summary>
    public float AngleOuter { get; }

    /// <summary>The unit of the offset limits.</summary>
    public string OffsetUnit => Kind switch
    {
        ToleranceKind.Spacer => "mm/100 mm of spacer",
        ToleranceKind.ShortFlexible when Inch => "mils",
        _ => "mm",
    };

    /// <summary>The unit of the angle limits.</summary>
    public string AngleUnit => Kind == ToleranceKind.ShortFlexible && Inch ? "mils/10 in" : "mm/100 mm";

    /// <summary>Which tolerance applies, for the screens and the report.</summary>
    public string Description { get; }

    /// <summary>Why the machine's table could not be used and the fixed class stands in, or null.</summary>
    public string? FallbackReason { get; private init; }

    /// <summary>Largest soft foot a foot may have, in millimetres, where the display is in millimetres.</summary>
    public const decimal SoftFootLimitMm = 0.06m;

    /// <summary>Largest soft foot a foot may have, in mils, where the display is in inch units.</summary>
    public const decimal SoftFootLimitMils = 2.0m;

    /// <summary>The soft-foot limit in <see cref="SoftFootUnit"/>; no tolerance of ours sets its own.</summary>
    public decimal SoftFootLimit => Inch ? SoftFootLimitMils : SoftFootLimitMm;

    /// <summary>The unit of the soft-foot values and limit: "mm", or "mils".</summary>
    public string SoftFootUnit => Inch ? "mils" : "mm";

    /// <summary>The soft-foot limit as the screens write it: "0.06 mm", "2.0 mils".</summary>
    public string SoftFootLimitText => Inch
        ? SoftFootLimitMils.ToString("0.0", CultureInfo.InvariantCulture) + " mils"
        : SoftFootLimitMm.ToString("0.00", CultureInfo.InvariantCulture) + " mm";

    /// <summary>
    /// Class of a foot's soft foot given in mm: 1 at or within the limit, 3 beyond it, 0 for a foot
    /// not measured (not a number). The value is judged as it is shown (to 0.01 mm, or whole mils),
    /// so that a number on the screen and its verdict never disagree.
    /// </summary>
    public int SoftFootClass(float mm)
    {
        if (float.IsNaN(mm))
        {
            return 0;
        }

        // The same arithmetic and rounding as the engine's soft-foot text, read back as a decimal.
        var text = Inch ? NumberPattern.FormatInvariant((mm * 1000f) / MmPerInch, "0") : NumberPattern.FormatInvariant(mm, "0.00");
        var shown = decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);
        return Math.Abs(shown) <= SoftFootLimit ? 1 : 3;
    }

    /// <summary>The engine's fixed class: 0.10 mm offset, 0.08 mm/100 mm angle, and their doubles.</summary>
    public static AppliedTolerance Standard(bool inch) =>
        Doubled(ToleranceKind.Standard, inch, 0.1f, 0.08f, "Standard tolerance");

    /// <summary>Resolves <paramref name="choice"/> for a machine (null when not known) and a display unit.</summary>
    /// <remarks>
    /// The machine table with a machine whose speed, coupling or spacer length is missing falls back
    /// to the fixed class, and the description says why.
    /// </remarks>
    public static AppliedTolerance Resolve(ToleranceChoice choice, MachineDuty? duty, bool inch)
    {
        switch (choice.Mode)
        {
            case ToleranceMode.Custom when ToleranceChoice.IsValidCustom(choice.CustomOffsetMm, choice.CustomAnglePer100):
                return Doubled(ToleranceKind.Custom, inch, choice.CustomOffsetMm, choice.CustomAnglePer100, "Custom tolerance");
            case ToleranceMode.MachineTable:
                var problem = duty is null ? "no machine entered" : duty.Problem;
                if (problem is not null)
                {
                    var standard = Standard(inch);
                    return new AppliedTolerance(
                        standard.Kind,
                        inch,
                        standard.OffsetInner,
                        standard.OffsetOuter,
                        standard.AngleInner,
                        standard.AngleOuter,
                        float.NaN,
                        $"{standard.Description} ({problem} for the speed table)")
                    {
                        FallbackReason = problem,
                    };
                }

                return FromTable(duty!, inch);
            default:
                return Standard(inch);
        }
    }

    /// <summary>The inner offset limit in mm (what an offset of <see cref="OffsetInner"/> in its unit is).</summary>
    public float OffsetInnerMm => Kind switch
    {
        ToleranceKind.Spacer => OffsetInner * _spacerMm / 100f,
        ToleranceKind.ShortFlexible when Inch => OffsetInner * MmPerInch / 1000f,
        _ => OffsetInner,
    };

    /// <summary>The inner angle limit as a slope (mm per mm).</summary>
    public float AngleInnerSlope => Kind == ToleranceKind.ShortFlexible && Inch ? AngleInner / 10000f : AngleInner / 100f;

    /// <summary>Class of an offset given in mm.</summary>
    public int OffsetClass(float offsetMm) => Classify(OffsetMeasure(offsetMm), OffsetInner, OffsetOuter);

    /// <summary>Class of an angle given as a slope (mm per mm).</summary>
    public int AngleClass(float slope) => Classify(AngleMeasure(slope), AngleInner, AngleOuter);

    /// <summary>The four coupling values' classes: angles as slopes, offsets in mm.</summary>
    public ToleranceClasses Classify(float verticalAngle, float verticalOffset, float horizontalAngle, float horizontalOffset) =>
        new(AngleClass(verticalAngle), OffsetClass(verticalOffset), AngleClass(horizontalAngle), OffsetClass(horizontalOffset));

    /// <summary>The word for a class under this tolerance (<see cref="ToleranceWords.ClassWord"/>).</summary>
    public string ClassWord(int toleranceClass) => ToleranceWords.ClassWord(Kind, toleranceClass);

    /// <summary>The verdict's text under this tolerance (<see cref="ToleranceWords.VerdictText"/>).</summary>
    public string VerdictText(ToleranceVerdict verdict) => ToleranceWords.VerdictText(Kind, verdict);

    // The value compared with the limits, in their unit.
    private float OffsetMeasure(float mm) => Kind switch
    {
        ToleranceKind.Spacer => (mm * 100f) / _spacerMm,
        ToleranceKind.ShortFlexible when Inch => (mm * 1000f) / MmPerInch,
        _ => mm,
    };

    private float AngleMeasure(float slope) => Kind == ToleranceKind.ShortFlexible && Inch ? slope * 10000f : slope * 100f;

    private static int Classify(float v, float inner, float outer)
    {
        if (v >= 0)
        {
            return v <= inner ? 1 : v <= outer ? 2 : 3;
        }

        return v >= -inner ? -1 : v >= -outer ? -2 : -3;
    }

    private static AppliedTolerance Doubled(ToleranceKind kind, bool inch, float offsetMm, float anglePer100, string name)
    {
        var c = CultureInfo.CurrentCulture;
        var text = string.Create(
            c,
            $"{name}: offset {offsetMm:0.00#} mm, angle {anglePer100:0.00#} mm/100 mm; twice that: {2 * offsetMm:0.00#} mm, {2 * anglePer100:0.00#} mm/100 mm");
        return new AppliedTolerance(kind, inch, offsetMm, 2 * offsetMm, anglePer100, 2 * anglePer100, float.NaN, text);
    }

    private static AppliedTolerance FromTable(MachineDuty duty, bool inch)
    {
        var spacer = duty.Coupling == CouplingType.Spacer;
        var rows = spacer ? ToleranceTables.Spacer : inch ? ToleranceTables.ShortFlexibleInch : ToleranceTables.ShortFlexibleMm;
        var row = ToleranceTables.RowFor(rows, duty.SpeedRpm, out var beyond);
        var c = CultureInfo.CurrentCulture;
        var which = beyond
            ? string.Create(c, $"above the table, its last row ({row.Rpm} rpm) used")
            : string.Create(c, $"{row.Rpm} rpm row");
        string text;
        if (spacer)
        {
            // Shown in the display unit: mm per 100 mm, or mils per inch (ten times the figure).
            var f = inch ? 10f : 1f;
            var unit = inch ? "mils/in" : "mm/100 mm";
            text = string.Create(
                c,
                $"Spacer coupling, {duty.SpacerLengthMm:0} mm spacer, {duty.SpeedRpm:0} rpm ({which}): offset per 100 mm of spacer and angle, excellent {row.OffsetExcellent * f:0.0#} {unit}, acceptable {row.OffsetAcceptable * f:0.0#} {unit}");
        }
        else
        {
            var (o, a) = inch ? ("mils", "mils/10 in") : ("mm", "mm/100 mm");
            text = string.Create(
                c,
                $"Short flexible coupling, {duty.SpeedRpm:0} rpm ({which}): excellent offset {row.OffsetExcellent:0.0#} {o}, angle {row.AngleExcellent:0.0#} {a}; acceptable offset {row.OffsetAcceptable:0.0#} {o}, angle {row.AngleAcceptable:0.0#} {a}");
        }

        return new AppliedTolerance(
            spacer ? ToleranceKind.Spacer : ToleranceKind.ShortFlexible,
            inch,
            row.OffsetExcellent,
            row.OffsetAcceptable,
            row.AngleExcellent,
            row.AngleAcceptable,
            spacer ? duty.SpacerLengthMm!.Value : float.NaN,
            text)
        {
            RowRpm = row.Rpm,
            BeyondTable = beyond,
        };
    }
}
