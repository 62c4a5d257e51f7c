namespace Tornvik.Simulation.Rig;

/// <summary>Which shaft a sensor is clamped on.</summary>
public enum SensorRole
{
    /// <summary>On the movable machine, whose feet are shimmed and moved.</summary>
    Movable,

    /// <summary>On the stationary machine.</summary>
    Stationary,
}
