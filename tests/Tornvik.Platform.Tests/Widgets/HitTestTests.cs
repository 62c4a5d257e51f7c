/*
 * Checks which collider a tap reaches and what the button on it then does. Taps use screen
 * coordinates with y pointing down and the centre at (640, 360), while widgets are placed by
 * offsets from their parent's centre with y pointing up. Buttons made by the fixture write their
 * names to the shared click list, so its contents and order show who was clicked.
 */
using System.Numerics;
using Tornvik.Platform.Widgets;

namespace Tornvik.Platform.Tests.Widgets;

public sealed class HitTestTests
{
    private readonly WidgetFixture _f = new();
    private readonly List<string> _clicks = [];

    [Fact]
    public void The_topmost_collider_by_depth_takes_the_tap_whatever_the_order_created()
    {
        _f.AddButton("front", 200, 100, Vector2.Zero, depth: 5, _clicks);
        _f.AddButton("back", 200, 100, Vector2.Zero, depth: 1, _clicks);

        _f.Tap(640, 360);

        Assert.Equal(["front"], _clicks);
    }

    [Fact]
    public void Among_equal_depths_the_later_in_the_hierarchy_is_on_top()
    {
        _f.AddButton("first", 200, 100, Vector2.Zero, depth: 3, _clicks);
        var parent = _f.AddButton("second", 200, 100, Vector2.Zero, depth: 3, _clicks);
        _f.AddButton("child", 50, 50, Vector2.Zero, depth: 3, _clicks, parent.SceneObject);

        // The child spans 615 to 665 by 335 to 385, so the centre hits it. The next tap, at (560,
        // 320), misses it but lies on both larger buttons, and the later one wins.
        _f.Tap(640, 360);
        _f.Tap(560, 320);

        Assert.Equal(["child", "second"], _clicks);
    }

    [Fact]
    public void Nothing_under_an_inactive_parent_or_outside_the_rectangle_is_hit()
    {
        var panel = _f.Add<GroupWidget>("panel", 400, 400, Vector2.Zero);
        _f.AddButton("inside", 100, 100, Vector2.Zero, depth: 2, _clicks, panel.SceneObject);
        _f.AddButton("behind", 400, 400, Vector2.Zero, depth: 0, _clicks);
        panel.SceneObject.SetActive(false);

        _f.Tap(640, 360);
        Assert.Equal(["behind"], _clicks);

        panel.SceneObject.SetActive(true);
        _f.Tap(640, 360);
        // The button behind spans 440 to 840 by 160 to 560, so this tap hits nothing and adds no
        // click.
        _f.Tap(100, 100);
        Assert.Equal(["behind", "inside"], _clicks);
    }

    [Fact]
    public void A_disabled_button_blocks_the_tap_and_runs_nothing()
    {
        _f.AddButton("behind", 400, 400, Vector2.Zero, depth: 0, _clicks);
        var off = _f.AddButton("off", 100, 100, Vector2.Zero, depth: 2, _clicks);
        off.IsEnabled = false;

        // Disabling the button leaves its collider in play: the tap ends there and does not fall
        // through to the button behind.
        Assert.Same(off.GetComponent<BoxCollider>(), _f.Tap(640, 360));
        Assert.Empty(_clicks);
        Assert.False(off.Click());

        off.IsEnabled = true;
        _f.Tap(640, 360);
        Assert.Equal(["off"], _clicks);
    }

    [Fact]
    public void A_switched_off_collider_lets_the_tap_through_to_what_is_behind()
    {
        _f.AddButton("behind", 400, 400, Vector2.Zero, depth: 0, _clicks);
        var top = _f.AddButton("top", 100, 100, Vector2.Zero, depth: 2, _clicks);
        // Unlike a disabled button, a disabled collider drops out of the hit test altogether.
        top.GetComponent<BoxCollider>()!.Enabled = false;

        _f.Tap(640, 360);

        Assert.Equal(["behind"], _clicks);
    }

    [Fact]
    public void An_active_mask_swallows_taps_on_the_scene_and_only_what_is_above_it_gets_them()
    {
        _f.AddButton("scene", 300, 300, Vector2.Zero, depth: 1, _clicks);
        // Larger than the 1280 × 720 screen, so it covers every point, and its depth lies between
        // the scene's button and the popup.
        var mask = _f.Add<PanelWidget>("mask", 2000, 1000, Vector2.Zero, depth: 100);
        mask.SceneObject.AddComponent<BoxCollider>();
        // Centred at y = 260, the popup spans 540 to 740 by 210 to 310, and its button 600 to 680
        // by 240 to 280. The three taps below therefore land on the mask, on the popup beside its
        // button, and on the button.
        var popup = _f.Add<PanelWidget>("popup", 200, 100, new Vector2(0, 100), depth: 110);
        popup.SceneObject.AddComponent<BoxCollider>();
        _f.AddButton("ok", 80, 40, Vector2.Zero, depth: 120, _clicks, popup.SceneObject);

        Assert.Same(mask.GetComponent<BoxCollider>(), _f.Tap(640, 360)); // the scene's button under the mask
        Assert.Same(popup.GetComponent<BoxCollider>(), _f.Tap(560, 240)); // the pop-up's own background
        _f.Tap(640, 260); // its button
        Assert.Equal(["ok"], _clicks);

        mask.SceneObject.SetActive(false);
        _f.Tap(640, 360);
        Assert.Equal(["ok", "scene"], _clicks);
    }

    [Fact]
    public void A_release_away_from_the_pressed_collider_is_no_tap_and_a_press_shows_the_button_pressed()
    {
        var a = _f.AddButton("a", 100, 100, new Vector2(-200, 0), depth: 1, _clicks);
        _f.AddButton("b", 100, 100, new Vector2(200, 0), depth: 1, _clicks);

        _f.Pointer.Press(new Vector2(440, 360));
        Assert.True(a.IsPressed);
        Assert.Equal(Button.PressedLook, a.LookTint);
        // Released over b after a press on a: neither button may click, and a must lose its
        // pressed look.
        Assert.Null(_f.Pointer.Release(new Vector2(840, 360)));
        Assert.False(a.IsPressed);
        Assert.Empty(_clicks);
    }

    [Fact]
    public void A_collider_without_a_widget_uses_its_own_size_around_the_object()
    {
        var o = _f.Platform.Scene.CreateObject("row", _f.Root.SceneObject);
        o.LocalPosition = new Vector3(100, 0, 0);
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector2(60, 20);
        o.AddComponent<Button>().Clicked += b => _clicks.Add(b.Name);

        // The object sits 100 right of the centre, at (740, 360), and 60 × 20 around it ends at x
        // = 770. The taps at 765 and 775 fall on either side of that edge.
        Assert.Equal(new UiRect(710, 350, 60, 20), _f.Root.RectOf(c).Round());
        _f.Tap(765, 365);
        _f.Tap(775, 365);
        Assert.Equal(["row"], _clicks);
    }

    [Fact]
    public void A_click_handler_that_throws_is_logged_and_the_tap_goes_on()
    {
        _f.Platform.ExpectError("Click on b failed");
        var b = _f.AddButton("b", 100, 100, Vector2.Zero, depth: 1, _clicks);
        // Added to a button that already records its clicks; the exception must not come out of
        // Tap or undo that record.
        b.Clicked += _ => throw new InvalidOperationException("boom");

        _f.Tap(640, 360);

        Assert.Equal(["b"], _clicks);
        Assert.Contains(_f.Platform.LogSink.Entries, e => e.Message.Contains("Click on b failed", StringComparison.Ordinal));
    }
}
