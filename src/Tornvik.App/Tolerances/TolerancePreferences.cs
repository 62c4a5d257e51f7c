using System.Globalization;
using Tornvik.Platform.Settings;

namespace Tornvik.Tolerances;

/// <summary>
/// The tolerance setting in the platform's settings store, flushed at every write like the other
/// preferences. A store that holds no choice, an unknown mode or custom values out of range gives
/// the fixed class, so the specified behaviour stands until the user chooses otherwise.
/// </summary>
public static class TolerancePreferences
{
    public const string KEY_TOLERANCE_MODE = "key_tolerance_mode";
    public const string KEY_TOLERANCE_CUSTOM_OFFSET = "key_tolerance_custom_offset";
    public const string KEY_TOLERANCE_CUSTOM_ANGLE = "key_tolerance_custom_angle";

    /// <summary>Writes the choice (custom values as invariant text), then flushes.</summary>
    public static void setToleranceChoice(ISettingsStore store, ToleranceChoice choice)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(KEY_TOLERANCE_MODE, (int)choice.Mode);
        if (choice.Mode == ToleranceMode.Custom)
        {
            store.SetString(KEY_TOLERANCE_CUSTOM_OFFSET, choice.CustomOffsetMm.ToString("R", CultureInfo.InvariantCulture));
            store.SetString(KEY_TOLERANCE_CUSTOM_ANGLE, choice.CustomAnglePer100.ToString("R", CultureInfo.InvariantCulture));
        }

        store.Flush();
    }

    /// <summary>The stored choice; the fixed class when none, or when what is stored is not usable.</summary>
    public static ToleranceChoice getToleranceChoice(ISettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        switch (store.GetInt(KEY_TOLERANCE_MODE, (int)ToleranceMode.Standard))
        {
            case (int)ToleranceMode.MachineTable:
                return ToleranceChoice.MachineTable;
            case (int)ToleranceMode.Custom:
                var offset = Read(store, KEY_TOLERANCE_CUSTOM_OFFSET);
                var angle = Read(store, KEY_TOLERANCE_CUSTOM_ANGLE);
                return ToleranceChoice.IsValidCustom(offset, angle) ? ToleranceChoice.Custom(offset, angle) : ToleranceChoice.Standard;
            default:
                return ToleranceChoice.Standard;
        }
    }

    private static float Read(ISettingsStore store, string key) =>
        float.TryParse(store.GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN;
}
