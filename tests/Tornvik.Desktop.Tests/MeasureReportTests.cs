/*
 * Checks how MeasureReport words a finished measurement, as text for people and as JSON for
 * scripts, without running a measurement. Outcome builds a plausible result in which a test
 * replaces only the value it is about, and the static Scenario supplies the distances. The same
 * outcome is usually given to both MeasureReport.Text and MeasureReport.Json, so that the two
 * forms are held to the same words. Json and Numbers are helpers for reading the JSON form back.
 */
using System.Text.Json;
using Tornvik.Desktop.Measure;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Desktop.Tests;

/// <summary>The measurement report on results made by hand, so that every class, arrow and sign can be set.</summary>
public sealed class MeasureReportTests
{
    /// <summary>
    /// The distances are in millimetres whatever the unit of the outcome; Outcome converts them for
    /// an inch result.
    /// </summary>
    private static readonly Scenario Scenario = new() { Rig = new RigScenario { Distances = new RigDistances(650, 210, 180, 420) } };

    [Theory]
    [InlineData(1, "within tolerance")]
    [InlineData(-1, "within tolerance")]
    [InlineData(2, "acceptable")]
    [InlineData(-2, "acceptable")]
    [InlineData(3, "out of tolerance")]
    [InlineData(-3, "out of tolerance")]
    public void A_tolerance_class_is_written_in_words_and_its_code_kept_in_the_json(int code, string words)
    {
        var outcome = Outcome(ScenarioUnit.Millimetre, code);
        // The sign of the class does not change the words, so 2 and -2 both read "acceptable".
        // Only the vertical angle is set to +0.07, which ties the match to its line.
        Assert.Contains($"+0.07 mm/100 mm  {words}", MeasureReport.Text("a.json", Scenario, outcome), StringComparison.Ordinal);
        Assert.DoesNotContain("class", MeasureReport.Text("a.json", Scenario, outcome), StringComparison.Ordinal);
        var angle = Json(outcome).GetProperty("coupling").GetProperty("verticalAngle");
        // The JSON keeps the signed code beside the words, so the direction is not lost there.
        Assert.Equal((words, code), (angle.GetProperty("tolerance").GetString(), angle.GetProperty("toleranceClass").GetInt32()));
    }

    // Thickness, text, arrow, what the technician is told.
    [Theory]
    [InlineData(ScenarioUnit.Millimetre, 0.25f, "0.25", -1, "remove 0.25 mm of shims")]
    [InlineData(ScenarioUnit.Millimetre, 0.5f, "0.50", 2, "add 0.50 mm of shims")]
    [InlineData(ScenarioUnit.Millimetre, 0f, "0.00", 1, "no shims to add or remove")]
    [InlineData(ScenarioUnit.Inch, 21f, "21", -2, "remove 21 mils of shims")]
    [InlineData(ScenarioUnit.Inch, 4f, "4", 1, "add 4 mils of shims")]
    [InlineData(ScenarioUnit.Inch, 1f, "1", -1, "remove 1 mil of shims")]
    public void A_shim_says_whether_to_add_or_remove_and_how_much(ScenarioUnit unit, float thickness, string text, int arrow, string advice)
    {
        // The sign of the arrow chooses between add and remove, and its size does not matter to
        // the words. A thickness of zero outranks the arrow: 0.00 with arrow 1 still gives "no
        // shims to add or remove".
        var outcome = Outcome(unit, 1, frontShim: new ShimValue(thickness, text, arrow));
        Assert.Contains(advice, MeasureReport.Text("a.json", Scenario, outcome), StringComparison.Ordinal);
        var front = Json(outcome).GetProperty("shims").GetProperty("front");
        Assert.Equal((advice, arrow), (front.GetProperty("shims").GetString(), front.GetProperty("arrow").GetInt32()));
    }

    // A positive horizontal foot value stands towards 3 o'clock: the foot goes towards 9.
    [Theory]
    [InlineData(ScenarioUnit.Millimetre, 0.0648f, "+0.06", "move 0.06 mm towards 9 o'clock")]
    [InlineData(ScenarioUnit.Millimetre, -0.31f, "-0.31", "move 0.31 mm towards 3 o'clock")]
    [InlineData(ScenarioUnit.Millimetre, -0.004f, "+0.00", "no move needed")]
    [InlineData(ScenarioUnit.Inch, -18.9f, "-19", "move 19 mils towards 3 o'clock")]
    [InlineData(ScenarioUnit.Inch, 0.3f, "+0", "no move needed")]
    public void A_horizontal_foot_value_says_which_way_and_how_far_to_move_the_foot(ScenarioUnit unit, float shown, string text, string move)
    {
        var outcome = Outcome(unit, 1, frontHorizontal: new ResultValue(shown, shown, text, null));
        // The distance follows the rounded value, without its sign: -18.9 mils becomes 19, and
        // -0.004 mm rounds to nothing, so no move is asked for. The text search alone does not
        // tell front from rear; the JSON check below does.
        Assert.Contains(move, MeasureReport.Text("a.json", Scenario, outcome), StringComparison.Ordinal);
        Assert.Equal(move, Json(outcome).GetProperty("feet").GetProperty("frontHorizontal").GetProperty("move").GetString());
    }

    [Theory]
    [InlineData(-0f)]
    [InlineData(-1e-9f)]
    public void No_value_is_written_as_a_negative_zero(float tiny)
    {
        // The text is already "+0.00", so what is tested is the raw numbers behind it, which still
        // carry the minus sign.
        var zero = new ResultValue(tiny, tiny, "+0.00", 1);
        // Foot values have no tolerance class, hence the null for the horizontal foot. The
        // negative zero is also put into the shim thickness and the shaft angle, which reach the
        // report by other routes.
        var outcome = Outcome(ScenarioUnit.Millimetre, 1, frontHorizontal: zero with { Tolerance = null }, horizontalAngle: zero, frontShim: new ShimValue(-0f, "0.00", 1), shaftAngle: -0.0);
        var text = MeasureReport.Text("a.json", Scenario, outcome);
        var json = MeasureReport.Json("a.json", Scenario, outcome);
        Assert.DoesNotContain("(-0)", text, StringComparison.Ordinal);
        // The absence of "(-0)" would also hold if the number were not printed at all, so its
        // presence is checked too.
        Assert.Contains("(0)", text, StringComparison.Ordinal);
        // Negative zero equals 0 as a double, so only the raw text can reveal the minus sign.
        Assert.All(Numbers(JsonDocument.Parse(json).RootElement), n => Assert.False(n.GetDouble() == 0 && n.GetRawText().StartsWith('-'), n.GetRawText()));
        // True for -0f, since it compares equal to 0, but not for -1e-9f, whose exact form in the
        // JSON is left open.
        if (tiny == 0)
        {
            // The space and the comma are part of the match, so it depends on the JSON being
            // written indented and on another property following the value.
            Assert.Contains("\"value\": 0,", json, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Walks objects and arrays to any depth and yields the numbers in them; strings, booleans and
    /// nulls yield nothing.
    /// </summary>
    private static IEnumerable<JsonElement> Numbers(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => [e],
        JsonValueKind.Object => e.EnumerateObject().SelectMany(p => Numbers(p.Value)),
        JsonValueKind.Array => e.EnumerateArray().SelectMany(Numbers),
        _ => [],
    };

    [Fact]
    public void An_inch_scenario_shows_its_distances_in_inches_and_a_millimetre_one_in_millimetres()
    {
        var inch = MeasureReport.Text("a.json", Scenario, Outcome(ScenarioUnit.Inch, 1));
        // 650 / 25.4 = 25.59 and 420 / 25.4 = 16.54. The runs of spaces are part of the match, so
        // the column widths are fixed here as well.
        Assert.Contains("sensor to sensor                 25.59 in", inch, StringComparison.Ordinal);
        Assert.Contains("front foot to rear foot          16.54 in", inch, StringComparison.Ordinal);
        var json = Json(Outcome(ScenarioUnit.Inch, 1));
        // The JSON gives the inch distance to four decimals, 25.5906, where the text has two.
        Assert.Equal(("in", 25.5906), (json.GetProperty("distanceUnit").GetString(), json.GetProperty("distances").GetProperty("s2m").GetDouble()));
        Assert.Contains("sensor to sensor                   650 mm", MeasureReport.Text("a.json", Scenario, Outcome(ScenarioUnit.Millimetre, 1)), StringComparison.Ordinal);
    }

    /// <summary>
    /// The document is left undisposed because the returned element still reads from its memory.
    /// </summary>
    private static JsonElement Json(MeasurementOutcome outcome) =>
        JsonDocument.Parse(MeasureReport.Json("a.json", Scenario, outcome)).RootElement;

    /// <summary>
    /// The optional arguments replace one value each; null keeps the default. Only the distances
    /// are converted for inches, while the other values keep their numbers and simply count as
    /// mils.
    /// </summary>
    private static MeasurementOutcome Outcome(
        ScenarioUnit unit,
        int verticalAngleClass,
        ShimValue? frontShim = null,
        ResultValue? frontHorizontal = null,
        ResultValue? horizontalAngle = null,
        double shaftAngle = 0)
    {
        var inch = unit == ScenarioUnit.Inch;
        var scale = inch ? 25.4f : 1f;
        var d = Scenario.Rig.Distances;
        // Uses one number for both values of the result and takes class 1 unless told otherwise;
        // the feet pass null, as they are not judged.
        ResultValue Value(float v, string text, int? tolerance = 1) => new(v, v, text, tolerance);
        var capture = new CaptureRecord(ClockPosition.Twelve, shaftAngle, 1, 2, 1, 50, 0, [], []);
        return new MeasurementOutcome
        {
            SimulatedSeconds = 19.5,
            Result = new MeasurementResult
            {
                Unit = unit,
                Distances = new EnteredDistances((float)d.SensorToSensor / scale, (float)d.CouplingToSensor / scale, (float)d.SensorToFrontFoot / scale, (float)d.FrontToRearFoot / scale),
                VerticalAngle = Value(0.07f, "+0.07", verticalAngleClass),
                VerticalOffset = Value(0.08f, "+0.08"),
                HorizontalAngle = horizontalAngle ?? Value(0.01f, "+0.01"),
                HorizontalOffset = Value(0.04f, "+0.04"),
                FrontVertical = Value(0.25f, "+0.25", null),
                RearVertical = Value(0.46f, "+0.46", null),
                FrontHorizontal = frontHorizontal ?? Value(0.06f, "+0.06", null),
                RearHorizontal = Value(0.09f, "+0.09", null),
                FrontShim = frontShim ?? new ShimValue(0.25f, "0.25", -1),
                RearShim = new ShimValue(0.45f, "0.45", -1),
                Points = [],
                Captures = [capture],
            },
        };
    }
}
