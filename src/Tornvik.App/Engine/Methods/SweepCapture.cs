using System.Globalization;

namespace Tornvik.Engine.Methods;

/// <summary>
/// The sweep: while the shafts turn slowly through the arc they allow, every reading pair of a
/// polling cycle is kept (both lasers hitting, no overflow, a fresh reading from each sensor, the
/// angle changing by no more than <see cref="MaxTurn"/> between the two sensors' readings) and
/// added to a least-squares fit; the pairs left out are counted by their reason. A lost sensor
/// pauses the sweep until both answer again, and nothing read before the loss is paired with
/// anything read after it.
/// </summary>
public sealed class SweepCapture
{
    /// <summary>The arc a sweep must cover, in degrees.</summary>
    public const double MinimumArc = 60;

    /// <summary>The reading pairs a sweep must keep.</summary>
    public const int MinimumPairs = 20;

    /// <summary>Degrees the shafts may turn between the two sensors' readings of one pair.</summary>
    public const double MaxTurn = 2;

    private bool _movableFresh;
    private double _movableY;
    private double _movableAngle = double.NaN;
    private bool _movableAngleFresh;
    private double _stationaryAngle = double.NaN;
    private bool _stationaryAngleFresh;

    /// <summary>The fit over the kept pairs.</summary>
    public SinusoidFit Fit { get; } = new();

    /// <summary>The arc the kept pairs cover.</summary>
    public AngleArc Arc { get; } = new();

    public bool Running { get; private set; }

    /// <summary>A sensor was lost: no pair is taken until both have read afresh.</summary>
    public bool Paused { get; private set; }

    public int Kept => Fit.Count;

    /// <summary>Pairs left out because a laser did not hit its detector.</summary>
    public int NoHit { get; private set; }

    /// <summary>Pairs left out because a detector overflowed.</summary>
    public int Overflow { get; private set; }

    /// <summary>Pairs left out because the shafts turned more than <see cref="MaxTurn"/> between the two readings.</summary>
    public int TooFast { get; private set; }

    /// <summary>Pairs left out because one sensor's reading was missing (dropped, or from before a loss).</summary>
    public int Missing { get; private set; }

    public int LeftOut => NoHit + Overflow + TooFast + Missing;

    /// <summary>Clears everything and starts keeping pairs.</summary>
    public void Start()
    {
        Fit.Clear();
        Arc.Clear();
        NoHit = Overflow = TooFast = Missing = 0;
        _movableFresh = _movableAngleFresh = _stationaryAngleFresh = false;
        Paused = false;
        Running = true;
    }

    public void Stop() => Running = false;

    /// <summary>The movable sensor's angle reading.</summary>
    public void MovableAngle(double degrees)
    {
        _movableAngle = degrees;
        _movableAngleFresh = double.IsFinite(degrees);
    }

    /// <summary>The stationary sensor's angle reading.</summary>
    public void StationaryAngle(double degrees)
    {
        _stationaryAngle = degrees;
        _stationaryAngleFresh = double.IsFinite(degrees);
    }

    /// <summary>The movable sensor's detector reading (mm), or an invalid one.</summary>
    public void MovableReading(double y, bool valid)
    {
        _movableY = y;
        _movableFresh = valid && double.IsFinite(y);
    }

    /// <summary>A sensor was lost: pause, and forget every reading taken before.</summary>
    public void SensorLost()
    {
        if (!Running)
        {
            return;
        }

        Paused = true;
        _movableFresh = _movableAngleFresh = _stationaryAngleFresh = false;
    }

    /// <summary>
    /// The stationary sensor's detector reading ends a polling cycle: the pair is kept or counted
    /// as left out. <paramref name="bothHit"/> and <paramref name="overflow"/> are the kit's state now.
    /// </summary>
    public void StationaryReading(double y, bool valid, bool bothHit, bool overflow)
    {
        if (!Running)
        {
            return;
        }

        var fresh = _movableFresh && _movableAngleFresh && _stationaryAngleFresh;
        _movableFresh = false;
        if (Paused)
        {
            // Resumes with the first whole cycle read after the loss; the cycle that brought it back is not counted.
            if (!fresh || !valid)
            {
                return;
            }

            Paused = false;
        }

        if (!bothHit)
        {
            NoHit++;
        }
        else if (overflow)
        {
            Overflow++;
        }
        else if (!fresh || !valid || !double.IsFinite(y))
        {
            Missing++;
        }
        else if (Math.Abs(Math.IEEERemainder(_movableAngle - _stationaryAngle, 360)) > MaxTurn)
        {
            TooFast++;
        }
        else
        {
            var angle = _stationaryAngle + (Math.IEEERemainder(_movableAngle - _stationaryAngle, 360) / 2);
            Fit.Add(angle, _movableY, _movableY - y);
            Arc.Add(angle);
        }
    }

    /// <summary>What the sweep still lacks for a result ("42° of 60°", "12 of 20 pairs"), or null when it has enough.</summary>
    public string? Lacking()
    {
        var parts = new List<string>(2);
        if (Arc.Degrees < MinimumArc)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Math.Floor(Arc.Degrees):0}\u00b0 of {MinimumArc:0}\u00b0"));
        }

        if (Kept < MinimumPairs)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Kept} of {MinimumPairs} pairs"));
        }

        return parts.Count == 0 ? null : string.Join(", ", parts);
    }

    /// <summary>The pairs left out and why, for the screen and the record ("3 left out: 2 no laser hit, 1 turned too fast"), or "none left out".</summary>
    public string LeftOutText()
    {
        if (LeftOut == 0)
        {
            return "none left out";
        }

        var parts = new List<string>(4);
        Add(NoHit, "no laser hit");
        Add(Overflow, "detector overflow");
        Add(TooFast, "turned too fast");
        Add(Missing, "a reading missing");
        return string.Create(CultureInfo.InvariantCulture, $"{LeftOut} left out: ") + string.Join(", ", parts);

        void Add(int n, string why)
        {
            if (n > 0)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{n} {why}"));
            }
        }
    }
}
