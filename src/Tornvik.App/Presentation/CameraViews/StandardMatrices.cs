using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;


namespace Tornvik.Presentation.CameraViews;

/// <summary>
/// The camera's projection and world-to-camera matrices as they were when the user-interface
/// controller was created; menu screens blend back to them after the distance screens.
/// </summary>
/// <param name="Projection">The projection matrix at that moment.</param>
/// <param name="WorldToCamera">The world-to-camera matrix at that moment.</param>
public readonly record struct StandardMatrices(Matrix4 Projection, Matrix4 WorldToCamera)
{
    /// <summary>The matrices <paramref name="camera"/> uses now.</summary>
    public static StandardMatrices Capture(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        return new StandardMatrices(camera.ProjectionMatrix, camera.WorldToCameraMatrix);
    }

    /// <summary>
    /// The set-up of the camera's custom matrices: finds the <see cref="MatrixBlender"/> and the
    /// <see cref="OffAxisProjection"/> of <paramref name="cameraObject"/> and captures the matrices of
    /// its camera now (identities when the object has no camera).
    /// </summary>
    public static StandardMatrices SetupCustomProjectionMatrix(SceneObject cameraObject, out MatrixBlender? blender, out OffAxisProjection? offAxisProjection)
    {
        ArgumentNullException.ThrowIfNull(cameraObject);
        blender = cameraObject.GetComponent<MatrixBlender>();
        offAxisProjection = cameraObject.GetComponent<OffAxisProjection>();
        var camera = cameraObject.GetComponent<Camera>();
        return camera is null ? new StandardMatrices(Matrix4.Identity, Matrix4.Identity) : Capture(camera);
    }
}
