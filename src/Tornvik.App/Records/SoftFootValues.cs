using Tornvik.Engine;

namespace Tornvik.Records;

/// <summary>Soft foot per foot in mm; not-a-number for a foot not measured.</summary>
public readonly record struct SoftFootValues(float Foot1, float Foot2, float Foot3, float Foot4)
{
    public static SoftFootValues NotMeasured => new(float.NaN, float.NaN, float.NaN, float.NaN);

    /// <summary>The engine's four values.</summary>
    public static SoftFootValues FromEngine(Orvanta engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new(engine.softfoot1value, engine.softfoot2value, engine.softfoot3value, engine.softfoot4value);
    }
}
