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
