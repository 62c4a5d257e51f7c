namespace Tornvik.Platform.Timing;

/// <summary>
/// The scene's view of time, sampled once at the start of every frame from one
/// <see cref="TimeProvider"/>. Nothing in the application reads the wall clock directly,
/// so tests drive every wait and time-out with a fake provider.
/// </summary>
/// <remarks>
/// Frame time is kept in whole ticks (100 ns) so that a wait of 0.2 s started at 0.1 s is due
/// at exactly 0.3 s; summing doubles would make it due a frame late.
/// </remarks>
public sealed class FrameClock
{
    private readonly TimeProvider _provider;
    private readonly long _startTimestamp;
    private long _unscaledTicks;
    private long _scaledTicks;
    private float _timeScale = 1f;

    /// <summary>Creates a clock whose time zero is the moment of creation.</summary>
    public FrameClock(TimeProvider provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _provider = provider;
        _startTimestamp = provider.GetTimestamp();
    }

    /// <summary>The provider every other time source of the program is taken from.</summary>
    public TimeProvider Provider => _provider;

    /// <summary>Scaled seconds since the scene started, as of the start of the current frame.</summary>
    public double Time => _scaledTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Scaled frame time in ticks, as of the start of the current frame.</summary>
    public long TimeTicks => _scaledTicks;

    /// <summary>Scaled duration of the current frame in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since the scene started, as of the start of the current frame.</summary>
    public double UnscaledTime => _unscaledTicks / (double)TimeSpan.TicksPerSecond;

    /// <summary>Real duration of the current frame in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Number of frames begun so far; 0 before the first frame.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Factor applied to the frame duration: 0 freezes scaled time, 1 is real time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is a finite, non-negative number.");
            }

            _timeScale = value;
        }
    }

    /// <summary>The local wall-clock time, read now (not frozen per frame).</summary>
    public DateTimeOffset LocalNow => _provider.GetLocalNow();

    /// <summary>Real seconds since the scene started, read now.</summary>
    public double RealtimeSinceStartup => _provider.GetElapsedTime(_startTimestamp).TotalSeconds;

    /// <summary>
    /// The provider's monotonic timestamp, read now. Time-outs are measured on it: unlike the
    /// local time, it does not jump when the wall clock is set or daylight saving time ends.
    /// </summary>
    public long Timestamp => _provider.GetTimestamp();

    /// <summary>The timestamp <paramref name="seconds"/> from now, saturating instead of overflowing.</summary>
    public long TimestampAfter(double seconds) =>
        AddSaturated(_provider.GetTimestamp(), Whole(seconds * _provider.TimestampFrequency));

    /// <summary>Converts seconds to ticks, rounding to the nearest tick; beyond the range of a tick count, its end.</summary>
    public static long SecondsToTicks(double seconds) => Whole(seconds * TimeSpan.TicksPerSecond);

    /// <summary>
    /// The tick count <paramref name="seconds"/> after <paramref name="ticks"/>, held at the ends of
    /// the range: a due time far in the future stays far in the future instead of wrapping into the past.
    /// </summary>
    public static long TicksAfter(long ticks, double seconds) => AddSaturated(ticks, SecondsToTicks(seconds));

    private static long Whole(double units) =>
        units >= long.MaxValue ? long.MaxValue : units <= long.MinValue ? long.MinValue : (long)Math.Round(units);

    private static long AddSaturated(long a, long b)
    {
        var sum = unchecked(a + b);

        // Overflow only when both have the same sign and the sum's sign differs.
        return ((a ^ sum) & (b ^ sum)) < 0 ? (a < 0 ? long.MinValue : long.MaxValue) : sum;
    }

    /// <summary>Starts a new frame: samples the provider and computes this frame's durations.</summary>
    internal void BeginFrame()
    {
        var now = _provider.GetElapsedTime(_startTimestamp).Ticks;
        var unscaledDelta = Math.Max(0L, now - _unscaledTicks);
        _unscaledTicks += unscaledDelta;
        var scaledDelta = _timeScale == 1f ? unscaledDelta : (long)Math.Round(unscaledDelta * (double)_timeScale);
        _scaledTicks += scaledDelta;
        UnscaledDeltaTime = (float)(unscaledDelta / (double)TimeSpan.TicksPerSecond);
        DeltaTime = (float)(scaledDelta / (double)TimeSpan.TicksPerSecond);
        FrameCount++;
    }
}
