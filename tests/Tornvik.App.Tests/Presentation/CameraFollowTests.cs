/*
 * Checks the camera's movement between display screens by calling CameraFollow.Step directly with
 * a fixed frame time, so no scene frames are run. The model supplies the active and previous
 * screens, and the pair decides whether the fast or the slow share of the way applies. Single
 * steps are compared with a hand-made interpolation, and a long run of steps with the final
 * position and view.
 */
using System.Numerics;
using Tornvik.App.Tests.Workflow;
using Tornvik.Platform.Mathematics;
using Tornvik.Presentation.CameraViews;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Presentation;

public sealed class CameraFollowTests
{
    /// <summary>
    /// At 60 frames a second the slow share is 1.5 / 60 = 0.025. The fast share of 0.1875 in the
    /// table is 7.5 times that.
    /// </summary>
    private const float Speed = 1.5f;
    private const float Turn = 3.75f;
    private const float Frame = 1f / 60f;

    public static TheoryData<DisplayScreenId, DisplayScreenId, float> Factors => new()
    {
        { DisplayScreenId.S2M, DisplayScreenId.C2M, 0.1875f },
        { DisplayScreenId.C2M, DisplayScreenId.M2F, 0.1875f },
        { DisplayScreenId.Start, DisplayScreenId.S2M, 0.025f },
        { DisplayScreenId.F2F, DisplayScreenId.MachineName, 0.025f },
        { DisplayScreenId.Review, DisplayScreenId.Dials9oclock, 0.025f },
    };

    [Theory]
    [MemberData(nameof(Factors))]
    public void AtSixtyFramesASecondTheCameraCoversItsShareOfTheWayEachFrame(DisplayScreenId from, DisplayScreenId to, float share)
    {
        var f = new ModelFixture();
        var previous = Screen(f.Model, from);
        var active = Screen(f.Model, to);
        // Setting the two screens in this order makes the first one the model's PreviousScreen,
        // which Step needs to choose the speed.
        f.Model.ActiveScreen = previous;
        f.Model.ActiveScreen = active;
        var camera = f.Platform.Scene.CreateObject("Camera");
        camera.Position = previous.CameraPosition;

        CameraFollow.Step(camera, f.Model.ActiveScreen, f.Model.PreviousScreen, Frame, Speed, Turn);

        // The camera starts at the previous screen's position, so one step covers the share of the
        // whole distance. Later steps would cover that share of what is left.
        var expected = previous.CameraPosition + ((active.CameraPosition - previous.CameraPosition) * share);
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-4f, $"expected {expected}, got {camera.Position}");
        Assert.Equal(share, CameraFollow.Factor(Speed, CameraFollow.IsFast(active, previous), Frame), 6);
    }

    [Fact]
    public void TheFactorIsClampedOnALongFrame()
    {
        // Unclamped, the fast factor would be 0.1875 x 30 = 5.625 for half a second and would
        // throw the camera far past its target. A negative time gives 0, so the camera never moves
        // backwards.
        Assert.Equal(1f, CameraFollow.Factor(Speed, fast: true, deltaTime: 0.5f));
        Assert.Equal(0f, CameraFollow.Factor(Speed, fast: false, deltaTime: -1f));
    }

    [Fact]
    public void TheCameraArrivesAndLooksAtTheTargetWithTheWorldsUpAsUp()
    {
        var f = new ModelFixture();
        f.Model.ActiveScreen = f.Model.distanceS2MScreen;
        var camera = f.Platform.Scene.CreateObject("Camera");
        camera.Position = DisplayScreen.defaultPosition;

        // Each step leaves at most 0.975 of the distance, so after 600 steps (ten seconds) about
        // 2.5e-7 of it remains, well within the tolerance.
        for (var i = 0; i < 600; i++)
        {
            CameraFollow.Step(camera, f.Model.ActiveScreen, f.Model.PreviousScreen, Frame, Speed, Turn);
        }

        Assert.True(Vector3.Distance(f.Model.distanceS2MScreen.CameraPosition, camera.Position) < 1e-3f);
        var toTarget = Vector3.Normalize(f.Center.Position - camera.Position);
        Assert.True(Vector3.Dot(toTarget, Rotation.Forward(camera.Rotation)) > 0.99999f);
        // The camera's own x axis must stay level in the world. A y part in it would mean a roll,
        // which the check of the viewing direction cannot see.
        Assert.True(Vector3.Transform(Vector3.UnitX, camera.Rotation).Y is > -1e-4f and < 1e-4f, "the camera rolls");
    }

    [Fact]
    public void AScreenWithoutATargetKeepsTheCamerasRotation()
    {
        var f = new ModelFixture();
        f.Model.ActiveScreen = f.Model.resultScreen;
        var camera = f.Platform.Scene.CreateObject("Camera");
        var turned = Rotation.Euler(10f, 20f, 0f);
        camera.Rotation = turned;

        // The position may still move; only the rotation has to come through the step exactly as
        // it was.
        CameraFollow.Step(camera, f.Model.ActiveScreen, f.Model.PreviousScreen, Frame, Speed, Turn);

        Assert.Equal(turned, camera.Rotation);
    }

    [Fact]
    public void TheProximityRatioIsTheShareOfTheWayLeft()
    {
        var f = new ModelFixture();
        var from = f.Model.distanceS2MScreen;
        var to = f.Model.distanceC2MScreen;
        var quarterLeft = to.CameraPosition + ((from.CameraPosition - to.CameraPosition) * 0.25f);

        // The ratio counts down from 1 at the previous screen to 0 at the active one.
        Assert.Equal(0.25f, CameraFollow.ProximityRatio(quarterLeft, from, to), 5);
        // Two screens with one position: nothing to share out, the camera counts as arrived.
        Assert.Equal(0f, CameraFollow.ProximityRatio(from.CameraPosition, to, to));
    }

    /// <summary>
    /// Covers just the ids used in Factors. A new row with another id needs its own arm here, or
    /// the test throws.
    /// </summary>
    private static DisplayScreen Screen(Model m, DisplayScreenId id) => id switch
    {
        DisplayScreenId.Start => m.startScreen,
        DisplayScreenId.S2M => m.distanceS2MScreen,
        DisplayScreenId.C2M => m.distanceC2MScreen,
        DisplayScreenId.M2F => m.distanceM2FScreen,
        DisplayScreenId.F2F => m.distanceF2FScreen,
        DisplayScreenId.MachineName => m.machineNameScreen,
        DisplayScreenId.Review => m.reviewScreen,
        DisplayScreenId.Dials9oclock => m.dials9oclockScreen,
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };
}
