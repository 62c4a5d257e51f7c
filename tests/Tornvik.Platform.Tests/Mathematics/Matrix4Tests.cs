/*
 * Fixes the conventions of Matrix4 and Rotation with values that can be worked out by hand:
 * storage order, order of multiplication, the mapping to System.Numerics and the direction of a
 * look rotation. The inputs differ per axis where it matters, so a swapped row and column shows
 * up.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;

namespace Tornvik.Platform.Tests.Mathematics;

public sealed class Matrix4Tests
{
    [Fact]
    public void Elements_are_indexed_row_plus_four_times_column_with_translation_in_the_last_column()
    {
        var m = Matrix4.Translate(new Vector3(7, 8, 9));
        Assert.Equal(7f, m[12]);
        Assert.Equal(8f, m[13]);
        Assert.Equal(9f, m[14]);
        Assert.Equal(7f, m[0, 3]);

        // Row 2, column 1 is element 2 + 4 × 1 = 6.
        m[2, 1] = 5f;
        Assert.Equal(5f, m[6]);
        Assert.Equal(5f, m.m21);
        Assert.Equal(m, Matrix4.FromArray(m.ToArray()));
    }

    [Fact]
    public void Products_apply_the_right_factor_first_and_the_inverse_undoes_a_transform()
    {
        var t = Matrix4.Translate(new Vector3(1, 0, 0));
        var r = Matrix4.Rotate(Rotation.AngleAxis(90, Vector3.UnitZ));
        var p = (t * r).MultiplyPoint(new Vector3(1, 0, 0)); // rotate to +y, then move +x
        Assert.Equal(1f, p.X, 5);
        Assert.Equal(1f, p.Y, 5);

        var trs = Matrix4.TRS(new Vector3(1, 2, 3), Rotation.Euler(10, 20, 30), new Vector3(2, 3, 4));
        var back = (trs.Inverse() * trs).MultiplyPoint(new Vector3(5, -6, 7));
        Assert.Equal(5f, back.X, 4);
        Assert.Equal(-6f, back.Y, 4);
        Assert.Equal(7f, back.Z, 4);
        // A matrix that cannot be inverted does not throw; the result carries NaN, so callers have
        // to test for it.
        Assert.True(float.IsNaN(Matrix4.Zero.Inverse()[0]));
    }

    [Fact]
    public void The_numerics_form_carries_row_r_column_c_in_field_Mrc()
    {
        var m = Matrix4.Translate(new Vector3(4, 5, 6));
        var n = m.ToNumerics();
        // System.Numerics' own transforms expect the translation in M41 to M43, so this form must
        // be transposed before it is used with them.
        Assert.Equal(4f, n.M14);
        Assert.Equal(5f, n.M24);
        Assert.Equal(6f, n.M34);
        Assert.Equal(m, Matrix4.FromNumerics(n));
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        var dir = Vector3.Normalize(new Vector3(1, -2, 3));
        var q = Rotation.LookRotation(dir, Vector3.UnitY);
        var f = Rotation.Forward(q);
        Assert.True(Vector3.Distance(dir, f) < 1e-5f);
        // A zero direction has no heading, and the answer is the identity rather than NaN.
        Assert.Equal(Quaternion.Identity, Rotation.LookRotation(Vector3.Zero, Vector3.UnitY));
    }
}
