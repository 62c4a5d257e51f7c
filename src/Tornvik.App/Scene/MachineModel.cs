using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;

namespace Tornvik.SceneContent;

/// <summary>
/// The machine set-up drawn in the scene: a motor and a pump on a base, their shafts joined by a
/// coupling, and the two laser sensors clamped on the shafts with their beams. The sensors, the
/// beams, the shafts and the coupling turn together about the shaft axis.
/// </summary>
public sealed class MachineModel
{
    /// <summary>Height of the shaft axis above the base, in scene units.</summary>
    public const float ShaftHeight = 0.95f;

    private MachineModel(SceneObject root, SceneObject turning, SceneObject coupling)
    {
        Root = root;
        Turning = turning;
        Coupling = coupling;
    }

    /// <summary>The whole set-up.</summary>
    public SceneObject Root { get; }

    /// <summary>What turns with the shafts: the shafts, the coupling, the sensors and the beams.</summary>
    public SceneObject Turning { get; }

    public SceneObject Coupling { get; }

    /// <summary>The shaft angle shown, in degrees: 0 with the sensors at 12 o'clock, 90 at 3.</summary>
    public float ShaftAngle { get; private set; }

    /// <summary>
    /// Turns the shafts to <paramref name="degrees"/>. Seen from the motor, 3 o'clock is on the
    /// right, which is the side facing the camera.
    /// </summary>
    public void TurnShaftsTo(float degrees)
    {
        ShaftAngle = degrees;
        Turning.LocalRotation = Rotation.AngleAxis(-degrees, Vector3.UnitX);
    }

    /// <summary>Adds the set-up to <paramref name="scene"/>, with the sensors at 12 o'clock.</summary>
    public static MachineModel Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var rig = scene.CreateObject("Machine");
        var steel = new Rgba(0.72f, 0.75f, 0.79f);
        var dark = new Rgba(0.22f, 0.24f, 0.27f);
        var motorBlue = new Rgba(0.16f, 0.38f, 0.70f);
        var pumpRed = new Rgba(0.80f, 0.30f, 0.16f);
        var sensorYellow = new Rgba(0.98f, 0.76f, 0.10f);
        var laser = new Rgba(1f, 0.12f, 0.10f);
        var alongX = Rotation.Euler(0f, 0f, 90f);
        var h = ShaftHeight;

        Solid(rig, "Base", PrimitiveShape.Box, new Vector3(0f, -0.15f, 0f), new Vector3(7.4f, 0.3f, 2.4f), new Rgba(0.36f, 0.39f, 0.43f));
        foreach (var (x, z) in new[] { (-2.7f, 0.55f), (-2.7f, -0.55f), (-1.1f, 0.55f), (-1.1f, -0.55f) })
        {
            Solid(rig, "Motor foot", PrimitiveShape.Box, new Vector3(x, 0.12f, z), new Vector3(0.42f, 0.24f, 0.42f), dark);
        }

        Solid(rig, "Motor", PrimitiveShape.Cylinder, new Vector3(-1.9f, h, 0f), new Vector3(1.35f, 2.3f, 1.35f), motorBlue, alongX);
        Solid(rig, "Motor fan cover", PrimitiveShape.Cylinder, new Vector3(-3.2f, h, 0f), new Vector3(1.2f, 0.3f, 1.2f), new Rgba(0.11f, 0.27f, 0.52f), alongX);
        Solid(rig, "Motor terminal box", PrimitiveShape.Box, new Vector3(-1.9f, 1.78f, 0f), new Vector3(0.7f, 0.36f, 0.7f), motorBlue);
        Solid(rig, "Pump pedestal", PrimitiveShape.Box, new Vector3(2.2f, 0.32f, 0f), new Vector3(1.3f, 0.64f, 1.1f), dark);
        Solid(rig, "Pump volute", PrimitiveShape.Sphere, new Vector3(2.2f, 1.05f, 0f), new Vector3(1.55f, 1.55f, 1.55f), pumpRed);
        Solid(rig, "Pump outlet", PrimitiveShape.Cylinder, new Vector3(2.2f, 1.85f, 0f), new Vector3(0.5f, 0.6f, 0.5f), pumpRed);

        // Everything below turns about the shaft axis; positions are relative to that axis.
        var turning = scene.CreateObject("Shafts", rig);
        turning.LocalPosition = new Vector3(0f, h, 0f);
        Solid(turning, "Motor shaft", PrimitiveShape.Cylinder, new Vector3(-0.6f, 0f, 0f), new Vector3(0.17f, 1.3f, 0.17f), steel, alongX);
        Solid(turning, "Pump shaft", PrimitiveShape.Cylinder, new Vector3(0.85f, 0f, 0f), new Vector3(0.17f, 1.0f, 0.17f), steel, alongX);

        var coupling = scene.CreateObject("Coupling", turning);
        coupling.LocalPosition = new Vector3(0.12f, 0f, 0f);
        Solid(coupling, "Coupling hub", PrimitiveShape.Cylinder, Vector3.Zero, new Vector3(0.55f, 0.55f, 0.55f), dark, alongX);
        Solid(coupling, "Coupling key", PrimitiveShape.Box, new Vector3(0f, 0.27f, 0f), new Vector3(0.56f, 0.06f, 0.12f), steel);

        Solid(turning, "TDM", PrimitiveShape.Box, new Vector3(-0.75f, 0.45f, 0f), new Vector3(0.34f, 0.62f, 0.34f), sensorYellow);
        Solid(turning, "TDS", PrimitiveShape.Box, new Vector3(1.0f, 0.45f, 0f), new Vector3(0.34f, 0.62f, 0.34f), sensorYellow);
        Beam(turning, "TDM laser", new Vector3(-0.58f, 0.57f, 0f), new Vector3(0.83f, 0.57f, 0f), laser);
        Beam(turning, "TDS laser", new Vector3(0.83f, 0.35f, 0f), new Vector3(-0.58f, 0.35f, 0f), laser);
        return new MachineModel(rig, turning, coupling);
    }

    private static void Solid(SceneObject parent, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Rgba color, Quaternion? rotation = null)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.LocalPosition = position;
        o.LocalScale = scale;
        o.LocalRotation = rotation ?? Quaternion.Identity;
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = shape;
        m.Color = color;
    }

    private static void Beam(SceneObject parent, string name, Vector3 from, Vector3 to, Rgba color)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = PrimitiveShape.Line;
        m.LineStart = from;
        m.LineEnd = to;
        m.LineWidth = 0.03f;
        m.Color = color;
        m.Material = FlatMaterial.Emissive;
    }
}
