namespace Tornvik.Simulation.Rig;

// The stationary machine moved: the rig keeps only the movable shaft against the stationary one,
// so raising or pushing the stationary machine's feet changes that the other way round.
public sealed partial class MachineRig
{
    /// <summary>
    /// Shims under the stationary machine's front and rear feet (mm, positive raises them), whose
    /// feet stand <paramref name="frontFootMm"/> and <paramref name="rearFootMm"/> from the coupling.
    /// </summary>
    public void ShimStationary(double front, double rear, double frontFootMm, double rearFootMm)
    {
        var (offset, angle) = StationaryLine(front, rear, frontFootMm, rearFootMm);
        var a = Alignment;
        Alignment = a with { VerticalOffset = a.VerticalOffset - offset, VerticalAngle = a.VerticalAngle - angle };
    }

    /// <summary>The stationary machine's front and rear feet pushed sideways (mm, positive towards 3 o'clock).</summary>
    public void MoveStationarySideways(double front, double rear, double frontFootMm, double rearFootMm)
    {
        var (offset, angle) = StationaryLine(front, rear, frontFootMm, rearFootMm);
        var a = Alignment;
        Alignment = a with { HorizontalOffset = a.HorizontalOffset - offset, HorizontalAngle = a.HorizontalAngle - angle };
    }

    // The stationary shaft's line through its moved feet at z = -a and z = -b: value at the coupling and slope.
    private static (double Offset, double Angle) StationaryLine(double front, double rear, double a, double b)
    {
        RequireFinite(front, nameof(front));
        RequireFinite(rear, nameof(rear));
        if (!(a > 0 && b > a))
        {
            throw new ArgumentOutOfRangeException(nameof(b), b, "The rear feet stand further from the coupling than the front feet.");
        }

        var slope = (front - rear) / (b - a);
        return (front + (slope * a), slope);
    }
}
