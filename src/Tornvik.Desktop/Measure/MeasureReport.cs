using System.Globalization;
using System.Text;
using System.Text.Json;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Desktop.Measure;

/// <summary>A measurement's result as a person reads it, or as one JSON object for a script.</summary>
public static class MeasureReport
{
    private static readonly (string Key, string Label, Func<MeasurementResult, ResultValue> Get, bool IsAngle)[] Coupling =
    [
        ("verticalAngle", "vertical angle", r => r.VerticalAngle, true),
        ("verticalOffset", "vertical offset", r => r.VerticalOffset, false),
        ("horizontalAngle", "horizontal angle", r => r.HorizontalAngle, true),
        ("horizontalOffset", "horizontal offset", r => r.HorizontalOffset, false),
    ];

    private static readonly (string Key, string Label, Func<MeasurementResult, ResultValue> Get)[] Feet =
    [
        ("frontVertical", "front foot, vertical", r => r.FrontVertical),
        ("rearVertical", "rear foot, vertical", r => r.RearVertical),
        ("frontHorizontal", "front foot, horizontal", r => r.FrontHorizontal),
        ("rearHorizontal", "rear foot, horizontal", r => r.RearHorizontal),
    ];

    public static string Text(string scenarioPath, Scenario scenario, MeasurementOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(outcome);
        var r = outcome.Result ?? throw new ArgumentException("A report needs a result.", nameof(outcome));
        var (length, angle) = Units(r.Unit);
        var c = CultureInfo.InvariantCulture;
        var b = new StringBuilder();
        b.AppendLine(c, $"Scenario {scenarioPath} (seed {scenario.Seed}): measured in {outcome.SimulatedSeconds:0.0} s of simulated time");
        b.AppendLine("Coupling");
        foreach (var (_, label, get, isAngle) in Coupling)
        {
            var v = get(r);
            b.AppendLine(c, $"  {label,-24}{v.Text,8} {(isAngle ? angle : length),-9} class {v.Tolerance,2}   ({v.Shown:0.######})");
        }

        b.AppendLine("Feet");
        foreach (var (_, label, get) in Feet)
        {
            var v = get(r);
            b.AppendLine(c, $"  {label,-24}{v.Text,8} {length,-9}            ({v.Shown:0.######})");
        }

        b.AppendLine("Shims");
        b.AppendLine(c, $"  {"front foot",-24}{r.FrontShim.Text,8} {length,-9} arrow {r.FrontShim.Arrow,2} ({Direction(r.FrontShim.Arrow)})");
        b.AppendLine(c, $"  {"rear foot",-24}{r.RearShim.Text,8} {length,-9} arrow {r.RearShim.Arrow,2} ({Direction(r.RearShim.Arrow)})");
        return b.ToString();
    }

    public static string Json(string scenarioPath, Scenario scenario, MeasurementOutcome outcome)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(outcome);
        var r = outcome.Result ?? throw new ArgumentException("A report needs a result.", nameof(outcome));
        var (length, angle) = Units(r.Unit);
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("scenario", scenarioPath);
            w.WriteNumber("seed", scenario.Seed);
            w.WriteString("unit", r.Unit == ScenarioUnit.Inch ? "inch" : "mm");
            w.WriteString("lengthUnit", length);
            w.WriteString("angleUnit", angle);
            w.WriteNumber("simulatedSeconds", Math.Round(outcome.SimulatedSeconds, 3));
            w.WriteStartObject("coupling");
            foreach (var (key, _, get, _) in Coupling)
            {
                WriteValue(w, key, get(r));
            }

            w.WriteEndObject();
            w.WriteStartObject("feet");
            foreach (var (key, _, get) in Feet)
            {
                WriteValue(w, key, get(r));
            }

            w.WriteEndObject();
            w.WriteStartObject("shims");
            WriteShim(w, "front", r.FrontShim);
            WriteShim(w, "rear", r.RearShim);
            w.WriteEndObject();
            w.WriteStartArray("captures");
            foreach (var capture in r.Captures)
            {
                w.WriteStartObject();
                w.WriteString("position", capture.Position switch
                {
                    ClockPosition.Nine => "9",
                    ClockPosition.Twelve => "12",
                    _ => "3",
                });
                w.WriteNumber("shaftAngle", capture.ShaftAngle);
                w.WriteNumber("seconds", Math.Round(capture.Duration, 4));
                w.WriteNumber("attempts", capture.Attempts);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray()) + Environment.NewLine;
    }

    private static void WriteValue(Utf8JsonWriter w, string key, ResultValue v)
    {
        w.WriteStartObject(key);
        w.WriteNumber("value", v.Shown);
        w.WriteString("text", v.Text);
        if (v.Tolerance is { } t)
        {
            w.WriteNumber("tolerance", t);
        }

        w.WriteEndObject();
    }

    private static void WriteShim(Utf8JsonWriter w, string key, ShimValue s)
    {
        w.WriteStartObject(key);
        w.WriteNumber("thickness", s.Thickness);
        w.WriteString("text", s.Text);
        w.WriteNumber("arrow", s.Arrow);
        w.WriteEndObject();
    }

    private static (string Length, string Angle) Units(ScenarioUnit unit) =>
        unit == ScenarioUnit.Inch ? ("mils", "mils/inch") : ("mm", "mm/100mm");

    private static string Direction(int arrow) => arrow > 0 ? "add" : arrow < 0 ? "remove" : "none";
}
