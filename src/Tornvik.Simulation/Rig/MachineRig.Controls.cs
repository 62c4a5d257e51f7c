namespace Tornvik.Simulation.Rig;

/// <summary>
/// The rig controls shared by the program's rig panel, the headless measurement and the tests:
/// what a technician does with the shafts, the shims, the feet and the beam.
/// </summary>
public sealed partial class MachineRig
{
    /// <summary>
    /// Turns both shafts to an angle in degrees (0 at 12 o'clock, 90 at 3), the short way round;
    /// false when a rotation limit stopped them on the way (they stand at the limit).
    /// </summary>
    public bool TurnShaftsTo(double degrees)
    {
        var target = NormaliseAngle(degrees);
        return Turn(target, Math.IEEERemainder(target - _shaftAngle, 360));
    }

    /// <summary>Turns both shafts on by a number of degrees (positive towards 3 o'clock from 12); false when a rotation limit stopped them.</summary>
    public bool StepShafts(double degrees) => Turn(NormaliseAngle(_shaftAngle + degrees), degrees);

    /// <summary>Turns both shafts exactly to a clock position; false when a rotation limit stopped them.</summary>
    public bool SnapTo(ClockPosition position) => TurnShaftsTo(position switch
    {
        ClockPosition.Nine => -90,
        ClockPosition.Twelve => 0,
        ClockPosition.Three => 90,
        _ => throw new ArgumentOutOfRangeException(nameof(position), position, "Not a clock position."),
    });

    /// <summary>What stopped the last turn, in the technician's words; null when the shafts reached where they were turned.</summary>
    public string? LimitStop { get; private set; }

    private bool Turn(double target, double way)
    {
        var before = _shaftAngle;
        var end = target;
        LimitStop = null;
        if (_limits is { } limits && !limits.Contains(target))
        {
            end = way >= 0 ? limits.To : limits.From;
            LimitStop = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"the shafts stop at {end:+0.#;-0.#;0}\u00b0: they turn only from {limits}");
        }

        ShaftAngle = end;
        if (LooseBracket > 0 && _shaftAngle != before)
        {
            BracketShift = LooseBracket * Gaussian(_bracket);
        }

        return LimitStop is null;
    }

    private static double Gaussian(Random random)
    {
        var u1 = 1.0 - random.NextDouble();
        var u2 = random.NextDouble();
        return Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2);
    }

    /// <summary>
    /// Adds shims under the front and rear feet, in millimetres; positive raises the foot,
    /// negative takes shims out and lowers it.
    /// </summary>
    public void ApplyShims(double front, double rear)
    {
        RequireFinite(front, nameof(front));
        RequireFinite(rear, nameof(rear));
        var (angle, offset) = LineThroughFeet(front, rear);
        var a = Alignment;
        Alignment = a with { VerticalOffset = a.VerticalOffset + offset, VerticalAngle = a.VerticalAngle + angle };
    }

    /// <summary>
    /// Applies the shims a result screen suggests: each thickness as shown (without sign, in
    /// millimetres, or in mils when <paramref name="thicknessInMils"/>) in the direction of its
    /// arrow code: a positive code adds shims, a negative one removes them, 0 leaves the foot.
    /// </summary>
    public void ApplySuggestedShims(double frontThickness, int frontArrow, double rearThickness, int rearArrow, bool thicknessInMils = false)
    {
        var scale = thicknessInMils ? 25.4 / 1000 : 1;
        ApplyShims(
            Math.Sign(frontArrow) * Math.Abs(frontThickness) * scale,
            Math.Sign(rearArrow) * Math.Abs(rearThickness) * scale);
    }

    /// <summary>
    /// Pushes the front and rear feet sideways, in millimetres; positive is towards the side the
    /// sensors face at 3 o'clock. Moving by minus the horizontal foot values aligns the machine.
    /// </summary>
    public void MoveFeetSideways(double front, double rear)
    {
        RequireFinite(front, nameof(front));
        RequireFinite(rear, nameof(rear));
        var (angle, offset) = LineThroughFeet(front, rear);
        var a = Alignment;
        Alignment = a with { HorizontalOffset = a.HorizontalOffset + offset, HorizontalAngle = a.HorizontalAngle + angle };
    }

    public void MoveFrontFeetSideways(double distance) => MoveFeetSideways(distance, 0);

    public void MoveRearFeetSideways(double distance) => MoveFeetSideways(0, distance);

    /// <summary>Sets the gap under a foot (mm); it shows only while that foot's bolt is loose.</summary>
    public void SetSoftFootGap(FootPosition position, double gap)
    {
        if (!(gap >= 0) || !double.IsFinite(gap))
        {
            throw new ArgumentOutOfRangeException(nameof(gap), gap, "A gap is a finite length of zero or more.");
        }

        GetFoot(position).Gap = gap;
    }

    public void LoosenFoot(FootPosition position) => GetFoot(position).IsLoose = true;

    public void TightenFoot(FootPosition position) => GetFoot(position).IsLoose = false;

    public void BlockBeam() => BeamBlocked = true;

    public void UnblockBeam() => BeamBlocked = false;

    private static void RequireFinite(double value, string name)
    {
        if (!double.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, "Must be a finite length.");
        }
    }
}
