using System.Globalization;

namespace Tornvik.Engine.Methods;

/// <summary>
/// The sweep: while the shafts turn slowly through the arc they allow, every reading pair of a
/// polling cycle is kept (both lasers hitting, no overflow, a fresh reading from each sensor, the
/// shafts turning by no more than <see cref="MaxTurn"/> between the two sensors' readings) and
/// added to a least-squares fit per sensor; the pairs left out are counted by their reason. A lost
/// sensor pauses the sweep until both answer again, and nothing read before the loss is paired with
/// anything read after it.
/// </summary>
/// <remarks>
/// The shafts turn while the loop reads, so each detector reading is given the shaft angle at the
/// moment it arrived, interpolated between the angle readings (of either sensor: the coupled
/// shafts turn together) just before and just after it. A pair is complete at the first angle
/// reading after the stationary sensor's detector reading.
/// </remarks>
public sealed class SweepCapture
{
    /// <summary>The arc a sweep must cover, in degrees.</summary>
    public const double MinimumArc = 60;

    /// <summary>
    /// What the arc may fall short by: the inclinometer's scatter at the two ends, so that shafts
    /// that turn exactly 60° between their stops make a sweep.
    /// </summary>
    public const double ArcTolerance = 0.5;

    /// <summary>The reading pairs a sweep must keep.</summary>
    public const int MinimumPairs = 20;

    /// <summary>Degrees the shafts may turn between the two sensors' readings of one pair.</summary>
    public const double MaxTurn = 2;

    // The last angle reading, unwrapped: the start of the interval a detector reading falls in.
    private double _angleTime = double.NaN;
    private double _angle = double.NaN;

    // Detector readings waiting for the angle reading after them.
    private (double Time, double Y)? _movableWaiting;
    private (double Time, double Y, bool BothHit, bool Overflow, bool Valid)? _stationaryWaiting;

    // The movable reading of this cycle, with its angle, once known.
    private (double Angle, double Y)? _movable;
    private bool _movableMissing;

    /// <summary>The fit over the movable sensor's kept readings.</summary>
    public SinusoidFit MovableFit { get; } = new();

    /// <summary>The fit over the stationary sensor's kept readings.</summary>
    public SinusoidFit StationaryFit { get; } = new();

    /// <summary>The arc the kept pairs cover.</summary>
    public AngleArc Arc { get; } = new();

    public bool Running { get; private set; }

    /// <summary>A sensor was lost: no pair is kept until both have read afresh.</summary>
    public bool Paused { get; private set; }

    public int Kept => MovableFit.Count;

    /// <summary>Pairs left out because a laser did not hit its detector.</summary>
    public int NoHit { get; private set; }

    /// <summary>Pairs left out because a detector overflowed.</summary>
    public int Overflow { get; private set; }

    /// <summary>Pairs left out because the shafts turned more than <see cref="MaxTurn"/> between the two readings.</summary>
    public int TooFast { get; private set; }

    /// <summary>Pairs left out because one sensor's reading was missing (dropped, or invalid).</summary>
    public int Missing { get; private set; }

    public int LeftOut => NoHit + Overflow + TooFast + Missing;

    /// <summary>Times a lost sensor paused the sweep.</summary>
    public int Pauses { get; private set; }

    /// <summary>Clears everything and starts keeping pairs.</summary>
    public void Start()
    {
        MovableFit.Clear();
        StationaryFit.Clear();
        Arc.Clear();
        NoHit = Overflow = TooFast = Missing = Pauses = 0;
        Forget();
        Paused = false;
        Running = true;
    }

    public void Stop() => Running = false;

    /// <summary>An angle reading of either sensor at <paramref name="time"/> (seconds): it places the detector readings waiting for it.</summary>
    public void AngleReading(double time, double degrees)
    {
        if (!double.IsFinite(degrees))
        {
            return;
        }

        var angle = double.IsNaN(_angle) ? degrees : _angle + Math.IEEERemainder(degrees - _angle, 360);
        if (Running && !double.IsNaN(_angle))
        {
            if (_movableWaiting is { } m)
            {
                _movable = (Between(m.Time, time, angle), m.Y);
                _movableWaiting = null;
            }

            if (_stationaryWaiting is { } s)
            {
                _stationaryWaiting = null;
                Pair(s, Between(s.Time, time, angle));
            }
        }

        (_angleTime, _angle) = (time, angle);
    }

    /// <summary>The movable sensor's detector reading (mm) at <paramref name="time"/>, or an invalid one.</summary>
    public void MovableReading(double time, double y, bool valid)
    {
        if (!Running)
        {
            return;
        }

        _movable = null;
        _movableWaiting = valid && double.IsFinite(y) && !double.IsNaN(_angle) ? (time, y) : null;
        _movableMissing = _movableWaiting is null;
    }

    /// <summary>
    /// The stationary sensor's detector reading ends a polling cycle; its pair is kept or counted
    /// as left out at the next angle reading. <paramref name="bothHit"/> and
    /// <paramref name="overflow"/> are the kit's state now.
    /// </summary>
    public void StationaryReading(double time, double y, bool valid, bool bothHit, bool overflow)
    {
        if (!Running)
        {
            return;
        }

        if (double.IsNaN(_angle))
        {
            // No angle read since the start or a loss: this cycle cannot be placed.
            _movable = null;
            return;
        }

        _stationaryWaiting = (time, y, bothHit, overflow, valid && double.IsFinite(y));
    }

    /// <summary>A sensor was lost: pause, and forget every reading taken before.</summary>
    public void SensorLost()
    {
        if (Running)
        {
            Pauses += Paused ? 0 : 1;
            Paused = true;
            Forget();
        }
    }

    private void Forget()
    {
        _angle = _angleTime = double.NaN;
        _movableWaiting = null;
        _stationaryWaiting = null;
        _movable = null;
        _movableMissing = false;
    }

    private void Pair((double Time, double Y, bool BothHit, bool Overflow, bool Valid) s, double stationaryAngle)
    {
        var movable = _movable;
        var missing = _movableMissing || movable is null || !s.Valid;
        _movable = null;
        _movableMissing = false;
        if (Paused)
        {
            // Resumes with the first whole cycle read after the loss.
            if (missing)
            {
                return;
            }

            Paused = false;
        }

        if (!s.BothHit)
        {
            NoHit++;
        }
        else if (s.Overflow)
        {
            Overflow++;
        }
        else if (missing)
        {
            Missing++;
        }
        else if (Math.Abs(Math.IEEERemainder(movable!.Value.Angle - stationaryAngle, 360)) > MaxTurn)
        {
            TooFast++;
        }
        else
        {
            MovableFit.Add(movable.Value.Angle, movable.Value.Y);
            StationaryFit.Add(stationaryAngle, s.Y);
            Arc.Add(Normalise(stationaryAngle + (Math.IEEERemainder(movable.Value.Angle - stationaryAngle, 360) / 2)));
        }
    }

    /// <summary>The angle at <paramref name="at"/>, on the line from the last angle reading to (<paramref name="time"/>, <paramref name="angle"/>).</summary>
    private double Between(double at, double time, double angle)
    {
        var span = time - _angleTime;
        var f = span > 0 ? Math.Clamp((at - _angleTime) / span, 0, 1) : 1;
        return Normalise(_angle + (f * (angle - _angle)));
    }

    private static double Normalise(double degrees)
    {
        var r = Math.IEEERemainder(degrees, 360);
        return r <= -180 ? r + 360 : r;
    }

    /// <summary>What the sweep still lacks for a result ("42° of 60°", "12 of 20 pairs"), or null when it has enough.</summary>
    public string? Lacking()
    {
        var parts = new List<string>(2);
        if (Arc.Degrees < MinimumArc - ArcTolerance)
        {
            parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Math.Min(Math.Round(Arc.Degrees), MinimumArc - 1):0}\u00b0 of {MinimumArc:0}\u00b0"));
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
