using Tornvik.Engine.Methods;

namespace Tornvik.App.Tests.Engine.Methods;

public sealed class SumRuleTests
{
    // Readings at 9, 12, 3 and 6 o'clock (mm): any sinusoid keeps the rule; a slip beyond 15 % of the larger sum, or 0.02 mm, breaks it.
    [Theory]
    [InlineData(0.10, 0.35, 0.50, 0.25, true)]
    [InlineData(0.00, 0.30, 0.60, 0.30, true)]
    [InlineData(0.00, 0.30, 0.60, 0.38, true)]
    [InlineData(0.00, 0.30, 0.60, 0.42, false)]
    [InlineData(0.00, 0.01, 0.02, 0.03, true)]
    [InlineData(0.00, 0.01, 0.02, 0.04, false)]
    [InlineData(-0.20, -0.10, -0.20, -0.30, true)]
    public void The_readings_at_9_and_3_add_up_to_those_at_12_and_6(double nine, double twelve, double three, double six, bool consistent)
    {
        Assert.Equal(consistent, SumRule.Check(nine, twelve, three, six).Consistent);
    }

    [Fact]
    public void A_sinusoid_of_any_phase_and_offset_keeps_the_rule_exactly()
    {
        var s = new Sinusoid(0.37, -0.21, 0.44);

        var (consistent, difference, _) = SumRule.Check(s.At(-90), s.At(0), s.At(90), s.At(180));

        Assert.True(consistent);
        Assert.InRange(difference, 0, 1e-12);
    }
}
