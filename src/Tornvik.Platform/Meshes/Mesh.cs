using System.Numerics;

namespace Tornvik.Platform.Meshes;

/// <summary>
/// Triangles over shared vertices, in the object's local space. Each triangle (a, b, c) is wound so
/// that (b − a) × (c − a) points out of the solid: the renderer lights and culls by that normal.
/// The renderer keeps a copy of the triangles on the GPU: whoever changes <see cref="Vertices"/> or
/// <see cref="Triangles"/> in place calls <see cref="MarkChanged"/>, or the old shape stays on screen.
/// </summary>
public sealed class Mesh
{
    private static readonly Lazy<Mesh> SharedBox = new(() => Box());
    private static readonly Lazy<Mesh> SharedCylinder = new(() => Cylinder());
    private static readonly Lazy<Mesh> SharedSphere = new(() => Sphere());

    /// <summary>Creates a mesh; every index must name a vertex and the count must be a multiple of three.</summary>
    public Mesh(Vector3[] vertices, int[] triangles)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        Check(vertices, triangles, nameof(triangles));
        Vertices = vertices;
        Triangles = triangles;
    }

    /// <summary>The vertices in local space.</summary>
    public Vector3[] Vertices { get; }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles { get; }

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Triangles.Length / 3;

    /// <summary>Counts the changes made through <see cref="MarkChanged"/>; a copy made at another version is stale.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Says that <see cref="Vertices"/> or <see cref="Triangles"/> were changed in place, so that
    /// copies of the mesh (the GPU's) are made again. The indices are checked as by the constructor.
    /// </summary>
    public void MarkChanged()
    {
        Check(Vertices, Triangles, nameof(Triangles));
        Version++;
    }

    private static void Check(Vector3[] vertices, int[] triangles, string name)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("The triangle list must hold three indices per triangle.", name);
        }

        foreach (var i in triangles)
        {
            if ((uint)i >= (uint)vertices.Length)
            {
                throw new ArgumentException($"Triangle index {i} names no vertex (there are {vertices.Length}).", name);
            }
        }
    }

    /// <summary>The shared unit box, cylinder or sphere (see the factories).</summary>
    public static Mesh Primitive(PrimitiveShape shape) => shape switch
    {
        PrimitiveShape.Cylinder or PrimitiveShape.Line => SharedCylinder.Value,
        PrimitiveShape.Sphere => SharedSphere.Value,
        _ => SharedBox.Value,
    };

    /// <summary>The outward normal of triangle <paramref name="triangle"/> (unit length; zero for a degenerate one).</summary>
    public Vector3 FaceNormal(int triangle)
    {
        var a = Vertices[Triangles[triangle * 3]];
        var b = Vertices[Triangles[(triangle * 3) + 1]];
        var c = Vertices[Triangles[(triangle * 3) + 2]];
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        return len > 0f ? n / len : Vector3.Zero;
    }

    /// <summary>A box of size 1 centred on the origin; each face its own four vertices, so faces shade flat.</summary>
    public static Mesh Box()
    {
        var v = new List<Vector3>(24);
        var t = new List<int>(36);
        void Face(Vector3 n, Vector3 u, Vector3 w)
        {
            // Corners n ± u ± w, wound so that (b − a) × (c − a) = n.
            var i = v.Count;
            var c = n * 0.5f;
            u *= 0.5f;
            w *= 0.5f;
            v.Add(c - u - w);
            v.Add(c + u - w);
            v.Add(c + u + w);
            v.Add(c - u + w);
            if (Vector3.Dot(Vector3.Cross(u, w), n) > 0f)
            {
                t.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
            }
            else
            {
                t.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
            }
        }

        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(-Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh([.. v], [.. t]);
    }

    /// <summary>A cylinder of diameter 1 and height 1 along y, centred on the origin, with <paramref name="segments"/> flat sides.</summary>
    public static Mesh Cylinder(int segments = 32)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var v = new List<Vector3>();
        var t = new List<int>();
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = -top;
        for (var s = 0; s < segments; s++)
        {
            var a0 = 2f * MathF.PI * s / segments;
            var a1 = 2f * MathF.PI * (s + 1) / segments;
            var p0 = new Vector3(0.5f * MathF.Cos(a0), 0f, 0.5f * MathF.Sin(a0));
            var p1 = new Vector3(0.5f * MathF.Cos(a1), 0f, 0.5f * MathF.Sin(a1));
            Quad(v, t, p0 + bottom, p1 + bottom, p1 + top, p0 + top);
            Triangle(v, t, top, p1 + top, p0 + top);
            Triangle(v, t, bottom, p0 + bottom, p1 + bottom);
        }

        return new Mesh([.. v], [.. t]);
    }

    /// <summary>A sphere of diameter 1 centred on the origin, in <paramref name="rings"/> bands of <paramref name="segments"/> flat faces.</summary>
    public static Mesh Sphere(int rings = 12, int segments = 24)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rings, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(segments, 3);
        var v = new List<Vector3>();
        var t = new List<int>();
        Vector3 P(int r, int s)
        {
            var theta = MathF.PI * r / rings;
            var phi = 2f * MathF.PI * s / segments;
            return 0.5f * new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
        }

        for (var r = 0; r < rings; r++)
        {
            for (var s = 0; s < segments; s++)
            {
                var a = P(r, s);
                var b = P(r, s + 1);
                var c = P(r + 1, s + 1);
                var d = P(r + 1, s);
                if (r == 0)
                {
                    Triangle(v, t, a, c, d);
                }
                else if (r == rings - 1)
                {
                    Triangle(v, t, a, b, d);
                }
                else
                {
                    Quad(v, t, d, c, b, a);
                }
            }
        }

        return new Mesh([.. v], [.. t]);
    }

    // Winds each triangle outward from the origin, so the factories need not track orientation.
    private static void Triangle(List<Vector3> v, List<int> t, Vector3 a, Vector3 b, Vector3 c)
    {
        var i = v.Count;
        var n = Vector3.Cross(b - a, c - a);
        var centre = (a + b + c) / 3f;
        v.Add(a);
        if (Vector3.Dot(n, centre) >= 0f)
        {
            v.Add(b);
            v.Add(c);
        }
        else
        {
            v.Add(c);
            v.Add(b);
        }

        t.AddRange([i, i + 1, i + 2]);
    }

    private static void Quad(List<Vector3> v, List<int> t, Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Triangle(v, t, a, b, c);
        Triangle(v, t, a, c, d);
    }
}
