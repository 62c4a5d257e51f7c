/*
 * Keeps values as plain objects in one dictionary; a value's type is checked only when a typed
 * getter reads it, not when it is stored.
 */
namespace Tornvik.Platform.Settings;

/// <summary>The in-memory table behind both stores: one integer or string per key.</summary>
internal sealed class SettingsValues
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>
    /// Live view, not a copy: adding a key while enumerating it makes the enumeration throw.
    /// </summary>
    public IEnumerable<KeyValuePair<string, object>> Entries => _values;

    public bool HasKey(string key) => _values.ContainsKey(key ?? throw new ArgumentNullException(nameof(key)));

    /// <summary>
    /// A value of another type counts as missing: after Set("a", "5"), GetInt("a", 7) returns 7
    /// although HasKey("a") is true.
    /// </summary>
    public int GetInt(string key, int defaultValue) =>
        _values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue) =>
        _values.TryGetValue(key ?? throw new ArgumentNullException(nameof(key)), out var v) && v is string s ? s : defaultValue;

    public void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        // Overwrites any earlier value, even one of a different type.
        _values[key] = value;
    }

    public void Delete(string key) => _values.Remove(key ?? throw new ArgumentNullException(nameof(key)));

    public void Clear() => _values.Clear();
}
