using Tornvik.Corrections;
using Tornvik.Tolerances;

namespace Tornvik.Ui.Corrections;

/// <summary>
/// Turns a measured result and the machine's <see cref="CorrectionSettings"/> into the
/// <see cref="CorrectionPlan"/> the shims and move screens show.
/// </summary>
/// <remarks>
/// A plane whose feet may go where the target puts them is brought exactly there. A plane whose
/// limits stop that (or where the stationary machine may move) gets the least total movement that
/// lands inside half the tolerance window around the target: landing on the window's edge itself
/// would leave the next reading's noise and the shims' rounding to decide whether the machine is in
/// tolerance.
/// </remarks>
public static class CorrectionPlanner
{
    /// <summary>The share of the tolerance a bounded plan aims inside.</summary>
    public const double PlanningShare = 0.5;

    public static CorrectionPlan Plan(MeasuredSetUp m, AppliedTolerance tolerance, CorrectionSettings settings)
    {
        ArgumentNullException.ThrowIfNull(tolerance);
        ArgumentNullException.ThrowIfNull(settings);
        var target = settings.Target ?? AlignmentTarget.Zero;
        var offsetWindow = tolerance.OffsetInnerMm * PlanningShare;
        var angleWindow = tolerance.AngleInnerSlope * PlanningShare;
        MovePlan Solve(CorrectionPlane plane)
        {
            var limits = Enum.GetValues<FeetPair>().Select(p => settings.LimitOf(p, plane)).ToArray();
            var (offset, angle, tOffset, tAngle) = plane == CorrectionPlane.Vertical
                ? (m.VerticalOffset, m.VerticalAngle, target.VerticalOffset, target.VerticalAngle)
                : (m.HorizontalOffset, m.HorizontalAngle, target.HorizontalOffset, target.HorizontalAngle);
            // Feet whose limits allow it go exactly where the target puts them.
            var front = plane == CorrectionPlane.Vertical ? target.Vertical(m.FrontFootMm) - m.Vertical(m.FrontFootMm) : target.Horizontal(m.FrontFootMm) - m.Horizontal(m.FrontFootMm);
            var rear = plane == CorrectionPlane.Vertical ? target.Vertical(m.RearFootMm) - m.Vertical(m.RearFootMm) : target.Horizontal(m.RearFootMm) - m.Horizontal(m.RearFootMm);
            if (!settings.StationaryMayMove && limits[(int)FeetPair.MovableFront].Holds(front) && limits[(int)FeetPair.MovableRear].Holds(rear))
            {
                return new MovePlan(plane, true, [front, rear, 0, 0], tOffset, tAngle, null);
            }

            var problem = new MoveProblem(
                plane, offset, angle, tOffset, tAngle, offsetWindow, angleWindow, m.FrontFootMm, m.FeetApartMm,
                settings.StationaryMayMove ? settings.StationaryFrontFootMm : null,
                settings.StationaryMayMove ? settings.StationaryRearFootMm : null,
                limits);
            return BoundedMove.Solve(problem);
        }

        var vertical = Solve(CorrectionPlane.Vertical);
        var horizontal = Solve(CorrectionPlane.Horizontal);
        ShimStack? frontStack = null, rearStack = null;
        if (settings.Stock is { } stock && vertical.Found)
        {
            var allowed = tolerance.OffsetInnerMm / 4;
            ShimStack StackFor(double move, IReadOnlyList<double>? under) => move >= 0
                ? stock.ToAdd(move, allowed)
                : stock.ToRemove(-move, allowed, under);
            frontStack = StackFor(vertical.Move(FeetPair.MovableFront), settings.UnderFront);
            rearStack = StackFor(vertical.Move(FeetPair.MovableRear), settings.UnderRear);
        }

        return new CorrectionPlan(target, vertical, horizontal, frontStack, rearStack, m.FrontFootMm, m.FeetApartMm);
    }
}
