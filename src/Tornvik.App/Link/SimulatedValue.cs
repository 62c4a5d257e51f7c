namespace Tornvik.Link;

/// <summary>A holder for one simulated reading.</summary>
public sealed class SimulatedValue
{
    public const string VALID = "isValid";
    public const string INVALID = "isInvalid";
    public const string ANGLE = "isAngle";
    public const string VALUE = "isValue";

    public float value;

    /// <summary>True unless constructed with <see cref="VALID"/>.</summary>
    public bool nan;

    /// <summary>True when constructed with <see cref="ANGLE"/>.</summary>
    public bool isAngle;

    public SimulatedValue(float value, string validity, string property)
    {
        this.value = value;
        nan = validity != VALID;
        isAngle = property == ANGLE;
    }

    /// <summary>NaN when the reading is not valid, else its value.</summary>
    public float GetValue() => nan ? float.NaN : value;

    public void SetValue(float v) => value = v;
}
