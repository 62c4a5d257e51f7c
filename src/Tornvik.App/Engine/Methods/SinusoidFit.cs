namespace Tornvik.Engine.Methods;

/// <summary>
/// The least-squares sinusoid a + b·cos R + c·sin R through many readings of the movable sensor
/// (M) and of the difference between the sensors (D = M − S), kept as running sums in double
/// precision: adding a reading costs the same at the thousandth as at the first and allocates
/// nothing, and the fit, its residual and its design's covariance come from the sums alone.
/// </summary>
/// <remarks>
/// Each reading may carry a weight: a point averaged from five samples counts five times, so the
/// three points of the clock and free-angle methods and a sweep's single pairs are judged alike.
/// </remarks>
public sealed class SinusoidFit
{
    // Sums of w, w·cos, w·sin, w·cos², w·cos·sin, w·sin².
    private double _n, _c, _s, _cc, _cs, _ss;

    // Per channel (0: M, 1: D): sums of w·x, w·x·cos, w·x·sin, w·x².
    private double _m, _mc, _ms, _mm;
    private double _d, _dc, _ds, _dd;

    /// <summary>Readings added (not weighted).</summary>
    public int Count { get; private set; }

    /// <summary>Adds a reading of both channels at <paramref name="degrees"/>, counted <paramref name="weight"/> times.</summary>
    public void Add(double degrees, double movable, double difference, double weight = 1)
    {
        var r = degrees * (Math.PI / 180);
        var (sin, cos) = Math.SinCos(r);
        _n += weight;
        _c += weight * cos;
        _s += weight * sin;
        _cc += weight * cos * cos;
        _cs += weight * cos * sin;
        _ss += weight * sin * sin;
        _m += weight * movable;
        _mc += weight * movable * cos;
        _ms += weight * movable * sin;
        _mm += weight * movable * movable;
        _d += weight * difference;
        _dc += weight * difference * cos;
        _ds += weight * difference * sin;
        _dd += weight * difference * difference;
        Count++;
    }

    /// <summary>Forgets every reading.</summary>
    public void Clear()
    {
        _n = _c = _s = _cc = _cs = _ss = 0;
        _m = _mc = _ms = _mm = 0;
        _d = _dc = _ds = _dd = 0;
        Count = 0;
    }

    /// <summary>
    /// The fit of both channels and the root-mean-square residual of each (mm); false when the
    /// readings do not determine a sinusoid (fewer than three distinct angles).
    /// </summary>
    public bool TrySolve(out Sinusoid movable, out Sinusoid difference, out double movableRms, out double differenceRms)
    {
        movable = difference = default;
        movableRms = differenceRms = double.NaN;
        if (!TryInverse(out var inv))
        {
            return false;
        }

        movable = Solve(inv, _m, _mc, _ms);
        difference = Solve(inv, _d, _dc, _ds);
        movableRms = Rms(movable, _m, _mc, _ms, _mm);
        differenceRms = Rms(difference, _d, _dc, _ds, _dd);
        return true;
    }

    /// <summary>
    /// The variances of b and c, per unit variance of one reading of weight 1: the diagonal of the
    /// inverse of the design's normal matrix. False when it is singular.
    /// </summary>
    public bool TryCoefficientVariances(out double cosine, out double sine)
    {
        cosine = sine = double.NaN;
        if (!TryInverse(out var inv))
        {
            return false;
        }

        (cosine, sine) = (inv.Bb, inv.Cc);
        return true;
    }

    private static Sinusoid Solve(in Inverse inv, double x, double xc, double xs) => new(
        (inv.Aa * x) + (inv.Ab * xc) + (inv.Ac * xs),
        (inv.Ab * x) + (inv.Bb * xc) + (inv.Bc * xs),
        (inv.Ac * x) + (inv.Bc * xc) + (inv.Cc * xs));

    // Residual sum of squares of a least-squares fit: Σx² − βᵀXᵀx, never below zero.
    private double Rms(Sinusoid f, double x, double xc, double xs, double xx)
    {
        var ssr = xx - ((f.A * x) + (f.B * xc) + (f.C * xs));
        var dof = _n - 3;
        return dof > 0 ? Math.Sqrt(Math.Max(0, ssr) / dof) : 0;
    }

    private bool TryInverse(out Inverse inv)
    {
        // Normal matrix [[n, c, s], [c, cc, cs], [s, cs, ss]], inverted by its adjugate.
        double a = _n, b = _c, c = _s, e = _cc, f = _cs, i = _ss;
        var coA = (e * i) - (f * f);
        var coB = (c * f) - (b * i);
        var coC = (b * f) - (c * e);
        var det = (a * coA) + (b * coB) + (c * coC);
        // Relative to the scale of the sums: readings at fewer than three distinct angles leave it at rounding noise.
        if (Count < 3 || !(Math.Abs(det) > 1e-12 * a * a * a))
        {
            inv = default;
            return false;
        }

        inv = new Inverse(
            coA / det,
            coB / det,
            coC / det,
            ((a * i) - (c * c)) / det,
            ((b * c) - (a * f)) / det,
            ((a * e) - (b * b)) / det);
        return true;
    }

    private readonly record struct Inverse(double Aa, double Ab, double Ac, double Bb, double Bc, double Cc);
}
