namespace Tornvik.Engine.Methods;

/// <summary>
/// The arc a set of shaft angles covers, followed through the wrap at 180°: each angle is taken
/// the short way from the one before, so a sweep across 6 o'clock, one turned backwards or one
/// that covers the same arc twice is measured as the range it really spans.
/// </summary>
public sealed class AngleArc
{
    private double _last = double.NaN;

    /// <summary>The first angle's side of the wrap, unwrapped from there.</summary>
    public double Low { get; private set; } = double.NaN;

    public double High { get; private set; } = double.NaN;

    /// <summary>Degrees covered, at most a whole turn.</summary>
    public double Degrees => double.IsNaN(Low) ? 0 : Math.Min(360, High - Low);

    /// <summary>The last angle added, unwrapped.</summary>
    public double Last => _last;

    public void Add(double degrees)
    {
        if (!double.IsFinite(degrees))
        {
            return;
        }

        _last = double.IsNaN(_last) ? degrees : _last + Math.IEEERemainder(degrees - _last, 360);
        Low = double.IsNaN(Low) ? _last : Math.Min(Low, _last);
        High = double.IsNaN(High) ? _last : Math.Max(High, _last);
    }

    public void Clear() => _last = Low = High = double.NaN;
}
