namespace Tornvik.Platform.Logging;

/// <summary>One line of the log.</summary>
/// <param name="Timestamp">Local time at which the entry was written.</param>
/// <param name="Level">Severity.</param>
/// <param name="Message">The text, exactly as given.</param>
public readonly record struct LogEntry(DateTimeOffset Timestamp, LogLevel Level, string Message)
{
    /// <summary>The entry as one line: ISO time, level, message.</summary>
    public string Format() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Timestamp:yyyy-MM-dd'T'HH:mm:ss.fffzzz} {Level.ToString().ToUpperInvariant(),-7} {Message}");
}
