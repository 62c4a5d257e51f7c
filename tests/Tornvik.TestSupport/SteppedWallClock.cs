using Microsoft.Extensions.Time.Testing;

namespace Tornvik.TestSupport;

/// <summary>
/// A clock whose wall time can be set back or forward, as a user or a time server sets a real
/// one, while its monotonic timestamp runs on with the fake clock underneath. The fake alone
/// cannot do this: its timestamp follows its wall time.
/// </summary>
public sealed class SteppedWallClock(FakeTimeProvider inner) : TimeProvider
{
    /// <summary>How far the wall time stands from the fake clock's.</summary>
    public TimeSpan WallOffset { get; private set; }

    /// <inheritdoc/>
    public override TimeZoneInfo LocalTimeZone => inner.LocalTimeZone;

    /// <inheritdoc/>
    public override long TimestampFrequency => inner.TimestampFrequency;

    /// <summary>Sets the wall time on (or back, when negative) by <paramref name="step"/>; the timestamp does not move.</summary>
    public void StepWallTime(TimeSpan step) => WallOffset += step;

    /// <inheritdoc/>
    public override DateTimeOffset GetUtcNow() => inner.GetUtcNow() + WallOffset;

    /// <inheritdoc/>
    public override long GetTimestamp() => inner.GetTimestamp();

    /// <inheritdoc/>
    public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period) =>
        inner.CreateTimer(callback, state, dueTime, period);
}
