namespace Tornvik.Platform.Logging;

/// <summary>Writes entries to standard error, so that standard output stays free for program output.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly TextWriter _writer;

    /// <summary>Writes to <see cref="Console.Error"/>.</summary>
    public ConsoleLogSink()
        : this(Console.Error)
    {
    }

    /// <summary>Writes to <paramref name="writer"/>.</summary>
    public ConsoleLogSink(TextWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        _writer = writer;
    }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        try
        {
            _writer.WriteLine(entry.Format());
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            // A closed console must not stop the program.
        }
    }
}
