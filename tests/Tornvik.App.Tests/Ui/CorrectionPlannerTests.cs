using Tornvik.Corrections;
using Tornvik.Tolerances;
using Tornvik.Ui.Corrections;

namespace Tornvik.App.Tests.Ui;

public sealed class CorrectionPlannerTests
{
    // Feet 300 mm from the coupling and 300 mm apart; vertically 0.5 mm off at the coupling, level.
    private static readonly MeasuredSetUp Measured = new(0.5, 0, 0.1, 0.0002, 300, 300);

    [Fact]
    public void Feet_that_may_go_where_the_target_puts_them_are_sent_exactly_there()
    {
        var target = new AlignmentTarget(-0.07, 0.0004, 0, 0, "entered");
        var plan = CorrectionPlanner.Plan(Measured, AppliedTolerance.Standard(false), new CorrectionSettings { Target = target });

        // The target puts the feet at -0.07 + 0.12 = +0.05 and -0.07 + 0.24 = +0.17 mm.
        Assert.Equal(0.05 - 0.5, plan.Vertical.Move(FeetPair.MovableFront), 9);
        Assert.Equal(0.17 - 0.5, plan.Vertical.Move(FeetPair.MovableRear), 9);
        Assert.Equal(target.Vertical(450), plan.Goal(CorrectionPlane.Vertical, 450), 9);
        Assert.Equal(-0.1 - 0.06, plan.Horizontal.Move(FeetPair.MovableFront), 9);
    }

    [Fact]
    public void A_limit_that_stops_the_exact_move_gives_the_least_move_into_half_the_window()
    {
        // Only 0.30 mm of shims under the rear feet, which the exact move (0.33 mm out) needs more of.
        var settings = new CorrectionSettings { Target = new AlignmentTarget(-0.07, 0.0004, 0, 0, "entered"), UnderRear = [0.2, 0.1] };
        var plan = CorrectionPlanner.Plan(Measured, AppliedTolerance.Standard(false), settings);

        Assert.True(plan.Vertical.Found, plan.Vertical.Stop);
        Assert.True(plan.Vertical.Move(FeetPair.MovableRear) >= -0.3 - 1e-9);
        Assert.InRange(plan.Vertical.OffsetAfter, -0.07 - 0.05 - 1e-9, -0.07 + 0.05 + 1e-9);
        Assert.InRange(plan.Vertical.AngleAfter, 0.0004 - 0.0004 - 1e-12, 0.0004 + 0.0004 + 1e-12);
        var exact = CorrectionPlanner.Plan(Measured, AppliedTolerance.Standard(false), new CorrectionSettings { Target = settings.Target });
        Assert.True(plan.Vertical.TotalMovement < exact.Vertical.TotalMovement);
    }

    [Theory]
    // The exact move sends the front feet 0.45 mm down. Landing in half the window needs the front
    // feet at least 0.28 mm down (with the rear 0.04 mm down, the angle at the window's edge): a
    // limit of 0.50 mm leaves the exact move, 0.30 mm gives that corner, 0.25 mm no move at all.
    [InlineData(0.50, true, -0.45)]
    [InlineData(0.30, true, -0.28)]
    [InlineData(0.25, false, double.NaN)]
    // 10 mils, in inch mode: the stop says the limit as the button does.
    [InlineData(0.254, false, double.NaN)]
    public void A_pair_limited_in_mm_moves_no_further_than_the_technician_set(double limitMm, bool found, double frontMove)
    {
        var inch = limitMm == 0.254;
        var settings = new CorrectionSettings { Target = new AlignmentTarget(-0.07, 0.0004, 0, 0, "entered"), Front = PairBinding.WithinLimit, FrontLimitMm = limitMm, Inch = inch };
        var plan = CorrectionPlanner.Plan(Measured, AppliedTolerance.Standard(false), settings);

        Assert.Equal(found, plan.Vertical.Found);
        if (found)
        {
            Assert.Equal(frontMove, plan.Vertical.Move(FeetPair.MovableFront), 6);
            Assert.InRange(plan.Vertical.OffsetAfter, -0.07 - 0.05 - 1e-9, -0.07 + 0.05 + 1e-9);
        }
        else
        {
            Assert.Contains(inch ? "at most 10 mils" : "at most 0.25 mm", plan.Vertical.Stop, StringComparison.Ordinal);
        }
    }

    [Theory]
    // mm steps of 0.05 between 0.05 and 2.00; inch steps of 2 mils between 2 and 80 mils.
    [InlineData(false, 0.20, +1, 0.25)]
    [InlineData(false, 0.05, -1, 0.05)]
    [InlineData(false, 2.00, +1, 2.00)]
    [InlineData(true, 0.2032, +1, 0.2540)]
    [InlineData(true, 0.20, -1, 0.1524)]
    [InlineData(true, 0.0508, -1, 0.0508)]
    public void A_limit_steps_on_whole_steps_of_the_unit_within_its_range(bool inch, double fromMm, int direction, double toMm)
    {
        var settings = new CorrectionSettings { FrontLimitMm = fromMm };
        settings.StepLimit(front: true, direction, inch);
        Assert.Equal(toMm, settings.FrontLimitMm, 9);
        Assert.Equal(CorrectionSettings.DefaultLimitMm, settings.RearLimitMm);
    }
}
