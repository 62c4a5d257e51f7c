namespace Tornvik.Tolerances;

/// <summary>The four coupling values' classes (-3 to 3, never 0: magnitude 1, 2 or 3, sign of the value).</summary>
public readonly record struct ToleranceClasses(int VerticalAngle, int VerticalOffset, int HorizontalAngle, int HorizontalOffset)
{
    /// <summary>The worst magnitude of the four.</summary>
    public ToleranceVerdict Verdict =>
        (ToleranceVerdict)Math.Max(
            Math.Max(Math.Abs(VerticalAngle), Math.Abs(VerticalOffset)),
            Math.Max(Math.Abs(HorizontalAngle), Math.Abs(HorizontalOffset)));
}
