namespace Tornvik.Corrections;

/// <summary>
/// One plane's correction to plan: the measured offset (mm) and angle (slope) at the coupling, the
/// target and the window around it to land in (offset in mm, angle as a slope), where the movable
/// machine's feet stand (front feet <see cref="FrontFootMm"/> from the coupling, rear feet
/// <see cref="FeetApartMm"/> behind them), and, when the stationary machine may move, where its
/// front and rear feet stand. <see cref="Limits"/> holds one limit per <see cref="FeetPair"/>.
/// </summary>
public sealed record MoveProblem(
    CorrectionPlane Plane,
    double Offset,
    double Angle,
    double TargetOffset,
    double TargetAngle,
    double OffsetWindow,
    double AngleWindow,
    double FrontFootMm,
    double FeetApartMm,
    double? StationaryFrontFootMm,
    double? StationaryRearFootMm,
    IReadOnlyList<FootLimit> Limits)
{
    public bool StationaryMayMove => StationaryFrontFootMm is > 0 && StationaryRearFootMm > StationaryFrontFootMm;

    /// <summary>How a move of 1 mm of each pair changes the offset and the angle at the coupling.</summary>
    internal (double Offset, double Angle) Effect(FeetPair pair)
    {
        var (l1, f2f) = (FrontFootMm, FeetApartMm);
        switch (pair)
        {
            case FeetPair.MovableFront:
                return (1 + (l1 / f2f), -1 / f2f);
            case FeetPair.MovableRear:
                return (-l1 / f2f, 1 / f2f);
            default:
                if (!StationaryMayMove)
                {
                    return (0, 0);
                }

                // Raising the stationary shaft lowers the movable one relative to it.
                var (a, b) = (StationaryFrontFootMm!.Value, StationaryRearFootMm!.Value);
                return pair == FeetPair.StationaryFront ? (-b / (b - a), -1 / (b - a)) : (a / (b - a), 1 / (b - a));
        }
    }
}
