using System.Globalization;
using System.Text.Json;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Services;

namespace Tornvik.Platform.Settings;

/// <summary>
/// The desktop settings store: a JSON object of integers and strings in one file, read once at
/// creation and written atomically (temporary file, flushed to disk, renamed over) at each flush.
/// </summary>
/// <remarks>
/// A file that is empty, truncated, not JSON, not an object, not valid UTF-8, larger than a
/// megabyte, or holds values that are neither 32-bit integers nor strings is never fatal: every
/// entry that stands whole before the first fault is kept, the rest falls back to the callers'
/// defaults, the file is moved aside as <c>NAME.bad-TIMESTAMP</c> for inspection and one warning
/// is logged. A missing file is a first run: defaults, no warning. A folder that cannot
/// be written logs a warning at flush and the values stay in memory.
/// </remarks>
public sealed class JsonFileSettingsStore : ISettingsStore
{
    private readonly SettingsValues _values = new();
    private readonly Log _log;
    private readonly TimeProvider _time;

    /// <summary>Opens the store at <paramref name="path"/>, reading what it holds.</summary>
    public JsonFileSettingsStore(string path, Log log, TimeProvider time)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        FilePath = Path.GetFullPath(path);
        _log = log;
        _time = time;
        Load();
    }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unreadable file was moved at start-up, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <inheritdoc/>
    public bool HasKey(string key) => _values.HasKey(key);

    /// <inheritdoc/>
    public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);

    /// <inheritdoc/>
    public void SetInt(string key, int value) => _values.Set(key, value);

    /// <inheritdoc/>
    public string GetString(string key, string defaultValue = "") => _values.GetString(key, defaultValue);

    /// <inheritdoc/>
    public void SetString(string key, string value) => _values.Set(key, value);

    /// <inheritdoc/>
    public void DeleteKey(string key) => _values.Delete(key);

    /// <inheritdoc/>
    public void Flush()
    {
        var temp = FilePath + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(FilePath);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    writer.WriteStartObject();
                    foreach (var (key, value) in _values.Entries)
                    {
                        if (value is int i)
                        {
                            writer.WriteNumber(key, i);
                        }
                        else
                        {
                            writer.WriteString(key, (string)value);
                        }
                    }

                    writer.WriteEndObject();
                }

                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, FilePath, overwrite: true);
            FlushProblem = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Each setter flushes: a folder that refuses them is logged once, not once per value.
            var problem = new SettingsFlushProblem(Path.GetDirectoryName(Path.GetFullPath(FilePath)) ?? FilePath, StorageFailures.Of(ex), ex.Message);
            if (problem != FlushProblem)
            {
                _log.Warning($"Settings could not be saved to {FilePath}: {ex.Message}");
            }

            FlushProblem = problem;
            TryDelete(temp);
        }
    }

    /// <inheritdoc/>
    public SettingsFlushProblem? FlushProblem { get; private set; }

    private void Load()
    {
        byte[] bytes;
        bool tooLarge;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            (bytes, tooLarge) = ReadHead(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"Settings could not be read from {FilePath}, using defaults: {ex.Message}");
            return;
        }

        var problem = bytes.Length == 0 ? "empty" : SettingsFileReader.Read(bytes, _values);
        if (tooLarge)
        {
            problem = $"larger than {SettingsFileReader.MaxBytes} bytes, read as far as that" + (problem is null ? "" : "; " + problem);
        }

        if (problem is null)
        {
            return;
        }

        SetAsidePath = SetAside();
        var where = SetAsidePath is null ? "it could not be moved aside" : $"kept as {SetAsidePath}";
        _log.Warning($"Settings file {FilePath} is unreadable ({problem}); using defaults for what could not be read; {where}");
    }

    /// <summary>The file's first <see cref="SettingsFileReader.MaxBytes"/> bytes, and whether there was more.</summary>
    private static (byte[] Bytes, bool TooLarge) ReadHead(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[(int)Math.Min(stream.Length, SettingsFileReader.MaxBytes) + 1];
        var length = 0;
        int n;
        while (length < buffer.Length && (n = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += n;
        }

        // One byte more than the limit tells a file at the limit from a larger one.
        var tooLarge = length > SettingsFileReader.MaxBytes;
        return (buffer[..Math.Min(length, SettingsFileReader.MaxBytes)], tooLarge);
    }

    private string? SetAside()
    {
        var stamp = _time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{FilePath}.bad-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = $"{FilePath}.bad-{stamp}-{n}";
        }

        try
        {
            File.Move(FilePath, target);
            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the next flush overwrites it.
        }
    }
}
