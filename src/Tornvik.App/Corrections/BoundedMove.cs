using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// The least total foot movement that brings one plane's offset and angle into the window around
/// the target, with every pair of feet within its limit: a small linear programme, solved exactly
/// by visiting the vertices of its feasible region.
/// </summary>
/// <remarks>
/// Minimising the sum of |move| over a polyhedron is linear within each orthant, and each orthant's
/// piece of the region is pointed, so an optimum lies where as many of the bounding planes meet as
/// there are moves: the two pairs of window planes, the limits and the planes move = 0. With two to
/// four moves and at most sixteen planes that is at most 1820 small systems, solved directly.
/// </remarks>
public static class BoundedMove
{
    private const double Slack = 1e-9;

    /// <summary>The plan for <paramref name="problem"/>; when none exists, which limit stops it.</summary>
    public static MovePlan Solve(MoveProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        if (problem.Limits.Count != 4)
        {
            throw new ArgumentException("One limit per pair of feet is needed.", nameof(problem));
        }

        var plan = TrySolve(problem, problem.Limits);
        return plan ?? Infeasible(problem);
    }

    /// <summary>The names of a pair of feet in the technician's words.</summary>
    public static string PairName(FeetPair pair) => pair switch
    {
        FeetPair.MovableFront => "the motor's front feet",
        FeetPair.MovableRear => "the motor's rear feet",
        FeetPair.StationaryFront => "the stationary machine's front feet",
        _ => "the stationary machine's rear feet",
    };

    private static MovePlan? TrySolve(MoveProblem p, IReadOnlyList<FootLimit> limits)
    {
        var pairs = p.StationaryMayMove
            ? new[] { FeetPair.MovableFront, FeetPair.MovableRear, FeetPair.StationaryFront, FeetPair.StationaryRear }
            : new[] { FeetPair.MovableFront, FeetPair.MovableRear };
        var n = pairs.Length;
        var effects = pairs.Select(p.Effect).ToArray();

        // Every plane as (coefficients, right-hand side); the window planes are scaled by their width
        // so that an offset in mm and an angle as a slope weigh alike in the solve.
        var planes = new List<(double[] A, double B)>();
        void Window(Func<(double Offset, double Angle), double> effect, double need, double window)
        {
            var scale = window > 0 ? 1 / window : 1;
            var a = effects.Select(e => effect(e) * scale).ToArray();
            planes.Add((a, (need - window) * scale));
            if (window > 0)
            {
                planes.Add((a, (need + window) * scale));
            }
        }

        Window(e => e.Offset, p.TargetOffset - p.Offset, p.OffsetWindow);
        Window(e => e.Angle, p.TargetAngle - p.Angle, p.AngleWindow);
        for (var i = 0; i < n; i++)
        {
            var limit = limits[(int)pairs[i]];
            foreach (var value in new[] { limit.Min, limit.Max, 0 }.Where(double.IsFinite).Distinct())
            {
                var a = new double[n];
                a[i] = 1;
                planes.Add((a, value));
            }
        }

        double[]? best = null;
        var bestKey = (Total: double.PositiveInfinity, Stationary: double.PositiveInfinity, Largest: double.PositiveInfinity);
        foreach (var chosen in Subsets(planes.Count, n))
        {
            var x = SolveSquare(chosen.Select(i => planes[i]).ToArray(), n);
            if (x is null || !Feasible(p, limits, pairs, effects, x))
            {
                continue;
            }

            var key = (Total: Round(x.Sum(Math.Abs)), Stationary: Round(x.Skip(2).Sum(Math.Abs)), Largest: Round(x.Max(Math.Abs)));
            if (key.CompareTo(bestKey) < 0)
            {
                (best, bestKey) = (x, key);
            }
        }

        if (best is null)
        {
            return null;
        }

        var moves = new double[4];
        for (var i = 0; i < n; i++)
        {
            moves[(int)pairs[i]] = Math.Abs(best[i]) < 1e-12 ? 0 : best[i];
        }

        var (offset, angle) = After(p, effects, best);
        return new MovePlan(p.Plane, true, moves, offset, angle, null);
    }

    // Which limits, each freed alone, would let a plan through; else whether freeing them all would.
    private static MovePlan Infeasible(MoveProblem p)
    {
        var pairs = p.StationaryMayMove ? 4 : 2;
        var stopping = new List<string>();
        for (var i = 0; i < pairs; i++)
        {
            if (p.Limits[i].IsFree)
            {
                continue;
            }

            var freed = p.Limits.ToArray();
            freed[i] = FootLimit.Free;
            var plan = TrySolve(p, freed);
            if (plan is not null)
            {
                var move = plan.Moves[i];
                var way = p.Plane == CorrectionPlane.Vertical ? (move > 0 ? "up" : "down") : (move > 0 ? "towards 3 o'clock" : "towards 9 o'clock");
                stopping.Add(string.Create(CultureInfo.InvariantCulture, $"{PairName((FeetPair)i)} ({p.Limits[i].Reason}) would have to go {Math.Abs(move):0.00} mm {way}"));
            }
        }

        var plane = p.Plane == CorrectionPlane.Vertical ? "vertically" : "sideways";
        var stop = stopping.Count > 0
            ? $"No move within the limits {plane}: " + string.Join("; or ", stopping)
            : $"No move within the limits {plane}: the limits of the feet together stop it";
        if (!p.StationaryMayMove)
        {
            stop += ". Allow the stationary machine to move";
        }

        return new MovePlan(p.Plane, false, new double[4], p.Offset, p.Angle, stop);
    }

    private static double Round(double v) => Math.Round(v, 9);

    private static bool Feasible(MoveProblem p, IReadOnlyList<FootLimit> limits, FeetPair[] pairs, (double Offset, double Angle)[] effects, double[] x)
    {
        for (var i = 0; i < x.Length; i++)
        {
            if (!double.IsFinite(x[i]) || !limits[(int)pairs[i]].Holds(x[i]))
            {
                return false;
            }
        }

        var (offset, angle) = After(p, effects, x);
        return Math.Abs(offset - p.TargetOffset) <= (p.OffsetWindow * (1 + Slack)) + 1e-12
            && Math.Abs(angle - p.TargetAngle) <= (p.AngleWindow * (1 + Slack)) + 1e-15;
    }

    private static (double Offset, double Angle) After(MoveProblem p, (double Offset, double Angle)[] effects, double[] x)
    {
        var (offset, angle) = (p.Offset, p.Angle);
        for (var i = 0; i < x.Length; i++)
        {
            offset += effects[i].Offset * x[i];
            angle += effects[i].Angle * x[i];
        }

        return (offset, angle);
    }

    // Gaussian elimination with partial pivoting; null when the planes do not meet in one point.
    private static double[]? SolveSquare((double[] A, double B)[] rows, int n)
    {
        var m = new double[n, n + 1];
        for (var r = 0; r < n; r++)
        {
            for (var c = 0; c < n; c++)
            {
                m[r, c] = rows[r].A[c];
            }

            m[r, n] = rows[r].B;
        }

        for (var col = 0; col < n; col++)
        {
            var pivot = col;
            for (var r = col + 1; r < n; r++)
            {
                if (Math.Abs(m[r, col]) > Math.Abs(m[pivot, col]))
                {
                    pivot = r;
                }
            }

            if (Math.Abs(m[pivot, col]) < 1e-12)
            {
                return null;
            }

            for (var c = 0; c <= n; c++)
            {
                (m[col, c], m[pivot, c]) = (m[pivot, c], m[col, c]);
            }

            for (var r = 0; r < n; r++)
            {
                if (r == col)
                {
                    continue;
                }

                var f = m[r, col] / m[col, col];
                for (var c = col; c <= n; c++)
                {
                    m[r, c] -= f * m[col, c];
                }
            }
        }

        var x = new double[n];
        for (var r = 0; r < n; r++)
        {
            x[r] = m[r, n] / m[r, r];
        }

        return x;
    }

    private static IEnumerable<int[]> Subsets(int count, int size)
    {
        var idx = Enumerable.Range(0, size).ToArray();
        if (size > count)
        {
            yield break;
        }

        while (true)
        {
            yield return (int[])idx.Clone();
            var i = size - 1;
            while (i >= 0 && idx[i] == count - size + i)
            {
                i--;
            }

            if (i < 0)
            {
                yield break;
            }

            idx[i]++;
            for (var j = i + 1; j < size; j++)
            {
                idx[j] = idx[j - 1] + 1;
            }
        }
    }
}
