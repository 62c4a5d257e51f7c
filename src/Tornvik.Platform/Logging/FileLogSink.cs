namespace Tornvik.Platform.Logging;

/// <summary>
/// Appends entries to a text file, one line each, flushed per entry so that nothing is lost when
/// the program dies. A file that cannot be written is given up after the first failure.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private StreamWriter? _writer;

    /// <summary>Opens (or creates) <paramref name="path"/> for appending, creating its folder.</summary>
    public FileLogSink(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = path;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite))
            {
                AutoFlush = true,
            };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            OpenError = ex.Message;
        }
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>Why the file could not be opened, or null when it is open.</summary>
    public string? OpenError { get; private set; }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (_writer is null)
        {
            return;
        }

        try
        {
            _writer.WriteLine(entry.Format());
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException)
        {
            OpenError = ex.Message;
            _writer = null;
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        _writer?.Dispose();
        _writer = null;
    }
}
