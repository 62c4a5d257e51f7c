/*
 * Builds the pieces of the 2D layer in code. Panel, Text and Picture each create a child object in
 * the parent's own scene, add one widget, fill it in and return it, so the caller can still change
 * what the parameters leave out, such as the pivot. TitleBar shows the pattern: build a widget,
 * set its pivot, then pass its object to Anchor. RegisterSprites separately fills a registry with
 * named shapes.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Scenery;

/// <summary>Short ways to add the common widgets, each on a new object under a parent.</summary>
public static class UiParts
{
    /// <summary>
    /// A radius left at 0 asks for square corners. The pivot is not set here; a panel meant to hang
    /// from a screen edge needs it set on the returned widget, as TitleBar does.
    /// </summary>
    public static PanelWidget Panel(SceneObject parent, string name, int width, int height, Rgba color, int depth, float radius = 0f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Scene.CreateObject(name, parent);
        var p = o.AddComponent<PanelWidget>();
        p.Width = width;
        p.Height = height;
        p.Color = color;
        p.Depth = depth;
        p.CornerRadius = radius;
        return p;
    }

    /// <summary>
    /// The width is that of the label's box, not of its text, and the alignment places the text
    /// within that box; the defaults give a centred box 300 wide.
    /// </summary>
    public static Label Text(SceneObject parent, string name, string text, float size, Rgba color, int depth, bool bold = false, int width = 300, TextAlignment align = TextAlignment.Center)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Scene.CreateObject(name, parent);
        var l = o.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Depth = depth;
        l.Bold = bold;
        l.Width = width;
        l.Alignment = align;
        return l;
    }

    /// <summary>
    /// One size serves for both width and height, so the picture's box is square; for another
    /// shape, change the returned sprite.
    /// </summary>
    public static Sprite Picture(SceneObject parent, string name, string sprite, int size, Rgba color, int depth)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Scene.CreateObject(name, parent);
        var s = o.AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Width = size;
        s.Height = size;
        s.Color = color;
        s.Depth = depth;
        return s;
    }

    /// <summary>Keeps <paramref name="o"/> at <paramref name="pixels"/> from a side or corner of the screen.</summary>
    public static void Anchor(SceneObject o, RectPoint side, Vector2 pixels)
    {
        ArgumentNullException.ThrowIfNull(o);
        // Each call adds another ScreenAnchor instead of looking for an earlier one, so call this
        // once per object and use the component to move it later.
        var a = o.AddComponent<ScreenAnchor>();
        a.Side = side;
        a.PixelOffset = pixels;
    }

    /// <summary>The dark bar across the top of the screen with the program's name and <paramref name="subtitle"/>.</summary>
    public static void TitleBar(SceneObject root, string subtitle)
    {
        // The width is fixed, not measured: hung by its top centre, the bar reaches 2000 units to
        // either side of the middle, and a wider layer would show its ends.
        var bar = Panel(root, "Top Bar", 4000, 84, Palette.Slate, depth: 0);
        bar.Pivot = RectPoint.Top;
        Anchor(bar.SceneObject, RectPoint.Top, Vector2.Zero);
        var title = Text(root, "Title", "TORNVIK", 34f, Rgba.White, depth: 1, bold: true, width: 240, align: TextAlignment.Left);
        title.Pivot = RectPoint.Left;
        // Positive x runs right and negative y runs down from the corner. With the pivot at the
        // middle of the left edge, -42 is half the bar's height of 84 and centres the title in it;
        // change the two together.
        Anchor(title.SceneObject, RectPoint.TopLeft, new Vector2(28f, -42f));
        var sub = Text(root, "Subtitle", subtitle, 22f, Palette.OnSlate, depth: 1, width: 700, align: TextAlignment.Left);
        sub.Pivot = RectPoint.Left;
        // The 210 is a fixed start, not worked out from the title, so a longer title or a larger
        // font needs a larger value here.
        Anchor(sub.SceneObject, RectPoint.TopLeft, new Vector2(210f, -43f));
    }

    /// <summary>Registers the program's sprites: arrows, marks, lights, batteries by level, icons, shapes.</summary>
    public static void RegisterSprites(SpriteRegistry s)
    {
        ArgumentNullException.ThrowIfNull(s);
        // Angles are in degrees from a shape that points right, which is why arrow-right has none;
        // 90 turns it down and -90 up, so positive is clockwise on screen.
        s.Add("arrow-up", new(SpriteShape.Arrow, -90f))
            .Add("arrow-down", new(SpriteShape.Arrow, 90f))
            .Add("arrow-left", new(SpriteShape.Arrow, 180f))
            .Add("arrow-right", new(SpriteShape.Arrow))
            .Add("chevron-back", new(SpriteShape.Chevron, 180f))
            .Add("check", new(SpriteShape.CheckMark, Color: Palette.Green))
            .Add("cross", new(SpriteShape.Cross, Color: Palette.Red))
            .Add("light-green", new(SpriteShape.TrafficLight, Color: Palette.Green))
            .Add("light-yellow", new(SpriteShape.TrafficLight, Color: Palette.Amber))
            .Add("light-red", new(SpriteShape.TrafficLight, Color: Palette.Red))
            .Add("spinner", new(SpriteShape.Spinner))
            .Add("gear", new(SpriteShape.Gear))
            .Add("bluetooth", new(SpriteShape.Bluetooth))
            .Add("camera", new(SpriteShape.Camera))
            .Add("warning", new(SpriteShape.Warning, Color: Palette.Amber))
            .Add("plus", new(SpriteShape.Plus))
            .Add("minus", new(SpriteShape.Minus))
            .Add("dot", new(SpriteShape.Circle))
            .Add("ring", new(SpriteShape.Ring))
            .Add("tile", new(SpriteShape.RoundedBox));
        // Gives battery_1 to battery_5, with an underscore where the other names have a hyphen;
        // there is no battery_0, so code that builds the name from a charge must stay within 1 to
        // 5.
        for (var level = 1; level <= 5; level++)
        {
            s.Add($"battery_{level}", new(SpriteShape.Battery, Level: level));
        }
    }
}
