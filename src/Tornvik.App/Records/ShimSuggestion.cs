using Tornvik.Engine;

namespace Tornvik.Records;

/// <summary>
/// The shims suggested for the front and rear feet: thickness in mm (0.05 mm steps, no sign) and
/// the shims screen's arrow code (positive: add, negative: remove).
/// </summary>
public readonly record struct ShimSuggestion(float FrontMm, int FrontArrow, float RearMm, int RearArrow)
{
    /// <summary>The engine's suggestion for its current result.</summary>
    public static ShimSuggestion FromEngine(Orvanta engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return new(
            Orvanta.roundToShim(engine.getF1V(), false),
            engine.getShimArrow1(),
            Orvanta.roundToShim(engine.getF2V(), false),
            engine.getShimArrow2());
    }
}
