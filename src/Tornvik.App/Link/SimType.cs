namespace Tornvik.Link;

/// <summary>Kind of a simulated sensor.</summary>
public enum SimType
{
    UNKNOWN = 0,

    /// <summary>On the movable machine.</summary>
    M = 1,

    /// <summary>On the stationary machine.</summary>
    S = 2,
}
