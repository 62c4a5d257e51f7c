namespace Tornvik.Engine.Methods;

/// <summary>
/// A sensor's reading as the shafts turn: a + b·cos R + c·sin R (mm), with R the shaft angle
/// (0 at 12 o'clock, 90 at 3). b is the vertical half of the misalignment the sensor sees, c the
/// horizontal half.
/// </summary>
public readonly record struct Sinusoid(double A, double B, double C)
{
    /// <summary>The reading at <paramref name="degrees"/>.</summary>
    public double At(double degrees)
    {
        var r = degrees * (Math.PI / 180);
        return A + (B * Math.Cos(r)) + (C * Math.Sin(r));
    }

    /// <summary>The difference of two sensors' sinusoids, term by term.</summary>
    public static Sinusoid operator -(Sinusoid left, Sinusoid right) => new(left.A - right.A, left.B - right.B, left.C - right.C);
}
