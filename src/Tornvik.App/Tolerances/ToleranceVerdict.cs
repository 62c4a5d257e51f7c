namespace Tornvik.Tolerances;

/// <summary>The verdict on a result: the worst class magnitude among its values.</summary>
public enum ToleranceVerdict
{
    /// <summary>Every value of class ±1: in tolerance (fixed or custom), excellent (a table).</summary>
    Inner = 1,

    /// <summary>The worst value of class ±2: within twice the tolerance, or acceptable.</summary>
    Outer = 2,

    /// <summary>A value of class ±3: out of tolerance, or not acceptable.</summary>
    Beyond = 3,
}
