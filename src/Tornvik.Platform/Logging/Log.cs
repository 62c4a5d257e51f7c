namespace Tornvik.Platform.Logging;

/// <summary>
/// The platform's log: entries at or above <see cref="MinimumLevel"/> go to every sink.
/// The user never sees log text; it is for the technician's support and for tests. A message
/// longer than <see cref="MaxMessageLength"/> is cut there and says how much was left out, so
/// that no caller (a malformed reply, a file's content) can flood a sink.
/// </summary>
public sealed class Log
{
    private readonly TimeProvider _time;
    private readonly List<ILogSink> _sinks = [];

    /// <summary>Creates a log without sinks, stamped from <paramref name="time"/>.</summary>
    public Log(TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        _time = time;
    }

    /// <summary>Entries below this level are dropped.</summary>
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    /// <summary>The longest message text kept whole; room for an exception with its stack trace.</summary>
    public int MaxMessageLength
    {
        get => _maxMessageLength;
        set => _maxMessageLength = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "at least one character");
    }

    private int _maxMessageLength = 4096;

    /// <summary>Adds a sink; returns this log for chaining.</summary>
    public Log AddSink(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
        return this;
    }

    /// <summary>Writes a message at a level.</summary>
    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }

        var entry = new LogEntry(_time.GetLocalNow(), level, Cap(message ?? string.Empty));
        foreach (var sink in _sinks)
        {
            sink.Write(entry);
        }
    }

    private string Cap(string message)
    {
        if (message.Length <= _maxMessageLength)
        {
            return message;
        }

        // Never cut a surrogate pair in two: the half left would not be text.
        var keep = char.IsHighSurrogate(message[_maxMessageLength - 1]) ? _maxMessageLength - 1 : _maxMessageLength;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{message.AsSpan(0, keep)}… ({message.Length - keep} more characters)");
    }

    /// <summary>Writes at <see cref="LogLevel.Debug"/>.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    /// <summary>Writes at <see cref="LogLevel.Info"/>.</summary>
    public void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes at <see cref="LogLevel.Warning"/>.</summary>
    public void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes at <see cref="LogLevel.Error"/>.</summary>
    public void Error(string message) => Write(LogLevel.Error, message);
}
