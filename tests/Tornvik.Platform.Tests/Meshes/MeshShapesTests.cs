/*
 * Checks generated meshes by their geometry instead of by lists of vertices: the enclosed volume
 * against a formula, and the edges for holes and flipped faces. The Solids table sends lathe,
 * extrusion and box shapes through one theory. The bevelled box and the torus have tests of their
 * own, because their volume is held to a range and their faces or corners need further checks.
 */
using System.Numerics;
using Tornvik.Platform.Meshes;

namespace Tornvik.Platform.Tests.Meshes;

public sealed class MeshShapesTests
{
    // A star: a non-convex outline, as the motor's finned frame is.
    private static Vector2[] Star(int points, float outer, float inner)
    {
        // Corner i lies at the angle π · i / points, so the outline runs counter-clockwise. With
        // 12 points the corners are 15° apart, and an inner radius of 1.5 is below 2 · cos 15° ≈
        // 1.93, which makes the inner corners real dents.
        var p = new Vector2[points * 2];
        for (var i = 0; i < p.Length; i++)
        {
            var a = MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }

        return p;
    }

    /// <summary>
    /// SignedArea gives twice the area, hence the halving. It is positive for the counter-clockwise
    /// star.
    /// </summary>
    private static float PolygonArea(Vector2[] p) => MeshShapes.SignedArea(p) / 2f;

    // n-gon prism of circumradius r: (n/2) r² sin(2π/n) × h.
    private static float PrismVolume(int n, float r, float h) => n / 2f * r * r * MathF.Sin(2f * MathF.PI / n) * h;

    /// <summary>
    /// Lathe profiles are (radius, height) points that start and end on the axis. The expected
    /// volume is that of the flat-sided solid, not the round one: the cylinder gives 12 × 4 × sin
    /// 15° × 3 ≈ 37.27, where a round one would hold 37.70. The square is given in both windings
    /// and must come out the same, 2 × 2 × 3 = 12.
    /// </summary>
    public static TheoryData<string, Mesh, float> Solids => new()
    {
        { "lathe cylinder", MeshShapes.Lathe([new(0f, 0f), new(2f, 0f), new(2f, 3f), new(0f, 3f)], 24), PrismVolume(24, 2f, 3f) },
        { "lathe cone", MeshShapes.Lathe([new(0f, 0f), new(1f, 0f), new(0f, 2f)], 16), PrismVolume(16, 1f, 2f) / 3f },
        { "lathe stepped shaft", MeshShapes.Lathe([new(0f, 0f), new(1f, 0f), new(1f, 2f), new(0.5f, 2f), new(0.5f, 5f), new(0f, 5f)], 20), PrismVolume(20, 1f, 2f) + PrismVolume(20, 0.5f, 3f) },
        { "extruded square", MeshShapes.Extrusion([new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)], 3f), 12f },
        { "extruded clockwise square", MeshShapes.Extrusion([new(-1f, -1f), new(-1f, 1f), new(1f, 1f), new(1f, -1f)], 3f), 12f },
        { "extruded star", MeshShapes.Extrusion(Star(12, 2f, 1.5f), 4f), PolygonArea(Star(12, 2f, 1.5f)) * 4f },
        { "hexagon nut", MeshShapes.Extrusion(MeshShapes.RegularPolygon(6, 1f), 0.5f), PrismVolume(6, 1f, 0.5f) },
        { "unbevelled box", MeshShapes.BevelledBox(new Vector3(2f, 3f, 4f), 0f), 24f },
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void A_generated_solid_is_closed_wound_outward_and_holds_its_volume(string name, Mesh mesh, float volume)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        Assert.Equal(volume, MeshShapes.Volume(mesh), 3);
        AssertClosed(name, mesh);
    }

    [Fact]
    public void A_bevel_cuts_the_edges_off_and_leaves_the_solid_closed_and_outward()
    {
        var box = MeshShapes.BevelledBox(new Vector3(2f, 2f, 2f), 0.2f);

        // Four long edges each lose a prism of 0.02 × 2; the end chamfers take a little more.
        var volume = MeshShapes.Volume(box);
        // The four long edges take 4 × 0.02 × 2 = 0.16, so at most 7.84 may be left; the lower
        // bound catches a bevel that cuts away too much.
        Assert.InRange(volume, 7.4f, 8f - 0.16f);
        AssertClosed("bevelled box", box);
        foreach (var v in box.Vertices)
        {
            // No corner of the original cube survives.
            Assert.False(MathF.Abs(v.X) > 0.999f && MathF.Abs(v.Y) > 0.999f, $"corner {v} left");
            Assert.False(MathF.Abs(v.Z) > 0.999f && MathF.Abs(v.X) > 0.999f, $"end corner {v} left");
        }
    }

    [Fact]
    public void A_torus_has_the_volume_of_its_turned_circle_and_every_face_points_away_from_the_tube()
    {
        var torus = MeshShapes.Torus(3f, 0.5f, 64, 32);

        // Pappus: 2π R × π r², less a little for the flat faces.
        var exact = 2f * MathF.PI * 3f * MathF.PI * 0.25f;
        Assert.InRange(MeshShapes.Volume(torus), exact * 0.98f, exact);
        for (var t = 0; t < torus.TriangleCount; t++)
        {
            var c = (torus.Vertices[torus.Triangles[t * 3]] + torus.Vertices[torus.Triangles[(t * 3) + 1]] + torus.Vertices[torus.Triangles[(t * 3) + 2]]) / 3f;
            // The nearest point on the centre circle of the tube, which has radius 3 in the plane
            // y = 0. Outward is measured from here and not from the origin, since faces on the
            // inner side of the ring rightly point towards the axis.
            var ring = Vector3.Normalize(new Vector3(c.X, 0f, c.Z)) * 3f;
            Assert.True(Vector3.Dot(torus.FaceNormal(t), c - ring) > 0f, $"triangle {t} faces into the tube");
        }
    }

    [Fact]
    public void Profiles_and_outlines_that_cannot_make_a_solid_are_refused()
    {
        // Assert.Throws wants the exact type, so the two kinds are told apart: too few points give
        // ArgumentException, while a number out of range, 2 segments or a depth of 0, gives
        // ArgumentOutOfRangeException.
        Assert.Throws<ArgumentException>(() => MeshShapes.Lathe([new(1f, 0f)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Lathe([new(0f, 0f), new(1f, 1f)], 2));
        Assert.Throws<ArgumentException>(() => MeshShapes.Extrusion([new(0f, 0f), new(1f, 0f)], 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => MeshShapes.Extrusion([new(0f, 0f), new(1f, 0f), new(0f, 1f)], 0f));
    }

    // Every edge, compared by position, is used once in each direction: no holes, no flipped faces.
    private static void AssertClosed(string name, Mesh mesh)
    {
        // Corners are matched by position, rounded to 1/10000, and not by index, so vertices that
        // adjoining faces repeat at one place count as the same corner.
        static (int, int, int) Key(Vector3 p) => ((int)MathF.Round(p.X * 1e4f), (int)MathF.Round(p.Y * 1e4f), (int)MathF.Round(p.Z * 1e4f));
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = Key(mesh.Vertices[mesh.Triangles[i + e]]);
                // The remainder wraps the last corner to the first, giving the directed edges 0→1,
                // 1→2 and 2→0.
                var b = Key(mesh.Vertices[mesh.Triangles[i + ((e + 1) % 3)]]);
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        }

        foreach (var ((a, b), n) in edges)
        {
            // An edge beside a hole has no reverse, reads as 0 and fails. A solid turned inside
            // out as a whole would still pass, so this check alone does not settle which way the
            // faces point.
            Assert.True(edges.GetValueOrDefault((b, a)) == n, $"{name}: edge {a}→{b} used {n} times, back {edges.GetValueOrDefault((b, a))} times");
        }
    }
}
