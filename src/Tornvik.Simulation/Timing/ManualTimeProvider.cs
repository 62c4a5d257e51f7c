namespace Tornvik.Simulation.Timing;

/// <summary>
/// A clock that moves only when told to: the headless measurement advances it from one due
/// moment to the next, so simulated seconds pass as fast as the machine can run frames while
/// every wait and time-out keeps its length in simulated time.
/// </summary>
/// <remarks>
/// Timestamps are ticks of 100 ns, so elapsed times are exact. It has no timers: nothing in the
/// scene uses them, and a timer would run on the wall clock.
/// </remarks>
public sealed class ManualTimeProvider : TimeProvider
{
    private readonly DateTimeOffset _start;
    private long _elapsedTicks;

    /// <param name="start">The moment the clock shows before it is first advanced (UTC).</param>
    public ManualTimeProvider(DateTimeOffset start) => _start = start.ToUniversalTime();

    /// <summary>Time passed since the start.</summary>
    public TimeSpan Elapsed => TimeSpan.FromTicks(_elapsedTicks);

    /// <inheritdoc/>
    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <inheritdoc/>
    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow() => _start.AddTicks(_elapsedTicks);

    /// <inheritdoc/>
    public override long GetTimestamp() => _elapsedTicks;

    /// <summary>Moves the clock on; it never goes back.</summary>
    public void Advance(TimeSpan delta)
    {
        if (delta < TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(delta), delta, "The clock does not go back.");
        }

        _elapsedTicks = checked(_elapsedTicks + delta.Ticks);
    }

    /// <inheritdoc/>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        throw new NotSupportedException("The manual clock has no timers; use the scene's tasks.");
}
