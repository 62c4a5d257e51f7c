/*
 * Checks FreeAngleRule, which refuses an angle too near one already taken and suggests where to
 * take the next.
 */
using Tornvik.Engine.Methods;

namespace Tornvik.App.Tests.Engine.Methods;

public sealed class FreeAngleRuleTests
{
    [Theory]
    [InlineData(25, new double[] { 0 }, null)]
    [InlineData(19, new double[] { 0 }, "Too close to the reading at 0\u00b0 (19\u00b0 of 20\u00b0): turn further")]
    [InlineData(-170, new double[] { 175, 20 }, "Too close to the reading at +175\u00b0 (15\u00b0 of 20\u00b0): turn further")]
    [InlineData(20, new double[] { -20, 40 }, null)]
    [InlineData(19.95, new double[] { 0 }, null)]
    [InlineData(19.85, new double[] { 0 }, "Too close to the reading at 0\u00b0 (19.8\u00b0 of 20\u00b0): turn further")]
    public void A_reading_must_lie_20_degrees_from_every_other(double angle, double[] taken, string? refusal)
    {
        // Null means accepted. Distance is measured round the circle, so -170 lies 15° from +175;
        // 19.95 still passes as 20, while 19.85 is refused.
        Assert.Equal(refusal, FreeAngleRule.Refusal(angle, taken));
    }

    [Theory]
    [InlineData(new double[0], 10, -35)]
    [InlineData(new double[0], -30, 35)]
    [InlineData(new double[] { -35 }, 0, 35)]
    [InlineData(new double[] { -35, 35 }, 30, 0)]
    [InlineData(new double[] { -35, 0 }, 0, 35)]
    public void The_next_reading_is_suggested_where_it_helps_most(double[] taken, double now, double best)
    {
        // With nothing taken, the end farther from the current angle wins: from 10, -35 is 45°
        // away and 35 only 25°.
        Assert.Equal(best, FreeAngleRule.BestNext(-35, 35, taken, now), 6);
    }
}
