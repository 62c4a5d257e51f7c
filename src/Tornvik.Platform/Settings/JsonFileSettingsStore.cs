using System.Globalization;
using System.Text.Json;
using Tornvik.Platform.Logging;

namespace Tornvik.Platform.Settings;

/// <summary>
/// The desktop settings store: a JSON object of integers and strings in one file, read once at
/// creation and written atomically (temporary file, flushed to disk, renamed over) at each flush.
/// </summary>
/// <remarks>
/// A file that is empty, truncated, not JSON, not an object, or holds values that are neither
/// 32-bit integers nor strings is never fatal: whatever can be read is kept, the rest falls back to
/// the callers' defaults, the file is moved aside as <c>NAME.bad-TIMESTAMP</c> for inspection and
/// one warning is logged. A missing file is a first run: defaults, no warning. A folder that cannot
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
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Warning($"Settings could not be saved to {FilePath}: {ex.Message}");
            TryDelete(temp);
        }
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath))
            {
                return;
            }

            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Settings could not be read from {FilePath}, using defaults: {ex.Message}");
            return;
        }

        var problem = Parse(bytes);
        if (problem is null)
        {
            return;
        }

        SetAsidePath = SetAside();
        var where = SetAsidePath is null ? "it could not be moved aside" : $"kept as {SetAsidePath}";
        _log.Warning($"Settings file {FilePath} is unreadable ({problem}); using defaults for what could not be read; {where}");
    }

    private string? Parse(byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return "empty";
        }

        // A file saved by an editor that writes a byte-order mark is still a good file.
        ReadOnlyMemory<byte> json = bytes;
        if (bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
        {
            json = json[3..];
        }

        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return $"a JSON {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object";
            }

            var wrong = new List<string>();
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Number && p.Value.TryGetInt32(out var i))
                {
                    _values.Set(p.Name, i);
                }
                else if (p.Value.ValueKind == JsonValueKind.String)
                {
                    _values.Set(p.Name, p.Value.GetString()!);
                }
                else
                {
                    wrong.Add(p.Name);
                }
            }

            return wrong.Count == 0 ? null : "wrongly typed values for " + string.Join(", ", wrong);
        }
        catch (JsonException ex)
        {
            return "not valid JSON: " + ex.Message;
        }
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
