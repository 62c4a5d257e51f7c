/*
 * Sets up one camera object with an OffAxisProjection and a MatrixBlender, so that tests can step
 * frames and read the camera's matrices. Until Screen is called no projection screen is assigned,
 * and the camera keeps its own projection.
 */
using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Presentation.CameraViews;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Presentation;

/// <summary>A headless scene with a camera object carrying the projection and the blender.</summary>
internal sealed class CameraFixture
{
    /// <summary>
    /// The eye defaults to the origin. The clip planes are fixed at 0.5 and 200.
    /// </summary>
    public CameraFixture(Vector3? eye = null)
    {
        CameraObject = Platform.Scene.CreateObject("Main Camera");
        CameraObject.LocalPosition = eye ?? Vector3.Zero;
        Camera = CameraObject.AddComponent<Camera>();
        Camera.NearClipPlane = 0.5f;
        Camera.FarClipPlane = 200f;
        Projection = CameraObject.AddComponent<OffAxisProjection>();
        Blender = CameraObject.AddComponent<MatrixBlender>();
    }

    public TestPlatform Platform { get; } = new();

    public SceneObject CameraObject { get; }

    public Camera Camera { get; }

    public OffAxisProjection Projection { get; }

    public MatrixBlender Blender { get; }

    /// <summary>A projection screen at <paramref name="centre"/>, standing upright and facing −z (towards a camera looking along +z).</summary>
    public SceneObject Screen(Vector3 centre, float size = 1f)
    {
        // Position and size sit on the holder, so the screen itself carries only the quarter turn
        // about x that stands it upright.
        var holder = Platform.Scene.CreateObject("Projection screen holder");
        holder.LocalPosition = centre;
        holder.LocalScale = new Vector3(size);
        var screen = Platform.Scene.CreateObject("Projection screen", holder);
        screen.LocalRotation = Rotation.AngleAxis(-90f, Vector3.UnitX);
        // A later call replaces the screen in use; the earlier object stays in the scene.
        Projection.projectionScreen = screen;
        return screen;
    }

    public void AssertNoErrors() => Assert.Empty(Platform.LogSink.At(LogLevel.Error));
}
