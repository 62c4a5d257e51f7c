using System.Globalization;
using Tornvik.Corrections;

namespace Tornvik.Ui.Corrections;

/// <summary>
/// The corrections to carry out, per plane: the plan of each pair of feet, the stacks of stock
/// shims for the motor's feet, and the line the machine ends on (the goal the live move follows).
/// </summary>
public sealed record CorrectionPlan(
    AlignmentTarget Target,
    MovePlan Vertical,
    MovePlan Horizontal,
    ShimStack? FrontStack,
    ShimStack? RearStack,
    double FrontFootMm,
    double FeetApartMm)
{
    /// <summary>What the shims screen's feet get, in mm: the stacks' totals where stock is set, else the plan's moves.</summary>
    public double FrontShim => FrontStack is { } s ? (s.Remove ? -s.TotalMm : s.TotalMm) : Vertical.Move(FeetPair.MovableFront);

    public double RearShim => RearStack is { } s ? (s.Remove ? -s.TotalMm : s.TotalMm) : Vertical.Move(FeetPair.MovableRear);

    /// <summary>Where the plan leaves the movable shaft's line in a plane, at a distance z from the coupling.</summary>
    public double Goal(CorrectionPlane plane, double z)
    {
        var plan = plane == CorrectionPlane.Vertical ? Vertical : Horizontal;
        if (!plan.Found)
        {
            return plane == CorrectionPlane.Vertical ? Target.Vertical(z) : Target.Horizontal(z);
        }

        return plan.OffsetAfter + (plan.AngleAfter * z);
    }

    /// <summary>The plan foot by foot, in the technician's words; the limit that stops a plane when none is found.</summary>
    /// <remarks>
    /// <paramref name="screen"/> picks what a screen shows: the shims screen the vertical plan and
    /// the stationary machine's sideways move (done before the motor's live move), the move screen
    /// the sideways plan; null gives all of it.
    /// </remarks>
    public IReadOnlyList<string> Lines(bool inch, CorrectionPlane? screen = null)
    {
        var lines = new List<string>();
        foreach (var plan in new[] { Vertical, Horizontal })
        {
            var stationaryOnly = screen == CorrectionPlane.Vertical && plan == Horizontal;
            if (screen == CorrectionPlane.Horizontal && plan == Vertical)
            {
                continue;
            }

            if (!plan.Found)
            {
                lines.AddRange(Wrapped(plan.Stop!));
                continue;
            }

            foreach (var pair in Enum.GetValues<FeetPair>())
            {
                var move = pair switch
                {
                    FeetPair.MovableFront when plan == Vertical => FrontShim,
                    FeetPair.MovableRear when plan == Vertical => RearShim,
                    _ => plan.Move(pair),
                };
                if (Math.Abs(move) < 0.005 || (stationaryOnly && pair is FeetPair.MovableFront or FeetPair.MovableRear))
                {
                    continue;
                }

                var stack = plan == Vertical ? (pair == FeetPair.MovableFront ? FrontStack : pair == FeetPair.MovableRear ? RearStack : null) : null;
                lines.Add(Say(pair, plan.Plane, move, stack, inch));
                if (stack?.Problem is { } problem)
                {
                    lines.Add(problem);
                }
            }
        }

        return lines;
    }

    // A stop is one sentence for the records; the card breaks it where it reads well.
    private static IEnumerable<string> Wrapped(string stop) => stop
        .Replace(": ", ":\n", StringComparison.Ordinal)
        .Replace("; or ", "\nor ", StringComparison.Ordinal)
        .Replace(" would have", "\n  would have", StringComparison.Ordinal)
        .Replace(". ", ".\n", StringComparison.Ordinal)
        .Split('\n');

    private static string Say(FeetPair pair, CorrectionPlane plane, double mm, ShimStack? stack, bool inch)
    {
        var who = BoundedMove.PairName(pair);
        who = char.ToUpperInvariant(who[0]) + who[1..];
        var amount = inch
            ? (Math.Abs(mm) * 1000 / 25.4).ToString("0", CultureInfo.InvariantCulture) + " mils"
            : Math.Abs(mm).ToString("0.00", CultureInfo.InvariantCulture) + " mm";
        if (plane == CorrectionPlane.Horizontal)
        {
            return $"{who}: {amount} {(mm > 0 ? "towards 3 o'clock" : "towards 9 o'clock")}";
        }

        var what = mm > 0 ? "add" : "take out";
        var line = $"{who}: {what} {amount}";
        if (stack is not null)
        {
            line += " (" + stack.Text() + ")";
        }

        return line;
    }
}
