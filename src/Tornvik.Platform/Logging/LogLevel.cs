namespace Tornvik.Platform.Logging;

/// <summary>Severity of a log entry, lowest first.</summary>
public enum LogLevel
{
    /// <summary>Detail for developers.</summary>
    Debug,

    /// <summary>Normal operation worth a line.</summary>
    Info,

    /// <summary>Something went wrong and was handled.</summary>
    Warning,

    /// <summary>Something went wrong that should not have.</summary>
    Error,
}
