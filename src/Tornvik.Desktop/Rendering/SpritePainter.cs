/*
 * Builds icons from raylib shapes, fitted to a centre and a size in pixels. Draw mixes the
 * definition's colour with the caller's tint and picks a branch by shape; Box turns fractions of
 * the size into rotated pixel points, which Polyline, Tri and Quad put on the screen. The battery
 * and the spinner have methods of their own, and the placeholder is a separate entry that needs no
 * definition. Nothing changes between calls, so the spinner's motion comes only from the time
 * passed in.
 */
using System.Numerics;
using Raylib_cs;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Rendering;

/// <summary>Draws the procedural sprites into a widget's box, in pixels.</summary>
internal static class SpritePainter
{
    /// <summary>
    /// Both uses replace its alpha through WithAlpha, so that the dark details fade together with
    /// the sprite.
    /// </summary>
    private static readonly Rgba Ink = new(0.10f, 0.11f, 0.13f);
    private static readonly Rgba BatteryLow = new(0.86f, 0.16f, 0.14f);
    private static readonly Rgba BatteryMid = new(0.96f, 0.66f, 0.05f);
    private static readonly Rgba BatteryGood = new(0.16f, 0.68f, 0.27f);

    /// <summary>Draws <paramref name="def"/> centred on <paramref name="center"/>, <paramref name="size"/> big, turned <paramref name="rotation"/> degrees clockwise.</summary>
    public static void Draw(SpriteDefinition def, Vector2 center, Vector2 size, float rotation, Rgba tint, double time)
    {
        // A definition without a colour counts as white before the tint is multiplied in.
        var color = (def.Color ?? Rgba.White) * tint;
        // The definition's own turn adds to the caller's. Only shapes that use f turn; the rounded
        // box, ring, battery, spinner and camera, among others, stay upright.
        var f = new Box(center, size, rotation + def.Rotation);
        var c = Colors.ToColor(color);
        // Radii and stroke widths follow the shorter side, so circles stay round and strokes even
        // in an oblong box, while points from f.P stretch with both sides.
        var m = MathF.Min(size.X, size.Y);
        // There is no default case: a shape not listed here draws nothing.
        switch (def.Shape)
        {
            case SpriteShape.Box:
                // raylib places the origin, here half the size, at the rectangle's X and Y and
                // turns about it, hence the centre and not the top left corner.
                Raylib.DrawRectanglePro(new Rectangle(center.X, center.Y, size.X, size.Y), size / 2f, f.Degrees, c);
                break;
            case SpriteShape.RoundedBox:
                Raylib.DrawRectangleRounded(new Rectangle(center - (size / 2f), size), 0.35f, 8, c);
                break;
            case SpriteShape.Circle:
                Raylib.DrawCircleV(center, m / 2f, c);
                break;
            case SpriteShape.Ring:
                Raylib.DrawRing(center, m * 0.38f, m / 2f, 0f, 360f, 48, c);
                break;
            case SpriteShape.Arrow:
                // The shaft ends at u = 0.02, where the head begins, so the two meet without a
                // gap; unrotated, the arrow points right.
                Quad(f.P(-0.5f, -0.17f), f.P(0.02f, -0.17f), f.P(0.02f, 0.17f), f.P(-0.5f, 0.17f), c);
                Tri(f.P(0.02f, -0.5f), f.P(0.5f, 0f), f.P(0.02f, 0.5f), c);
                break;
            case SpriteShape.Chevron:
                Polyline(c, m * 0.16f, f.P(-0.18f, -0.42f), f.P(0.22f, 0f), f.P(-0.18f, 0.42f));
                break;
            case SpriteShape.CheckMark:
                Polyline(c, m * 0.17f, f.P(-0.4f, 0.02f), f.P(-0.12f, 0.3f), f.P(0.42f, -0.32f));
                break;
            case SpriteShape.Cross:
                Raylib.DrawLineEx(f.P(-0.36f, -0.36f), f.P(0.36f, 0.36f), m * 0.17f, c);
                Raylib.DrawLineEx(f.P(0.36f, -0.36f), f.P(-0.36f, 0.36f), m * 0.17f, c);
                break;
            case SpriteShape.Battery:
                // Takes the plain tint and not the mixed colour, because the charge level decides
                // the bars' colour; def.Color has no effect here.
                DrawBattery(center, size, def.Level, tint);
                break;
            case SpriteShape.TrafficLight:
                // The housing and the highlight keep fixed colours and take only the tint's alpha;
                // the lamp between them carries the sprite's colour.
                Raylib.DrawCircleV(center, m / 2f, Colors.ToColor(new Rgba(0.13f, 0.14f, 0.16f, tint.A)));
                Raylib.DrawCircleV(center, m * 0.39f, c);
                Raylib.DrawCircleV(center + new Vector2(-m * 0.12f, -m * 0.13f), m * 0.1f, Colors.ToColor(new Rgba(1f, 1f, 1f, 0.35f * tint.A)));
                break;
            case SpriteShape.Spinner:
                DrawSpinner(center, m, color, time);
                break;
            case SpriteShape.Gear:
                for (var i = 0; i < 8; i++)
                {
                    // The angle both places the tooth and turns it, so each tooth points outwards.
                    var a = (i * 45f) + f.Degrees;
                    var r = a * (MathF.PI / 180f);
                    var p = center + (new Vector2(MathF.Cos(r), MathF.Sin(r)) * m * 0.38f);
                    Raylib.DrawRectanglePro(new Rectangle(p.X, p.Y, m * 0.2f, m * 0.19f), new Vector2(m * 0.1f, m * 0.095f), a, c);
                }

                // Teeth reach from 0.28 to 0.48 of m, so a ring out to 0.37 covers their inner
                // ends and joins them; the hole of 0.15 stays open.
                Raylib.DrawRing(center, m * 0.15f, m * 0.37f, 0f, 360f, 40, c);
                break;
            case SpriteShape.Bluetooth:
                Polyline(c, m * 0.085f, f.P(-0.2f, -0.2f), f.P(0.2f, 0.18f), f.P(0f, 0.4f), f.P(0f, -0.4f), f.P(0.2f, -0.18f), f.P(-0.2f, 0.2f));
                break;
            case SpriteShape.Camera:
                Raylib.DrawRectangleRounded(new Rectangle(center.X - (size.X * 0.45f), center.Y - (size.Y * 0.24f), size.X * 0.9f, size.Y * 0.6f), 0.25f, 6, c);
                Raylib.DrawRectangleRounded(new Rectangle(center.X - (size.X * 0.16f), center.Y - (size.Y * 0.36f), size.X * 0.32f, size.Y * 0.18f), 0.3f, 4, c);
                // The smaller disc drawn next in the sprite's colour leaves this one visible as a
                // dark ring 0.08 of m wide, the lens.
                Raylib.DrawCircleV(center + new Vector2(0f, size.Y * 0.06f), m * 0.21f, Colors.ToColor(Ink.WithAlpha(0.55f * color.A)));
                Raylib.DrawCircleV(center + new Vector2(0f, size.Y * 0.06f), m * 0.13f, c);
                break;
            case SpriteShape.Warning:
                Tri(f.P(0f, -0.46f), f.P(0.5f, 0.42f), f.P(-0.5f, 0.42f), c);
                var ink = Colors.ToColor(Ink.WithAlpha(color.A));
                Raylib.DrawLineEx(f.P(0f, -0.16f), f.P(0f, 0.14f), m * 0.1f, ink);
                Raylib.DrawCircleV(f.P(0f, 0.27f), m * 0.06f, ink);
                break;
            case SpriteShape.Plus:
                Raylib.DrawLineEx(f.P(-0.42f, 0f), f.P(0.42f, 0f), m * 0.18f, c);
                Raylib.DrawLineEx(f.P(0f, -0.42f), f.P(0f, 0.42f), m * 0.18f, c);
                break;
            case SpriteShape.Minus:
                Raylib.DrawLineEx(f.P(-0.42f, 0f), f.P(0.42f, 0f), m * 0.18f, c);
                break;
        }
    }

    /// <summary>What an unknown sprite name draws: a magenta box with a cross, impossible to miss.</summary>
    public static void DrawPlaceholder(Rectangle r, float alpha)
    {
        var c = Colors.ToColor(new Rgba(1f, 0f, 0.85f, alpha));
        // The frame is 6 % of the height but at least 2 pixels: 6 at height 100, 2 at height 20.
        Raylib.DrawRectangleLinesEx(r, MathF.Max(2f, r.Height * 0.06f), c);
        Raylib.DrawLineEx(new Vector2(r.X, r.Y), new Vector2(r.X + r.Width, r.Y + r.Height), 2f, c);
        Raylib.DrawLineEx(new Vector2(r.X + r.Width, r.Y), new Vector2(r.X, r.Y + r.Height), 2f, c);
    }

    private static void DrawBattery(Vector2 center, Vector2 size, int level, Rgba tint)
    {
        // Five bars are drawn, so a level outside 0 to 5 shows as empty or full.
        level = Math.Clamp(level, 0, 5);
        var body = new Rectangle(center.X - (size.X * 0.47f), center.Y - (size.Y * 0.3f), size.X * 0.86f, size.Y * 0.6f);
        var frame = Colors.ToColor(tint.WithAlpha(0.9f * tint.A));
        var line = MathF.Max(1.5f, size.Y * 0.07f);
        Raylib.DrawRectangleRoundedLinesEx(body, 0.25f, 6, line, frame);
        // The frame line straddles the body's edge, so the terminal starts half a line further
        // out.
        Raylib.DrawRectangleRec(new Rectangle(body.X + body.Width + (line * 0.5f), center.Y - (size.Y * 0.12f), size.X * 0.06f, size.Y * 0.24f), frame);
        // At level 0 no bar is lit, so the low colour shows only at level 1.
        var fill = level <= 1 ? BatteryLow : level == 2 ? BatteryMid : BatteryGood;
        var pad = line * 1.6f;
        var gap = body.Width * 0.025f;
        var bar = (body.Width - (2f * pad) - (4f * gap)) / 5f;
        for (var i = 0; i < 5; i++)
        {
            var r = new Rectangle(body.X + pad + (i * (bar + gap)), body.Y + pad, bar, body.Height - (2f * pad));
            Raylib.DrawRectangleRec(r, Colors.ToColor(i < level ? fill * tint : tint.WithAlpha(0.16f * tint.A)));
        }
    }

    private static void DrawSpinner(Vector2 center, float m, Rgba color, double time)
    {
        const int Dots = 12;
        // The head moves on twelve dots per unit of time, one full turn, and jumps from dot to dot
        // without blending.
        var head = (int)(time * Dots) % Dots;
        for (var i = 0; i < Dots; i++)
        {
            // Steps since the head passed this dot; adding Dots keeps the remainder from going
            // negative. At time 0.25 the head is 3: dot 3 has age 0 and full alpha, dot 2 age 1
            // and 11/12, dot 4 age 11 and 1/12.
            var age = (head - i + Dots) % Dots;
            // Taking off 90 degrees puts dot 0 at the top; with y down, growing angles run
            // clockwise.
            var a = (i * (360f / Dots) - 90f) * (MathF.PI / 180f);
            var p = center + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * m * 0.38f);
            Raylib.DrawCircleV(p, m * 0.075f, Colors.ToColor(color.WithAlpha(color.A * (1f - (age / (float)Dots)))));
        }
    }

    private static void Polyline(Color c, float thick, params ReadOnlySpan<Vector2> points)
    {
        // A single point gives no segment, only the round dot below.
        for (var i = 0; i + 1 < points.Length; i++)
        {
            Raylib.DrawLineEx(points[i], points[i + 1], thick, c);
        }

        // Round joints and ends, so that thick strokes do not show notches.
        foreach (var p in points)
        {
            Raylib.DrawCircleV(p, thick / 2f, c);
        }
    }

    private static void Tri(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // raylib culls triangles that are not counter-clockwise on the screen (y down).
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        // With y down a positive cross product means clockwise: (0,0), (10,0), (0,10) gives 100,
        // so b and c change places. Callers may therefore pass corners in either order.
        if (cross > 0f)
        {
            (b, c) = (c, b);
        }

        Raylib.DrawTriangle(a, b, c, color);
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        // Splits along the diagonal from a to c, so the corners must follow the outline of a
        // convex shape, in either direction.
        Tri(a, b, c, color);
        Tri(a, c, d, color);
    }

    private readonly struct Box(Vector2 center, Vector2 size, float degrees)
    {
        /// <summary>
        /// Sine and cosine are worked out once per box, since a shape asks for several points.
        /// </summary>
        private readonly float _cos = MathF.Cos(degrees * (MathF.PI / 180f));
        private readonly float _sin = MathF.Sin(degrees * (MathF.PI / 180f));

        public float Degrees => degrees;

        /// <summary>A point of the box: u and v from −0.5 to 0.5, v downwards, turned with the box.</summary>
        public Vector2 P(float u, float v)
        {
            var x = u * size.X;
            var y = v * size.Y;
            // With y down this turns clockwise: in a box 100 wide at 90 degrees, P(0.5, 0) moves
            // from 50 right of the centre to 50 below it.
            return center + new Vector2((x * _cos) - (y * _sin), (x * _sin) + (y * _cos));
        }
    }
}
