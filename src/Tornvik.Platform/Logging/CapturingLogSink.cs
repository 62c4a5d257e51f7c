namespace Tornvik.Platform.Logging;

/// <summary>Keeps every entry in memory, for tests that check what was logged.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    /// <summary>Entries in the order written.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    /// <inheritdoc/>
    public void Write(in LogEntry entry) => _entries.Add(entry);

    /// <summary>Entries of one level.</summary>
    public IReadOnlyList<LogEntry> At(LogLevel level) => _entries.Where(e => e.Level == level).ToList();

    /// <summary>True when an entry of <paramref name="level"/> contains <paramref name="text"/>.</summary>
    public bool Contains(LogLevel level, string text) =>
        _entries.Any(e => e.Level == level && e.Message.Contains(text, StringComparison.Ordinal));

    /// <summary>Forgets every entry.</summary>
    public void Clear() => _entries.Clear();
}
