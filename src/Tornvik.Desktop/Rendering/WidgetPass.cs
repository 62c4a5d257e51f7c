/*
 * Turns the widgets a root collects into raylib calls, painting them in list order so that later
 * ones cover earlier ones. Draw drops the nearly transparent ones and hands the rest to the helper
 * for their type; a widget of another type draws nothing. The helpers take the geometry from the
 * root, scale it to pixels and test it against the window before drawing. The fonts, cached texts
 * and reported sprite names outlive a call and are shared by all roots drawn through one instance.
 * Draw belongs between BeginDrawing and EndDrawing, and Dispose before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Rendering;

/// <summary>
/// Draws a widget layer over the 3D view: every drawn widget of each root in depth order, scaled
/// from virtual units (720 high) to the window, with its final colour and alpha.
/// </summary>
internal sealed unsafe class WidgetPass : IDisposable
{
    private readonly Log _log;
    private readonly List<Widget> _widgets = [];
    private readonly HashSet<string> _reportedSprites = new(StringComparer.Ordinal);
    private readonly TextCache _texts = new();
    private FontCache? _fonts;
    /// <summary>
    /// Counts calls of Draw, one per root, so with two roots it rises by two per drawn frame and
    /// the texts are pruned every 300 frames.
    /// </summary>
    private long _frames;

    public WidgetPass(Log log)
    {
        _log = log;
    }

    /// <summary>The fonts; created on first use, once the window is open.</summary>
    public FontCache Fonts => _fonts ??= new FontCache(_log);

    /// <summary>Draws the layer of <paramref name="root"/> on a screen of <paramref name="screenWidth"/> × <paramref name="screenHeight"/> pixels; what lies wholly outside it is skipped.</summary>
    public void Draw(UiRoot root, float screenWidth, float screenHeight, double time)
    {
        // Height alone sets the scale: a window 1080 pixels high gives 1.5, whatever its width.
        var scale = screenHeight / UiRoot.VirtualHeight;
        var window = new Vector2(screenWidth, screenHeight);
        root.CollectDrawn(_widgets);
        foreach (var w in _widgets)
        {
            var tint = w.FinalTint;
            // 0.002 is about half a step of an 8-bit alpha (1/255 ≈ 0.0039), so nothing visible is
            // lost.
            if (tint.A <= 0.002f)
            {
                continue;
            }

            var color = w.Color * tint;

            switch (w)
            {
                case PanelWidget p:
                    DrawPanel(root, p, color, tint, scale, window);
                    break;
                case Label l:
                    DrawLabel(root, l, color, scale, window);
                    break;
                case Sprite s:
                    DrawSprite(root, s, color, scale, time, window);
                    break;
                case PolylineWidget line:
                    DrawPolyline(root, line, color, scale, window);
                    break;
            }
        }

        // Emptied only after the loop, so the reused list holds no widgets between calls.
        _widgets.Clear();
        if (++_frames % 600 == 0)
        {
            _texts.Prune();
        }
    }

    /// <summary>
    /// Goes through the field, because the property would create a font cache just to dispose of
    /// it.
    /// </summary>
    public void Dispose() => _fonts?.Dispose();

    private static Rectangle Pixels(UiRect r, float scale) => new(r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale);

    private static void DrawPanel(UiRoot root, PanelWidget p, Rgba color, Rgba tint, float scale, Vector2 window)
    {
        var g = root.GeometryOf(p);
        var r = Pixels(g.Rect, scale);
        if (OffScreen.Outside(r, MathF.Max(1f, p.BorderWidth * g.Scale * scale), window))
        {
            return;
        }

        var radius = p.CornerRadius * g.Scale * scale;
        var shortSide = MathF.Min(r.Width, r.Height);
        // Raylib wants the radius as a share of half the shorter side: 12 pixels on an 80 × 40
        // panel gives 24 / 40 = 0.6. A larger radius stops at 1, and an empty side avoids the
        // division by zero.
        var roundness = shortSide > 0f ? Math.Clamp(2f * radius / shortSide, 0f, 1f) : 0f;
        var c = Colors.ToColor(color);
        if (color.A > 0.002f)
        {
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRounded(r, roundness, 10, c);
            }
            else
            {
                Raylib.DrawRectangleRec(r, c);
            }
        }

        // The border takes its own colour times the tint, so a panel with a transparent fill still
        // shows its border.
        if (p.BorderWidth > 0f)
        {
            var border = Colors.ToColor(p.BorderColor * tint);
            var thick = MathF.Max(1f, p.BorderWidth * g.Scale * scale);
            if (roundness > 0f)
            {
                Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, thick, border);
            }
            else
            {
                Raylib.DrawRectangleLinesEx(r, thick, border);
            }
        }
    }

    private void DrawLabel(UiRoot root, Label l, Rgba color, float scale, Vector2 window)
    {
        if (l.Text.Length == 0)
        {
            return;
        }

        var g = root.GeometryOf(l);
        var r = Pixels(g.Rect, scale);
        var size = (int)MathF.Round(l.FontSize * g.Scale * scale);
        if (size < 4)
        {
            return;
        }

        var font = Fonts.Get(size, l.Bold);
        var builtIn = FontCache.IsBuiltIn(font);
        var spacing = builtIn ? size / 10f : 0f;
        var entry = _texts.Get(l);
        // The widths must come from the same font, size and spacing as the drawing below, or
        // centred and right-aligned lines would shift.
        entry.Measure(font, size, spacing);
        var lineHeight = size * Label.LineSpacing;
        // Centres the block of lines, then the glyphs within their line: height 100, two lines of
        // 24 and size 20 give 26 + 2 = 28 below the rectangle's top.
        var top = r.Y + ((r.Height - (lineHeight * entry.Lines)) / 2f) + ((lineHeight - size) / 2f);
        var c = Colors.ToColor(color);
        // Pinned while raylib reads it; DrawTextEx gets only a start address and reads up to a
        // zero byte, so every line in the buffer must end with one.
        fixed (byte* text = entry.Utf8)
        {
            for (var i = 0; i < entry.Lines; i++)
            {
                var width = entry.Widths[i];
                var x = l.Alignment switch
                {
                    TextAlignment.Left => r.X,
                    TextAlignment.Right => r.X + r.Width - width,
                    _ => r.X + ((r.Width - width) / 2f),
                };

                // Whole pixels keep the glyphs crisp.
                var position = new Vector2(MathF.Round(x), MathF.Round(top + (i * lineHeight)));
                if (OffScreen.Outside(new Rectangle(position.X, position.Y, width, size), size, window))
                {
                    // Goes on rather than stopping, since a line above the window can be followed
                    // by visible ones.
                    continue;
                }

                Raylib.DrawTextEx(font, (sbyte*)(text + entry.LineStarts[i]), position, size, spacing, c);
            }
        }
    }

    private static void DrawPolyline(UiRoot root, PolylineWidget line, Rgba color, float scale, Vector2 window)
    {
        var points = line.Points;
        // A zero width or height would divide by zero in At.
        if (points.Count == 0 || line.Width <= 0 || line.Height <= 0)
        {
            return;
        }

        var g = root.GeometryOf(line);
        var r = Pixels(g.Rect, scale);
        var c = Colors.ToColor(color);
        var thick = MathF.Max(1f, line.Thickness * g.Scale * scale);
        if (OffScreen.Outside(r, MathF.Max(thick, line.MarkerSize * g.Scale * scale), window))
        {
            return;
        }

        // Maps the line's own units, with y upwards from the bottom left, to pixels with y
        // downwards: (50, 25) in a 200 × 100 line lands a quarter across and a quarter up.
        Vector2 At(Vector2 p) => new(r.X + (p.X / line.Width * r.Width), r.Y + r.Height - (p.Y / line.Height * r.Height));
        var previous = At(points[0]);
        // A single point makes no segment and shows only as a marker, if markers have a size.
        for (var i = 1; i < points.Count; i++)
        {
            var next = At(points[i]);
            Raylib.DrawLineEx(previous, next, thick, c);
            previous = next;
        }

        if (line.MarkerSize > 0f)
        {
            var m = line.MarkerSize * g.Scale * scale;
            for (var i = 0; i < points.Count; i++)
            {
                var p = At(points[i]);
                Raylib.DrawRectangleRec(new Rectangle(p.X - (m / 2f), p.Y - (m / 2f), m, m), c);
            }
        }
    }

    private void DrawSprite(UiRoot root, Sprite s, Rgba color, float scale, double time, Vector2 window)
    {
        if (string.IsNullOrEmpty(s.SpriteName))
        {
            return;
        }

        var g = root.GeometryOf(s);
        var def = root.Sprites.Find(s.SpriteName);
        // Add is true only the first time, so each missing name is logged once, not every frame,
        // even when its sprite is outside the window.
        if (def is null && _reportedSprites.Add(s.SpriteName))
        {
            _log.Warning($"Unknown sprite \"{s.SpriteName}\" on {s.Name}: drawn as a placeholder");
        }

        // A quarter of the size beyond the turned square: room for the shapes' outlines.
        if (OffScreen.Outside(g.Center * scale, g.Size * scale, 0.25f * MathF.Max(g.Size.X, g.Size.Y) * scale, window))
        {
            return;
        }

        // The placeholder fills the unturned rectangle and takes only the alpha of the colour.
        if (def is null)
        {
            SpritePainter.DrawPlaceholder(Pixels(g.Rect, scale), color.A);
            return;
        }

        SpritePainter.Draw(def, g.Center * scale, g.Size * scale, g.Rotation, color, time);
    }
}
