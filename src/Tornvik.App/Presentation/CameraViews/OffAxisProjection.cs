using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;


namespace Tornvik.Presentation.CameraViews;

/// <summary>
/// The off-axis projection of the camera on the same scene object: a frustum from an eye through
/// the rectangle <see cref="projectionScreen"/>, so that the rectangle fills the view whatever the
/// camera's field of view. The rectangle spans ±5 in its local x (right) and z (up).
/// </summary>
public sealed class OffAxisProjection : Component
{
    // Below this length an axis is taken as zero (a degenerate rectangle).
    private const float MinimumAxisLength = 0.00001f;

    /// <summary>The flat rectangle whose corners define the projection window; may be absent.</summary>
    public SceneObject? projectionScreen;

    /// <summary>
    /// The projection for an eye at <paramref name="destinationPosition"/> (world space); the all-zero
    /// matrix without a projection screen or without a camera on this object. Rescales the
    /// projection screen to the display's aspect ratio as a side effect.
    /// </summary>
    public Matrix4 GetCameraProjectionMatrix(Vector3 destinationPosition)
    {
        var camera = GetComponent<Camera>();
        if (projectionScreen is null || projectionScreen.IsDestroyed || camera is null)
        {
            return Matrix4.Zero;
        }

        // The camera's aspect is kept equal to the window's pixel width over height by the host.
        projectionScreen.LocalScale = new Vector3(camera.Aspect, 0f, 1f);

        var pa = projectionScreen.TransformPoint(new Vector3(-5f, 0f, -5f));
        var pb = projectionScreen.TransformPoint(new Vector3(5f, 0f, -5f));
        var pc = projectionScreen.TransformPoint(new Vector3(-5f, 0f, 5f));
        var n = camera.NearClipPlane;
        var f = camera.FarClipPlane;

        var vr = Normalized(pb - pa);
        var vu = Normalized(pc - pa);
        var vn = -Normalized(Vector3.Cross(vr, vu));

        var va = pa - destinationPosition;
        var vb = pb - destinationPosition;
        var vc = pc - destinationPosition;
        var d = -Vector3.Dot(va, vn);

        var l = n * Vector3.Dot(vr, va) / d;
        var r = n * Vector3.Dot(vr, vb) / d;
        var bt = n * Vector3.Dot(vu, va) / d;
        var t = n * Vector3.Dot(vu, vc) / d;

        var m = Matrix4.Zero;
        m[0, 0] = 2f * n / (r - l);
        m[0, 2] = (r + l) / (r - l);
        m[1, 1] = 2f * n / (t - bt);
        m[1, 2] = (t + bt) / (t - bt);
        m[2, 2] = (n + f) / (n - f);
        m[2, 3] = 2f * f * n / (n - f);
        m[3, 2] = -1f;
        return m;
    }

    /// <summary>The projection for an eye at this object's position.</summary>
    public Matrix4 GetCameraProjectionMatrix() => GetCameraProjectionMatrix(SceneObject.Position);

    /// <summary>With a projection screen set, gives the camera on this object the projection for its own position.</summary>
    public void SetCameraProjectionMatrix()
    {
        var camera = GetComponent<Camera>();
        if (projectionScreen is null || camera is null)
        {
            return;
        }

        camera.ProjectionMatrix = GetCameraProjectionMatrix();
    }

    private static Vector3 Normalized(Vector3 v)
    {
        var length = v.Length();
        return length > MinimumAxisLength ? v / length : Vector3.Zero;
    }
}
