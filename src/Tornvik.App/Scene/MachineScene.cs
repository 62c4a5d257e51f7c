using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Ui;

namespace Tornvik.SceneContent;

/// <summary>
/// The machine set-up in the 3D view: a 15 kW electric motor (the movable machine) and an
/// end-suction centrifugal pump (the stationary machine) on a base plate, their shafts joined by a
/// flexible coupling, the two laser sensors clamped on the shafts with their beams, and what the
/// screens need around it: the camera targets, a dimension line for each of the four distances,
/// the rotating ghost of the dial-reading screens and the projection screen of the distance
/// screens.
/// </summary>
/// <remarks>
/// Scene units are 20 mm. x runs along the shafts from the motor's fan end to the pump's suction
/// end (the pump is on the right as the operator sees it), y is up with 0 on the base plate's top,
/// and z points away from the operator: the camera views are taken from negative z. Both shaft
/// axes lie at y = <see cref="ShaftHeight"/>, z = 0, and the coupling's centre at
/// x = <see cref="CouplingX"/>. Shaft angles follow the sensors: 0 with the sensors at 12 o'clock,
/// +90 at 3 o'clock, which, seen from the motor, is the side facing the operator.
/// </remarks>
public sealed partial class MachineScene : IMachineView
{
    /// <summary>Millimetres in one scene unit.</summary>
    public const float MillimetresPerUnit = 20f;

    /// <summary>Height of both shaft axes above the base plate (180 mm).</summary>
    public const float ShaftHeight = 9f;

    /// <summary>x of the coupling's centre, the middle of the gap between its hubs.</summary>
    public const float CouplingX = 32f;

    /// <summary>x of the movable sensor's rods (C2M = 116 mm).</summary>
    public const float MovableSensorX = 26.2f;

    /// <summary>x of the stationary sensor's rods (S2M = 244 mm).</summary>
    public const float StationarySensorX = 38.4f;

    /// <summary>x of the motor's front feet, the pair nearer the coupling (M2F = 144 mm).</summary>
    public const float FrontFootX = 19f;

    /// <summary>x of the motor's rear feet (F2F = 250 mm).</summary>
    public const float RearFootX = 6.5f;

    /// <summary>Half the distance between the motor's left and right feet (254 mm between them).</summary>
    public const float FootHalfSpan = 6.35f;

    /// <summary>Height of the underside of the motor's feet: machined pad plus the normal shim pack.</summary>
    public const float FootBase = 1.0f;

    /// <summary>Where the start, menu and dial-reading screens look.</summary>
    public static readonly Vector3 StartTargetPosition = new(15f, 3f, 0f);

    /// <summary>
    /// Where the result, shims and alignment screens look from their camera position: left of the
    /// motor, so that the motor, its feet and the coupling lie in the right half of the picture,
    /// clear of the cards on the left.
    /// </summary>
    public static readonly Vector3 ResultTargetPosition = new(-6f, 3f, 0f);

    /// <summary>Default misalignment exaggeration: 0.1 mm at the coupling shows as 4 mm.</summary>
    public const float DefaultExaggeration = 40f;

    private readonly SceneObject[] _feet = new SceneObject[4];
    private readonly SceneObject[] _shimPacks = new SceneObject[4];
    private readonly float[] _shimMillimetres = new float[4];
    private readonly Dictionary<string, SceneObject> _dimensions = [];

    private MachineScene(SceneObject root)
    {
        Root = root;
    }

    /// <summary>The whole set-up.</summary>
    public SceneObject Root { get; }

    /// <summary>The motor with its feet, shaft, coupling hub and sensor; moved by <see cref="ShowMisalignment"/>.</summary>
    public SceneObject MovableMachine { get; private set; } = null!;

    /// <summary>
    /// What turns with the shafts, for the dial-reading screens: the pump's shaft, its coupling hub
    /// and the stationary sensor, turned by its local rotation about x (a degrees about x is the
    /// shaft angle a); the motor's shaft, hub and sensor follow it.
    /// </summary>
    public SceneObject RotatingShaft { get; private set; } = null!;

    /// <summary>The ghost of the two sensors that shows where to turn them; hidden until a dial-reading screen shows it. Turned like <see cref="RotatingShaft"/>.</summary>
    public SceneObject RotatingGhost { get; private set; } = null!;

    /// <summary>What the start, menu and dial-reading screens look at.</summary>
    public SceneObject StartTarget { get; private set; } = null!;

    /// <summary>What the result, shims and alignment screens look at.</summary>
    public SceneObject ResultTarget { get; private set; } = null!;

    /// <summary>What the S2M screen looks at: the middle of the sensor-to-sensor distance.</summary>
    public SceneObject Center { get; private set; } = null!;

    /// <summary>What the C2M screen looks at.</summary>
    public SceneObject C2MTarget { get; private set; } = null!;

    /// <summary>What the M2F screen looks at.</summary>
    public SceneObject M2FTarget { get; private set; } = null!;

    /// <summary>What the F2F screen looks at.</summary>
    public SceneObject F2FTarget { get; private set; } = null!;

    /// <summary>
    /// The rectangle through which the distance screens see the scene (the off-axis projection):
    /// upright in the shaft plane, facing the camera, placed so that from the S2M screen's eye the
    /// measured distance lies in the left part of the picture, clear of the keypad.
    /// </summary>
    public SceneObject ProjectionScreen { get; private set; } = null!;

    /// <summary>The coupling's two hubs.</summary>
    public SceneObject Coupling { get; private set; } = null!;

    /// <summary>The visible exaggeration of <see cref="ShowMisalignment"/> and <see cref="ShowShimStack"/>.</summary>
    public float Exaggeration { get; set; } = DefaultExaggeration;

    /// <summary>The shaft angle shown, in degrees.</summary>
    public float ShaftAngle { get; private set; }

    /// <summary>The dimension lines, by the distance they mark: "S2M", "C2M", "M2F", "F2F".</summary>
    public IReadOnlyDictionary<string, SceneObject> Dimensions => _dimensions;

    /// <summary>Foot <paramref name="number"/> (1 to 4, as the soft-foot check numbers them): 1 rear and 2 front on the operator's side, 3 front and 4 rear on the far side.</summary>
    public SceneObject Foot(int number) => _feet[FootIndex(number)];

    /// <summary>The shim pack under foot <paramref name="number"/>.</summary>
    public SceneObject ShimPack(int number) => _shimPacks[FootIndex(number)];

    /// <summary>The shim stack shown under foot <paramref name="number"/>, in millimetres.</summary>
    public float ShimStack(int number) => _shimMillimetres[FootIndex(number)];

    /// <summary>Turns both shafts, the coupling and the sensors to <paramref name="degrees"/>.</summary>
    public void TurnShaftsTo(float degrees)
    {
        ShaftAngle = degrees;
        RotatingShaft.LocalRotation = Rotation.AngleAxis(degrees, Vector3.UnitX);
        _movableShafts.LocalRotation = RotatingShaft.LocalRotation;
    }

    /// <summary>
    /// Shows the movable machine's misalignment against the stationary one, times
    /// <see cref="Exaggeration"/>: offsets at the coupling in mm (vertical positive towards
    /// 12 o'clock, horizontal towards 3 o'clock) and angles in mm per 100 mm, in the result's signs.
    /// The motor turns about the coupling's centre.
    /// </summary>
    public void ShowMisalignment(float verticalOffset, float verticalAngle, float horizontalOffset, float horizontalAngle)
    {
        var k = Exaggeration;
        var up = k * verticalOffset / MillimetresPerUnit;
        var towardsThree = k * horizontalOffset / MillimetresPerUnit;
        // Slopes per unit length along the shaft, positive growing towards the motor (−x).
        var pitch = MathF.Atan(k * verticalAngle / 100f);
        var yaw = MathF.Atan(k * horizontalAngle / 100f);
        MovableMachine.LocalPosition = new Vector3(CouplingX, ShaftHeight + up, -towardsThree);
        // Going towards −x the axis rises by the vertical slope and moves to −z (3 o'clock) by the horizontal one.
        MovableMachine.LocalRotation =
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -pitch);
        UpdateShimPacks();
    }

    /// <summary>Puts the movable machine back in line with the stationary one.</summary>
    public void ClearMisalignment() => ShowMisalignment(0f, 0f, 0f, 0f);

    /// <summary>
    /// Shows <paramref name="millimetres"/> of shims under foot <paramref name="number"/> on top of
    /// the normal pack, times <see cref="Exaggeration"/> (0 for the normal pack alone; negative
    /// values, shims to take out, thin the pack down to nothing).
    /// </summary>
    public void ShowShimStack(int number, float millimetres)
    {
        _shimMillimetres[FootIndex(number)] = millimetres;
        UpdateShimPacks();
    }

    /// <summary>Shows the shims to put in under both front feet (2 and 3) and both rear feet (1 and 4), as <see cref="ShowShimStack"/> does.</summary>
    public void ShowShims(float front, float rear)
    {
        _shimMillimetres[FootIndex(1)] = rear;
        _shimMillimetres[FootIndex(2)] = front;
        _shimMillimetres[FootIndex(3)] = front;
        _shimMillimetres[FootIndex(4)] = rear;
        UpdateShimPacks();
    }

    /// <summary>Shows the dimension line of <paramref name="distance"/> ("S2M", "C2M", "M2F" or "F2F") and hides the others; null hides all.</summary>
    public void ShowDimension(string? distance)
    {
        foreach (var (name, line) in _dimensions)
        {
            line.SetActive(name == distance);
        }
    }

    /// <summary>Shows or hides every dimension line.</summary>
    public void ShowAllDimensions(bool shown)
    {
        foreach (var line in _dimensions.Values)
        {
            line.SetActive(shown);
        }
    }

    private static int FootIndex(int number)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(number, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(number, 4);
        return number - 1;
    }
}
