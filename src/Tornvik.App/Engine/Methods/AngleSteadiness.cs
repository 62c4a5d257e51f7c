namespace Tornvik.Engine.Methods;

/// <summary>
/// Whether the shafts stand still: the movable sensor's angle readings over the last second stay
/// within 0.2°. Keeps a bounded ring of timed readings, allocating nothing per reading.
/// </summary>
public sealed class AngleSteadiness
{
    public const double Window = 1.0;

    public const double Band = 0.2;

    private readonly double[] _times = new double[64];
    private readonly double[] _angles = new double[64];
    private int _next;
    private int _count;

    public void Add(double time, double degrees)
    {
        if (!double.IsFinite(degrees))
        {
            return;
        }

        _times[_next] = time;
        _angles[_next] = degrees;
        _next = (_next + 1) % _times.Length;
        _count = Math.Min(_count + 1, _times.Length);
    }

    public void Clear() => _count = 0;

    /// <summary>True when readings reach back a whole window before <paramref name="now"/> and all of them since lie within the band.</summary>
    public bool IsSteady(double now)
    {
        if (_count == 0)
        {
            return false;
        }

        double low = double.PositiveInfinity, high = double.NegativeInfinity, reference = double.NaN;
        var reachesBack = false;
        for (var k = 1; k <= _count; k++)
        {
            var i = (_next - k + _times.Length) % _times.Length;
            // Angles relative to the newest, the short way, so the wrap at 180° is no jump.
            reference = double.IsNaN(reference) ? _angles[i] : reference;
            var a = Math.IEEERemainder(_angles[i] - reference, 360);
            low = Math.Min(low, a);
            high = Math.Max(high, a);
            if (now - _times[i] >= Window)
            {
                reachesBack = true;
                break;
            }
        }

        return reachesBack && high - low <= Band;
    }
}
