namespace Tornvik.Platform.Settings;

/// <summary>A settings store that lives in memory only; <see cref="Flush"/> is counted, for tests.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    private readonly SettingsValues _values = new();

    /// <summary>How often <see cref="Flush"/> was called.</summary>
    public int FlushCount { get; private set; }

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
    public void Flush() => FlushCount++;
}
