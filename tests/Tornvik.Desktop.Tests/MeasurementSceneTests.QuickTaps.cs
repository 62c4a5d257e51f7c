using System.Numerics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// Quick repeated taps: a press belongs to the screen it was pressed on.
public sealed partial class MeasurementSceneTests
{
    [Fact]
    public void A_double_tap_on_OK_at_S2M_confirms_S2M_only_and_leaves_the_offered_C2M_unconfirmed()
    {
        Build(Within);
        _drive.OpenTheSetUp();
        AwaitKeypad(DisplayScreenId.S2M);
        Type("400");
        QuickTaps(_main.checkmarkButton!, 2, gapSeconds: 0.09);
        _p.RunFor(3);

        Assert.Equal(DisplayScreenId.C2M, _main.ActiveId);
        Assert.False(_model.distanceC2MScreen.measurementTaken);
        Assert.Equal("200 mm", _main.numberDisplayLabel!.Text);
        // Once the screen has arrived and settled, its OK acts on the first tap.
        TapShown(_main.checkmarkButton!);
        Assert.Equal(DisplayScreenId.M2F, _main.ActiveId);
    }

    [Fact]
    public void Six_quick_taps_on_Shims_open_the_shims_screen_and_stay_there()
    {
        Build(Out);
        MeasureUpToTheResult(middleAtSix: false);
        _p.RunFor(1);
        QuickTaps(_main.yellowShimsButton!, 6, gapSeconds: 0.09);
        _p.RunFor(2);
        Assert.Equal(DisplayScreenId.Shims, _main.ActiveId);
        Assert.False(_main.alignmentActive);
    }

    // Presses and releases at the middle of o, each held 40 ms, the next one gapSeconds after the last release.
    private void QuickTaps(SceneObject o, int count, double gapSeconds)
    {
        var widget = o.GetComponent<Widget>()!;
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        var at = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        var pointer = new UiPointer(_p.Scene);
        for (var i = 0; i < count; i++)
        {
            pointer.Press(at);
            _p.RunFor(0.04);
            pointer.Release(at);
            _p.RunFor(gapSeconds);
        }
    }
}
