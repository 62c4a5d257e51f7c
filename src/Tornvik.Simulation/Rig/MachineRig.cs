namespace Tornvik.Simulation.Rig;

/// <summary>
/// The true machine set-up the simulated kit is clamped on: the distances, the movable shaft's
/// misalignment, the common shaft angle, the feet and the noise of the sensors. A correct
/// measurement of this rig returns <see cref="Alignment"/> and <see cref="TrueFootValues"/>.
/// Axial positions z are millimetres from the coupling centre, positive towards the movable
/// machine. The controls that change the rig are in the other half of this class.
/// </summary>
public sealed partial class MachineRig
{
    private readonly Foot[] _feet;
    private readonly Random _bracket;
    private double _shaftAngle;
    private RotationLimits? _limits;

    public MachineRig(RigDistances distances, Misalignment alignment = default, int seed = 0)
    {
        if (!(distances.SensorToSensor > 2 * RigDistances.RodSensorOffset) || !double.IsFinite(distances.SensorToSensor))
        {
            throw new ArgumentOutOfRangeException(nameof(distances), "The sensors must be more than 16 mm apart.");
        }

        if (!(distances.FrontToRearFoot > 0) || !double.IsFinite(distances.FrontToRearFoot))
        {
            throw new ArgumentOutOfRangeException(nameof(distances), "The rear foot must lie behind the front foot.");
        }

        if (!double.IsFinite(distances.CouplingToSensor) || !double.IsFinite(distances.SensorToFrontFoot))
        {
            throw new ArgumentOutOfRangeException(nameof(distances), "Distances must be finite.");
        }

        Distances = distances;
        Alignment = alignment;
        _bracket = new Random(seed ^ 0x5bd1e995);
        _feet = [.. Enum.GetValues<FootPosition>().Select(p => new Foot(p))];
    }

    public RigDistances Distances { get; }

    /// <summary>The misalignment as the machine stands with every bolt tight; shims and moves change it.</summary>
    public Misalignment Alignment { get; private set; }

    /// <summary>
    /// The common angle of both shafts in degrees, in the sensors' convention: 0 at 12 o'clock,
    /// -90 at 9, +90 at 3, kept in the range above -180 up to 180.
    /// </summary>
    public double ShaftAngle
    {
        get => _shaftAngle;
        private set => _shaftAngle = NormaliseAngle(value);
    }

    /// <summary>Something stands between the sensors: neither laser reaches the other detector.</summary>
    public bool BeamBlocked { get; set; }

    /// <summary>Where the stationary laser hits the movable detector with a perfectly aligned rig (mm).</summary>
    public double MovableSpotCentre { get; set; }

    /// <summary>Where the movable laser hits the stationary detector with a perfectly aligned rig (mm).</summary>
    public double StationarySpotCentre { get; set; }

    /// <summary>Standard deviation of each detector reading, in millimetres.</summary>
    public double DetectorNoise { get; set; }

    /// <summary>How far the shafts can turn, or null when nothing is in the way.</summary>
    public RotationLimits? RotationLimits
    {
        get => _limits;
        set
        {
            _limits = value;
            if (value is { } l && !l.Contains(_shaftAngle))
            {
                _shaftAngle = Math.Clamp(_shaftAngle, l.From, l.To);
            }
        }
    }

    /// <summary>
    /// Standard deviation (mm) of the shift a loose sensor bracket or chain takes each time the
    /// shafts are turned: the movable sensor's reading moves by a new random amount at every
    /// position. Zero for a firm rig.
    /// </summary>
    public double LooseBracket { get; set; }

    /// <summary>The movable sensor's shift from its loose bracket since the last turn (mm).</summary>
    public double BracketShift { get; private set; }

    /// <summary>Standard deviation of each inclinometer reading, in degrees.</summary>
    public double InclinometerNoise { get; set; }

    public IReadOnlyList<Foot> Feet => _feet;

    public Foot GetFoot(FootPosition position) => _feet[(int)position];

    /// <summary>
    /// The misalignment as the sensors see it now: <see cref="Alignment"/> plus the lift of any
    /// loose foot. Loosening one foot with gap g lifts its end of the machine by g/2 (one foot of
    /// two across the width) and pivots the machine about the other end.
    /// </summary>
    public Misalignment EffectiveAlignment
    {
        get
        {
            double frontLift = 0, rearLift = 0;
            foreach (var foot in _feet)
            {
                if (!foot.IsLoose)
                {
                    continue;
                }

                if (foot.IsFront)
                {
                    frontLift += foot.Gap / 2;
                }
                else
                {
                    rearLift += foot.Gap / 2;
                }
            }

            var (angle, offset) = LineThroughFeet(frontLift, rearLift);
            var a = Alignment;
            return a with { VerticalOffset = a.VerticalOffset + offset, VerticalAngle = a.VerticalAngle + angle };
        }
    }

    /// <summary>What a correct measurement gives at the feet (bolts tight).</summary>
    public FootValues TrueFootValues
    {
        get
        {
            var a = Alignment;
            double l1 = Distances.FrontFootZ, l2 = Distances.RearFootZ;
            return new FootValues(a.Vertical(l1), a.Vertical(l2), a.Horizontal(l1), a.Horizontal(l2));
        }
    }

    /// <summary>Axial position of a sensor's detector.</summary>
    public double DetectorZ(SensorRole role) =>
        role == SensorRole.Movable ? Distances.MovableDetectorZ : Distances.StationaryDetectorZ;

    /// <summary>
    /// Where the other sensor's laser hits this sensor's detector at the current shaft angle, in
    /// millimetres, without noise. The constant spot centre cancels in every result.
    /// </summary>
    public double SpotPosition(SensorRole role) => SpotPosition(role, ShaftAngle);

    /// <summary>As <see cref="SpotPosition(SensorRole)"/>, at a given shaft angle in degrees.</summary>
    public double SpotPosition(SensorRole role, double shaftAngleDegrees)
    {
        var a = EffectiveAlignment;
        var z = DetectorZ(role);
        var theta = shaftAngleDegrees * Math.PI / 180;
        var centre = role == SensorRole.Movable ? MovableSpotCentre + BracketShift : StationarySpotCentre;
        return centre + a.Vertical(z) * Math.Cos(theta) + a.Horizontal(z) * Math.Sin(theta);
    }

    /// <summary>Angle and coupling offset of the straight line through a front and a rear foot value.</summary>
    private (double Angle, double Offset) LineThroughFeet(double front, double rear)
    {
        var angle = (rear - front) / Distances.FrontToRearFoot;
        return (angle, front - angle * Distances.FrontFootZ);
    }

    internal static double NormaliseAngle(double degrees)
    {
        if (!double.IsFinite(degrees))
        {
            throw new ArgumentOutOfRangeException(nameof(degrees), "The shaft angle must be finite.");
        }

        var a = Math.IEEERemainder(degrees, 360);
        return a <= -180 ? a + 360 : a;
    }
}
