using System.Text;

namespace Tornvik.Platform.Logging;

/// <summary>
/// Appends entries to a text file, one line each, flushed per entry so that nothing is lost when
/// the program dies. A file that cannot be written (a full disk, a folder made read-only) is given
/// up after the first failure, said once on standard error, and the program goes on: writing an
/// entry never throws.
/// </summary>
/// <remarks>
/// The file rolls before an entry would take it past <see cref="MaxBytes"/>: <c>NAME</c> becomes
/// <c>NAME.1</c>, <c>NAME.1</c> becomes <c>NAME.2</c> and so on, the oldest beyond
/// <see cref="KeptFiles"/> is deleted, and a new <c>NAME</c> is started. The log thus never takes
/// more than about (<see cref="KeptFiles"/> + 1) × <see cref="MaxBytes"/> of the disk.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>Size at which the file rolls when none is given.</summary>
    public const long DefaultMaxBytes = 1 << 20;

    /// <summary>Previous files kept when no number is given.</summary>
    public const int DefaultKeptFiles = 3;

    private readonly TextWriter? _complaints;
    private readonly Func<string, Stream> _open;
    private StreamWriter? _writer;
    private long _size;

    /// <summary>
    /// Opens (or creates) <paramref name="path"/> for appending, creating its folder. A write that
    /// fails later is said once on <paramref name="complaints"/> (standard error when null).
    /// </summary>
    public FileLogSink(string path, long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles, TextWriter? complaints = null)
        : this(path, maxBytes, keptFiles, complaints, null)
    {
    }

    /// <summary>As the public constructor, with the file's stream opened by <paramref name="open"/> (tests fail it).</summary>
    internal FileLogSink(string path, long maxBytes, int keptFiles, TextWriter? complaints, Func<string, Stream>? open)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxBytes, 1);
        ArgumentOutOfRangeException.ThrowIfNegative(keptFiles);
        _complaints = complaints;
        _open = open ?? (p => new FileStream(p, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete));
        Path = path;
        MaxBytes = maxBytes;
        KeptFiles = keptFiles;
        try
        {
            var folder = System.IO.Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            Open();
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            OpenError = ex.Message;
        }
    }

    /// <summary>The log file.</summary>
    public string Path { get; }

    /// <summary>The size past which the file rolls.</summary>
    public long MaxBytes { get; }

    /// <summary>How many previous files are kept.</summary>
    public int KeptFiles { get; }

    /// <summary>Why the file could not be opened or rolled, or null when all went well.</summary>
    public string? OpenError { get; private set; }

    /// <inheritdoc/>
    public void Write(in LogEntry entry)
    {
        if (_writer is null)
        {
            return;
        }

        var line = entry.Format();
        var bytes = Encoding.UTF8.GetByteCount(line) + Encoding.UTF8.GetByteCount(_writer.NewLine);
        try
        {
            if (_size > 0 && _size + bytes > MaxBytes)
            {
                Roll();
            }

            _writer.WriteLine(line);
            _size += bytes;
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            GiveUp(ex);
        }
    }

    /// <inheritdoc/>
    public void Dispose() => Close();

    private static bool IsFileProblem(Exception ex) =>
        ex is IOException or ObjectDisposedException or UnauthorizedAccessException or NotSupportedException;

    // The file is dropped for the rest of the run, and that is said once where someone may read it.
    private void GiveUp(Exception ex)
    {
        OpenError = ex.Message;
        Close();
        try
        {
            (_complaints ?? Console.Error).WriteLine($"tornvik: the log file {Path} cannot be written ({ex.Message}); the log goes on on standard error only");
        }
        catch (Exception again) when (IsFileProblem(again))
        {
            // Nowhere left to say it.
        }
    }

    // Closing flushes what the writer holds, which fails again on the disk that failed the write.
    private void Close()
    {
        var writer = _writer;
        _writer = null;
        try
        {
            writer?.Dispose();
        }
        catch (Exception ex) when (IsFileProblem(ex))
        {
            OpenError ??= ex.Message;
        }
    }

    private void Open()
    {
        var stream = _open(Path);
        _size = stream.Length;
        _writer = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
    }

    private void Roll()
    {
        Close();
        var rolled = true;
        try
        {
            if (KeptFiles == 0)
            {
                File.Delete(Path);
            }
            else
            {
                File.Delete(Numbered(KeptFiles));
                for (var n = KeptFiles - 1; n >= 1; n--)
                {
                    if (File.Exists(Numbered(n)))
                    {
                        File.Move(Numbered(n), Numbered(n + 1));
                    }
                }

                File.Move(Path, Numbered(1));
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file stays and grows; better a long log than none.
            OpenError = ex.Message;
            rolled = false;
        }

        Open();
        if (!rolled)
        {
            // A file that could not be rolled is not tried again until it has grown by another limit.
            _size = 0;
        }
    }

    private string Numbered(int n) => Path + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
