namespace Tornvik.Simulation.Rig;

/// <summary>The shaft positions at which readings are taken, as the technician names them.</summary>
public enum ClockPosition
{
    Nine,
    Twelve,
    Three,
}
