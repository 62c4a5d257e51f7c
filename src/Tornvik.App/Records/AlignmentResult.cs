using Tornvik.Engine;
using Tornvik.Tolerances;

namespace Tornvik.Records;

/// <summary>
/// One measured result: the coupling's angles (slopes, mm per mm) and offsets (mm), the foot values
/// (mm) and the four classes under the tolerance applied.
/// </summary>
public sealed record AlignmentResult(
    float VerticalAngle,
    float VerticalOffset,
    float HorizontalAngle,
    float HorizontalOffset,
    float FrontVertical,
    float RearVertical,
    float FrontHorizontal,
    float RearHorizontal,
    ToleranceClasses Classes)
{
    /// <summary>The engine's current result, classed under <paramref name="tolerance"/>.</summary>
    public static AlignmentResult FromEngine(Orvanta engine, AppliedTolerance tolerance)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(tolerance);
        float va = engine.getVAResult(), vo = engine.getVOResult(), ha = engine.getHAResult(), ho = engine.getHOResult();
        return new(va, vo, ha, ho, engine.getF1V(), engine.getF2V(), engine.getF1H(), engine.getF2H(), tolerance.Classify(va, vo, ha, ho));
    }
}
