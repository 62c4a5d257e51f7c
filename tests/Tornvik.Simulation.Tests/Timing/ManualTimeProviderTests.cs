/*
 * Drives a manually stepped clock and checks its start value, one exact step, and the exceptions
 * for a negative step and for a timer.
 */
using Tornvik.Simulation.Timing;

namespace Tornvik.Simulation.Tests.Timing;

public sealed class ManualTimeProviderTests
{
    [Fact]
    public void The_clock_moves_only_forward_and_only_when_advanced()
    {
        var start = new DateTimeOffset(2026, 1, 1, 8, 0, 0, TimeSpan.Zero);
        var time = new ManualTimeProvider(start);
        var t0 = time.GetTimestamp();
        Assert.Equal(start, time.GetUtcNow());
        // This is 1.5 s plus one 100 ns tick, so rounding to milliseconds or microseconds would
        // fail the equalities below.
        time.Advance(TimeSpan.FromTicks(15_000_001));
        Assert.Equal(start.AddTicks(15_000_001), time.GetLocalNow());
        Assert.Equal(TimeSpan.FromTicks(15_000_001), time.GetElapsedTime(t0));
        Assert.Throws<ArgumentOutOfRangeException>(() => time.Advance(TimeSpan.FromTicks(-1)));
        Assert.Throws<NotSupportedException>(() => time.CreateTimer(_ => { }, null, TimeSpan.Zero, TimeSpan.Zero));
    }
}
