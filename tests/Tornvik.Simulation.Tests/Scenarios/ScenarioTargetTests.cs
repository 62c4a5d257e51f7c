/*
 * Checks the alignment targets a scenario can carry, given directly or worked out from thermal
 * growth. With wraps a targets value in a fixed rig, ScenarioLoader.Parse reads it, and the tests
 * look at the resulting offsets, angles and source or at the refusal.
 */
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Tests.Scenarios;

public sealed class ScenarioTargetTests
{
    // Front feet 400 mm from the coupling (c2m 150 + m2f 250), 300 mm apart: the worked example's machine.
    private static string With(string targets) => $$"""
        { "rig": { "distances": { "s2m": 300, "c2m": 150, "m2f": 250, "f2f": 300 } }, "targets": {{targets}} }
        """;

    /// <summary>
    /// The movable machine gives no foot distances because they come from the rig; the stationary
    /// one has to bring its own.
    /// </summary>
    private const string Thermal = """
        "movable": { "shaftHeight": 250, "coefficient": 0.000012, "frontRise": 40, "rearRise": 20 },
        "stationary": { "shaftHeight": 200, "coefficient": 0.00001, "frontRise": 50, "rearRise": 25, "frontFoot": 150, "rearFoot": 400 }
        """;

    [Fact]
    public void A_thermal_target_is_derived_from_the_rigs_feet_and_the_figures()
    {
        var t = ScenarioLoader.Parse(With("{ \"thermal\": {" + Thermal + "}, \"horizontalOffset\": 0.05 }")).Targets!;

        // Growth is height x coefficient x rise: movable feet 0.12 and 0.06, stationary 0.10 and
        // 0.05. Carried on to the coupling, that is 0.20 against 0.13, so the target is 0.07 low.
        // The slopes of -0.0002 and 0.0002 differ by 0.0004, again with the sign turned.
        Assert.Equal(-0.07, t.VerticalOffset, 9);
        Assert.Equal(0.0004, t.VerticalAngle, 12);
        Assert.Equal(0.05, t.HorizontalOffset, 9);
        Assert.StartsWith("thermal: ", t.Source, StringComparison.Ordinal);
    }

    [Fact]
    public void A_direct_target_takes_angles_as_the_result_shows_them()
    {
        var t = ScenarioLoader.Parse(With("""{ "verticalOffset": 0.15, "verticalAngle": -0.04 }""")).Targets!;
        // Angles are divided by 100, and horizontal figures left out become 0.
        Assert.Equal((0.15, -0.0004, 0.0, 0.0, "entered"), (t.VerticalOffset, t.VerticalAngle, t.HorizontalOffset, t.HorizontalAngle, t.Source));
        Assert.Null(ScenarioLoader.Parse(With("null")).Targets);
    }

    [Theory]
    [InlineData("\"shaftHeight\": 250, \"coefficient\": 0.0002, \"frontRise\": 40, \"rearRise\": 20", "targets.thermal.movable.coefficient: must be at most 0.0001")]
    [InlineData("\"shaftHeight\": 250, \"coefficient\": 0.000012, \"frontRise\": 600, \"rearRise\": 20", "targets.thermal.movable.frontRise: must be at most 500")]
    [InlineData("\"shaftHeight\": 0, \"coefficient\": 0.000012, \"frontRise\": 40, \"rearRise\": 20", "targets.thermal.movable.shaftHeight: must be greater than 0")]
    [InlineData("\"shaftHeight\": 250, \"coefficient\": 0.000012, \"material\": \"steel\", \"frontRise\": 40, \"rearRise\": 20", "give a material or a coefficient, not both")]
    [InlineData("\"shaftHeight\": 250, \"material\": \"oak\", \"frontRise\": 40, \"rearRise\": 20", "targets.thermal.movable.material: must be one of \"steel\", \"cast iron\", \"aluminium\"")]
    public void Thermal_figures_outside_their_ranges_are_refused_naming_the_field(string movable, string said)
    {
        // The stationary figures are valid, so the refusal comes from the movable row.
        var json = With("{ \"thermal\": { \"movable\": { " + movable + " }, \"stationary\": { \"shaftHeight\": 200, \"material\": \"cast iron\", \"frontRise\": 50, \"rearRise\": 25, \"frontFoot\": 150, \"rearFoot\": 400 } } }");
        var e = Assert.Throws<ScenarioException>(() => ScenarioLoader.Parse(json));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }
}
