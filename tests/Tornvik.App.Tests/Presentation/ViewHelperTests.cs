/*
 * Covers small view components: background colour, standard matrices, brand logos, disabled
 * groups, busy buttons and sliding pop-ups. Each test builds its own scene, adds the component and
 * checks its effect on neighbouring objects, and most end by requiring an empty error log. Some
 * effects need a frame to run first, while others happen as soon as a component is added, enabled
 * or disabled.
 */
using System.Numerics;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Presentation.CameraViews;
using Tornvik.Presentation.ViewHelpers;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Presentation;

public sealed class ViewHelperTests
{
    private static void AssertNoErrors(TestPlatform p) => Assert.Empty(p.LogSink.At(LogLevel.Error));

    [Fact]
    public void TheBackgroundBecomesLightGreyAtTheFirstFrame()
    {
        var p = new TestPlatform();
        var camera = p.Scene.CreateObject("Main Camera").AddComponent<Camera>();
        p.Scene.CreateObject("Sky").AddComponent<SkyboxAdjuster>();
        Assert.NotEqual(SkyboxAdjuster.Background, camera.BackgroundColor);

        p.Step();

        Assert.Equal(0.81960785f, camera.BackgroundColor.R, 6);
        // Red has just been compared with a tolerance, so it is copied over here and the remaining
        // channels are compared exactly.
        Assert.Equal(SkyboxAdjuster.Background, camera.BackgroundColor with { R = camera.BackgroundColor.R });
        Assert.Equal(1f, camera.BackgroundColor.A);
        AssertNoErrors(p);
    }

    /// <summary>
    /// A scene without a camera is allowed: the component must pass over it without logging an
    /// error.
    /// </summary>
    [Fact]
    public void WithoutACameraTheSkyboxAdjusterDoesNothing()
    {
        var p = new TestPlatform();
        p.Scene.CreateObject("Sky").AddComponent<SkyboxAdjuster>();
        p.Step();
        AssertNoErrors(p);
    }

    [Fact]
    public void TheStandardMatricesAreTheCamerasAtSetUpAndStayAsTheyWere()
    {
        var p = new TestPlatform();
        var o = p.Scene.CreateObject("Main Camera");
        o.LocalPosition = new Vector3(31.4f, 36f, -65.1f);
        var camera = o.AddComponent<Camera>();
        var blender = o.AddComponent<MatrixBlender>();
        var projection = o.AddComponent<OffAxisProjection>();

        var standard = StandardMatrices.SetupCustomProjectionMatrix(o, out var foundBlender, out var foundProjection);
        // Moving the camera after the set-up shows whether the returned matrices are a snapshot or
        // follow the object.
        o.LocalPosition = Vector3.Zero;

        Assert.Same(blender, foundBlender);
        Assert.Same(projection, foundProjection);
        Assert.Equal(camera.DerivedProjectionMatrix, standard.Projection);
        Assert.NotEqual(camera.WorldToCameraMatrix, standard.WorldToCamera);
        // The inverse of world-to-camera takes the origin to the camera's position, so z = -65.1
        // is where the camera stood at set-up, not the zero it has now.
        Assert.Equal(-65.1f, standard.WorldToCamera.Inverse().MultiplyPoint3x4(Vector3.Zero).Z, 3);
    }

    [Fact]
    public void TheHallmereEditionShowsItsLogosAndThePlainOneDoesNot()
    {
        var p = new TestPlatform();
        SceneObject Logo(string name)
        {
            var logo = p.Scene.CreateObject(name);
            // Logos start inactive, so one found active was switched on by its BrandConfig.
            logo.SetActive(false);
            return logo;
        }

        var plain = Logo("plain logo");
        var branded = Logo("branded logo");
        var tornvik = p.Scene.CreateObject("Brand A").AddComponent<BrandConfig>();
        tornvik.hallmereLogos = [plain];
        var hallmere = p.Scene.CreateObject("Brand B").AddComponent<BrandConfig>();
        hallmere.mBrand = Brand.HALLMERE;
        hallmere.hallmereLogos = [branded];
        // A branded configuration with no logos assigned must get through its start without an
        // error.
        p.Scene.CreateObject("Brand C").AddComponent<BrandConfig>().mBrand = Brand.HALLMERE;

        p.Step();

        Assert.False(plain.ActiveSelf);
        Assert.True(branded.ActiveSelf);
        AssertNoErrors(p);
    }

    [Fact]
    public void DisablingAGroupDimsLabelAndSpriteBlocksTheButtonAndEnablingRestoresThem()
    {
        var p = new TestPlatform();
        var group = p.Scene.CreateObject("Group");
        var label = p.Scene.CreateObject("Label", group).AddComponent<Label>();
        label.Alpha = 0.6f;
        var sprite = p.Scene.CreateObject("Sprite", group).AddComponent<Sprite>();
        var buttonObject = p.Scene.CreateObject("Button", group);
        buttonObject.AddComponent<Sprite>();
        var collider = buttonObject.AddComponent<BoxCollider>();
        var hidden = p.Scene.CreateObject("Hidden", group);
        var hiddenLabel = p.Scene.CreateObject("Hidden label", hidden).AddComponent<Label>();
        hidden.SetActive(false);

        // Takes effect as it is added, with no frame in between, and collects its objects at this
        // moment. The inactive child is left out, and so its label keeps its alpha of 1.
        var disable = group.AddComponent<DisableObject>();

        Assert.Equal(0.2f, label.Alpha);
        Assert.Equal(0.2f, sprite.Alpha);
        Assert.False(collider.Enabled);
        Assert.Equal(1f, hiddenLabel.Alpha);
        Assert.DoesNotContain(hidden, disable.objectsToDisable);

        disable.Enabled = false;

        // Restoring means full opacity, not the earlier value: this label was at 0.6 before it was
        // dimmed.
        Assert.Equal(1f, label.Alpha);
        Assert.Equal(1f, sprite.Alpha);
        Assert.True(collider.Enabled);

        // The set is fixed at creation: an object added later is left alone.
        var late = p.Scene.CreateObject("Late", group).AddComponent<Label>();
        late.Alpha = 0.7f;
        // Enabling the component again dims the same set as before, so the late label keeps its
        // 0.7.
        disable.Enabled = true;
        Assert.Equal(0.7f, late.Alpha);
        Assert.Equal(0.2f, label.Alpha);
        AssertNoErrors(p);
    }

    [Fact]
    public void ABusyButtonCannotBeTappedUntilItsAnimationStops()
    {
        var p = new TestPlatform();
        var button = p.Scene.CreateObject("Button");
        var collider = button.AddComponent<BoxCollider>();
        var icon = p.Scene.CreateObject("Spinner", button);
        // The component sits on the spinner, a child, but blocks the collider on the button above
        // it for as long as it is enabled.
        var busy = icon.AddComponent<AnimatorButton>();

        p.Step();
        Assert.False(collider.Enabled);

        busy.Enabled = false;
        Assert.True(collider.Enabled);
        AssertNoErrors(p);
    }

    [Fact]
    public void BeginWithDurationZeroPlacesTheWidgetAtTheTargetAtOnce()
    {
        var p = new TestPlatform();
        var popup = p.Scene.CreateObject("Pop-up");
        var anchor = popup.AddComponent<ScreenAnchor>();
        anchor.RelativeOffset = new Vector2(0f, 1f);

        var tween = TweenOffset.Begin(popup, 0f, new Vector2(0.5f, 0f));

        Assert.Equal(new Vector2(0.5f, 0f), anchor.RelativeOffset);
        Assert.False(tween.Enabled);
        // Begin takes the offset it finds as the starting point, even when it jumps straight to
        // the target, so the way back is still known.
        Assert.Equal(new Vector2(0f, 1f), tween.from);
        AssertNoErrors(p);
    }

    [Fact]
    public void APopUpSlidesInAndTogglesBackOut()
    {
        var p = new TestPlatform();
        var popup = p.Scene.CreateObject("Pop-up");
        var anchor = popup.AddComponent<ScreenAnchor>();
        anchor.RelativeOffset = new Vector2(0f, 1f);

        var tween = TweenOffset.Begin(popup, 0.3f, Vector2.Zero);
        // Nine frames of 1/60 s are 0.15 s, half of the 0.3 s duration, so y has gone from 1 to
        // 0.5.
        p.Step(9);
        Assert.Equal(0.5f, anchor.RelativeOffset.Y, 3);
        p.RunFor(0.2);
        Assert.Equal(Vector2.Zero, anchor.RelativeOffset);

        // Toggle runs the same tween the other way, back to the offset found at Begin. The 0.35 s
        // allowed covers its 0.3 s with a few frames to spare.
        tween.Toggle();
        p.RunFor(0.35);
        Assert.Equal(new Vector2(0f, 1f), anchor.RelativeOffset);
        AssertNoErrors(p);
    }

    /// <summary>
    /// An object without a ScreenAnchor has nowhere to keep an offset, so reads give zero and
    /// writes are ignored, including the one Begin makes with a duration of zero.
    /// </summary>
    [Fact]
    public void WithoutAnAnchorTheOffsetIsZeroAndWritingItDoesNothing()
    {
        var p = new TestPlatform();
        var tween = TweenOffset.Begin(p.Scene.CreateObject("Loose"), 0f, new Vector2(3f, 4f));

        tween.offset = new Vector2(1f, 1f);

        Assert.Equal(Vector2.Zero, tween.offset);
        AssertNoErrors(p);
    }
}
