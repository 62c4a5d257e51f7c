using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Presentation.CameraViews;
using Tornvik.Workflow;

namespace Tornvik.SceneContent;

/// <summary>
/// Builds the scene's objects. The same scene runs in the window and headless; the host only
/// drives its frames.
/// </summary>
public static class TornvikScene
{
    /// <summary>Name of the camera's scene object.</summary>
    public const string CameraObjectName = "Main Camera";

    /// <summary>The camera's vertical field of view on a 16:9 window; narrower windows widen it.</summary>
    public const float FieldOfView = 60f;

    /// <summary>Behind the machine: the light grey the background adjuster gives the camera.</summary>
    public static readonly Rgba Background = SkyboxAdjuster.Background;

    /// <summary>
    /// Adds the camera to <paramref name="scene"/> in the start screen's view: at the screens'
    /// default position, looking at <see cref="MachineScene.StartTargetPosition"/>. That pose is
    /// the one the menu screens' matrices return to, so the camera must start in it. Pass the
    /// window's <paramref name="aspect"/> (width over height) when it is known: the standard
    /// matrices are captured from the lens as it is at creation. Returns it.
    /// </summary>
    public static Camera Build(Platform.Scenes.Scene scene, float aspect = 16f / 9f)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(aspect);
        var cameraObject = scene.CreateObject(CameraObjectName);
        cameraObject.LocalPosition = DisplayScreen.defaultPosition;
        cameraObject.LocalRotation = Rotation.LookRotation(MachineScene.StartTargetPosition - cameraObject.LocalPosition, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Aspect = aspect;
        camera.FieldOfView = KeepHorizontalView.FieldOfViewFor(aspect);
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 400f;
        camera.BackgroundColor = Background;
        cameraObject.AddComponent<KeepHorizontalView>();
        scene.CreateObject("Skybox").AddComponent<SkyboxAdjuster>();
        return camera;
    }
}

/// <summary>Widens the camera's vertical view on windows narrower than 16:9, so that the machine stays in the picture.</summary>
public sealed class KeepHorizontalView : Component
{
    /// <inheritdoc/>
    protected override void Update()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null)
        {
            camera.FieldOfView = FieldOfViewFor(camera.Aspect);
        }
    }

    /// <summary>The vertical field of view that shows as much across as <see cref="TornvikScene.FieldOfView"/> does on 16:9.</summary>
    public static float FieldOfViewFor(float aspect)
    {
        var halfWidth = MathF.Tan(TornvikScene.FieldOfView * MathF.PI / 360f) * (16f / 9f);
        return MathF.Max(TornvikScene.FieldOfView, MathF.Atan(halfWidth / aspect) * 360f / MathF.PI);
    }
}

/// <summary>
/// Keeps the motor, its feet and the coupling right of the result screens' cards on windows
/// narrower than 16:9. The cards keep their width in virtual units, so on a narrower window they
/// reach further across the picture: the camera of those screens steps back until what lay right
/// of the cards on 16:9 fits in what is left, and turns left until it lies there.
/// </summary>
public sealed class KeepResultInSight : Component
{
    /// <summary>The look-at object of the result screens, moved by this component.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Where those screens' camera stands on 16:9.</summary>
    public Vector3 Eye { get; set; } = DisplayScreen.defaultPosition;

    /// <summary>The aim on 16:9.</summary>
    public Vector3 Home { get; set; } = MachineScene.ResultTargetPosition;

    /// <summary>The cards' right edge, in virtual units from the screen's left.</summary>
    public float CardRight { get; set; } = 24f + ResultScreenWidgets.CardWidth;

    private float _aspect;

    /// <inheritdoc/>
    protected override void Update()
    {
        var camera = GetComponent<Camera>();
        var model = GetComponent<Model>();
        if (camera is null || Target is null || model?.resultScreen is null || camera.Aspect == _aspect)
        {
            return;
        }

        _aspect = camera.Aspect;
        var (eye, aim) = ViewFor(Eye, Home, _aspect, CardRight);
        Target.Position = aim;
        foreach (var screen in new[] { model.resultScreen, model.shimsScreen, model.alignmentScreen })
        {
            screen?.PlaceCamera(eye);
        }
    }

    /// <summary>
    /// The eye and aim for a window of <paramref name="aspect"/>: on 16:9 and wider, those given; on
    /// narrower windows the eye backed off from the aim and the aim turned about the vertical through it.
    /// </summary>
    public static (Vector3 Eye, Vector3 Aim) ViewFor(Vector3 eye, Vector3 home, float aspect, float cardRight)
    {
        const float wide = 16f / 9f;
        if (aspect >= wide)
        {
            return (eye, home);
        }

        // Across the view in tangents of the angle from its middle: the right border at t, the cards' edge at e.
        var t = MathF.Tan(KeepHorizontalView.FieldOfViewFor(aspect) * MathF.PI / 360f) * aspect;
        float Edge(float a) => ((2f * cardRight / (Platform.Widgets.UiRoot.VirtualHeight * a)) - 1f) * t;
        var (e16, e) = (Edge(wide), Edge(aspect));
        // What lay between the cards' edge and the border on 16:9 must fit between them here: the
        // picture shrinks by k as the eye backs off by 1 / k, and moves right by the turn.
        var k = (t - e) / (t - e16);
        var turn = MathF.Atan(e - (k * e16));
        var back = home + ((eye - home) / k);
        var d = home - back;
        var (sin, cos) = MathF.SinCos(-turn);
        // Turned towards -x, which is left in the picture.
        return (back, back + new Vector3((d.X * cos) + (d.Z * sin), d.Y, (-d.X * sin) + (d.Z * cos)));
    }
}
