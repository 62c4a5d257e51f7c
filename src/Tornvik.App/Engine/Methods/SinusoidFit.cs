namespace Tornvik.Engine.Methods;

/// <summary>
/// The least-squares sinusoid a + b·cos R + c·sin R through many readings of one sensor, kept as
/// running sums in double precision: adding a reading costs the same at the thousandth as at the
/// first and allocates nothing, and the fit, its residual and its design's covariance come from
/// the sums alone.
/// </summary>
/// <remarks>
/// Each reading may carry a weight: a point averaged from five samples counts five times, so the
/// three points of the clock and free-angle methods and a sweep's single pairs are judged alike.
/// </remarks>
public sealed class SinusoidFit
{
    // Sums of w, w·cos, w·sin, w·cos², w·cos·sin, w·sin².
    private double _n, _c, _s, _cc, _cs, _ss;

    // Sums of w·x, w·x·cos, w·x·sin, w·x².
    private double _x, _xc, _xs, _xx;

    /// <summary>Readings added (not weighted).</summary>
    public int Count { get; private set; }

    /// <summary>Adds a reading <paramref name="x"/> (mm) at <paramref name="degrees"/>, counted <paramref name="weight"/> times.</summary>
    public void Add(double degrees, double x, double weight = 1)
    {
        var (sin, cos) = Math.SinCos(degrees * (Math.PI / 180));
        _n += weight;
        _c += weight * cos;
        _s += weight * sin;
        _cc += weight * cos * cos;
        _cs += weight * cos * sin;
        _ss += weight * sin * sin;
        _x += weight * x;
        _xc += weight * x * cos;
        _xs += weight * x * sin;
        _xx += weight * x * x;
        Count++;
    }

    /// <summary>Forgets every reading.</summary>
    public void Clear()
    {
        _n = _c = _s = _cc = _cs = _ss = 0;
        _x = _xc = _xs = _xx = 0;
        Count = 0;
    }

    /// <summary>
    /// The fit and the root-mean-square residual of the readings about it (mm); false when the
    /// readings do not determine a sinusoid (fewer than three distinct angles).
    /// </summary>
    public bool TrySolve(out Sinusoid fit, out double rms)
    {
        fit = default;
        rms = double.NaN;
        if (!TryInverse(out var inv))
        {
            return false;
        }

        fit = new Sinusoid(
            (inv.Aa * _x) + (inv.Ab * _xc) + (inv.Ac * _xs),
            (inv.Ab * _x) + (inv.Bb * _xc) + (inv.Bc * _xs),
            (inv.Ac * _x) + (inv.Bc * _xc) + (inv.Cc * _xs));
        // Residual sum of squares of a least-squares fit: Σx² − βᵀXᵀx, never below zero.
        var ssr = _xx - ((fit.A * _x) + (fit.B * _xc) + (fit.C * _xs));
        var dof = _n - 3;
        rms = dof > 0 ? Math.Sqrt(Math.Max(0, ssr) / dof) : 0;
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
