namespace Tornvik.Platform.Settings;

/// <summary>
/// The per-application key-value settings store: one integer or string per key. Setters change the
/// values in memory; <see cref="Flush"/> makes them survive a restart.
/// </summary>
public interface ISettingsStore
{
    /// <summary>True when the key holds a value of either type.</summary>
    bool HasKey(string key);

    /// <summary>The key's integer, or <paramref name="defaultValue"/> when it holds none.</summary>
    int GetInt(string key, int defaultValue = 0);

    /// <summary>Stores an integer under the key, replacing any value.</summary>
    void SetInt(string key, int value);

    /// <summary>The key's string, or <paramref name="defaultValue"/> when it holds none.</summary>
    string GetString(string key, string defaultValue = "");

    /// <summary>Stores a string under the key, replacing any value.</summary>
    void SetString(string key, string value);

    /// <summary>Removes the key.</summary>
    void DeleteKey(string key);

    /// <summary>Writes the values to lasting storage. Never throws; a failure is logged.</summary>
    void Flush();

    /// <summary>Why the last <see cref="Flush"/> failed, or null when it succeeded (or the store keeps nothing on disk).</summary>
    SettingsFlushProblem? FlushProblem => null;
}
