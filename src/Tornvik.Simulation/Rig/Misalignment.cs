namespace Tornvik.Simulation.Rig;

/// <summary>
/// The movable shaft's axis against the stationary one, at the coupling centre. Offsets are
/// millimetres, vertical positive towards 12 o'clock and horizontal positive towards 3 o'clock;
/// angles are slopes in millimetres per millimetre (0.0005 reads as 0.05 mm/100 mm).
/// </summary>
public readonly record struct Misalignment(
    double VerticalOffset,
    double VerticalAngle,
    double HorizontalOffset,
    double HorizontalAngle)
{
    /// <summary>Vertical position of the movable axis at axial position <paramref name="z"/>.</summary>
    public double Vertical(double z) => VerticalOffset + VerticalAngle * z;

    /// <summary>Horizontal position of the movable axis at axial position <paramref name="z"/>.</summary>
    public double Horizontal(double z) => HorizontalOffset + HorizontalAngle * z;
}
