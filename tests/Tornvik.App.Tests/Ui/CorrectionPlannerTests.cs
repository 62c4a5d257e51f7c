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
}
