/*
 * Pins down the workflow's screen descriptors: where each one puts its camera, which limits an
 * input screen sets, and how descriptors compare and print. The tests build the screens directly,
 * with a target from a new TestPlatform's scene or with null, so they share no scene objects.
 * Limits supplies the rows of the theory on ranges, and AssertNear compares positions that have
 * been through a rotation.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tornvik.TestSupport;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

public sealed class ScreenDescriptorTests
{
    [Fact]
    public void DistanceScreenCameraStandsAtTheTargetsWorldPositionPlusTheOffset()
    {
        var platform = new TestPlatform();
        var rig = platform.Scene.CreateObject("rig");
        rig.LocalPosition = new Vector3(100, 0, 0);
        rig.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var target = platform.Scene.CreateObject("target", rig);
        target.LocalPosition = new Vector3(0, 5, 10);

        // The offset is added along the world's axes: (110, 5, 0) plus (0, 0, -50). Had it turned
        // with the rig it would be (-50, 0, 0) and the camera would stand at (60, 5, 0), so the
        // quarter turn tells the two apart.
        var screen = new DistanceInputScreen(DisplayScreenId.C2M, target);

        // A quarter turn about y takes the local (0, 5, 10) to (10, 5, 0) in the rig's parent.
        AssertNear(new Vector3(110, 5, -50), screen.CameraPosition);
        Assert.Same(target, screen.Target);
    }

    [Fact]
    public void ScreensOtherThanDistanceScreensKeepTheDefaultPosition()
    {
        var target = new TestPlatform().Scene.CreateObject("t");
        // Away from the origin, so a camera that followed this target would not pass for one at
        // the default position.
        target.Position = new Vector3(1, 2, 3);

        // The distance screen in this list has no target to stand by, so it falls back to the
        // default as well.
        DisplayScreen[] screens =
        [
            new MenuScreen(DisplayScreenId.Start, target),
            new DialGuideScreen(DisplayScreenId.Dials9oclock, target),
            new ResultScreen(DisplayScreenId.Result, null),
            new DialInputScreen(DisplayScreenId.Dials12oclock, target),
            new DistanceInputScreen(DisplayScreenId.S2M, null),
        ];

        Assert.All(screens, s => Assert.Equal(new Vector3(31.4f, 36f, -65.1f), s.CameraPosition));
        Assert.Equal(new Vector3(0, 0, -50), DistanceInputScreen.defaultOffset);
    }

    /// <summary>
    /// The least distance depends on the id and not on the class: 16 for S2M and 0 for the other
    /// three. The dial's range runs equally far to both sides of zero.
    /// </summary>
    public static TheoryData<InputScreen, double, double, bool> Limits => new()
    {
        { new DistanceInputScreen(DisplayScreenId.S2M, null), 16, 9999, false },
        { new DistanceInputScreen(DisplayScreenId.C2M, null), 0, 9999, false },
        { new DistanceInputScreen(DisplayScreenId.M2F, null), 0, 9999, false },
        { new DistanceInputScreen(DisplayScreenId.F2F, null), 0, 9999, false },
        { new DialInputScreen(DisplayScreenId.Dials9oclock, null), -9999, 9999, true },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void InputScreensHaveTheirLimitsInMillimetres(InputScreen screen, double min, double max, bool mils)
    {
        Assert.Equal(min, screen.MinValue());
        Assert.Equal(max, screen.MaxValue());
        Assert.Equal(mils, screen.DisplayMils());
    }

    [Fact]
    public void DescriptorsWithTheSameIdAreEqualButKeepTheirIdentityHashes()
    {
        var a = new MenuScreen(DisplayScreenId.Review, null);
        // Another class with the same id, so equality has to rest on the id alone.
        var b = new DistanceInputScreen(DisplayScreenId.Review, null);
        var other = new MenuScreen(DisplayScreenId.Start, null);

        Assert.True(a.Equals(b));
        Assert.True(b.Equals(a));
        Assert.False(a.Equals(other));
        Assert.False(a.Equals("Review"));
        Assert.False(a.Equals(null));
        // RuntimeHelpers.GetHashCode ignores overrides, so this fails as soon as a descriptor
        // computes its hash from the id.
        Assert.Equal(RuntimeHelpers.GetHashCode(a), a.GetHashCode());
        Assert.Equal(RuntimeHelpers.GetHashCode(b), b.GetHashCode());
    }

    [Fact]
    public void ToStringNamesTheIdTheClassAndTheCameraPosition()
    {
        var target = new TestPlatform().Scene.CreateObject("t");
        target.Position = new Vector3(-20, 5, 0);

        Assert.Equal(
            "[DisplayScreen: id=C2M, Type=DistanceInputScreen, CameraPosition=<-20, 5, -50>]",
            new DistanceInputScreen(DisplayScreenId.C2M, target).ToString());
        Assert.Equal(
            "[DisplayScreen: id=Shims, Type=ResultScreen, CameraPosition=<31.4, 36, -65.1>]",
            new ResultScreen(DisplayScreenId.Shims, null).ToString());
    }

    [Fact]
    public void InputScreenPropertiesReadAndWriteTheFields()
    {
        // Written through the properties and read back through the fields; NaN must pass the
        // setter unchanged.
        var screen = new DistanceInputScreen(DisplayScreenId.F2F, null)
        {
            DistanceMm = double.NaN,
            DistanceString = "12",
        };

        Assert.True(double.IsNaN(screen.distanceMm));
        Assert.Equal("12", screen.distanceString);
        Assert.Equal(0, new DialInputScreen(DisplayScreenId.Dials3oclock, null).DistanceMm);
        Assert.Null(new DialInputScreen(DisplayScreenId.Dials3oclock, null).DistanceString);
    }

    /// <summary>
    /// The turn by a rounded pi / 2 leaves small errors, and floats near 110 are about 0.000008
    /// apart, so exact equality would be too strict.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
