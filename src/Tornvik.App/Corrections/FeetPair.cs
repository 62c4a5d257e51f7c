namespace Tornvik.Corrections;

/// <summary>A pair of feet across a machine's width, which move together.</summary>
public enum FeetPair
{
    MovableFront,
    MovableRear,
    StationaryFront,
    StationaryRear,
}
