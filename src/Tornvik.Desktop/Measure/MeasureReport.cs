/*
 * Turns a finished measurement into the text a person reads or the JSON object a script reads.
 * Text and Json both walk the same tables of distances, coupling values and feet, so a row added
 * to a table appears in both outputs. Both need an outcome that carries a result and throw without
 * one, and both hand over to MeasureTargets when the scenario has a target. The small helpers
 * below them choose the words, units and rounding. Nothing is kept between calls, so the order of
 * calls does not matter.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Tornvik.Engine.Methods;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.Tolerances;

namespace Tornvik.Desktop.Measure;

/// <summary>
/// A measurement's result as a person reads it, or as one JSON object for a script. Tolerance
/// classes and arrows are written as what they tell the technician; the engine's codes are kept in
/// the JSON beside the words. No number is written as a negative zero.
/// </summary>
public static class MeasureReport
{
    /// <summary>
    /// These words go into the text and the JSON alike, also for values judged against a target, so
    /// changing one changes what scripts compare with.
    /// </summary>
    public const string WithinTolerance = "within tolerance";
    public const string Acceptable = "acceptable";
    public const string OutOfTolerance = "out of tolerance";

    /// <summary>
    /// Key is the JSON property and Label the text row; IsAngle picks the angle unit over the
    /// length unit. The order here is the order in both outputs.
    /// </summary>
    private static readonly (string Key, string Label, Func<MeasurementResult, ResultValue> Get, bool IsAngle)[] Coupling =
    [
        ("verticalAngle", "vertical angle", r => r.VerticalAngle, true),
        ("verticalOffset", "vertical offset", r => r.VerticalOffset, false),
        ("horizontalAngle", "horizontal angle", r => r.HorizontalAngle, true),
        ("horizontalOffset", "horizontal offset", r => r.HorizontalOffset, false),
    ];

    /// <summary>
    /// Horizontal marks the feet that get a sideways move. Vertical feet get none, because their
    /// correction is given as shims.
    /// </summary>
    private static readonly (string Key, string Label, Func<MeasurementResult, ResultValue> Get, bool Horizontal)[] Feet =
    [
        ("frontVertical", "front foot, vertical", r => r.FrontVertical, false),
        ("rearVertical", "rear foot, vertical", r => r.RearVertical, false),
        ("frontHorizontal", "front foot, horizontal", r => r.FrontHorizontal, true),
        ("rearHorizontal", "rear foot, horizontal", r => r.RearHorizontal, true),
    ];

    /// <summary>
    /// The getters return the distances in the scenario's own unit, inches or millimetres, so
    /// rounding and unit name must follow that unit.
    /// </summary>
    private static readonly (string Key, string Label, Func<EnteredDistances, float> Get)[] DistanceFields =
    [
        ("s2m", "sensor to sensor", d => d.S2M),
        ("c2m", "coupling to movable sensor", d => d.C2M),
        ("m2f", "movable sensor to front foot", d => d.M2F),
        ("f2f", "front foot to rear foot", d => d.F2F),
    ];

    /// <summary>
    /// Builds the report section by section in fixed-width columns: labels are padded on the right
    /// to 30 characters and values on the left to 8, so a longer label pushes its row out of line.
    /// </summary>
    public static string Text(string scenarioPath, Scenario scenario, MeasurementOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(outcome);
        // A failed measurement has no report; MeasureCommand.Finish prints its message and returns
        // before it gets here.
        var r = outcome.Result ?? throw new ArgumentException("A report needs a result.", nameof(outcome));
        var u = Units.Of(r.Unit);
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine(c, $"Scenario {scenarioPath} (seed {scenario.Seed}): measured in {Number(outcome.SimulatedSeconds, "0.0")} s of simulated time");
        b.AppendLine("Distances");
        foreach (var (_, label, get) in DistanceFields)
        {
            b.AppendLine(c, $"  {label,-30}{Distance(get(r.Distances), r.Unit),8} {u.Distance}");
        }

        b.AppendLine("Coupling");
        foreach (var (_, label, get, isAngle) in Coupling)
        {
            var v = get(r);
            // The rounded text stands in its column and the same value follows in brackets with up
            // to six decimals. A value without a tolerance class is printed as class -3, out of
            // tolerance.
            b.AppendLine(c, $"  {label,-30}{v.Text,8} {(isAngle ? u.Angle : u.Length),-11}{Class(v.Tolerance ?? -3),-18}({Number(v.Shown, "0.######")})");
        }

        b.AppendLine("Feet");
        foreach (var (_, label, get, horizontal) in Feet)
        {
            var v = get(r);
            var move = horizontal ? Move(v, u) : "";
            b.AppendLine(c, $"  {label,-30}{v.Text,8} {u.Length,-10}{move,-32}({Number(v.Shown, "0.######")})");
        }

        b.AppendLine("Shims");
        b.AppendLine(c, $"  {"front foot",-30}{r.FrontShim.Text,8} {u.Length,-10}{ShimAdvice(r.FrontShim, u)}");
        b.AppendLine(c, $"  {"rear foot",-30}{r.RearShim.Text,8} {u.Length,-10}{ShimAdvice(r.RearShim, u)}");
        b.AppendLine("Readings");
        // A method with neither angles nor sweep figures gives an empty string, and TrimEnd then
        // removes the space left after the name.
        b.AppendLine(c, $"  {(MethodText.Name(r.Method) + " " + Readings(r)).TrimEnd()}");
        if (r.Uncertainty is { } unc)
        {
            b.AppendLine(c, $"  {unc.Text(r.Unit == ScenarioUnit.Inch)} (x{Number(unc.Factor, "0.0")} the clock method's)");
            // Judged by the standard tolerance for the unit, not by the choice in the settings
            // that a saved job uses, so the two can differ for the same measurement.
            if (unc.TooLargeFor(AppliedTolerance.Standard(r.Unit == ScenarioUnit.Inch)))
            {
                b.AppendLine(c, $"  {ReadingUncertainty.TooCloseText}");
            }
        }

        if (scenario.Targets is { } target)
        {
            MeasureTargets.AppendText(b, target, r);
        }

        return b.ToString();
    }

    /// <summary>
    /// Writes one indented object with a line end after it. Numbers that may be NaN, infinite or a
    /// negative zero go through WriteNumber rather than straight to the writer.
    /// </summary>
    public static string Json(string scenarioPath, Scenario scenario, MeasurementOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(outcome);
        var r = outcome.Result ?? throw new ArgumentException("A report needs a result.", nameof(outcome));
        var u = Units.Of(r.Unit);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scenario", scenarioPath);
            w.WriteNumber("seed", scenario.Seed);
            w.WriteString("unit", r.Unit == ScenarioUnit.Inch ? "inch" : "mm");
            w.WriteString("distanceUnit", u.Distance);
            w.WriteString("lengthUnit", u.Length);
            w.WriteString("angleUnit", u.Angle);
            WriteNumber(w, "simulatedSeconds", Math.Round(outcome.SimulatedSeconds, 3));
            w.WriteStartObject("distances");
            foreach (var (key, _, get) in DistanceFields)
            {
                // Rounding clears the digits a float gains when widened: 3.9f becomes 3.9000000954
                // as a double and is rounded back to 3.9. Inches keep four decimals and
                // millimetres three.
                WriteNumber(w, key, Math.Round(get(r.Distances), r.Unit == ScenarioUnit.Inch ? 4 : 3));
            }

            w.WriteEndObject();
            w.WriteStartObject("coupling");
            foreach (var (key, _, get, _) in Coupling)
            {
                // Coupling values pass null so that no "move" property is written; only a
                // horizontal foot has one.
                WriteValue(w, key, get(r), null);
            }

            w.WriteEndObject();
            w.WriteStartObject("feet");
            foreach (var (key, _, get, horizontal) in Feet)
            {
                var v = get(r);
                WriteValue(w, key, v, horizontal ? Move(v, u) : null);
            }

            w.WriteEndObject();
            w.WriteStartObject("shims");
            WriteShim(w, "front", r.FrontShim, u);
            WriteShim(w, "rear", r.RearShim, u);
            w.WriteEndObject();
            if (scenario.Targets is { } target)
            {
                MeasureTargets.WriteJson(w, target, r);
            }

            w.WriteStartArray("captures");
            foreach (var capture in r.Captures)
            {
                w.WriteStartObject();
                // Positions are written as clock hours; whatever is neither nine nor twelve is
                // written as 3.
                w.WriteString("position", capture.Position switch
                {
                    ClockPosition.Nine => "9",
                    ClockPosition.Twelve => "12",
                    _ => "3",
                });
                WriteNumber(w, "shaftAngle", capture.ShaftAngle);
                WriteNumber(w, "seconds", Math.Round(capture.Duration, 4));
                w.WriteNumber("attempts", capture.Attempts);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            WriteReadings(w, r);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + Environment.NewLine;
    }

    /// <summary>The readings' angles, or the sweep's arc, pairs and residual.</summary>
    private static string Readings(MeasurementResult r)
    {
        var inch = r.Unit == ScenarioUnit.Inch;
        // A sweep without sweep data falls through to the empty string, as does a method that has
        // no figures of its own.
        return r.Method switch
        {
            MeasurementMethod.Sweep when r.Sweep is { } s => "over " + MethodText.SweepFigures(s.Arc, s.Pairs, s.Residual, s.LeftOutText, inch),
            MeasurementMethod.Free => MethodText.Angles([.. r.Points.Select(p => p.Angle)]),
            _ => "",
        };
    }

    /// <summary>
    /// The angles array is written for every method, empty if there are no points. The sweep and
    /// uncertainty properties are left out when the result has none, so a reader must not count on
    /// them.
    /// </summary>
    private static void WriteReadings(Utf8JsonWriter w, MeasurementResult r)
    {
        w.WriteStartObject("readings");
        w.WriteString("method", MethodText.Key(r.Method));
        w.WriteStartArray("angles");
        foreach (var p in r.Points)
        {
            w.WriteNumberValue(Math.Round(p.Angle, 2));
        }

        w.WriteEndArray();
        if (r.Sweep is { } s)
        {
            WriteNumber(w, "arc", Math.Round(s.Arc, 2));
            w.WriteNumber("pairs", s.Pairs);
            w.WriteNumber("leftOut", s.LeftOut);
            w.WriteString("leftOutText", s.LeftOutText);
            WriteNumber(w, "residualMm", Math.Round(s.Residual, 6));
        }

        if (r.Uncertainty is { } u)
        {
            WriteNumber(w, "uncertaintyFactor", Math.Round(u.Factor, 3));
            WriteNumber(w, "uncertaintyMm", Math.Round(u.Offset, 6));
            // The angle is kept as a slope, millimetres per millimetre; times 100 it matches the
            // unit in the key, so 0.0002 is written as 0.02.
            WriteNumber(w, "angleUncertaintyMmPer100Mm", Math.Round(u.Angle * 100, 6));
            w.WriteString("uncertaintyText", u.Text(r.Unit == ScenarioUnit.Inch));
            w.WriteBoolean("tooCloseForTolerance", u.TooLargeFor(AppliedTolerance.Standard(r.Unit == ScenarioUnit.Inch)));
        }

        w.WriteEndObject();
    }

    /// <summary>What a tolerance class tells the technician: magnitude 1 within, 2 within twice the tolerance, 3 beyond.</summary>
    public static string Class(int code) => Math.Abs(code) switch
    {
        1 => WithinTolerance,
        2 => Acceptable,
        _ => OutOfTolerance,
    };

    /// <summary>
    /// The shims to add or remove at a foot: a positive arrow adds, a negative one removes, by the
    /// shown thickness; a thickness that rounds to nothing needs no shims.
    /// </summary>
    private static string ShimAdvice(ShimValue shim, Units u)
    {
        // Either test is enough: a thickness of zero after rounding needs no shims even when the
        // arrow points somewhere.
        if (shim.Arrow == 0 || shim.Thickness == 0)
        {
            return "no shims to add or remove";
        }

        return $"{(shim.Arrow > 0 ? "add" : "remove")} {Amount(shim.Text, u)} of shims";
    }

    /// <summary>
    /// The sideways move of a foot: a positive horizontal value stands towards 3 o'clock, so the
    /// foot goes that far towards 9 o'clock, and the other way round.
    /// </summary>
    private static string Move(ResultValue v, Units u)
    {
        // The sign is dropped because the direction is told in words, from the raw value.
        var amount = v.Text.TrimStart('+', '-');
        if (float.IsNaN(v.Raw))
        {
            return "no reading";
        }

        // Tests the text as shown, so advice and printed value agree: "0.00" trims to nothing and
        // needs no move, while "0.10" leaves "1" and does.
        return amount.Trim('0', '.', ',').Length == 0
            ? "no move needed"
            : $"move {Amount(amount, u)} towards {(v.Raw > 0 ? "9" : "3")} o'clock";
    }

    /// <summary>
    /// Only the exact text "1" in mils takes the singular.
    /// </summary>
    private static string Amount(string text, Units u) => text == "1" && u.Length == "mils" ? "1 mil" : $"{text} {u.Length}";

    private static void WriteValue(Utf8JsonWriter w, string key, ResultValue v, string? move)
    {
        w.WriteStartObject(key);
        WriteNumber(w, "value", v.Shown);
        w.WriteString("text", v.Text);
        // Without a class both properties are left out, unlike in the text. The code keeps its
        // sign, while the words depend on its magnitude alone.
        if (v.Tolerance is { } t)
        {
            w.WriteString("tolerance", Class(t));
            w.WriteNumber("toleranceClass", t);
        }

        if (move is not null)
        {
            w.WriteString("move", move);
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// The advice uses the same words as the text report; the signed arrow is written too, so a
    /// script need not read the sentence.
    /// </summary>
    private static void WriteShim(Utf8JsonWriter w, string key, ShimValue s, Units u)
    {
        w.WriteStartObject(key);
        WriteNumber(w, "thickness", s.Thickness);
        w.WriteString("text", s.Text);
        w.WriteString("shims", ShimAdvice(s, u));
        w.WriteNumber("arrow", s.Arrow);
        w.WriteEndObject();
    }

    /// <summary>A number for the JSON; a zero is written as 0 whatever its sign, and a non-finite value as null.</summary>
    private static void WriteNumber(Utf8JsonWriter w, string key, double value)
    {
        // JSON has no NaN or infinity, and the writer throws on them.
        if (!double.IsFinite(value))
        {
            w.WriteNull(key);
            return;
        }

        // A float widened to double keeps its shortest text only when written as a float.
        if (value == 0)
        {
            w.WriteNumber(key, 0);
        }
        else if ((float)value == value)
        {
            // For example 0.12f widened to double would be written as 0.11999999731779099; cast
            // back to float it is written as 0.12. A double that no float holds exactly fails the
            // comparison and keeps its full precision.
            w.WriteNumber(key, (float)value);
        }
        else
        {
            w.WriteNumber(key, value);
        }
    }

    /// <summary>A number for the text, rounded first so that a tiny negative value reads 0, not -0.</summary>
    private static string Number(double value, string format)
    {
        // The decimals are counted from the format: "0.0" gives 1, "0.######" gives 6, and a
        // format without a point gives 0. Math.Round takes at most 15.
        var point = format.IndexOf('.', StringComparison.Ordinal);
        var decimals = point < 0 ? 0 : format.Length - point - 1;
        var rounded = Math.Round(value, Math.Min(15, decimals), MidpointRounding.AwayFromZero);
        // With "0.0", -0.04 rounds to negative zero, which would print as -0.0; it equals 0, so a
        // plain 0 is formatted instead.
        return (rounded == 0 ? 0 : rounded).ToString(format, CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Inches show two decimals, millimetres at most one and none for a whole number.
    /// </summary>
    private static string Distance(float value, ScenarioUnit unit) =>
        Number(value, unit == ScenarioUnit.Inch ? "0.00" : "0.#");

    /// <summary>
    /// In inch scenarios distances are in inches but lengths in mils, so the two names are kept
    /// apart.
    /// </summary>
    private readonly record struct Units(string Distance, string Length, string Angle)
    {
        public static Units Of(ScenarioUnit unit) =>
            unit == ScenarioUnit.Inch ? new("in", "mils", "mils/inch") : new("mm", "mm", "mm/100 mm");
    }
}
