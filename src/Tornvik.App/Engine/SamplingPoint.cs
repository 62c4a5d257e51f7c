namespace Tornvik.Engine;

/// <summary>The three slots of the measurement points.</summary>
public enum SamplingPoint
{
    /// <summary>9 o'clock.</summary>
    NINEOCLOCK = 0,

    /// <summary>12 o'clock.</summary>
    TWELVEOCLOCK = 1,

    /// <summary>3 o'clock.</summary>
    THREEOCLOCK = 2,
}
