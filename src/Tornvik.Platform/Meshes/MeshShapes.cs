using System.Numerics;

namespace Tornvik.Platform.Meshes;

/// <summary>
/// Generated solids: profiles turned about an axis (lathe), outlines pushed along an axis
/// (extrusion, with a chamfer on its edges), and rings. Every face is wound outward, so the
/// meshes shade flat and cull like the primitives.
/// </summary>
public static class MeshShapes
{
    // Triangles smaller than this are dropped (the points of a profile that lie on the axis).
    private const float MinimumArea = 1e-10f;

    /// <summary>
    /// A solid of revolution about the y axis. <paramref name="profile"/> gives (radius, height)
    /// points, listed counter-clockwise in the radius–height plane (for a solid: from the axis at
    /// the bottom, out and up the outside, back to the axis at the top). With
    /// <paramref name="closed"/> the last point joins the first (a ring's cross-section).
    /// </summary>
    public static Mesh Lathe(ReadOnlySpan<Vector2> profile, int segments = 32, bool closed = false)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        if (profile.Length < 2)
        {
            throw new ArgumentException("A profile needs at least two points.", nameof(profile));
        }

        var v = new List<Vector3>();
        var t = new List<int>();
        var edges = closed ? profile.Length : profile.Length - 1;
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            for (var e = 0; e < edges; e++)
            {
                var p0 = profile[e];
                var p1 = profile[(e + 1) % profile.Length];
                var a = Turned(p0, a0);
                var b = Turned(p0, a1);
                var c = Turned(p1, a1);
                var d = Turned(p1, a0);
                AddTriangle(v, t, a, c, b);
                AddTriangle(v, t, a, d, c);
            }
        }

        return new Mesh([.. v], [.. t]);
    }

    /// <summary>
    /// A ring about the y axis: a circle of radius <paramref name="tube"/> turned at
    /// <paramref name="radius"/> from the axis.
    /// </summary>
    public static Mesh Torus(float radius, float tube, int segments = 32, int tubeSegments = 12)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(tubeSegments, 3);
        var profile = new Vector2[tubeSegments];
        for (var i = 0; i < tubeSegments; i++)
        {
            var a = 2f * MathF.PI * i / tubeSegments;
            profile[i] = new Vector2(radius + (tube * MathF.Cos(a)), tube * MathF.Sin(a));
        }

        return Lathe(profile, segments, closed: true);
    }

    /// <summary>
    /// A prism: <paramref name="outline"/> (a simple polygon in the xy plane, counter-clockwise)
    /// pushed along z from −<paramref name="depth"/>/2 to +<paramref name="depth"/>/2, both ends
    /// capped. A <paramref name="bevel"/> above 0 chamfers the two end edges: the caps are the
    /// outline inset by the bevel, joined to the full outline by a 45° band.
    /// </summary>
    public static Mesh Extrusion(ReadOnlySpan<Vector2> outline, float depth, float bevel = 0f)
    {
        if (outline.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three points.", nameof(outline));
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(depth);
        var full = WithoutRepeats(outline);
        if (full.Length < 3)
        {
            throw new ArgumentException("An outline needs at least three distinct points.", nameof(outline));
        }

        if (SignedArea(full) < 0f)
        {
            Array.Reverse(full);
        }

        bevel = Math.Clamp(bevel, 0f, depth / 2f);
        var z0 = -depth / 2f;
        var z1 = depth / 2f;
        var rings = new List<(Vector2[] Points, float Z)>();
        if (bevel > 0f)
        {
            var inset = Inset(full, bevel);
            rings.Add((inset, z0));
            rings.Add((full, z0 + bevel));
            rings.Add((full, z1 - bevel));
            rings.Add((inset, z1));
        }
        else
        {
            rings.Add((full, z0));
            rings.Add((full, z1));
        }

        var v = new List<Vector3>();
        var t = new List<int>();
        for (var r = 0; r + 1 < rings.Count; r++)
        {
            var (lower, zl) = rings[r];
            var (upper, zu) = rings[r + 1];
            for (var i = 0; i < full.Length; i++)
            {
                var j = (i + 1) % full.Length;
                var a = new Vector3(lower[i], zl);
                var b = new Vector3(lower[j], zl);
                var c = new Vector3(upper[j], zu);
                var d = new Vector3(upper[i], zu);
                AddTriangle(v, t, a, b, c);
                AddTriangle(v, t, a, c, d);
            }
        }

        var back = rings[0];
        var front = rings[^1];
        foreach (var (i, j, k) in Triangulate(front.Points))
        {
            AddTriangle(v, t, new Vector3(front.Points[i], front.Z), new Vector3(front.Points[j], front.Z), new Vector3(front.Points[k], front.Z));
        }

        foreach (var (i, j, k) in Triangulate(back.Points))
        {
            AddTriangle(v, t, new Vector3(back.Points[i], back.Z), new Vector3(back.Points[k], back.Z), new Vector3(back.Points[j], back.Z));
        }

        return new Mesh([.. v], [.. t]);
    }

    /// <summary>A box of <paramref name="size"/> centred on the origin whose four edges along z are chamfered by <paramref name="bevel"/>, and its two ends too when <paramref name="bevelEnds"/>.</summary>
    public static Mesh BevelledBox(Vector3 size, float bevel, bool bevelEnds = true)
    {
        var hx = size.X / 2f;
        var hy = size.Y / 2f;
        var b = Math.Clamp(bevel, 0f, MathF.Min(hx, hy) * 0.99f);
        Vector2[] outline =
        [
            new(-hx + b, -hy), new(hx - b, -hy), new(hx, -hy + b), new(hx, hy - b),
            new(hx - b, hy), new(-hx + b, hy), new(-hx, hy - b), new(-hx, -hy + b),
        ];
        return Extrusion(outline, size.Z, bevelEnds ? b : 0f);
    }

    /// <summary>A regular polygon of <paramref name="sides"/> corners on a circle of <paramref name="radius"/>, counter-clockwise, the first corner at <paramref name="startAngle"/> radians.</summary>
    public static Vector2[] RegularPolygon(int sides, float radius, float startAngle = 0f)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sides, 3);
        var p = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var a = startAngle + (2f * MathF.PI * i / sides);
            p[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }

        return p;
    }

    /// <summary>Twice the signed area of a polygon: positive when counter-clockwise.</summary>
    public static float SignedArea(ReadOnlySpan<Vector2> polygon)
    {
        var s = 0f;
        for (var i = 0; i < polygon.Length; i++)
        {
            var a = polygon[i];
            var b = polygon[(i + 1) % polygon.Length];
            s += (a.X * b.Y) - (b.X * a.Y);
        }

        return s;
    }

    /// <summary>The signed volume a closed, outward-wound mesh encloses (negative when wound inward).</summary>
    public static float Volume(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var s = 0.0;
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            s += Vector3.Dot(a, Vector3.Cross(b, c));
        }

        return (float)(s / 6.0);
    }

    private static Vector2[] WithoutRepeats(ReadOnlySpan<Vector2> outline)
    {
        var kept = new List<Vector2>(outline.Length);
        foreach (var p in outline)
        {
            if (kept.Count == 0 || Vector2.DistanceSquared(kept[^1], p) > 1e-12f)
            {
                kept.Add(p);
            }
        }

        while (kept.Count > 1 && Vector2.DistanceSquared(kept[0], kept[^1]) <= 1e-12f)
        {
            kept.RemoveAt(kept.Count - 1);
        }

        return [.. kept];
    }

    private static Vector3 Turned(Vector2 p, float angle) => new(p.X * MathF.Cos(angle), p.Y, p.X * MathF.Sin(angle));

    private static void AddTriangle(List<Vector3> v, List<int> t, Vector3 a, Vector3 b, Vector3 c)
    {
        if (Vector3.Cross(b - a, c - a).LengthSquared() < MinimumArea * MinimumArea)
        {
            return;
        }

        var i = v.Count;
        v.Add(a);
        v.Add(b);
        v.Add(c);
        t.Add(i);
        t.Add(i + 1);
        t.Add(i + 2);
    }

    // Each corner moved inward along its bisector so that both its edges move in by d.
    private static Vector2[] Inset(Vector2[] p, float d)
    {
        var result = new Vector2[p.Length];
        for (var i = 0; i < p.Length; i++)
        {
            var prev = p[(i + p.Length - 1) % p.Length];
            var next = p[(i + 1) % p.Length];
            var e0 = Vector2.Normalize(p[i] - prev);
            var e1 = Vector2.Normalize(next - p[i]);
            // Inward normals of a counter-clockwise outline point left of each edge.
            var n0 = new Vector2(-e0.Y, e0.X);
            var n1 = new Vector2(-e1.Y, e1.X);
            var bisector = n0 + n1;
            var len = bisector.Length();
            if (len < 1e-6f)
            {
                result[i] = p[i] + (n0 * d);
                continue;
            }

            bisector /= len;
            var cos = Vector2.Dot(bisector, n0);
            result[i] = p[i] + (bisector * (d / MathF.Max(cos, 0.25f)));
        }

        return result;
    }

    // Ear clipping of a simple counter-clockwise polygon.
    private static List<(int, int, int)> Triangulate(Vector2[] p)
    {
        var result = new List<(int, int, int)>();
        var left = Enumerable.Range(0, p.Length).ToList();
        var guard = 0;
        while (left.Count > 3 && guard++ < p.Length * p.Length)
        {
            var clipped = false;
            for (var i = 0; i < left.Count; i++)
            {
                var ia = left[(i + left.Count - 1) % left.Count];
                var ib = left[i];
                var ic = left[(i + 1) % left.Count];
                var turn = Cross(p[ia], p[ib], p[ic]);
                if (MathF.Abs(turn) < 1e-9f)
                {
                    // A corner on a straight edge adds no area: drop it.
                    left.RemoveAt(i);
                    clipped = true;
                    break;
                }

                if (turn < 0f || AnyInside(p, left, ia, ib, ic))
                {
                    continue;
                }

                result.Add((ia, ib, ic));
                left.RemoveAt(i);
                clipped = true;
                break;
            }

            if (!clipped)
            {
                break;
            }
        }

        if (left.Count == 3)
        {
            result.Add((left[0], left[1], left[2]));
        }

        return result;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 c) => ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));

    private static bool AnyInside(Vector2[] p, List<int> left, int ia, int ib, int ic)
    {
        foreach (var k in left)
        {
            if (k == ia || k == ib || k == ic)
            {
                continue;
            }

            var q = p[k];
            if (Cross(p[ia], p[ib], q) >= 0f && Cross(p[ib], p[ic], q) >= 0f && Cross(p[ic], p[ia], q) >= 0f)
            {
                return true;
            }
        }

        return false;
    }
}
