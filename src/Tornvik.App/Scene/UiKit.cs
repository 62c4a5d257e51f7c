using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.SceneContent;

/// <summary>
/// Short ways to add the program's widgets, each on a new object under a parent, in the look of
/// the style guide: paper cards with round corners, ink text, blue filled primary buttons,
/// outlined secondary ones.
/// </summary>
public static class UiKit
{
    /// <summary>Corner radius of cards.</summary>
    public const float CardRadius = 12f;

    /// <summary>Corner radius of buttons.</summary>
    public const float ButtonRadius = 8f;

    public static SceneObject Group(SceneObject parent, string name, float x = 0f, float y = 0f)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var o = parent.Scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, y, 0f);
        return o;
    }

    public static PanelWidget Panel(SceneObject parent, string name, int width, int height, Rgba color, int depth, float radius = 0f, float x = 0f, float y = 0f)
    {
        var p = Group(parent, name, x, y).AddComponent<PanelWidget>();
        p.Width = width;
        p.Height = height;
        p.Color = color;
        p.Depth = depth;
        p.CornerRadius = radius;
        return p;
    }

    public static PanelWidget Card(SceneObject parent, string name, int width, int height, int depth, float x = 0f, float y = 0f)
    {
        var c = Panel(parent, name, width, height, UiColors.Paper, depth, CardRadius, x, y);
        c.BorderWidth = 1f;
        c.BorderColor = UiColors.Rule;
        return c;
    }

    public static Label Text(SceneObject parent, string name, string text, float size, Rgba color, int depth, float x = 0f, float y = 0f, int width = 300, bool bold = false, TextAlignment align = TextAlignment.Center)
    {
        var l = Group(parent, name, x, y).AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color;
        l.Depth = depth;
        l.Bold = bold;
        l.Width = width;
        l.Alignment = align;
        return l;
    }

    public static Sprite Picture(SceneObject parent, string name, string sprite, int size, int depth, float x = 0f, float y = 0f, Rgba? color = null)
    {
        var s = Group(parent, name, x, y).AddComponent<Sprite>();
        s.SpriteName = sprite;
        s.Width = size;
        s.Height = size;
        s.Color = color ?? Rgba.White;
        s.Depth = depth;
        return s;
    }

    /// <summary>A filled blue button with white text: the one next action of a screen or dialog.</summary>
    public static SceneObject PrimaryButton(SceneObject parent, string name, string text, int width, int height, int depth, float x = 0f, float y = 0f) =>
        ButtonObject(parent, name, text, width, height, depth, x, y, UiColors.Blue, Rgba.White, UiColors.Blue);

    /// <summary>An outlined button with ink text: a secondary action.</summary>
    public static SceneObject SecondaryButton(SceneObject parent, string name, string text, int width, int height, int depth, float x = 0f, float y = 0f) =>
        ButtonObject(parent, name, text, width, height, depth, x, y, UiColors.Paper, UiColors.Ink, UiColors.Muted);

    /// <summary>A tappable area without a look of its own (a row, a line of a list).</summary>
    public static SceneObject TapArea(SceneObject parent, string name, int width, int height, int depth, float x = 0f, float y = 0f, Rgba? color = null)
    {
        var panel = Panel(parent, name, width, height, color ?? UiColors.Paper, depth, ButtonRadius, x, y);
        panel.SceneObject.AddComponent<Button>();
        return panel.SceneObject;
    }

    /// <summary>The button component of <paramref name="o"/>; the builders put one on every button object.</summary>
    public static Button ButtonOf(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        return o.GetComponent<Button>() ?? throw new InvalidOperationException(o.Name + " is no button");
    }

    /// <summary>Runs <paramref name="handler"/> on each tap of the button on <paramref name="o"/>.</summary>
    public static SceneObject OnTap(this SceneObject o, Action handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        ButtonOf(o).Clicked += _ => handler();
        return o;
    }

    /// <summary>Keeps <paramref name="o"/> at <paramref name="pixels"/> from a side or corner of the screen.</summary>
    public static ScreenAnchor Anchor(SceneObject o, RectPoint side, Vector2 pixels)
    {
        ArgumentNullException.ThrowIfNull(o);
        var a = o.AddComponent<ScreenAnchor>();
        a.Side = side;
        a.PixelOffset = pixels;
        return a;
    }

    private static SceneObject ButtonObject(SceneObject parent, string name, string text, int width, int height, int depth, float x, float y, Rgba fill, Rgba ink, Rgba border)
    {
        var panel = Panel(parent, name, width, height, fill, depth, ButtonRadius, x, y);
        panel.BorderWidth = 2f;
        panel.BorderColor = border;
        panel.SceneObject.AddComponent<Button>();
        Text(panel.SceneObject, name + " Text", text, 22f, ink, depth + 1, width: width - 16, bold: true);
        return panel.SceneObject;
    }
}
