/*
 * Checks that FrameStatistics gives nearest-rank percentiles and true means, and that Measure
 * counts allocated bytes.
 */
using Tornvik.Desktop.Hosting;

namespace Tornvik.Desktop.Tests;

public sealed class FrameStatisticsTests
{
    [Fact]
    public void Median_and_99th_percentile_are_nearest_rank_values_of_the_frames()
    {
        var s = new FrameStatistics(100);
        for (var i = 1; i <= 100; i++)
        {
            s.Add(i, i == 100 ? 4096 : 0);
        }

        // Nearest rank picks the 50th of the 100 values, so the median is 50 and not the
        // interpolated 50.5.
        Assert.Equal(50, s.MedianMilliseconds);
        Assert.Equal(99, s.P99Milliseconds);
        Assert.Equal(0, s.MedianBytes);
        Assert.Equal(40.96, s.MeanBytes, 6);
        Assert.Equal(4096, s.MaxBytes);
        // The buffer holds 100 frames, so the 101st is refused.
        Assert.Throws<InvalidOperationException>(() => s.Add(1, 0));
    }

    [Fact]
    public void Measuring_records_the_bytes_a_frame_allocates()
    {
        var s = new FrameStatistics(2);
        s.Measure(() => { });
        s.Measure(() => GC.KeepAlive(new byte[1000]));
        Assert.Equal(2, s.Count);
        Assert.InRange(s.MaxBytes, 1000, 1100);
        Assert.Contains("median", s.Summary(), StringComparison.Ordinal);
    }
}
