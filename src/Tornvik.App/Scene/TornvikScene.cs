using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;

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
    public const float FieldOfView = 40f;

    /// <summary>Behind the machine.</summary>
    public static readonly Rgba Background = new(0.83f, 0.86f, 0.89f);

    /// <summary>
    /// Adds the camera to <paramref name="scene"/>, looking at the machine of
    /// <see cref="MachineModel"/> from the front and a little from above, with the machine to the
    /// right of the middle so that a panel fits on the left; returns it.
    /// </summary>
    public static Camera Build(Platform.Scenes.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = scene.CreateObject(CameraObjectName);
        cameraObject.LocalPosition = new Vector3(-0.9f, 3.6f, -8.6f);
        var target = new Vector3(-1.9f, 0.35f, 0f);
        cameraObject.LocalRotation = Rotation.LookRotation(target - cameraObject.LocalPosition, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FieldOfView;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 100f;
        camera.BackgroundColor = Background;
        cameraObject.AddComponent<KeepHorizontalView>();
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
            var halfWidth = MathF.Tan(TornvikScene.FieldOfView * MathF.PI / 360f) * (16f / 9f);
            camera.FieldOfView = MathF.Max(TornvikScene.FieldOfView, MathF.Atan(halfWidth / camera.Aspect) * 360f / MathF.PI);
        }
    }
}
