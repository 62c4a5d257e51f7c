/*
 * Checks the cold alignment target that ThermalTarget.Derive works out from the growth of two
 * machines, so that the shafts line up once both are warm. A worked example fixes the numbers, and
 * a random test holds the rule behind them for many machines. The other tests cover input that is
 * refused, where the target is null and the refusal says why, and the size at which a target needs
 * confirming.
 */
using CsCheck;
using Tornvik.Corrections;

namespace Tornvik.App.Tests.Corrections;

public sealed class ThermalTargetTests
{
    // The worked example of docs/thermal-targets.md: a motor 250 mm high at 12e-6/°C rising 40 and
    // 20 °C, front feet 300 mm from the coupling and 300 mm apart; a pump 200 mm high at 10e-6/°C
    // rising 50 and 25 °C, its feet at 150 and 400 mm.
    private static ThermalSetUp Example() => new(
        new MachineGrowth(250, ShaftMaterial.Coefficient, 12e-6, 40, 20),
        new MachineGrowth(200, ShaftMaterial.Coefficient, 10e-6, 50, 25),
        150,
        400);

    [Fact]
    public void The_worked_example_gives_the_target_worked_by_hand()
    {
        // Growth is height times coefficient times rise: 0.12 and 0.06 mm at the motor's feet, 400
        // and 700 mm from the coupling, 0.10 and 0.05 at the pump's. Drawn on to the coupling, the
        // motor's line gives 0.20 and the pump's 0.13, so the target offset is 0.13 - 0.20 =
        // -0.07. The slopes are -0.0002 and +0.0002, so the angle is 0.0004, or 0.04 per 100 mm.
        var (target, refusal) = ThermalTarget.Derive(Example(), frontFootMm: 400, feetApartMm: 300);

        Assert.Null(refusal);
        Assert.NotNull(target);
        Assert.Equal(-0.07, target.VerticalOffset, 9);
        Assert.Equal(0.04, 100 * target.VerticalAngle, 9);
        Assert.Equal(0.09, target.Vertical(400), 9);
        Assert.Equal(0.21, target.Vertical(700), 9);
        Assert.Equal(0, target.HorizontalOffset);
        Assert.Contains("12.0e-6/°C", target.Source, StringComparison.Ordinal);
    }

    [Fact]
    public void A_machine_set_cold_at_the_target_runs_with_collinear_shafts()
    {
        // The ranges stay inside what Derive accepts, because the test expects no refusal. The
        // numbers 0 to 2 are cast to ShaftMaterial, so they must remain materials that Of takes
        // without a coefficient.
        var rise = Gen.Double[-50, 300];
        var machine = Gen.Select(Gen.Double[20, 2000], Gen.Int[0, 2], rise, rise)
            .Select((h, m, f, r) => MachineGrowth.Of((ShaftMaterial)m, h, f, r));
        Gen.Select(machine, machine, Gen.Double[10, 800], Gen.Double[10, 800], Gen.Double[30, 1500], Gen.Double[50, 1500])
            .Sample((movable, stationary, a, gap, l1, f2f) =>
            {
                // A gap of at least 10 mm keeps the stationary rear feet beyond the front ones, as
                // Derive demands, and keeps Through from dividing by zero.
                var setUp = new ThermalSetUp(movable, stationary, a, a + gap);
                var (target, refusal) = ThermalTarget.Derive(setUp, l1, f2f);
                Assert.Null(refusal);

                // Each shaft's running rise, drawn through its own feet's growth: the movable one
                // rises relative to the stationary one by the difference, which the cold target must cancel.
                static double Through(double z, double z1, double g1, double z2, double g2) => g1 + ((g2 - g1) * (z - z1) / (z2 - z1));
                // Positions are measured from the coupling, positive towards the movable machine,
                // so the stationary feet lie at -a and -a - gap.
                foreach (var z in new[] { -a - gap, -a, 0, l1, l1 + f2f, 3000 })
                {
                    var movableRise = Through(z, l1, movable.FrontGrowth, l1 + f2f, movable.RearGrowth);
                    var stationaryRise = Through(z, -a, stationary.FrontGrowth, -a - gap, stationary.RearGrowth);
                    Assert.Equal(0, target!.Vertical(z) + movableRise - stationaryRise, 9);
                }
            });
    }

    /// <summary>
    /// The stationary machine gets these figures while the movable one keeps good ones, so the
    /// refusal must name the right machine. NaN has its own row because it compares false with both
    /// limits, and a plain "below or above" test would let it through.
    /// </summary>
    public static TheoryData<double, double, double, string> OutOfRange() => new()
    {
        { 0, 11e-6, 40, "shaft height must be more than 0 and at most 5000 mm" },
        { 5001, 11e-6, 40, "shaft height" },
        { 300, 1.01e-4, 40, "coefficient must be more than 0 and at most 0.0001 per °C" },
        { 300, 0, 40, "coefficient" },
        { 300, 11e-6, 500.5, "rise at the front feet must be from -200 to 500 °C" },
        { 300, 11e-6, double.NaN, "rise at the front feet" },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void Figures_outside_physical_ranges_are_refused_with_the_range(double height, double coefficient, double rise, string said)
    {
        var bad = Example() with { Stationary = new MachineGrowth(height, ShaftMaterial.Coefficient, coefficient, rise, 20) };

        var (target, refusal) = ThermalTarget.Derive(bad, 400, 300);

        Assert.Null(target);
        Assert.StartsWith("Stationary machine: ", refusal, StringComparison.Ordinal);
        Assert.Contains(said, refusal, StringComparison.Ordinal);
    }

    [Fact]
    public void Stationary_feet_in_the_wrong_order_are_refused()
    {
        // Rear feet at 100 mm would stand nearer the coupling than the front feet at 150.
        var (target, refusal) = ThermalTarget.Derive(Example() with { StationaryRearFootMm = 100 }, 400, 300);
        Assert.Null(target);
        Assert.Contains("rear feet must stand further", refusal, StringComparison.Ordinal);
    }

    /// <summary>
    /// Twenty windows are 20 x 0.2 = 4.0 mm of offset and 20 x 0.16 = 3.2 mm per 100 mm of angle,
    /// so the rows lie just either side. One of the two beyond its limit is enough to ask.
    /// </summary>
    [Theory]
    [InlineData(3.9, 0, false)]
    [InlineData(4.1, 0, true)]
    [InlineData(0, 3.1, false)]
    [InlineData(0, 3.3, true)]
    public void A_target_beyond_twenty_window_widths_asks_to_be_confirmed(double offset, double anglePer100, bool asks)
    {
        // Offset tolerance 0.1 mm (a window 0.2 wide), angle 0.08 mm/100 mm (0.16 wide).
        var target = new AlignmentTarget(offset, anglePer100 / 100, 0, 0, "entered");
        Assert.Equal(asks, target.NeedsConfirmation(0.1, 0.08));
    }
}
