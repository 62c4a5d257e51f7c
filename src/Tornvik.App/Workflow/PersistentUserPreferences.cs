using Tornvik.Platform.Settings;

namespace Tornvik.Workflow;

/// <summary>
/// The user's choices that survive a restart, read and written in the platform's settings store.
/// Holds no state: every value lives in the store, and every setter flushes right after its write.
/// </summary>
public static class PersistentUserPreferences
{
    public const string KEY_LENGTH_UNIT = "key_length_unit";
    public const string KEY_AUTOSAVE = "key_autosave";
    public const string KEY_INCLINOMETERON = "key_inclinometeron";
    public const string KEY_FIRST_TIME_APP_IS_RUNNING = "key_first_time";
    public const string KEY_BONDED_DEVICE_SERIALNO = "key_serialno";

    private const int True = 1;
    private const int False = 0;

    /// <summary>Writes the unit's integer value, then flushes.</summary>
    public static void setLengthUnit(ISettingsStore store, LengthUnit lengthUnit) =>
        SetAndFlush(store, KEY_LENGTH_UNIT, (int)lengthUnit);

    /// <summary>The stored unit; <see cref="LengthUnit.UNKNOWN"/> when absent or not a known unit.</summary>
    public static LengthUnit getLengthUnit(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(KEY_LENGTH_UNIT, (int)LengthUnit.UNKNOWN) switch
        {
            (int)LengthUnit.METRIC => LengthUnit.METRIC,
            (int)LengthUnit.IMPERIAL => LengthUnit.IMPERIAL,
            _ => LengthUnit.UNKNOWN,
        };
    }

    public static void setAutosave(ISettingsStore store, bool autosave) =>
        SetAndFlush(store, KEY_AUTOSAVE, autosave ? True : False);

    /// <summary>True unless stored as 0; on when never set.</summary>
    public static bool getAutosave(ISettingsStore store) => GetFlag(store, KEY_AUTOSAVE);

    public static void setInclinometerOn(ISettingsStore store, bool inclinometeron) =>
        SetAndFlush(store, KEY_INCLINOMETERON, inclinometeron ? True : False);

    /// <summary>True unless stored as 0; on when never set.</summary>
    public static bool getInclinometerOn(ISettingsStore store) => GetFlag(store, KEY_INCLINOMETERON);

    public static void setFirstTimeAppIsRunning(ISettingsStore store, bool firstTimeAppIsRunning) =>
        SetAndFlush(store, KEY_FIRST_TIME_APP_IS_RUNNING, firstTimeAppIsRunning ? True : False);

    /// <summary>True unless stored as 0: a store that has never been written is a first run.</summary>
    public static bool getFirstTimeAppIsRunning(ISettingsStore store) => GetFlag(store, KEY_FIRST_TIME_APP_IS_RUNNING);

    /// <summary>Writes the serial number of a bonded kit, then flushes.</summary>
    public static void saveBondedDevice(ISettingsStore store, string serialNo)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(serialNo);
        store.SetString(KEY_BONDED_DEVICE_SERIALNO, serialNo);
        store.Flush();
    }

    private static void SetAndFlush(ISettingsStore store, string key, int value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(key, value);
        store.Flush();
    }

    private static bool GetFlag(ISettingsStore store, string key)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.GetInt(key, True) != False;
    }

    /// <summary>A tri-state for whether a kit is known; no key is stored with it.</summary>
    public static class ORVANTA_KIT
    {
        public const int UNKNOWN = 0;
        public const int TRUE = 1;
        public const int FALSE = 2;
    }
}
