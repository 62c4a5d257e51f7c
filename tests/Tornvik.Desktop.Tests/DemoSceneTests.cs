/*
 * Presses the widgets of the demo scene without opening a window and checks the counter, the
 * pop-up, the name field and the sprites. A DemoLayout for 1280 by 720 builds the scene, and a
 * UiPointer on the same scene delivers the presses. Time passes only when a test calls Step or
 * RunFor on the platform, so fades can be stopped halfway.
 */
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Tests;

/// <summary>The demo scene headless: what the window tests press, without a window.</summary>
public sealed class DemoSceneTests
{
    private readonly DemoLayout _demo = new(1280, 720);
    private readonly UiPointer _pointer;

    public DemoSceneTests()
    {
        // Field initializers run before this body, so the scene already exists when the pointer is
        // attached to it.
        _pointer = new UiPointer(_demo.Platform.Scene);
        _demo.Platform.Step();
    }

    [Fact]
    public void A_tap_on_the_tap_button_counts_and_the_disabled_button_does_nothing()
    {
        Tap(_demo.Controller.Panel.Tap.GetComponent<Widget>()!);
        Tap(_demo.Controller.Panel.Tap.GetComponent<Widget>()!);
        Tap(_demo.Controller.Panel.Disabled.GetComponent<Widget>()!);

        // No step follows the taps: the label changes during the press and release themselves.
        Assert.Equal("Taps: 2", _demo.Controller.Panel.Counter.Text);
        Assert.DoesNotContain(_demo.Platform.LogSink.Entries, e => e.Message.Contains("disabled button", StringComparison.Ordinal));
    }

    [Fact]
    public void The_pop_up_fades_in_over_a_mask_that_blocks_the_panel_and_fades_out_on_OK()
    {
        var c = _demo.Controller;
        Tap(c.Panel.ShowPopup.GetComponent<Widget>()!);
        Assert.True(c.PopupShowing);
        // Long enough for the fade-in to finish, so both alphas are exactly 1.
        _demo.Platform.RunFor(0.5);
        Assert.Equal(1f, c.Popup.Mask.Alpha);
        Assert.Equal(1f, c.Popup.Card.Alpha);

        Tap(c.Panel.Tap.GetComponent<Widget>()!); // under the mask
        Assert.Equal("Taps: 0", c.Panel.Counter.Text);

        Tap(c.Popup.Ok.GetComponent<Widget>()!);
        // Stops inside the fade-out: the card is still active and partly transparent. After
        // another 0.3 s it must be inactive, so the fade lasts between 0.15 and 0.45 s.
        _demo.Platform.RunFor(0.15);
        Assert.True(c.Popup.Card.SceneObject.ActiveSelf);
        Assert.InRange(c.Popup.Card.Alpha, 0.01f, 0.99f);
        _demo.Platform.RunFor(0.3);
        Assert.False(c.Popup.Card.SceneObject.ActiveSelf);
        Assert.False(c.Popup.Mask.SceneObject.ActiveSelf);

        // The same tap that the mask swallowed now counts, which shows that the mask no longer
        // blocks the panel.
        Tap(c.Panel.Tap.GetComponent<Widget>()!);
        Assert.Equal("Taps: 1", c.Panel.Counter.Text);
    }

    [Fact]
    public void The_name_field_opens_the_keyboard_and_shows_what_is_typed()
    {
        var c = _demo.Controller;
        Tap(c.Panel.NameField);
        var keyboard = _demo.Platform.Keyboard;
        Assert.True(keyboard.IsTakingKeys);

        foreach (var ch in "Fan 3")
        {
            keyboard.Type(ch);
        }

        _demo.Platform.Step();
        Assert.Equal("Fan 3", c.Panel.Name.Text);
        // Typing alone changes the label; the machine name is checked only after Enter and one
        // more step.
        keyboard.Enter();
        _demo.Platform.Step();
        Assert.Equal("Fan 3", c.MachineName);
        Assert.Contains(_demo.Platform.LogSink.Entries, e => e.Message == "Machine name entered: Fan 3");
    }

    [Fact]
    public void Every_sprite_of_the_demo_is_registered_but_the_deliberate_placeholder()
    {
        var sprites = _demo.Root.SceneObject.GetComponentsInChildren<Sprite>();
        var unknown = sprites.Where(s => s.Definition is null).Select(s => s.SpriteName).ToList();
        Assert.Equal(["no-such-sprite"], unknown);
        // Keeps the check meaningful by making sure that the search really covered a filled scene.
        Assert.True(sprites.Count >= 20);
    }

    private void Tap(Widget w)
    {
        // The rectangle is only current after a layout pass. It is in the layout's own units,
        // which the pointer expects, and not in window pixels.
        _demo.Root.Layout();
        var p = w.ScreenRect.Center;
        _pointer.Press(p);
        _pointer.Release(p);
    }
}
