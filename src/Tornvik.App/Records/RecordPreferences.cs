using Tornvik.Platform.Settings;

namespace Tornvik.Records;

/// <summary>The technician's name, stored in the settings store for every job they save.</summary>
public static class RecordPreferences
{
    public const string KEY_TECHNICIAN = "key_technician";

    /// <summary>Longest name kept.</summary>
    public const int MaxTechnicianLength = 80;

    /// <summary>Writes the name, trimmed and cut to <see cref="MaxTechnicianLength"/>, then flushes.</summary>
    public static void setTechnician(ISettingsStore store, string technician)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(technician);
        var name = technician.Trim();
        store.SetString(KEY_TECHNICIAN, name.Length > MaxTechnicianLength ? name[..MaxTechnicianLength] : name);
        store.Flush();
    }

    /// <summary>The stored name; empty when never set.</summary>
    public static string getTechnician(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetString(KEY_TECHNICIAN, string.Empty);
    }
}
