using System.Diagnostics;
using System.Globalization;

namespace Tornvik.Desktop.Hosting;

/// <summary>Frame times and managed allocations of a run of frames, with their median and 99th percentile.</summary>
public sealed class FrameStatistics
{
    private readonly double[] _milliseconds;
    private readonly long[] _bytes;
    private int _count;

    public FrameStatistics(int frames)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(frames, 1);
        _milliseconds = new double[frames];
        _bytes = new long[frames];
    }

    public int Count => _count;

    public bool IsFull => _count == _milliseconds.Length;

    /// <summary>Runs <paramref name="frame"/> once and records its wall time and the bytes this thread allocated in it.</summary>
    public void Measure(Action frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        frame();
        var elapsed = Stopwatch.GetElapsedTime(start);
        Add(elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
    }

    /// <summary>Records one frame.</summary>
    public void Add(double milliseconds, long bytes)
    {
        if (IsFull)
        {
            throw new InvalidOperationException("All frames are recorded.");
        }

        _milliseconds[_count] = milliseconds;
        _bytes[_count] = bytes;
        _count++;
    }

    /// <summary>The median frame time in milliseconds.</summary>
    public double MedianMilliseconds => Percentile(_milliseconds, 50);

    /// <summary>The 99th-percentile frame time in milliseconds.</summary>
    public double P99Milliseconds => Percentile(_milliseconds, 99);

    /// <summary>The median managed bytes allocated per frame.</summary>
    public double MedianBytes => Percentile(_bytes.Select(b => (double)b).ToArray(), 50);

    /// <summary>The mean managed bytes allocated per frame.</summary>
    public double MeanBytes => _count == 0 ? 0 : _bytes.Take(_count).Average();

    /// <summary>The most managed bytes allocated in one frame.</summary>
    public long MaxBytes => _count == 0 ? 0 : _bytes.Take(_count).Max();

    /// <summary>One line: median, 99th percentile, allocations.</summary>
    public string Summary() => string.Create(
        CultureInfo.InvariantCulture,
        $"median {MedianMilliseconds:0.000} ms, p99 {P99Milliseconds:0.000} ms, {MeanBytes:0.##} B allocated per frame (median {MedianBytes:0} B, max {MaxBytes} B)");

    /// <summary>The nearest-rank percentile <paramref name="p"/> of the recorded values.</summary>
    private double Percentile(double[] values, double p)
    {
        if (_count == 0)
        {
            return double.NaN;
        }

        var sorted = values.Take(_count).Order().ToArray();
        var rank = (int)Math.Ceiling(p / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
