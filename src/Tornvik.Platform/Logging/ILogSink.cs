namespace Tornvik.Platform.Logging;

/// <summary>Where log entries go. A sink must not throw.</summary>
public interface ILogSink
{
    /// <summary>Writes one entry.</summary>
    void Write(in LogEntry entry);
}
