using System.Globalization;

namespace Tornvik.Engine.Methods;

/// <summary>
/// The free-angle method's rules: three readings at any angles, each at least
/// <see cref="MinimumSpacing"/> from the others, and where the next one helps the result most.
/// </summary>
public static class FreeAngleRule
{
    /// <summary>Degrees each reading must lie from every other.</summary>
    public const double MinimumSpacing = 20;

    /// <summary>
    /// What the spacing may fall short by: the inclinometer's scatter. Readings at the two ends and
    /// the middle of 40° of rotation stand 20° apart, give or take a few hundredths of a degree.
    /// </summary>
    public const double SpacingTolerance = 0.1;

    /// <summary>Why a reading at <paramref name="degrees"/> is refused beside those taken, or null when it may be taken.</summary>
    public static string? Refusal(double degrees, ReadOnlySpan<double> taken)
    {
        foreach (var t in taken)
        {
            var apart = Math.Abs(Math.IEEERemainder(degrees - t, 360));
            if (apart < MinimumSpacing - SpacingTolerance)
            {
                return string.Create(CultureInfo.InvariantCulture, $"Too close to the reading at {t:+0;-0;0}\u00b0 ({Math.Floor(apart * 10) / 10:0.#}\u00b0 of {MinimumSpacing:0}\u00b0): turn further");
            }
        }

        return null;
    }

    /// <summary>
    /// The angle, between <paramref name="low"/> and <paramref name="high"/> (the range the shafts
    /// were seen to turn through), at which the next reading makes the result's uncertainty
    /// smallest; with no reading taken yet, the end of the range farther from where the shafts stand.
    /// </summary>
    public static double BestNext(double low, double high, ReadOnlySpan<double> taken, double now)
    {
        if (taken.Length == 0 || !(high > low))
        {
            return Math.Abs(now - low) > Math.Abs(high - now) ? low : high;
        }

        var best = double.NaN;
        var bestScore = double.PositiveInfinity;
        var fit = new SinusoidFit();
        for (var a = low; a <= high + 1e-9; a += 1)
        {
            if (Refusal(a, taken) is not null)
            {
                continue;
            }

            double score;
            fit.Clear();
            foreach (var t in taken)
            {
                fit.Add(t, 0);
            }

            fit.Add(a, 0);
            if (taken.Length >= 2 && fit.TryCoefficientVariances(out var vb, out var vc))
            {
                score = Math.Max(vb, vc);
            }
            else
            {
                // With one reading taken, the second goes as far from it as the range allows.
                var nearest = double.PositiveInfinity;
                foreach (var t in taken)
                {
                    nearest = Math.Min(nearest, Math.Abs(Math.IEEERemainder(a - t, 360)));
                }

                score = -nearest;
            }

            if (score < bestScore)
            {
                (best, bestScore) = (a, score);
            }
        }

        return best;
    }
}
