/*
 * Checks the projection matrix that OffAxisProjection derives from an eye position and a screen
 * rectangle in the scene. Each test builds a CameraFixture, sets the camera's aspect ratio where
 * it matters, adds a screen, and only then asks for the matrix, because that call reads both. The
 * expected numbers come from the frustum formulas or from projecting the screen's corners back
 * through the camera.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;

namespace Tornvik.App.Tests.Presentation;

public sealed class OffAxisProjectionTests
{
    [Fact]
    public void WithoutAProjectionScreenTheMatrixIsAllZeroAndTheCameraKeepsItsOwn()
    {
        var f = new CameraFixture();

        Assert.Equal(Matrix4.Zero, f.Projection.GetCameraProjectionMatrix(new Vector3(1f, 2f, 3f)));
        // With no screen the computed matrix is all zero, which could draw nothing, so this call
        // must leave the camera on its own projection.
        f.Projection.SetCameraProjectionMatrix();

        Assert.False(f.Camera.HasCustomProjection);
    }

    [Fact]
    public void AScreenCentredOnTheEyesAxisGivesASymmetricFrustum()
    {
        // Local corners (±5, 0, ±5), centred 10 in front of the eye: l = −r and bt = −t.
        var f = new CameraFixture();
        f.Camera.Aspect = 1f;
        f.Screen(new Vector3(0f, 0f, 10f));

        var m = f.Projection.GetCameraProjectionMatrix(Vector3.Zero);

        Assert.Equal(0f, m[0, 2], 6);
        Assert.Equal(0f, m[1, 2], 6);
        // 2n / (r − l) with r − l = 2 × 0.5 × 5 / 10.
        Assert.Equal(2f, m[0, 0], 5);
        Assert.Equal(2f, m[1, 1], 5);
        // This entry copies −z into w, which gives the perspective divide; the 0 at [3, 2]'s
        // right-hand neighbour completes the row.
        Assert.Equal(-1f, m[3, 2]);
        // Near is 0.5 and far 200, so this is 200.5 / −199.5, about −1.005.
        Assert.Equal((0.5f + 200f) / (0.5f - 200f), m[2, 2], 5);
        Assert.Equal(2f * 200f * 0.5f / (0.5f - 200f), m[2, 3], 4);
        Assert.Equal(0f, m[3, 3]);
    }

    [Fact]
    public void TheScreenIsRescaledToTheDisplaysAspectRatio()
    {
        var f = new CameraFixture();
        f.Camera.Aspect = 16f / 9f;
        var screen = f.Screen(new Vector3(0f, 0f, 10f));

        f.Projection.GetCameraProjectionMatrix();

        // Only X is stretched, to 16/9 of Z; the depth axis Z keeps its scale of 1.
        Assert.Equal(new Vector3(16f / 9f, 0f, 1f), screen.LocalScale);
    }

    [Theory]
    [InlineData(0f, 0f, 16f / 9f)]
    [InlineData(12f, -3f, 16f / 9f)]
    [InlineData(-7f, 4f, 4f / 3f)]
    public void FromTheEyeTheScreensCornersLieOnTheEdgesOfTheView(float x, float y, float aspect)
    {
        // The camera looks along +z at a screen off its axis; through the off-axis projection the
        // screen's rectangle is exactly the view: its corners land on the corners of the picture.
        var eye = new Vector3(20f, 5f, -50f);
        var f = new CameraFixture(eye);
        f.Camera.Aspect = aspect;
        var screen = f.Screen(new Vector3(20f + x, 5f + y, 0f), size: 3f);

        f.Camera.ProjectionMatrix = f.Projection.GetCameraProjectionMatrix(eye);

        (Vector2 Ndc, float Depth) At(float u, float w) => f.Camera.WorldToViewport(screen.TransformPoint(new Vector3(u, 0f, w)));
        AssertNear(new Vector2(-1f, -1f), At(-5f, -5f).Ndc);
        AssertNear(new Vector2(1f, -1f), At(5f, -5f).Ndc);
        AssertNear(new Vector2(-1f, 1f), At(-5f, 5f).Ndc);
        AssertNear(new Vector2(1f, 1f), At(5f, 5f).Ndc);
        // The eye is at z = −50 and the screen at z = 0, so its centre is 50 deep whatever x and y
        // are.
        Assert.Equal(50f, At(0f, 0f).Depth, 3);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
