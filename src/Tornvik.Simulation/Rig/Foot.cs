namespace Tornvik.Simulation.Rig;

/// <summary>
/// One foot of the movable machine: the gap under it when its bolt is loose (a soft foot) and
/// whether the bolt is loose.
/// </summary>
public sealed class Foot
{
    internal Foot(FootPosition position) => Position = position;

    public FootPosition Position { get; }

    /// <summary>Gap in millimetres between the foot and the base when nothing presses it down.</summary>
    public double Gap { get; internal set; }

    public bool IsLoose { get; internal set; }

    public bool IsFront => Position is FootPosition.FrontNear or FootPosition.FrontFar;
}
