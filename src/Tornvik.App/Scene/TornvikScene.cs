using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Presentation;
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
/// Aims the result screens further left on windows narrower than 16:9. Their cards keep their width
/// in virtual units, so on a narrower window they reach further across the picture; turning the
/// aim by as much keeps the motor, its feet and the coupling right of the cards, where they are on 16:9.
/// </summary>
public sealed class KeepResultInSight : Component
{
    /// <summary>The look-at object of the result screens, moved by this component.</summary>
    public SceneObject? Target { get; set; }

    /// <summary>Where those screens' camera stands.</summary>
    public Vector3 Eye { get; set; } = DisplayScreen.defaultPosition;

    /// <summary>The aim on a 16:9 window.</summary>
    public Vector3 Home { get; set; } = MachineScene.ResultTargetPosition;

    /// <summary>The cards' right edge, in virtual units from the screen's left.</summary>
    public float CardRight { get; set; } = 24f + ResultScreenWidgets.CardWidth;

    /// <inheritdoc/>
    protected override void Update()
    {
        var camera = GetComponent<Camera>();
        if (camera is not null && Target is not null)
        {
            Target.Position = AimFor(Eye, Home, camera.Aspect, CardRight);
        }
    }

    /// <summary>
    /// <paramref name="home"/> turned about the vertical through <paramref name="eye"/> by the angle
    /// between where the cards' edge lies across the view on 16:9 and on <paramref name="aspect"/>;
    /// unchanged on 16:9 and wider windows.
    /// </summary>
    public static Vector3 AimFor(Vector3 eye, Vector3 home, float aspect, float cardRight)
    {
        var wide = 16f / 9f;
        var turn = EdgeAngle(aspect, cardRight) - EdgeAngle(wide, cardRight);
        if (aspect >= wide || turn <= 0f)
        {
            return home;
        }

        // Turned towards -x, which is left in the picture.
        var d = home - eye;
        var (sin, cos) = MathF.SinCos(-turn);
        return eye + new Vector3((d.X * cos) + (d.Z * sin), d.Y, (-d.X * sin) + (d.Z * cos));
    }

    // The angle right of the view's middle at which the cards' edge lies, as the lens is on that window.
    private static float EdgeAngle(float aspect, float cardRight)
    {
        var halfFov = KeepHorizontalView.FieldOfViewFor(aspect) * MathF.PI / 360f;
        var halfWidth = MathF.Tan(halfFov) * aspect;
        var across = cardRight / (Platform.Widgets.UiRoot.VirtualHeight * aspect);
        return MathF.Atan(((2f * across) - 1f) * halfWidth);
    }
}
