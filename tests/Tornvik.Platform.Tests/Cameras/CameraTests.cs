/*
 * Checks the two matrices of a camera, which follow its lens and pose until they are set
 * explicitly, and how the scene picks its main camera. xUnit creates a new instance of the class
 * for each test, so the camera built in the constructor is fresh and a test may change it freely.
 * The expected numbers come from the values set there.
 */
using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Cameras;

public sealed class CameraTests
{
    private readonly TestPlatform _p = new();
    private readonly Camera _camera;

    public CameraTests()
    {
        var o = _p.Scene.CreateObject("camera");
        o.LocalPosition = new Vector3(1f, 2f, 3f);
        _camera = o.AddComponent<Camera>();
        _camera.FieldOfView = 60f;
        _camera.NearClipPlane = 0.5f;
        _camera.FarClipPlane = 50f;
        _camera.Aspect = 2f;
    }

    [Fact]
    public void The_derived_projection_is_a_gl_perspective_in_column_major_order()
    {
        var p = _camera.ProjectionMatrix;
        // Half of the 60° field of view is π/6, so f is about 1.732; the horizontal entry is
        // divided by the aspect of 2, giving about 0.866.
        var f = 1f / MathF.Tan(MathF.PI / 6f);
        Assert.Equal(f / 2f, p[0], 5);
        Assert.Equal(f, p[5], 5);
        Assert.Equal(-1f, p[3, 2]);
        Assert.Equal(-1f, p[11]); // index r + 4c of (3, 2)

        // The near plane maps to depth −1, the far plane to +1.
        Assert.Equal(-1f, p.MultiplyPoint(new Vector3(0, 0, -0.5f)).Z, 4);
        Assert.Equal(1f, p.MultiplyPoint(new Vector3(0, 0, -50f)).Z, 4);
    }

    [Fact]
    public void The_derived_world_to_camera_puts_what_the_camera_looks_at_on_its_negative_z_axis()
    {
        var o = _camera.SceneObject;
        o.LocalRotation = Rotation.LookRotation(new Vector3(1f, 0f, 0f), Vector3.UnitY);
        // The point lies four units ahead along the look direction, so it must land at (0, 0, −4).
        var v = _camera.WorldToCameraMatrix.MultiplyPoint3x4(o.Position + new Vector3(4f, 0f, 0f));
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(0f, v.Y, 5);
        Assert.Equal(-4f, v.Z, 5);

        // Up stays up.
        var up = _camera.WorldToCameraMatrix.MultiplyPoint3x4(o.Position + Vector3.UnitY);
        Assert.Equal(1f, up.Y, 5);
    }

    [Fact]
    public void Explicit_matrices_stay_until_reset_and_then_follow_pose_and_lens_again()
    {
        var custom = Matrix4.Identity;
        custom[0, 2] = 0.25f;
        _camera.ProjectionMatrix = custom;
        _camera.WorldToCameraMatrix = Matrix4.Zero;

        // Lens and pose change while the explicit matrices hold. The getters must ignore this now,
        // yet use the new values after the reset: 30°, not 60°.
        _camera.FieldOfView = 30f;
        _camera.SceneObject.LocalPosition = Vector3.Zero;
        Assert.Equal(custom, _camera.ProjectionMatrix);
        Assert.Equal(Matrix4.Zero, _camera.WorldToCameraMatrix);
        Assert.True(_camera.HasCustomProjection);

        _camera.ResetProjectionMatrix();
        _camera.ResetWorldToCameraMatrix();
        Assert.Equal(Matrix4.Perspective(30f, 2f, 0.5f, 50f), _camera.ProjectionMatrix);
        // At the origin and unrotated, only the flip of Z is left: (0, 0, 4) becomes (0, 0, −4).
        Assert.Equal(Matrix4.Scale(new Vector3(1, 1, -1)), _camera.WorldToCameraMatrix);
        Assert.False(_camera.HasCustomWorldToCamera);
    }

    [Fact]
    public void The_main_camera_is_the_first_enabled_main_one()
    {
        // Created second, so it is chosen only once the first camera is disabled.
        var other = _p.Scene.CreateObject("other").AddComponent<Camera>();
        Assert.Same(_camera, _p.Scene.MainCamera);
        _camera.Enabled = false;
        Assert.Same(other, _p.Scene.MainCamera);
    }
}
