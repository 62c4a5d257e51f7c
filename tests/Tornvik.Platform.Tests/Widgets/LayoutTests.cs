/*
 * Checks where widgets land on a virtual screen 720 high whose width follows the aspect. Screen
 * rectangles count y down from the top, while offsets and local positions count it up from their
 * origin, so many expected values flip the sign. A test builds a WidgetFixture, adds widgets, runs
 * Root.Layout where a ScreenAnchor is involved, and then reads ScreenRect or Geometry. The last
 * tests cover label height, text versions and the order of drawing.
 */
using System.Numerics;
using Tornvik.Platform.Widgets;

namespace Tornvik.Platform.Tests.Widgets;

public sealed class LayoutTests
{
    /// <summary>
    /// Pixel offsets are added as they stand, relative ones as a share of the screen's width or
    /// height. In the third row the anchor point is (1280, 0); the offset (-20, -10) moves it left
    /// and down to (1260, 10), and the top-right pivot puts the left edge at 1260 - 100 = 1160. In
    /// the Left row the screen is 960 wide, so x is 24 + 0.5 × 960 = 504. A relative offset of (0,
    /// 1) lifts a centred widget by 720, from 335 to -385.
    /// </summary>
    public static TheoryData<float, RectPoint, RectPoint, Vector2, Vector2, UiRect> Anchored => new()
    {
        // aspect, anchored side, widget pivot, pixel offset, relative offset → screen rectangle (x, y, w, h)
        { 16f / 9f, RectPoint.Center, RectPoint.Center, Vector2.Zero, Vector2.Zero, new(590, 335, 100, 50) },
        { 16f / 9f, RectPoint.TopLeft, RectPoint.TopLeft, Vector2.Zero, Vector2.Zero, new(0, 0, 100, 50) },
        { 16f / 9f, RectPoint.TopRight, RectPoint.TopRight, new(-20, -10), Vector2.Zero, new(1160, 10, 100, 50) },
        { 16f / 9f, RectPoint.BottomLeft, RectPoint.BottomLeft, new(24, 24), Vector2.Zero, new(24, 646, 100, 50) },
        { 16f / 9f, RectPoint.Bottom, RectPoint.Top, Vector2.Zero, Vector2.Zero, new(590, 720, 100, 50) },
        { 16f / 9f, RectPoint.Right, RectPoint.Right, Vector2.Zero, new(0f, 0.25f), new(1180, 155, 100, 50) },
        { 16f / 9f, RectPoint.Center, RectPoint.Center, Vector2.Zero, new(0f, 1f), new(590, -385, 100, 50) },
        { 4f / 3f, RectPoint.Center, RectPoint.Center, Vector2.Zero, Vector2.Zero, new(430, 335, 100, 50) },
        { 4f / 3f, RectPoint.TopRight, RectPoint.TopRight, Vector2.Zero, Vector2.Zero, new(860, 0, 100, 50) },
        { 4f / 3f, RectPoint.Left, RectPoint.Left, new(24, 0), new(0.5f, 0f), new(504, 335, 100, 50) },
        { 1.5f, RectPoint.BottomRight, RectPoint.BottomRight, Vector2.Zero, Vector2.Zero, new(980, 670, 100, 50) },
        { 2f, RectPoint.Top, RectPoint.Top, new(0, -84), Vector2.Zero, new(670, 84, 100, 50) },
    };

    [Theory]
    [MemberData(nameof(Anchored))]
    public void A_screen_anchor_places_the_widget_at_its_side_at_any_aspect(float aspect, RectPoint side, RectPoint pivot, Vector2 pixels, Vector2 relative, UiRect expected)
    {
        var f = new WidgetFixture(aspect);
        var w = f.Add<PanelWidget>("w", 100, 50, Vector2.Zero);
        w.Pivot = pivot;
        var a = w.SceneObject.AddComponent<ScreenAnchor>();
        a.Side = side;
        a.PixelOffset = pixels;
        a.RelativeOffset = relative;

        // The anchor's values were set after it was added, so a layout has to run before the
        // rectangle is read.
        f.Root.Layout();

        // The width is a float product such as 720 × 16/9; rounding removes any small error before
        // the exact comparison.
        Assert.Equal(expected, w.ScreenRect.Round());
    }

    [Theory]
    [InlineData(16f / 9f, 1280f)]
    [InlineData(4f / 3f, 960f)]
    [InlineData(1.5f, 1080f)]
    public void The_screen_is_720_high_and_720_times_the_aspect_wide(float aspect, float width)
    {
        var f = new WidgetFixture(aspect);
        Assert.Equal(width, f.Root.VirtualWidth, 3);
        // A local position of zero is the middle of the screen, so a panel of full size placed
        // there must cover it exactly.
        var full = f.Add<PanelWidget>("full", (int)width, 720, Vector2.Zero);
        Assert.Equal(new UiRect(0, 0, width, 720), full.ScreenRect.Round());
    }

    [Fact]
    public void An_anchored_layout_follows_a_change_of_aspect()
    {
        var f = new WidgetFixture(16f / 9f);
        var w = f.Add<PanelWidget>("corner", 80, 80, Vector2.Zero);
        w.Pivot = RectPoint.TopRight;
        w.SceneObject.AddComponent<ScreenAnchor>().Side = RectPoint.TopRight;
        f.Root.Layout();
        Assert.Equal(1200f, w.ScreenRect.X, 3);

        // Only the aspect changes, the anchor is left alone: the right edge moves from 1280 to
        // 960, and the 80 wide widget from 1200 to 880.
        f.Root.Aspect = 4f / 3f;
        f.Root.Layout();
        Assert.Equal(880f, w.ScreenRect.X, 3);
    }

    [Fact]
    public void Children_follow_their_parent_with_its_position_and_scale()
    {
        var f = new WidgetFixture();
        var popup = f.Add<PanelWidget>("popup", 400, 200, new Vector2(100, 50));
        popup.SceneObject.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        var label = f.Add<Label>("label", 200, 40, new Vector2(0, 50), parent: popup.SceneObject);

        // popup: centre (740, 310), 320 × 160; label: 50 up inside it, scaled 0.8 → 40 up on screen.
        Assert.Equal(new UiRect(580, 230, 320, 160), popup.ScreenRect.Round());
        // The label's centre is (740, 270) and its size 200 × 40 shrinks to 160 × 32, which puts
        // its corner at (660, 254).
        Assert.Equal(new UiRect(660, 254, 160, 32), label.ScreenRect.Round());
        Assert.Equal(0.8f, label.Geometry.Scale, 4);
    }

    [Fact]
    public void Widgets_measured_before_their_root_moves_keep_their_place_on_the_screen()
    {
        var f = new WidgetFixture();
        var w = f.Add<PanelWidget>("panel", 100, 100, Vector2.Zero);
        // Read before the root moves, so that a value kept from this first measurement is put to
        // the test below.
        Assert.Equal(new UiRect(590, 310, 100, 100), w.ScreenRect.Round());

        // The screen is the root's: moved or turned, it carries its widgets along.
        f.Root.SceneObject.LocalPosition = new Vector3(0.5f, 0f, 0f);
        Assert.Equal(new UiRect(590, 310, 100, 100), w.ScreenRect.Round());
        // A quarter turn about the vertical axis would squeeze the panel to no width if it were
        // measured in world space rather than in the root's.
        f.Root.SceneObject.LocalRotation = Platform.Mathematics.Rotation.AngleAxis(90, Vector3.UnitY);
        Assert.Equal(new UiRect(590, 310, 100, 100), w.ScreenRect.Round());
        // A move inside the root must still show, which rules out that the equal results above
        // come from a rectangle that is never measured again.
        w.SceneObject.LocalPosition = new Vector3(100f, 0f, 0f);
        Assert.Equal(new UiRect(690, 310, 100, 100), w.ScreenRect.Round());
    }

    [Fact]
    public void An_anchor_to_a_container_widget_holds_to_that_widgets_rectangle()
    {
        var f = new WidgetFixture();
        var panel = f.Add<PanelWidget>("panel", 400, 300, new Vector2(-300, 0));
        var close = f.Add<PanelWidget>("close", 40, 40, Vector2.Zero, parent: panel.SceneObject);
        close.Pivot = RectPoint.TopRight;
        var a = close.SceneObject.AddComponent<ScreenAnchor>();
        // With a container set, the side is taken from the panel's rectangle: its corner (540,
        // 210) plus the offset gives (530, 220), and the pivot places the box 40 further left.
        a.Container = panel;
        a.Side = RectPoint.TopRight;
        a.PixelOffset = new Vector2(-10, -10);

        f.Root.Layout();

        // panel spans x 140 … 540, y 210 … 510; the close box sits 10 inside its top-right corner.
        Assert.Equal(new UiRect(490, 220, 40, 40), close.ScreenRect.Round());
    }

    [Fact]
    public void In_world_units_the_screen_spans_the_aspect_to_each_side_and_one_up_and_down()
    {
        var f = new WidgetFixture(16f / 9f);
        var w = f.Add<PanelWidget>("w", 10, 10, Vector2.Zero);

        // A world move of the aspect ratio to the right puts the widget on the screen's right edge.
        w.SceneObject.Position = new Vector3(16f / 9f, 1f, 0f);

        // One world unit is half the screen's height, 360: x is 640 + 16/9 × 360 = 1280 and y is
        // 360 - 360 = 0.
        Assert.Equal(new Vector2(1280, 0), w.Geometry.Center, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void A_label_is_at_least_as_high_as_its_lines_and_counts_text_changes()
    {
        var f = new WidgetFixture();
        // A height of 0 leaves the lines to decide. At font size 40 a line takes 48, so two lines
        // take 96, and a set height counts only once it is larger, as 200 is below.
        var l = f.Add<Label>("l", 300, 0, Vector2.Zero);
        l.FontSize = 40f;
        l.Text = "one";
        var version = l.TextVersion;
        Assert.Equal(48f, l.LayoutHeight, 3);

        // Setting an equal text must not raise the version; only the change that follows counts,
        // and by exactly one.
        l.Text = "one";
        Assert.Equal(version, l.TextVersion);

        l.Text = "one\ntwo";
        Assert.Equal(version + 1, l.TextVersion);
        Assert.Equal(2, l.LineCount);
        Assert.Equal(96f, l.LayoutHeight, 3);

        l.Height = 200;
        Assert.Equal(200f, l.LayoutHeight, 3);
        l.Text = null!;
        Assert.Equal(string.Empty, l.Text);
    }

    [Fact]
    public void Drawn_widgets_come_in_depth_order_and_hidden_ones_are_left_out()
    {
        var f = new WidgetFixture();
        var back = f.Add<PanelWidget>("back", 10, 10, Vector2.Zero, depth: 0);
        var front = f.Add<PanelWidget>("front", 10, 10, Vector2.Zero, depth: 5);
        var group = f.Add<GroupWidget>("group", 10, 10, Vector2.Zero, depth: 2);
        var child = f.Add<Label>("child", 10, 10, Vector2.Zero, depth: 2, parent: group.SceneObject);
        var hidden = f.Add<Sprite>("hidden", 10, 10, Vector2.Zero, depth: 1, parent: group.SceneObject);
        // Two ways to hide are covered: an inactive scene object here and a disabled widget below.
        hidden.SceneObject.SetActive(false);
        var off = f.Add<Sprite>("off", 10, 10, Vector2.Zero, depth: 9);
        off.Enabled = false;

        var drawn = new List<Widget>();
        f.Root.CollectDrawn(drawn);

        // Group and child share depth 2, and the parent comes before its child.
        Assert.Equal([back, group, child, front], drawn);

        group.SceneObject.SetActive(false);
        // The same list is passed again, so CollectDrawn has to empty it first. The child goes
        // too, although only its parent was made inactive.
        f.Root.CollectDrawn(drawn);
        Assert.Equal([back, front], drawn);
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Being within a tolerance is not transitive, so only a constant hash is sure to agree
        /// with Equals.
        /// </summary>
        public int GetHashCode(Vector2 obj) => 0;
    }
}
