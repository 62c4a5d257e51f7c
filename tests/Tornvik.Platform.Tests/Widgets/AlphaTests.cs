/*
 * Checks how a widget's final colour comes from its own colour and from the alpha and tint of
 * itself and its ancestors, with a disabled button acting as a further tint. Two more tests cover
 * the limits of Alpha and the layout done when a widget is shown through UiTools.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Widgets;

namespace Tornvik.Platform.Tests.Widgets;

public sealed class AlphaTests
{
    private readonly WidgetFixture _f = new();

    [Fact]
    public void Alpha_and_tint_multiply_down_the_hierarchy_and_the_own_colour_is_not_inherited()
    {
        var popup = _f.Add<PanelWidget>("popup", 400, 300, Vector2.Zero);
        popup.Color = new Rgba(0.2f, 0.2f, 0.2f);
        popup.Alpha = 0.5f;
        var group = _f.Add<GroupWidget>("group", 100, 100, Vector2.Zero, parent: popup.SceneObject);
        group.Tint = new Rgba(1f, 0.5f, 1f, 0.8f);

        // A scene object without a widget in between passes the values on.
        var plain = _f.Platform.Scene.CreateObject("plain", group.SceneObject);
        var label = _f.Add<Label>("label", 100, 40, Vector2.Zero, parent: plain);
        label.Color = new Rgba(1f, 1f, 1f, 0.9f);
        label.Alpha = 0.5f;

        // FinalAlpha multiplies the Alpha values alone, 0.5 × 0.5. FinalColor.A also takes in the
        // label's colour alpha 0.9 and the group's tint alpha 0.8, which gives 0.18; the popup's
        // grey does not reach the label.
        Assert.Equal(0.25f, label.FinalAlpha, 5);
        var c = label.FinalColor;
        Assert.Equal((1f, 0.5f, 1f), (c.R, c.G, c.B));
        Assert.Equal(0.9f * 0.5f * 0.8f * 0.5f, c.A, 5);
        Assert.Equal(new Rgba(0.2f, 0.2f, 0.2f, 0.5f), popup.FinalColor);
    }

    [Fact]
    public void A_disabled_button_dims_its_widget_and_everything_below_it()
    {
        var bg = _f.Add<PanelWidget>("bg", 200, 60, Vector2.Zero);
        var button = bg.SceneObject.AddComponent<Button>();
        var text = _f.Add<Label>("text", 200, 60, Vector2.Zero, parent: bg.SceneObject);

        button.IsEnabled = false;

        // The text's own colour is white, so the dimming factor comes out unchanged.
        Assert.Equal(Button.DisabledLook, text.FinalColor);
        Assert.Equal(Button.DisabledLook, bg.FinalColor);
        button.IsEnabled = true;
        Assert.Equal(Rgba.White, text.FinalColor);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Alpha_stays_between_zero_and_one(float set, float expected)
    {
        var w = _f.Add<Sprite>("s", 10, 10, Vector2.Zero);
        // NaN has to end as 0, which Math.Clamp alone would not do, since it returns NaN
        // unchanged.
        w.Alpha = set;
        Assert.Equal(expected, w.Alpha);
    }

    [Fact]
    public void Showing_through_the_toolkit_lays_the_layer_out_at_once()
    {
        var w = _f.Add<PanelWidget>("w", 100, 100, Vector2.Zero);
        w.SceneObject.SetActive(false);
        var a = w.SceneObject.AddComponent<ScreenAnchor>();
        a.Side = RectPoint.TopLeft;
        w.Pivot = RectPoint.TopLeft;

        // No layout is asked for here, so the rectangle at the top-left corner shows that
        // SetActive did it.
        UiTools.SetActive(w.SceneObject, true);

        Assert.True(w.SceneObject.ActiveInHierarchy);
        Assert.Equal(new UiRect(0, 0, 100, 100), w.ScreenRect.Round());
        // A null object is accepted and must not throw.
        UiTools.SetActive(null, true);
    }
}
