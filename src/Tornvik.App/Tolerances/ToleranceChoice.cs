namespace Tornvik.Tolerances;

/// <summary>
/// The tolerance setting: the fixed class (the default), the machine's table, or the user's own
/// offset (mm) and angle (mm/100 mm), which, like the fixed class, are doubled for class 2.
/// </summary>
public readonly record struct ToleranceChoice
{
    /// <summary>Largest custom value taken: 10 mm, or 10 mm/100 mm.</summary>
    public const float MaxCustom = 10f;

    private ToleranceChoice(ToleranceMode mode, float customOffsetMm, float customAngle)
    {
        Mode = mode;
        CustomOffsetMm = customOffsetMm;
        CustomAnglePer100 = customAngle;
    }

    public ToleranceMode Mode { get; }

    /// <summary>Custom offset tolerance in mm; NaN unless <see cref="Mode"/> is custom.</summary>
    public float CustomOffsetMm { get; }

    /// <summary>Custom angle tolerance in mm/100 mm; NaN unless <see cref="Mode"/> is custom.</summary>
    public float CustomAnglePer100 { get; }

    /// <summary>The fixed class, the default.</summary>
    public static ToleranceChoice Standard => new(ToleranceMode.Standard, float.NaN, float.NaN);

    /// <summary>The table of the machine's coupling at its speed's row.</summary>
    public static ToleranceChoice MachineTable => new(ToleranceMode.MachineTable, float.NaN, float.NaN);

    /// <summary>True when both are positive, finite and at most <see cref="MaxCustom"/>.</summary>
    public static bool IsValidCustom(float offsetMm, float anglePer100) => IsValid(offsetMm) && IsValid(anglePer100);

    /// <summary>The user's own values, in mm and mm/100 mm.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A value is not positive and finite, or above <see cref="MaxCustom"/>.</exception>
    public static ToleranceChoice Custom(float offsetMm, float anglePer100)
    {
        if (!IsValid(offsetMm))
        {
            throw new ArgumentOutOfRangeException(nameof(offsetMm), offsetMm, "A custom offset tolerance is above 0 and at most 10 mm");
        }

        if (!IsValid(anglePer100))
        {
            throw new ArgumentOutOfRangeException(nameof(anglePer100), anglePer100, "A custom angle tolerance is above 0 and at most 10 mm/100 mm");
        }

        return new(ToleranceMode.Custom, offsetMm, anglePer100);
    }

    private static bool IsValid(float v) => float.IsFinite(v) && v > 0 && v <= MaxCustom;
}
