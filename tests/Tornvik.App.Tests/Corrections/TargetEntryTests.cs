/*
 * Checks how typed text becomes alignment figures: Direct reads a target given as offsets and
 * angles, Machine reads the thermal figures of one machine. Both return the values together with a
 * refusal, which is null when the text is accepted. Direct's refusals are matched by a fragment,
 * Machine's by the whole sentence, including the name of the machine at its start.
 */
using Tornvik.Corrections;

namespace Tornvik.App.Tests.Corrections;

public sealed class TargetEntryTests
{
    /// <summary>
    /// Two numbers set the vertical offset and angle and leave the horizontal pair at 0; four set
    /// both. Angles are divided by 100, so 0.04 mm per 100 mm becomes 0.0004, and are rounded
    /// before the exact comparison. A decimal comma is read like a point.
    /// </summary>
    [Theory]
    [InlineData("-0.07 0.04", -0.07, 0.0004, 0, 0)]
    [InlineData("0,15 -0,04 0.02 0.01", 0.15, -0.0004, 0.02, 0.0001)]
    public void A_direct_target_takes_offsets_in_mm_and_angles_per_100_mm(string text, double vo, double va, double ho, double ha)
    {
        var (t, refusal) = TargetEntry.Direct(text);
        Assert.Null(refusal);
        Assert.Equal((vo, va, ho, ha), (t!.VerticalOffset, Math.Round(t.VerticalAngle, 12), t.HorizontalOffset, Math.Round(t.HorizontalAngle, 12)));
    }

    [Theory]
    [InlineData("0.1 0.2 0.3", "Give the vertical offset and angle")]
    [InlineData("0.1 x", "\"x\" is not a number")]
    [InlineData("60 0", "at most 50 mm")]
    public void A_direct_target_that_cannot_be_is_refused(string text, string said)
    {
        var (t, refusal) = TargetEntry.Direct(text);
        Assert.Null(t);
        Assert.Contains(said, refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// The text runs height, material or coefficient, front rise, rear rise, and for the stationary
    /// machine its two feet distances. "cast iron" must count as one material although it holds a
    /// space. 2e-4 is refused because it exceeds the limit of 0.0001.
    /// </summary>
    public static TheoryData<string, bool, double, double, double, double, string?> Machines() => new()
    {
        // text, stationary, height, coefficient, front rise, rear rise, refusal
        { "250 steel 40 20", false, 250, 11.5e-6, 40, 20, null },
        { "200 cast iron 50 25 150 400", true, 200, 10.5e-6, 50, 25, null },
        { "300 12e-6 30 35", false, 300, 12e-6, 30, 35, null },
        { "250 wood 40 20", false, 0, 0, 0, 0, "Movable machine: \"wood\" is not a number; the material is steel, cast iron, aluminium or a coefficient such as 12e-6" },
        { "0 steel 40 20", false, 0, 0, 0, 0, "Movable machine: the shaft height must be more than 0 and at most 5000 mm" },
        { "250 2e-4 40 20", false, 0, 0, 0, 0, "Movable machine: the coefficient must be more than 0 and at most 0.0001 per °C" },
        { "250 steel 600 20", false, 0, 0, 0, 0, "Movable machine: the rise at the front feet must be from -200 to 500 °C" },
        { "200 steel 50 25", true, 0, 0, 0, 0, "Stationary machine: give height, material or coefficient, two rises and the two feet distances: \"200 cast iron 50 25 150 400\"" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void A_machines_thermal_figures_are_read_or_refused_with_their_range(string text, bool stationary, double height, double coefficient, double front, double rear, string? refusal)
    {
        var (g, a, b, said) = TargetEntry.Machine(text, stationary);
        Assert.Equal(refusal, said);
        // The figures of a refused row are not compared. An accepted movable machine must give 0
        // for both feet distances.
        if (refusal is null)
        {
            Assert.Equal((height, coefficient, front, rear), (g.ShaftHeightMm, g.Coefficient, g.FrontRise, g.RearRise));
            Assert.Equal(stationary ? (150.0, 400.0) : (0.0, 0.0), (a, b));
        }
    }
}
