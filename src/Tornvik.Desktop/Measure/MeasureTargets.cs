/*
 * Judges a measurement against the scenario's target and adds that part to the report, as text
 * rows or as a "target" JSON object. AppendText and WriteJson are called by MeasureReport while
 * its own output is still being built, and both draw on Coupling for the judged values and on Feet
 * for the corrections. Deviations are computed in millimetres, measured minus target, and are
 * converted to mils only for showing. Advice turns a foot's deviation into the opposite movement.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tornvik.Corrections;
using Tornvik.Engine;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Scenarios;
using Tornvik.Tolerances;

namespace Tornvik.Desktop.Measure;

/// <summary>
/// The result judged against the scenario's cold target: each coupling value beside its target
/// ("+0.12 mm, target +0.15") and classed by how far it lies from it, and the feet, shims and moves
/// that bring the machine to the target instead of to zero.
/// </summary>
internal static class MeasureTargets
{
    /// <summary>
    /// Target stays in millimetres, or millimetres per 100 mm for an angle, even in an inch
    /// scenario; only Text follows the scenario's unit.
    /// </summary>
    private sealed record Judged(string Key, string Label, double Target, string Text, int Class);

    /// <summary>
    /// DeviationMm is measured minus target: positive means the foot stands too high or too far
    /// towards 3 o'clock.
    /// </summary>
    private sealed record FootToTarget(string Key, string Label, double DeviationMm, bool Horizontal);

    public static void AppendText(StringBuilder b, AlignmentTarget target, MeasurementResult r)
    {
        var inch = r.Unit == ScenarioUnit.Inch;
        var c = CultureInfo.InvariantCulture;
        b.AppendLine(c, $"Against the target ({target.Source})");
        foreach (var j in Coupling(target, r))
        {
            b.AppendLine(c, $"  {j.Label,-30}{j.Text,-32}{MeasureReport.Class(j.Class)}");
        }

        foreach (var f in Feet(target, r))
        {
            b.AppendLine(c, $"  {f.Label,-30}{TargetWords.Length(f.DeviationMm, inch),8} {(inch ? "mils" : "mm"),-10}{Advice(f, inch)}");
        }
    }

    /// <summary>
    /// Needs the writer to stand inside an open object, and closes all it opens, so the caller can
    /// go on with its next property.
    /// </summary>
    public static void WriteJson(Utf8JsonWriter w, AlignmentTarget target, MeasurementResult r)
    {
        var inch = r.Unit == ScenarioUnit.Inch;
        w.WriteStartObject("target");
        w.WriteString("source", target.Source);
        foreach (var j in Coupling(target, r))
        {
            w.WriteStartObject(j.Key);
            w.WriteNumber("target", j.Target);
            w.WriteString("text", j.Text);
            w.WriteString("tolerance", MeasureReport.Class(j.Class));
            w.WriteNumber("toleranceClass", j.Class);
            w.WriteEndObject();
        }

        foreach (var f in Feet(target, r))
        {
            w.WriteStartObject(f.Key);
            w.WriteNumber("fromTarget", Math.Round(f.DeviationMm, 4));
            w.WriteString("text", TargetWords.Length(f.DeviationMm, inch));
            // The property name tells which correction applies: "move" for a horizontal foot,
            // "shims" for a vertical one.
            w.WriteString(f.Horizontal ? "move" : "shims", Advice(f, inch));
            w.WriteEndObject();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The class comes from the raw difference, not from the rounded texts. A vertical angle of
    /// 0.0007 against a target of 0.0005 is classed as 0.0002, and its target is written as 0.05,
    /// per 100 mm.
    /// </summary>
    private static IEnumerable<Judged> Coupling(AlignmentTarget t, MeasurementResult r)
    {
        var inch = r.Unit == ScenarioUnit.Inch;
        var tolerance = AppliedTolerance.Standard(inch);
        var (length, angle) = inch ? ("mils", "mils/inch") : ("mm", "mm/100 mm");
        yield return new("verticalAngle", "vertical angle", Math.Round(t.VerticalAngle * 100, 4), TargetWords.Judged(r.VerticalAngle.Text, angle, TargetWords.Angle(t.VerticalAngle, inch)), tolerance.AngleClass((float)(r.VerticalAngle.Raw - t.VerticalAngle)));
        yield return new("verticalOffset", "vertical offset", Math.Round(t.VerticalOffset, 4), TargetWords.Judged(r.VerticalOffset.Text, length, TargetWords.Length(t.VerticalOffset, inch)), tolerance.OffsetClass((float)(r.VerticalOffset.Raw - t.VerticalOffset)));
        yield return new("horizontalAngle", "horizontal angle", Math.Round(t.HorizontalAngle * 100, 4), TargetWords.Judged(r.HorizontalAngle.Text, angle, TargetWords.Angle(t.HorizontalAngle, inch)), tolerance.AngleClass((float)(r.HorizontalAngle.Raw - t.HorizontalAngle)));
        yield return new("horizontalOffset", "horizontal offset", Math.Round(t.HorizontalOffset, 4), TargetWords.Judged(r.HorizontalOffset.Text, length, TargetWords.Length(t.HorizontalOffset, inch)), tolerance.OffsetClass((float)(r.HorizontalOffset.Raw - t.HorizontalOffset)));
    }

    // The feet's distance from where the target puts them: the correction is that, turned round.
    private static IEnumerable<FootToTarget> Feet(AlignmentTarget t, MeasurementResult r)
    {
        // Distances are in the scenario's unit but the raw foot values in millimetres, so the
        // distances are converted before the target is evaluated.
        var scale = r.Unit == ScenarioUnit.Inch ? 25.4 : 1;
        // Distance from the coupling to the front foot, by way of the movable sensor; l2 goes on
        // to the rear foot. With 4, 6 and 10 inches, l1 is 254 mm and l2 is 508 mm.
        var l1 = (r.Distances.C2M + r.Distances.M2F) * scale;
        var l2 = l1 + (r.Distances.F2F * scale);
        yield return new("frontVertical", "front foot, vertical", r.FrontVertical.Raw - t.Vertical(l1), false);
        yield return new("rearVertical", "rear foot, vertical", r.RearVertical.Raw - t.Vertical(l2), false);
        yield return new("frontHorizontal", "front foot, horizontal", r.FrontHorizontal.Raw - t.Horizontal(l1), true);
        yield return new("rearHorizontal", "rear foot, horizontal", r.RearHorizontal.Raw - t.Horizontal(l2), true);
    }

    private static string Advice(FootToTarget f, bool inch)
    {
        // 0.254 mm becomes 10 mils. Only the shim branch uses this; the sideways move lets
        // TargetWords convert.
        var shown = inch ? f.DeviationMm * 1000 / 25.4 : f.DeviationMm;
        if (f.Horizontal)
        {
            // The magnitude is formatted without its plus sign, since the clock direction already
            // tells which way to go.
            var amount = TargetWords.Length(Math.Abs(f.DeviationMm), inch).TrimStart('+');
            return amount.Trim('0', '.', ',').Length == 0
                ? "no move needed"
                : $"move {amount} {(inch ? "mils" : "mm")} towards {(f.DeviationMm > 0 ? "9" : "3")} o'clock";
        }

        // The value and the flag must be in the same unit. A small deviation can round to zero,
        // and then no shims are advised.
        var thickness = Orvanta.roundToShim((float)shown, inch);
        if (thickness == 0)
        {
            return "no shims to add or remove";
        }

        var text = thickness.ToString(inch ? "0" : "0.00", CultureInfo.InvariantCulture);
        // The correction is against the deviation: a foot above its target loses shims, one below
        // it gains them.
        return $"{(f.DeviationMm > 0 ? "remove" : "add")} {text} {(inch ? "mils" : "mm")} of shims";
    }
}
