using System.Diagnostics;
using System.Globalization;
using Tornvik.Platform.Logging;

namespace Tornvik.Desktop.Hosting;

/// <summary>
/// With <see cref="Variable"/> set to a number of seconds, logs the process's resident memory and
/// the managed heap that often, so that a long run shows whether either grows. Checked once a
/// frame against the monotonic clock; it allocates only when it writes its line.
/// </summary>
internal sealed class MemoryLog
{
    /// <summary>The environment variable that turns the log on: seconds between lines.</summary>
    public const string Variable = "TORNVIK_MEMORY_LOG_SECONDS";

    /// <summary>Each line starts with this.</summary>
    public const string LinePrefix = "Memory: ";

    private readonly Log _log;
    private readonly long _interval;
    private readonly long _start;
    private long _next;

    private MemoryLog(Log log, double seconds)
    {
        _log = log;
        _interval = (long)(seconds * Stopwatch.Frequency);
        _start = Stopwatch.GetTimestamp();
        _next = _start;
    }

    /// <summary>The log the environment asks for, or null when it asks for none (or for a value that is not a positive number).</summary>
    public static MemoryLog? FromEnvironment(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        var text = Environment.GetEnvironmentVariable(Variable);
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0 && seconds < 1e6
            ? new MemoryLog(log, seconds)
            : null;
    }

    /// <summary>Writes a line when one is due.</summary>
    public void Tick()
    {
        var now = Stopwatch.GetTimestamp();
        if (now < _next)
        {
            return;
        }

        _next = now + _interval;
        _log.Info(Line(Stopwatch.GetElapsedTime(_start, now)));
    }

    /// <summary>One sample: resident memory, the managed heap now and after the last collection, and the collections so far.</summary>
    internal static string Line(TimeSpan since)
    {
        var info = GC.GetGCMemoryInfo(GCKind.Any);
        const double MiB = 1024 * 1024;
        return string.Create(CultureInfo.InvariantCulture,
            $"{LinePrefix}{since.TotalMinutes:0.00} min, resident {Environment.WorkingSet / MiB:0.0} MiB, managed heap {GC.GetTotalMemory(false) / MiB:0.00} MiB "
            + $"({info.HeapSizeBytes / MiB:0.00} MiB after the last collection, {info.FragmentedBytes / MiB:0.00} MiB of it free), "
            + $"committed {info.TotalCommittedBytes / MiB:0.0} MiB, collections {GC.CollectionCount(0)}/{GC.CollectionCount(1)}/{GC.CollectionCount(2)}");
    }
}
