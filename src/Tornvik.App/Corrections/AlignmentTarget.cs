using System.Globalization;

namespace Tornvik.Corrections;

/// <summary>
/// The cold misalignment the movable machine is set to, at the coupling, in the result's sign
/// conventions: offsets in mm, angles as slopes (mm per mm). <see cref="Source"/> says how it was
/// found ("entered", or the thermal figures it was derived from).
/// </summary>
public sealed record AlignmentTarget(double VerticalOffset, double VerticalAngle, double HorizontalOffset, double HorizontalAngle, string Source)
{
    /// <summary>Aiming at collinear shafts: what the program does without a target.</summary>
    public static AlignmentTarget Zero { get; } = new(0, 0, 0, 0, "none");

    /// <summary>The stationary machine's feet distances from the coupling, when the target was derived from them (mm).</summary>
    public double? StationaryFrontFootMm { get; init; }

    public double? StationaryRearFootMm { get; init; }

    public bool IsZero => VerticalOffset == 0 && VerticalAngle == 0 && HorizontalOffset == 0 && HorizontalAngle == 0;

    /// <summary>The target's value at an axial distance z from the coupling (towards the movable machine).</summary>
    public double Vertical(double z) => VerticalOffset + (VerticalAngle * z);

    public double Horizontal(double z) => HorizontalOffset + (HorizontalAngle * z);

    /// <summary>
    /// True when a value of the target is larger than twenty times the width of the tolerance
    /// window around it (offset tolerance in mm, angle tolerance in mm per 100 mm): likely a typing
    /// slip, so the entry asks before it takes it.
    /// </summary>
    public bool NeedsConfirmation(double offsetTolerance, double angleTolerancePer100)
    {
        var offsetLimit = 20 * 2 * offsetTolerance;
        var angleLimit = 20 * 2 * angleTolerancePer100;
        return Math.Abs(VerticalOffset) > offsetLimit || Math.Abs(HorizontalOffset) > offsetLimit
            || Math.Abs(100 * VerticalAngle) > angleLimit || Math.Abs(100 * HorizontalAngle) > angleLimit;
    }

    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"V {VerticalOffset:+0.000;-0.000} mm {100 * VerticalAngle:+0.000;-0.000}/100, H {HorizontalOffset:+0.000;-0.000} mm {100 * HorizontalAngle:+0.000;-0.000}/100 ({Source})");
}
