using Tornvik.Platform.Timing;

namespace Tornvik.Platform.Tests.Timing;

public sealed class FrameClockTests
{
    // A due time is held at the end of the range instead of wrapping round to the other end.
    [Theory]
    [InlineData(0L, 1.5, 15_000_000L)]
    [InlineData(100L, -1e-5, 0L)]
    [InlineData(long.MaxValue - 10, 1e12, long.MaxValue)]
    [InlineData(1L, 9.3e11, long.MaxValue)]
    [InlineData(0L, double.PositiveInfinity, long.MaxValue)]
    [InlineData(long.MinValue + 10, -1e12, long.MinValue)]
    [InlineData(5L, double.NegativeInfinity, long.MinValue + 5)]
    public void A_due_time_saturates_at_the_ends_of_the_tick_range(long ticks, double seconds, long expected) =>
        Assert.Equal(expected, FrameClock.TicksAfter(ticks, seconds));
}
