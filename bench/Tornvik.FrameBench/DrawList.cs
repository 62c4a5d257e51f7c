using System.Numerics;
using System.Text;
using Raylib_cs;
using Tornvik.Desktop.Rendering;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;

namespace Tornvik.FrameBench;

/// <summary>
/// What the program draws in one frame, taken from the scene after that frame: the clear colour,
/// the camera's matrices, each visible solid (its mesh, world matrix, colour and shading) and each
/// drawn widget as a rectangle, a text line, a sprite or a line, already in window pixels. The
/// bare loop draws it again with plain raylib calls, with no scene behind it.
/// </summary>
internal sealed class DrawList
{
    public Color Clear { get; private set; }

    /// <summary>
    /// False when the scene has no main camera or no visible solid, or the window has no area. The
    /// matrices and the eye then keep their zero defaults and Solids is empty, so check this before
    /// using them.
    /// </summary>
    public bool HasCamera { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 View { get; private set; }

    public Vector3 Eye { get; private set; }

    /// <summary>Opaque solids first, then the see-through ones, as the program draws them.</summary>
    public List<Solid> Solids { get; } = [];

    /// <summary>The widget layers' drawing, in the order the program draws it.</summary>
    public List<Item> Items { get; } = [];

    /// <summary>
    /// Counts lines of text, not labels: a label of three lines adds 3, blank lines included.
    /// </summary>
    public int Texts { get; private set; }

    /// <summary>
    /// Takes the picture of <paramref name="scene"/> as the program's renderer would draw it into
    /// a window <paramref name="width"/> × <paramref name="height"/>, with <paramref name="fonts"/>
    /// and the meshes of <paramref name="meshes"/> (uploaded on first sight).
    /// </summary>
    public static DrawList Take(Scene scene, FontCache fonts, GpuMeshes meshes, int width, int height)
    {
        var list = new DrawList();
        var camera = scene.MainCamera;
        list.Clear = Colors.ToColor(camera?.BackgroundColor ?? Rgba.Black);
        if (width <= 0 || height <= 0)
        {
            return list;
        }

        var solids = new List<MeshRenderer>();
        var roots = new List<UiRoot>();
        foreach (var o in scene.Roots)
        {
            Gather(o, solids, roots);
        }

        if (camera is not null && solids.Count > 0)
        {
            var view = camera.WorldToCameraMatrix;
            list.HasCamera = true;
            list.Projection = camera.ProjectionMatrix.ToNumerics();
            list.View = view.ToNumerics();
            list.Eye = view.Inverse().MultiplyPoint3x4(Vector3.Zero);
            var turned = Determinant3(list.View) < 0f != ProjectionMirrors(list.Projection);
            foreach (var opaque in (ReadOnlySpan<bool>)[true, false])
            {
                foreach (var m in solids)
                {
                    if ((m.Color.A >= 1f) == opaque && m.DrawnMesh is { } mesh)
                    {
                        var material = m.Material;
                        var toWorld = m.MeshToWorld.ToNumerics();
                        // The faces turned away are left to the GPU's culling: those that wind
                        // clockwise on the screen, unless a mirroring matrix turns the winding over.
                        var cull = material.DoubleSided ? NoCulling : (Determinant3(toWorld) < 0f) != turned ? CullFront : CullBack;
                        list.Solids.Add(new Solid(
                            meshes.Get(mesh),
                            toWorld,
                            Colors.ToColor(m.Color),
                            new Vector3(material.Ambient, material.Unlit || m.Shape == PrimitiveShape.Line ? 1f : 0f, material.DoubleSided ? 1f : 0f),
                            cull));
                    }
                }
            }
        }

        var time = scene.Clock.UnscaledTime;
        var widgets = new List<Widget>();
        foreach (var r in roots)
        {
            list.AddLayer(r, new Vector2(width, height), time, fonts, widgets);
        }

        return list;
    }

    /// <summary>No culling, or which faces rlgl culls (its RL_CULL_FACE_FRONT and RL_CULL_FACE_BACK).</summary>
    public const int NoCulling = -1;
    /// <summary>
    /// These numbers are handed to rlgl as they are, so they must stay equal to its enum values.
    /// </summary>
    public const int CullFront = 0;
    public const int CullBack = 1;

    /// <summary>
    /// Determinant of the upper-left 3 × 3 part, leaving the translation out. A negative value
    /// means that the matrix mirrors, and so reverses the winding of triangles.
    /// </summary>
    private static float Determinant3(Matrix4x4 m) =>
        (m.M11 * ((m.M22 * m.M33) - (m.M23 * m.M32)))
        - (m.M12 * ((m.M21 * m.M33) - (m.M23 * m.M31)))
        + (m.M13 * ((m.M21 * m.M32) - (m.M22 * m.M31)));

    /// <summary>
    /// True when <paramref name="projection"/> (column vectors) shows a triangle that faces the eye
    /// wound clockwise: a small one in front of the eye, facing it, is projected and its winding read.
    /// </summary>
    private static bool ProjectionMirrors(Matrix4x4 projection)
    {
        // A projection that can't be inverted offers no point to test with, and is taken as not
        // mirroring.
        if (!Matrix4x4.Invert(projection, out var inverse))
        {
            return false;
        }

        // Starts from a point known to be in view: the middle of the screen at depth 0.5, taken
        // back into camera space, where the eye is the origin.
        var q = Project(inverse, new Vector3(0f, 0f, 0.5f));
        var toEye = Vector3.Normalize(-q);
        // The helper axis changes to X when the direction to the eye is nearly along Y, since a
        // cross product of near-parallel vectors is close to zero and can't be normalized. The
        // edge is 1% of the distance, which keeps the triangle small at any scale.
        var e1 = Vector3.Normalize(Vector3.Cross(toEye, MathF.Abs(toEye.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX)) * (q.Length() * 0.01f);
        // With this order of operands, q, q + e1, q + e2 wind anticlockwise seen from the eye. For
        // q = (0, 0, -1) the edges are (-0.01, 0, 0) and (0, -0.01, 0).
        var e2 = Vector3.Cross(toEye, e1);
        var a = Project(projection, q);
        var b = Project(projection, q + e1);
        var c = Project(projection, q + e2);
        // Twice the signed area on the screen, with Y up: positive is anticlockwise. As the
        // triangle was built anticlockwise, a negative area means that the projection turned it
        // over.
        return (((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X))) < 0f;
    }

    /// <summary>
    /// Multiplies m by p as a column vector with a fourth component of 1, then divides by w. The
    /// translation is therefore read from M14, M24 and M34, not from the bottom row.
    /// </summary>
    private static Vector3 Project(Matrix4x4 m, Vector3 p)
    {
        var x = (m.M11 * p.X) + (m.M12 * p.Y) + (m.M13 * p.Z) + m.M14;
        var y = (m.M21 * p.X) + (m.M22 * p.Y) + (m.M23 * p.Z) + m.M24;
        var z = (m.M31 * p.X) + (m.M32 * p.Y) + (m.M33 * p.Z) + m.M34;
        var w = (m.M41 * p.X) + (m.M42 * p.Y) + (m.M43 * p.Z) + m.M44;
        return new Vector3(x, y, z) / w;
    }

    /// <summary>
    /// Walks the tree depth first, an object's own components before its children, and this order
    /// carries through to the drawing. An inactive object ends the walk there, so its whole subtree
    /// stays out even where children are active themselves.
    /// </summary>
    private static void Gather(SceneObject o, List<MeshRenderer> solids, List<UiRoot> roots)
    {
        if (!o.ActiveSelf)
        {
            return;
        }

        foreach (var c in o.Components)
        {
            switch (c)
            {
                case MeshRenderer { IsVisible: true } m:
                    solids.Add(m);
                    break;
                case UiRoot { IsActiveAndEnabled: true } r:
                    roots.Add(r);
                    break;
            }
        }

        foreach (var child in o.Children)
        {
            Gather(child, solids, roots);
        }
    }

    // What lies wholly outside the window is left out, by the rules the program's renderer skips it by.
    private void AddLayer(UiRoot root, Vector2 window, double time, FontCache fonts, List<Widget> widgets)
    {
        var scale = window.Y / UiRoot.VirtualHeight;
        widgets.Clear();
        root.CollectDrawn(widgets);
        foreach (var w in widgets)
        {
            var tint = w.FinalTint;
            if (tint.A <= 0.002f)
            {
                continue;
            }

            var color = w.Color * tint;
            var g = root.GeometryOf(w);
            var r = new Rectangle(g.Rect.X * scale, g.Rect.Y * scale, g.Rect.Width * scale, g.Rect.Height * scale);
            switch (w)
            {
                case PanelWidget p when !OffScreen.Outside(r, MathF.Max(1f, p.BorderWidth * g.Scale * scale), window):
                    AddPanel(p, r, g.Scale * scale, color, tint);
                    break;
                case Label l:
                    AddLabel(l, r, g.Scale * scale, color, fonts, window);
                    break;
                case Sprite s when !string.IsNullOrEmpty(s.SpriteName) && !OffScreen.Outside(g.Center * scale, g.Size * scale, 0.25f * MathF.Max(g.Size.X, g.Size.Y) * scale, window):
                    Items.Add(new SpriteItem(root.Sprites.Find(s.SpriteName), r, g.Center * scale, g.Size * scale, g.Rotation, color, time));
                    break;
                case PolylineWidget line when line.Points.Count > 0 && line.Width > 0 && line.Height > 0
                    && !OffScreen.Outside(r, MathF.Max(MathF.Max(1f, line.Thickness * g.Scale * scale), line.MarkerSize * g.Scale * scale), window):
                    var points = new Vector2[line.Points.Count];
                    for (var i = 0; i < points.Length; i++)
                    {
                        var q = line.Points[i];
                        points[i] = new Vector2(r.X + (q.X / line.Width * r.Width), r.Y + r.Height - (q.Y / line.Height * r.Height));
                    }

                    Items.Add(new LineItem(points, MathF.Max(1f, line.Thickness * g.Scale * scale), line.MarkerSize * g.Scale * scale, Colors.ToColor(color)));
                    break;
            }
        }
    }

    private void AddPanel(PanelWidget p, Rectangle r, float scale, Rgba color, Rgba tint)
    {
        var shortSide = MathF.Min(r.Width, r.Height);
        // Raylib wants roundness as the radius over half the short side. A radius of 8 at scale
        // 1.5 on a short side of 60 gives 2 × 8 × 1.5 / 60 = 0.4; a radius beyond half the side is
        // held at 1.
        var roundness = shortSide > 0f ? Math.Clamp(2f * p.CornerRadius * scale / shortSide, 0f, 1f) : 0f;
        var fill = color.A > 0.002f ? Colors.ToColor(color) : (Color?)null;
        // The border has its own colour and takes only the tint, so it can show on a panel whose
        // fill is too faint to draw.
        var border = p.BorderWidth > 0f ? Colors.ToColor(p.BorderColor * tint) : (Color?)null;
        Items.Add(new RectItem(r, roundness, fill, border, MathF.Max(1f, p.BorderWidth * scale)));
    }

    private void AddLabel(Label l, Rectangle r, float scale, Rgba color, FontCache fonts, Vector2 window)
    {
        if (l.Text.Length == 0)
        {
            return;
        }

        var size = (int)MathF.Round(l.FontSize * scale);
        if (size < 4)
        {
            return;
        }

        var font = fonts.Get(size, l.Bold);
        var spacing = FontCache.IsBuiltIn(font) ? size / 10f : 0f;
        var lines = l.Text.Replace("\r", string.Empty, StringComparison.Ordinal).Split('\n');
        var lineHeight = size * Label.LineSpacing;
        var top = r.Y + ((r.Height - (lineHeight * lines.Length)) / 2f) + ((lineHeight - size) / 2f);
        for (var i = 0; i < lines.Length; i++)
        {
            var utf8 = new byte[Encoding.UTF8.GetByteCount(lines[i]) + 1];
            Encoding.UTF8.GetBytes(lines[i], utf8);
            var width = TextItem.Measure(font, utf8, size, spacing);
            var x = l.Alignment switch
            {
                TextAlignment.Left => r.X,
                TextAlignment.Right => r.X + r.Width - width,
                _ => r.X + ((r.Width - width) / 2f),
            };
            var at = new Vector2(MathF.Round(x), MathF.Round(top + (i * lineHeight)));
            if (OffScreen.Outside(new Rectangle(at.X, at.Y, width, size), size, window))
            {
                continue;
            }

            Items.Add(new TextItem(font, utf8, at, size, spacing, Colors.ToColor(color)));
            Texts++;
        }
    }

    /// <summary>A solid: its uploaded mesh, mesh-to-world matrix, colour, (ambient, unlit, double-sided) and the faces culled.</summary>
    internal readonly record struct Solid(Raylib_cs.Mesh Mesh, Matrix4x4 ToWorld, Color Color, Vector3 Surface, int Cull);

    /// <summary>One thing of the widget layer, drawn with plain raylib calls.</summary>
    internal abstract class Item
    {
        public abstract void Draw();
    }

    /// <summary>
    /// Fill first, border over it. Both use the same roundness and segment count, so the border
    /// follows the fill's corners.
    /// </summary>
    private sealed class RectItem(Rectangle r, float roundness, Color? fill, Color? border, float thick) : Item
    {
        public override void Draw()
        {
            if (fill is { } f)
            {
                if (roundness > 0f)
                {
                    Raylib.DrawRectangleRounded(r, roundness, 10, f);
                }
                else
                {
                    Raylib.DrawRectangleRec(r, f);
                }
            }

            if (border is { } b)
            {
                if (roundness > 0f)
                {
                    Raylib.DrawRectangleRoundedLinesEx(r, roundness, 10, thick, b);
                }
                else
                {
                    Raylib.DrawRectangleLinesEx(r, thick, b);
                }
            }
        }
    }

    private sealed unsafe class TextItem(Font font, byte[] utf8, Vector2 at, int size, float spacing, Color color) : Item
    {
        public static float Measure(Font font, byte[] utf8, int size, float spacing)
        {
            fixed (byte* p = utf8)
            {
                return Raylib.MeasureTextEx(font, (sbyte*)p, size, spacing).X;
            }
        }

        public override void Draw()
        {
            fixed (byte* p = utf8)
            {
                Raylib.DrawTextEx(font, (sbyte*)p, at, size, spacing, color);
            }
        }
    }

    /// <summary>
    /// Holds the scene time at which the picture was taken, so an animated sprite shows the same
    /// moment however often the item is drawn. A name that matched no sprite arrives as null and is
    /// drawn as a placeholder.
    /// </summary>
    private sealed class SpriteItem(SpriteDefinition? def, Rectangle r, Vector2 center, Vector2 size, float rotation, Rgba color, double time) : Item
    {
        public override void Draw()
        {
            if (def is null)
            {
                SpritePainter.DrawPlaceholder(r, color.A);
            }
            else
            {
                // The painter is the program's sprite artwork, itself only raylib shape calls.
                SpritePainter.Draw(def, center, size, rotation, color, time);
            }
        }
    }

    /// <summary>
    /// Draws n - 1 segments for n points, then a square of side marker centred on each point. A
    /// single point has no segment and shows only through its marker.
    /// </summary>
    private sealed class LineItem(Vector2[] points, float thick, float marker, Color color) : Item
    {
        public override void Draw()
        {
            for (var i = 1; i < points.Length; i++)
            {
                Raylib.DrawLineEx(points[i - 1], points[i], thick, color);
            }

            if (marker > 0f)
            {
                foreach (var p in points)
                {
                    Raylib.DrawRectangleRec(new Rectangle(p.X - (marker / 2f), p.Y - (marker / 2f), marker, marker), color);
                }
            }
        }
    }
}
