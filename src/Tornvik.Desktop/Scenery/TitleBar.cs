using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using static Tornvik.SceneContent.UiKit;

namespace Tornvik.Desktop.Scenery;

/// <summary>The header of the demo, the kit monitor and the view tour, built with the program's widget kit.</summary>
public static class TitleBar
{
    /// <summary>The dark bar across the top of the screen with the program's name and <paramref name="subtitle"/> (the object "Subtitle").</summary>
    public static void Add(SceneObject root, string subtitle)
    {
        var bar = Panel(root, "Top Bar", 4000, 84, UiColors.Slate, depth: 0);
        bar.Pivot = RectPoint.Top;
        Anchor(bar.SceneObject, RectPoint.Top, Vector2.Zero);
        var title = Text(root, "Title", "TORNVIK", 34f, Rgba.White, depth: 1, bold: true, width: 240, align: TextAlignment.Left);
        title.Pivot = RectPoint.Left;
        Anchor(title.SceneObject, RectPoint.TopLeft, new Vector2(28f, -42f));
        var sub = Text(root, "Subtitle", subtitle, 22f, UiColors.OnSlate, depth: 1, width: 700, align: TextAlignment.Left);
        sub.Pivot = RectPoint.Left;
        Anchor(sub.SceneObject, RectPoint.TopLeft, new Vector2(210f, -43f));
    }
}
