/*
 * Covers the Mesh type and the MeshRenderer that places a shape in a scene. The mesh tests check
 * the winding and size of the primitives, and that bad indices are refused both by the constructor
 * and by MarkChanged, which has to be called after the arrays are edited in place. The renderer
 * tests build objects on a TestPlatform and read MeshToWorld and IsVisible directly, without
 * running a frame.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Meshes;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Meshes;

public sealed class MeshTests
{
    public static TheoryData<string, Mesh> Primitives => new()
    {
        { "box", Mesh.Box() },
        { "cylinder", Mesh.Cylinder(12) },
        { "sphere", Mesh.Sphere(8, 12) },
    };

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_face_of_a_primitive_points_out_of_it_and_it_fits_the_unit_size(string name, Mesh mesh)
    {
        Assert.True(mesh.TriangleCount > 0, name);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Vertices[mesh.Triangles[t * 3]];
            var b = mesh.Vertices[mesh.Triangles[(t * 3) + 1]];
            var c = mesh.Vertices[mesh.Triangles[(t * 3) + 2]];
            var centre = (a + b + c) / 3f;
            // The primitives are convex and centred on the origin, so the way from the origin to
            // the centre of a face leads outward, and a positive dot product means that the normal
            // does too.
            Assert.True(Vector3.Dot(mesh.FaceNormal(t), centre) > 0f, $"{name} triangle {t} faces inward");
        }

        foreach (var v in mesh.Vertices)
        {
            // The largest coordinate may reach half the unit size, with 0.0001 of slack for
            // rounding.
            Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z))), 0f, 0.5001f);
        }
    }

    [Fact]
    public void A_mesh_with_a_bad_index_or_a_partial_triangle_is_refused()
    {
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1]));

        // A change made in place is checked the same way when it is announced, and only a good one counts.
        var mesh = new Mesh([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 2]);
        // Index 3 is one past the last of the three vertices.
        mesh.Triangles[2] = 3;
        Assert.Throws<ArgumentException>(mesh.MarkChanged);
        Assert.Equal(0, mesh.Version);
        mesh.Triangles[2] = 2;
        mesh.Vertices[2] = Vector3.UnitZ;
        mesh.MarkChanged();
        Assert.Equal(1, mesh.Version);
    }

    [Fact]
    public void A_line_is_a_thin_cylinder_from_its_start_to_its_end_in_world_space()
    {
        var p = new TestPlatform();
        var o = p.Scene.CreateObject("beam");
        o.LocalPosition = new Vector3(1f, 2f, 3f);
        var m = o.AddComponent<MeshRenderer>();
        m.Shape = PrimitiveShape.Line;
        m.LineStart = Vector3.Zero;
        m.LineEnd = new Vector3(4f, 0f, 0f);
        m.LineWidth = 0.05f;

        var w = m.MeshToWorld;
        // The unscaled cylinder runs along y from −0.5 to 0.5, so these two points are its ends.
        // LineStart and LineEnd are relative to the object: (4, 0, 0) plus its position (1, 2, 3)
        // gives (5, 2, 3).
        AssertNear(new Vector3(1f, 2f, 3f), w.MultiplyPoint3x4(new Vector3(0f, -0.5f, 0f)));
        AssertNear(new Vector3(5f, 2f, 3f), w.MultiplyPoint3x4(new Vector3(0f, 0.5f, 0f)));
        // A vector as long as the unscaled cylinder is wide comes out at LineWidth, so that is the
        // full width and not the radius.
        Assert.Equal(0.05f, w.MultiplyVector(new Vector3(1f, 0f, 0f)).Length(), 4);
    }

    [Fact]
    public void A_solid_is_visible_only_while_active_in_the_hierarchy_enabled_and_with_something_to_draw()
    {
        var p = new TestPlatform();
        var parent = p.Scene.CreateObject("machine");
        var m = p.Scene.CreateObject("motor", parent).AddComponent<MeshRenderer>();
        // A new renderer is visible as it stands. Below, one condition is changed at a time and
        // put back before the next, so each False has a single cause.
        Assert.True(m.IsVisible);

        parent.SetActive(false);
        Assert.False(m.IsVisible);
        parent.SetActive(true);
        m.Enabled = false;
        Assert.False(m.IsVisible);
        m.Enabled = true;
        m.Color = Rgba.Clear;
        Assert.False(m.IsVisible);
        m.Color = Rgba.White;
        m.Shape = PrimitiveShape.Custom;
        // Custom has nothing to draw until a Mesh is set.
        Assert.False(m.IsVisible);
        m.Mesh = Mesh.Box();
        Assert.True(m.IsVisible);
        Assert.Equal(PrimitiveShape.Custom, m.Shape);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
