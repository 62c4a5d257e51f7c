/*
 * Checks the element-wise matrix interpolation on its own, then the timed blends that apply it to
 * a camera frame by frame. The blend tests step one frame first, start a blend, run the fake clock
 * and compare the camera's matrix with the source, the target or a point between them.
 */
using Tornvik.Platform.Mathematics;
using Tornvik.Presentation.CameraViews;

namespace Tornvik.App.Tests.Presentation;

public sealed class MatrixBlenderTests
{
    /// <summary>
    /// Gives all sixteen elements different values, so that a swapped or skipped element shows up.
    /// </summary>
    private static Matrix4 Numbered(float start)
    {
        var m = default(Matrix4);
        for (var i = 0; i < 16; i++)
        {
            m[i] = start + i;
        }

        return m;
    }

    /// <summary>
    /// Times outside 0 to 1 hold at the nearer end: -1 gives the source and 2 gives the target.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void TheLerpClampsItsTimeAndBlendsEachElement(float time, float share)
    {
        var src = Numbered(0f);
        var dest = Numbered(100f);
        // One element falls while the rest rise by 100. Half way it is 5 - 22.5 = -17.5, while
        // element 0 is 50.
        dest[5] = -40f;

        var m = MatrixBlender.MatrixLerp(src, dest, time);

        for (var i = 0; i < 16; i++)
        {
            Assert.Equal(src[i] + ((dest[i] - src[i]) * share), m[i], 5);
        }
    }

    [Fact]
    public void ABlendOfDurationZeroSetsTheTargetInTheFrameItStarts()
    {
        var f = new CameraFixture();
        f.Platform.Step();
        var target = Numbered(3f);

        // No frame is stepped after this call, so the matrix must be set before the call returns.
        var task = f.Blender.BlendToMatrix(target, 0f);

        Assert.False(task.IsRunning);
        Assert.Equal(target, f.Camera.ProjectionMatrix);
        Assert.True(f.Camera.HasCustomProjection);
        f.AssertNoErrors();
    }

    [Fact]
    public void ABlendStartsFromTheCurrentMatrixAndEndsExactlyOnTheTarget()
    {
        var f = new CameraFixture();
        f.Platform.Step();
        var source = f.Camera.ProjectionMatrix;
        var target = Numbered(3f);

        var task = f.Blender.BlendToMatrix(target, 0.8f);
        // Starting a timed blend changes nothing yet; the first visible change comes with a later
        // frame.
        Assert.Equal(source, f.Camera.ProjectionMatrix);

        // 24 frames of 1/60 s: 0.4 s in, half way.
        f.Platform.Step(24);
        var half = MatrixBlender.MatrixLerp(source, target, 0.5f);
        for (var i = 0; i < 16; i++)
        {
            Assert.Equal(half[i], f.Camera.ProjectionMatrix[i], 3);
        }

        // It ends on the first frame at or past its duration.
        Assert.True(task.IsRunning);
        // The extra frame covers rounding in the summed frame times. The comparison with the
        // target is exact, so the last frame must leave no interpolation error behind.
        f.Platform.RunFor(0.4 + (1.0 / 60));
        Assert.False(task.IsRunning);
        Assert.Equal(target, f.Camera.ProjectionMatrix);
        f.AssertNoErrors();
    }

    [Fact]
    public void TheWorldToCameraBlendLeavesTheProjectionAlone()
    {
        var f = new CameraFixture(new(1f, 2f, 3f));
        f.Platform.Step();
        var target = Matrix4.Translate(new(5f, 0f, 0f));

        f.Blender.BlendToWorldToCameraMatrix(target, 1.4f);
        f.Platform.RunFor(1.5);

        Assert.Equal(target, f.Camera.WorldToCameraMatrix);
        Assert.False(f.Camera.HasCustomProjection);
        f.AssertNoErrors();
    }

    /// <summary>
    /// A new blend does not cancel a running one. The second ends at 0.5 s, but the first writes
    /// until 1.0 s, so its target is the one that remains at 1.2 s.
    /// </summary>
    [Fact]
    public void OfTwoBlendsOnOneMatrixTheOneEndingLastWins()
    {
        var f = new CameraFixture();
        f.Platform.Step();
        var first = Numbered(1f);
        var second = Numbered(50f);

        f.Blender.BlendToMatrix(first, 1.0f);
        f.Blender.BlendToMatrix(second, 0.5f);
        f.Platform.RunFor(1.2);

        Assert.Equal(first, f.Camera.ProjectionMatrix);
    }
}
