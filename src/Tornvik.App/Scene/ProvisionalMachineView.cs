using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Ui;

namespace Tornvik.SceneContent;

/// <summary>
/// The stand-in machine's side of the screens until the full 3D set-up replaces it: the motor
/// moved and tilted by the misalignment, and the shafts and the ghost turned the way the screens
/// turn them (about +x by the shaft angle) although the stand-in turns its shafts the other way.
/// </summary>
public sealed class ProvisionalMachineView : IMisalignmentView
{
    /// <summary>Millimetres in one unit of the stand-in machine (its motor is about 460 mm long).</summary>
    public const float MillimetresPerUnit = 200f;

    private readonly SceneObject _motor;
    private readonly Vector3 _pivot;

    private ProvisionalMachineView(SceneObject motor, Vector3 pivot)
    {
        _motor = motor;
        _pivot = pivot;
    }

    public float Exaggeration { get; set; } = 40f;

    /// <summary>What the screens turn for the shafts; the stand-in's shafts follow it.</summary>
    public SceneObject RotatingShaft { get; private set; } = null!;

    /// <summary>The ghost the screens show and turn.</summary>
    public SceneObject RotatingGhost { get; private set; } = null!;

    public static ProvisionalMachineView Attach(Scene scene, MachineModel machine, SceneObject ghostBody)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(machine);
        ArgumentNullException.ThrowIfNull(ghostBody);
        var pivot = new Vector3(0.12f, MachineModel.ShaftHeight, 0f);
        var motor = scene.CreateObject("Movable Machine", machine.Root);
        motor.LocalPosition = pivot;
        foreach (var part in machine.Root.Children.Where(c => c.Name.StartsWith("Motor", StringComparison.Ordinal)).ToList())
        {
            part.SetParent(motor);
            part.LocalPosition -= pivot;
        }

        var view = new ProvisionalMachineView(motor, pivot);
        view.RotatingShaft = scene.CreateObject("rotatingShaft", machine.Root);
        machine.Turning.AddComponent(new Mirror(view.RotatingShaft, 1));

        view.RotatingGhost = scene.CreateObject("rotatingGhost", machine.Root);
        view.RotatingGhost.LocalPosition = new Vector3(0f, MachineModel.ShaftHeight, 0f);
        var mirror = scene.CreateObject("Ghost Mirror", view.RotatingGhost);
        mirror.AddComponent(new Mirror(view.RotatingGhost, 2));
        ghostBody.SetParent(mirror);
        view.RotatingGhost.SetActive(false);
        return view;
    }

    public void ShowMisalignment(float verticalOffset, float verticalAngle, float horizontalOffset, float horizontalAngle)
    {
        var k = Exaggeration;
        var up = k * verticalOffset / MillimetresPerUnit;
        var towardsThree = k * horizontalOffset / MillimetresPerUnit;
        var pitch = MathF.Atan(k * verticalAngle / 100f);
        var yaw = MathF.Atan(k * horizontalAngle / 100f);
        _motor.LocalPosition = _pivot + new Vector3(0f, up, -towardsThree);
        _motor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -pitch);
    }

    public void ClearMisalignment() => ShowMisalignment(0f, 0f, 0f, 0f);

    // Turns its object by the opposite of the source's turn: once for the shafts (the source is
    // beside them), twice for the ghost's body (the source is its parent and already turns it once).
    private sealed class Mirror(SceneObject source, int times) : Component
    {
        protected override void Update()
        {
            var q = Quaternion.Conjugate(source.LocalRotation);
            SceneObject.LocalRotation = times == 2 ? q * q : q;
        }
    }
}
