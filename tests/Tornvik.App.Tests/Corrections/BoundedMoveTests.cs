using CsCheck;
using Tornvik.Corrections;

namespace Tornvik.App.Tests.Corrections;

public sealed class BoundedMoveTests
{
    private static FootLimit[] Free() => [FootLimit.Free, FootLimit.Free, FootLimit.Free, FootLimit.Free];

    // Feet 300 mm from the coupling and 300 mm apart: a front move changes the offset by twice
    // itself and the angle by -1/300, a rear move the offset by -1 times itself and the angle by +1/300.
    private static MoveProblem Vertical(double offset, double angle, FootLimit[] limits, double? a = null, double? b = null) =>
        new(CorrectionPlane.Vertical, offset, angle, 0, 0, 0.1, 0.0002, 300, 300, a, b, limits);

    [Fact]
    public void The_least_move_lands_on_a_corner_of_the_window()
    {
        // By hand: with d = rear - front, the angle asks |d| <= 0.06 and the offset front in
        // [d - 0.6, d - 0.4]; both feet go down, total 0.8 - 3d, least at d = 0.06: front -0.34,
        // rear -0.28, the offset at +0.1 and the angle at +0.0002, both edges of the window.
        var plan = BoundedMove.Solve(Vertical(0.5, 0, Free()));

        Assert.True(plan.Found, plan.Stop);
        Assert.Equal(-0.34, plan.Move(FeetPair.MovableFront), 9);
        Assert.Equal(-0.28, plan.Move(FeetPair.MovableRear), 9);
        Assert.Equal(0.62, plan.TotalMovement, 9);
        Assert.Equal(0.1, plan.OffsetAfter, 9);
        Assert.Equal(0.0002, plan.AngleAfter, 12);
    }

    [Fact]
    public void A_bound_pair_that_cannot_go_where_it_must_stops_the_plan_and_is_named()
    {
        // The rear feet would have to go down at least 0.28 mm (above), and have no shims to remove.
        var limits = Free();
        limits[(int)FeetPair.MovableRear] = FootLimit.NoShimsToRemove;

        var plan = BoundedMove.Solve(Vertical(0.5, 0, limits));

        Assert.False(plan.Found);
        Assert.Equal(
            "No move within the limits vertically: the motor's rear feet (no shims to remove) would have to go 0.28 mm down. Allow the stationary machine to move",
            plan.Stop);
        Assert.All(plan.Moves, m => Assert.Equal(0, m));
    }

    [Fact]
    public void Letting_the_stationary_machine_move_finds_a_plan_within_the_limits()
    {
        var limits = Free();
        limits[(int)FeetPair.MovableRear] = FootLimit.NoShimsToRemove;

        var plan = BoundedMove.Solve(Vertical(0.5, 0, limits, a: 150, b: 400));

        Assert.True(plan.Found, plan.Stop);
        Assert.True(plan.Move(FeetPair.MovableRear) >= 0);
        Assert.InRange(plan.OffsetAfter, -0.1 - 1e-9, 0.1 + 1e-9);
        Assert.InRange(plan.AngleAfter, -0.0002 - 1e-12, 0.0002 + 1e-12);
        // The stationary machine goes up (it takes the place of the shims the rear feet lack).
        Assert.True(plan.Move(FeetPair.StationaryFront) + plan.Move(FeetPair.StationaryRear) > 0);
    }

    [Fact]
    public void Sideways_against_the_bolts_the_stop_says_the_way()
    {
        // Horizontal, offset 0, angle 0.1 mm/100 mm: the rear feet must go towards 9 o'clock (by
        // hand: front -0.14, rear -0.38), but they stand against their bolts that way.
        var limits = Free();
        limits[(int)FeetPair.MovableRear] = FootLimit.AgainstBolts(towardsThree: false);
        var problem = new MoveProblem(CorrectionPlane.Horizontal, 0, 0.001, 0, 0, 0.1, 0.0002, 300, 300, null, null, limits);

        var free = BoundedMove.Solve(problem with { Limits = Free() });
        var bound = BoundedMove.Solve(problem);

        Assert.Equal(-0.14, free.Move(FeetPair.MovableFront), 9);
        Assert.Equal(-0.38, free.Move(FeetPair.MovableRear), 9);
        Assert.False(bound.Found);
        Assert.Contains("the motor's rear feet (against the bolts towards 9 o'clock) would have to go 0.38 mm towards 9 o'clock", bound.Stop, StringComparison.Ordinal);
    }

    [Fact]
    public void The_plan_is_no_worse_than_any_move_on_a_fine_grid()
    {
        // Two moves within limits, over a grid of 0.01 mm: the exact optimum must be feasible and
        // at most the best grid point's total.
        var limit = Gen.OneOf(
            Gen.Const(FootLimit.Free),
            Gen.Double[0, 0.4].Select(FootLimit.ShimsUnder),
            Gen.Double[0.1, 0.6].Select(FootLimit.Within),
            Gen.Const(FootLimit.NoShimsToRemove));
        Gen.Select(Gen.Double[-0.5, 0.5], Gen.Double[-0.002, 0.002], limit, limit, Gen.Double[50, 400], Gen.Double[100, 500])
            .Sample((offset, angle, front, rear, l1, f2f) =>
            {
                var limits = new[] { front, rear, FootLimit.Free, FootLimit.Free };
                var p = new MoveProblem(CorrectionPlane.Vertical, offset, angle, 0.05, 0.0001, 0.05, 0.0003, l1, f2f, null, null, limits);
                var plan = BoundedMove.Solve(p);
                var gridBest = double.PositiveInfinity;
                for (var i = -120; i <= 120; i++)
                {
                    for (var j = -120; j <= 120; j++)
                    {
                        var (sF, sR) = (i * 0.01, j * 0.01);
                        var slope = angle + ((sR - sF) / f2f);
                        var off = offset + sF - ((sR - sF) / f2f * l1);
                        if (front.Holds(sF) && rear.Holds(sR) && Math.Abs(off - 0.05) <= 0.05 && Math.Abs(slope - 0.0001) <= 0.0003)
                        {
                            gridBest = Math.Min(gridBest, Math.Abs(sF) + Math.Abs(sR));
                        }
                    }
                }

                if (double.IsFinite(gridBest))
                {
                    Assert.True(plan.Found, plan.Stop);
                }

                if (plan.Found)
                {
                    Assert.True(plan.TotalMovement <= gridBest + 1e-9, $"plan {plan.TotalMovement} against the grid's {gridBest}");
                    Assert.True(front.Holds(plan.Move(FeetPair.MovableFront)) && rear.Holds(plan.Move(FeetPair.MovableRear)));
                    Assert.InRange(plan.OffsetAfter, 0.05 - 0.05 - 1e-9, 0.05 + 0.05 + 1e-9);
                    Assert.InRange(plan.AngleAfter, 0.0001 - 0.0003 - 1e-12, 0.0001 + 0.0003 + 1e-12);
                }
            },
            iter: 60);
    }
}
