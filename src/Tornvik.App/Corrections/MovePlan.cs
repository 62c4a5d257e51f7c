namespace Tornvik.Corrections;

/// <summary>
/// The planned move of each <see cref="FeetPair"/> (mm, positive up or towards 3 o'clock), and the
/// offset and angle it leaves at the coupling; or, when no move within the limits lands in the
/// window, <see cref="Stop"/> saying which limit stops it.
/// </summary>
public sealed record MovePlan(CorrectionPlane Plane, bool Found, IReadOnlyList<double> Moves, double OffsetAfter, double AngleAfter, string? Stop)
{
    public double Move(FeetPair pair) => Moves[(int)pair];

    public double TotalMovement => Moves.Sum(Math.Abs);
}
