using Tornvik.Platform.Settings;

namespace Tornvik.Records.Plant;

/// <summary>The plant's records server, kept in the settings store as its address (never a password).</summary>
public static class PlantPreferences
{
    public const string KEY_PLANT_RECORDS = "key_plant_records";

    /// <summary>Keeps <paramref name="address"/>, or forgets the server for null, then flushes.</summary>
    public static void setServer(ISettingsStore store, PlantAddress? address)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(KEY_PLANT_RECORDS, address?.ToString() ?? string.Empty);
        store.Flush();
    }

    /// <summary>The kept server, or null when there is none (or what is kept is not an address).</summary>
    public static PlantAddress? getServer(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var text = store.GetString(KEY_PLANT_RECORDS, string.Empty);
        return text.Length == 0 ? null : PlantAddress.Parse(text).Address;
    }
}
