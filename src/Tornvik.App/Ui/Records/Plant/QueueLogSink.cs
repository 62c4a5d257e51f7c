using System.Collections.Concurrent;
using Tornvik.Platform.Logging;

namespace Tornvik.Ui.Records.Plant;

/// <summary>
/// Entries a worker thread logs, held for the main thread to pass on to the program's log (which
/// is the main thread's). At most <see cref="Capacity"/> wait; beyond that the newest are dropped
/// and counted.
/// </summary>
internal sealed class QueueLogSink : ILogSink
{
    public const int Capacity = 200;

    private readonly ConcurrentQueue<LogEntry> _entries = new();
    private int _dropped;

    public void Write(in LogEntry entry)
    {
        if (_entries.Count >= Capacity)
        {
            Interlocked.Increment(ref _dropped);
            return;
        }

        _entries.Enqueue(entry);
    }

    /// <summary>Writes what waits into <paramref name="log"/>, on the main thread.</summary>
    public void DrainInto(Log log)
    {
        while (_entries.TryDequeue(out var e))
        {
            log.Write(e.Level, e.Message);
        }

        var dropped = Interlocked.Exchange(ref _dropped, 0);
        if (dropped > 0)
        {
            log.Warning($"Plant records: {dropped} more log lines of the sync were left out");
        }
    }
}
