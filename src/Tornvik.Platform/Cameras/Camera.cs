using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Cameras;

/// <summary>
/// A perspective camera on its scene object: the object's world pose is the eye, looking along the
/// object's forward (+z). The projection and world-to-camera matrices are derived from the pose and
/// lens unless set explicitly; an explicit matrix stays until it is reset.
/// </summary>
/// <remarks>
/// Matrices are for column vectors, element (row r, column c) at index r + 4c, in the OpenGL
/// convention: camera space looks down −z, so the derived world-to-camera matrix is
/// diag(1, 1, −1, 1) · (camera-to-world)⁻¹, and the projection maps depth to −1 … 1.
/// </remarks>
public sealed class Camera : Component
{
    private Matrix4? _projection;
    private Matrix4? _worldToCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clip plane.</summary>
    public float NearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance of the far clip plane.</summary>
    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Width over height of the view; the host keeps it equal to the window's.</summary>
    public float Aspect { get; set; } = 16f / 9f;

    /// <summary>The colour the view is cleared to.</summary>
    public Rgba BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    /// <summary>Marks the camera the scene is drawn with.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>True while the projection matrix is set explicitly.</summary>
    public bool HasCustomProjection => _projection.HasValue;

    /// <summary>True while the world-to-camera matrix is set explicitly.</summary>
    public bool HasCustomWorldToCamera => _worldToCamera.HasValue;

    /// <summary>The projection: explicit if set, else derived from the lens.</summary>
    public Matrix4 ProjectionMatrix
    {
        get => _projection ?? DerivedProjectionMatrix;
        set => _projection = value;
    }

    /// <summary>The world-to-camera matrix: explicit if set, else derived from the pose.</summary>
    public Matrix4 WorldToCameraMatrix
    {
        get => _worldToCamera ?? DerivedWorldToCameraMatrix;
        set => _worldToCamera = value;
    }

    /// <summary>The projection the lens gives (field of view, aspect, near and far planes).</summary>
    public Matrix4 DerivedProjectionMatrix => Matrix4.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane);

    /// <summary>The world-to-camera matrix the object's world pose gives.</summary>
    public Matrix4 DerivedWorldToCameraMatrix
    {
        get
        {
            var o = SceneObject;
            var cameraToWorld = Matrix4.TRS(o.Position, o.Rotation, Vector3.One);
            return Matrix4.Scale(new Vector3(1f, 1f, -1f)) * cameraToWorld.Inverse();
        }
    }

    /// <summary>Goes back to the derived projection.</summary>
    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>Goes back to the derived world-to-camera matrix.</summary>
    public void ResetWorldToCameraMatrix() => _worldToCamera = null;

    /// <summary>
    /// A world point in normalised device coordinates (x and y −1 … 1, y up) and its distance in
    /// front of the camera; points behind the camera have a negative distance.
    /// </summary>
    public (Vector2 Ndc, float Depth) WorldToViewport(Vector3 world)
    {
        var view = WorldToCameraMatrix.MultiplyPoint3x4(world);
        var clip = ProjectionMatrix;
        var x = (clip.m00 * view.X) + (clip.m01 * view.Y) + (clip.m02 * view.Z) + clip.m03;
        var y = (clip.m10 * view.X) + (clip.m11 * view.Y) + (clip.m12 * view.Z) + clip.m13;
        var w = (clip.m30 * view.X) + (clip.m31 * view.Y) + (clip.m32 * view.Z) + clip.m33;
        return (new Vector2(x / w, y / w), -view.Z);
    }
}
