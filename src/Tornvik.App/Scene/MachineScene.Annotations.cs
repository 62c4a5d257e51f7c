using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;

namespace Tornvik.SceneContent;

/// <summary>What the screens add to the set-up: targets, dimension lines and the projection screen.</summary>
public sealed partial class MachineScene
{
    /// <summary>Half the height of the distance screens' view in the shaft plane: 34 units (680 mm) high.</summary>
    public const float ProjectionHalfHeight = 17f;

    /// <summary>
    /// Where the projection screen's centre lies from <see cref="Center"/>: to the right, so that
    /// the measured distance sits left of the keypad card, and a little down, so that it sits
    /// above the summary strip.
    /// </summary>
    public static readonly Vector3 ProjectionScreenOffset = new(10.5f, -0.5f, 0f);

    // The foot distances are marked on the foundation's face, below the base plate, where the
    // line stands out against the light concrete.
    /// <summary>The colour of <see cref="ProjectionScreenOutline"/>: nothing else in the scene is magenta.</summary>
    public static readonly Rgba OutlineColor = new(1f, 0f, 1f);

    private const float FootDimensionY = -5.2f;
    private const float FootDimensionZ = -14.6f;

    /// <summary>
    /// A thin magenta frame just inside the projection screen's edges, hidden: shown, it lets a
    /// picture prove that from the S2M eye the rectangle is the whole view.
    /// </summary>
    public SceneObject ProjectionScreenOutline { get; private set; } = null!;

    private void BuildTargets()
    {
        var targets = Root.Scene.CreateObject("Targets", Root);
        SceneObject Target(string name, Vector3 at)
        {
            var o = Root.Scene.CreateObject(name, targets);
            o.LocalPosition = at;
            return o;
        }

        StartTarget = Target("startTarget", StartTargetPosition);
        Center = Target("center", new Vector3((MovableSensorX + StationarySensorX) / 2f, 15f, 0f));
        C2MTarget = Target("c2mTarget", new Vector3((MovableSensorX + CouplingX) / 2f, 12.5f, 0f));
        M2FTarget = Target("m2fTarget", new Vector3((FrontFootX + MovableSensorX) / 2f, 3.5f, 0f));
        F2FTarget = Target("f2fTarget", new Vector3((RearFootX + FrontFootX) / 2f, 2f, 0f));
        ResultTarget = Target("resultTarget", ResultTargetPosition);
    }

    private void BuildDimensions()
    {
        var group = Root.Scene.CreateObject("Dimensions", Root);
        // S2M above the sensors; C2M between the coupling's hub and the movable sensor's housing,
        // in front of its rods.
        var sensorTop = ShaftHeight + SensorHeight + 2.2f;
        Dimension(group, "S2M", 0f, MovableSensorX, StationarySensorX, ShaftHeight + 13f, sensorTop, sensorTop);
        Dimension(group, "C2M", -3f, MovableSensorX, CouplingX, ShaftHeight + 3.5f, ShaftHeight + MotorShaftRadius + 0.9f, ShaftHeight + HubRadius + 0.2f);
        Dimension(group, "M2F", FootDimensionZ, FrontFootX, MovableSensorX, FootDimensionY, FootBase, ShaftHeight - MotorShaftRadius);
        Dimension(group, "F2F", FootDimensionZ, RearFootX, FrontFootX, FootDimensionY, FootBase, FootBase);
        ShowDimension(null);
    }

    // A dimension line at height y between x0 and x1, in the plane z, with arrowheads and
    // extension lines from the two measured points (at heights from0 and from1).
    private void Dimension(SceneObject group, string name, float z, float x0, float x1, float y, float from0, float from1)
    {
        var o = Root.Scene.CreateObject(name + " dimension", group);
        o.LocalPosition = new Vector3(0f, 0f, z);
        Line(o, "Dimension line", new Vector3(x0 + 0.3f, y, 0f), new Vector3(x1 - 0.3f, y, 0f), 0.2f);
        var over = MathF.Sign(y - from0) * 0.8f;
        Line(o, "Extension line", new Vector3(x0, from0, 0f), new Vector3(x0, y + over, 0f), 0.09f);
        Line(o, "Extension line", new Vector3(x1, from1, 0f), new Vector3(x1, y + over, 0f), 0.09f);
        var cone = MeshShapes.Lathe([new(0f, 0f), new(0.55f, 0f), new(0f, 1.4f)], 16);
        Part(o, "Arrowhead", cone, new Vector3(x0 + 1.4f, y, 0f), Palette3D.Dimension, AlongMinusX, FlatMaterial.Emissive);
        Part(o, "Arrowhead", cone, new Vector3(x1 - 1.4f, y, 0f), Palette3D.Dimension, AlongX, FlatMaterial.Emissive);
        _dimensions[name] = o;
    }

    private static void Line(SceneObject parent, string name, Vector3 from, Vector3 to, float width)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = PrimitiveShape.Line;
        m.LineStart = from;
        m.LineEnd = to;
        m.LineWidth = width;
        m.Color = Palette3D.Dimension;
        m.Material = FlatMaterial.Emissive;
    }

    private void BuildProjectionScreen()
    {
        // The rectangle spans ±5 in its local x and z; the frame's scale sets its size, and the
        // off-axis projection sets its own scale to (aspect, 0, 1).
        var frame = Root.Scene.CreateObject("Projection screen frame", Root);
        frame.LocalPosition = Center.Position + ProjectionScreenOffset;
        frame.LocalScale = new Vector3(ProjectionHalfHeight / 5f);
        ProjectionScreen = Root.Scene.CreateObject("Projection screen", frame);
        ProjectionScreen.LocalRotation = Rotation.AngleAxis(-90f, Vector3.UnitX);
        ProjectionScreen.LocalScale = new Vector3(16f / 9f, 0f, 1f);

        // Just inside the rectangle's edges, so that on screen it lies along the picture's border.
        ProjectionScreenOutline = Root.Scene.CreateObject("Projection screen outline", ProjectionScreen);
        const float e = 4.96f;
        var corners = new[] { new Vector3(-e, 0f, -e), new Vector3(e, 0f, -e), new Vector3(e, 0f, e), new Vector3(-e, 0f, e) };
        for (var i = 0; i < 4; i++)
        {
            var o = Root.Scene.CreateObject("Outline edge", ProjectionScreenOutline);
            var m = o.AddComponent<MeshRenderer>();
            m.Shape = PrimitiveShape.Line;
            m.LineStart = corners[i];
            m.LineEnd = corners[(i + 1) % 4];
            m.LineWidth = 0.12f;
            m.Color = OutlineColor;
            m.Material = FlatMaterial.Emissive;
        }

        ProjectionScreenOutline.SetActive(false);
    }
}
