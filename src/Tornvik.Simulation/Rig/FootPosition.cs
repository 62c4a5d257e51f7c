namespace Tornvik.Simulation.Rig;

/// <summary>The four feet of the movable machine: two at the front end, two at the rear.</summary>
public enum FootPosition
{
    FrontNear,
    FrontFar,
    RearNear,
    RearFar,
}
