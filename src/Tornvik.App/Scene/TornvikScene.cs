using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;

namespace Tornvik.SceneContent;

/// <summary>
/// Builds the scene's objects. The same scene runs in the window and headless; the host only
/// drives its frames.
/// </summary>
public static class TornvikScene
{
    /// <summary>Name of the camera's scene object.</summary>
    public const string CameraObjectName = "Main Camera";

    /// <summary>Fills <paramref name="scene"/>; returns the main camera.</summary>
    public static Camera Build(Platform.Scenes.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = scene.CreateObject(CameraObjectName);
        cameraObject.LocalPosition = new Vector3(0f, 2f, -8f);
        cameraObject.LocalRotation = Rotation.LookRotation(-cameraObject.LocalPosition, Vector3.UnitY);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 200f;
        return camera;
    }
}
