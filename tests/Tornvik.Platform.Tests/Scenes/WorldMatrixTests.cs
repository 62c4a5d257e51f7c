/*
 * Compares the world matrix a SceneObject reports with one multiplied out from the local
 * transforms. Most tests build the three objects of Chain, read their matrices with ReadAll,
 * change something and call AssertFresh, which recomputes each matrix through Reference. Reference
 * relies on the matrix product, so a separate test checks that product against a plain sum over
 * the elements.
 */
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.TestSupport;

namespace Tornvik.Platform.Tests.Scenes;

/// <summary>
/// An object keeps its world matrix between frames; each test reads the matrices first, so that a
/// change that fails to reach the kept ones shows as a stale matrix.
/// </summary>
public sealed class WorldMatrixTests
{
    private readonly TestPlatform _p = new();

    /// <summary>
    /// A name added here needs a case in the switch below; without one nothing would change and its
    /// row would pass without testing anything.
    /// </summary>
    public static TheoryData<string> Changes => ["position", "rotation", "scale", "world position", "world rotation"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_at_the_top_reaches_every_descendant_read_before(string change)
    {
        var (top, middle, leaf) = Chain();
        ReadAll(top, middle, leaf);

        switch (change)
        {
            case "position": top.LocalPosition += new Vector3(0.5f, -2f, 1f); break;
            case "rotation": top.LocalRotation = Rotation.Euler(5, 40, -15); break;
            case "scale": top.LocalScale = new Vector3(2f, 0.5f, 1f); break;
            // The world setters are tried on middle because its parent is moved and turned, so a
            // world value has to be converted to a local one. AssertFresh then checks that the
            // matrix agrees with the local values that came out.
            case "world position": middle.Position = new Vector3(7, 8, 9); break;
            case "world rotation": middle.Rotation = Rotation.AngleAxis(33, Vector3.UnitX); break;
        }

        AssertFresh(top, middle, leaf);
    }

    [Fact]
    public void A_change_in_the_middle_leaves_the_ancestors_and_reaches_the_leaf()
    {
        var (top, middle, leaf) = Chain();
        ReadAll(top, middle, leaf);
        // Matrix4 is a value type, so this is a copy that later changes to the object cannot
        // touch.
        var before = top.LocalToWorldMatrix;

        middle.LocalRotation = Rotation.AngleAxis(-70, Vector3.UnitZ);
        // No matrix is read between the two changes, so the leaf has to take in both its parent's
        // change and its own at the next read.
        leaf.LocalScale = new Vector3(3f, 3f, 3f);

        Assert.Equal(before, top.LocalToWorldMatrix);
        AssertFresh(top, middle, leaf);
        Assert.Equal(Reference(leaf).MultiplyPoint3x4(Vector3.UnitX), leaf.TransformPoint(Vector3.UnitX));
    }

    [Fact]
    public void Reparenting_takes_the_new_parents_transform_and_drops_the_old()
    {
        var (top, middle, leaf) = Chain();
        var other = _p.Scene.CreateObject("other");
        other.LocalPosition = new Vector3(-4, 0, 2);
        other.LocalRotation = Rotation.AngleAxis(90, Vector3.UnitY);
        // The new parent is read as well, so that its matrix is already kept when middle joins it.
        ReadAll(top, middle, leaf, other);

        // Reference reads Parent and the local values after the call, so the check holds whichever
        // of local or world placement SetParent preserves.
        middle.SetParent(other);
        AssertFresh(other, middle, leaf);

        // The old parent no longer moves it; the new one does.
        top.LocalPosition = new Vector3(100, 100, 100);
        other.LocalScale = new Vector3(0.25f, 1f, 1f);
        AssertFresh(other, middle, leaf);

        middle.SetParent(null);
        AssertFresh(middle, leaf);
        // AssertFresh follows whatever Parent says; this compares with middle's own transform
        // alone, so it fails if a former parent still has a part in the matrix.
        Assert.Equal(Matrix4.TRS(middle.LocalPosition, middle.LocalRotation, middle.LocalScale), middle.LocalToWorldMatrix);
    }

    [Fact]
    public void A_parent_moved_while_inactive_is_followed_once_active_again()
    {
        var (top, middle, leaf) = Chain();
        ReadAll(top, middle, leaf);

        // Nothing is read while the objects are inactive, so a change made then must still be seen
        // at the first read after activation.
        top.SetActive(false);
        top.LocalPosition = new Vector3(-3, 5, 0);
        middle.LocalRotation = Rotation.Euler(0, 0, 45);
        top.SetActive(true);

        AssertFresh(top, middle, leaf);
    }

    [Fact]
    public void Setting_the_same_transform_again_changes_nothing_and_a_new_one_is_taken_exactly()
    {
        var (top, middle, leaf) = Chain();
        ReadAll(top, middle, leaf);
        var kept = leaf.LocalToWorldMatrix;

        top.LocalPosition = top.LocalPosition;
        top.LocalRotation = top.LocalRotation;
        Assert.Equal(kept, leaf.LocalToWorldMatrix);

        // A negative zero is a new value: it is kept as given.
        leaf.LocalPosition = new Vector3(-0f, 0f, 0f);
        // -0f == 0f is true, so only the sign bit can tell whether the value was kept as given.
        Assert.True(float.IsNegative(leaf.LocalPosition.X));
        AssertFresh(top, middle, leaf);
    }

    [Fact]
    public void The_product_on_fields_equals_the_sum_over_the_elements_to_the_bit()
    {
        // The fixed seed gives the same 50 pairs on every run, so a failure can be repeated.
        var random = new Random(7);
        for (var n = 0; n < 50; n++)
        {
            var a = RandomMatrix(random);
            var b = RandomMatrix(random);
            var product = a * b;
            for (var row = 0; row < 4; row++)
            {
                for (var col = 0; col < 4; col++)
                {
                    var s = 0f;
                    for (var k = 0; k < 4; k++)
                    {
                        // Float addition depends on order: the terms are added from k = 0 to 3,
                        // and a product that grouped them otherwise could differ in the last bit
                        // and fail, as no tolerance is given.
                        s += a[row, k] * b[k, col];
                    }

                    Assert.Equal(s, product[row, col]);
                }
            }
        }
    }

    /// <summary>
    /// Each object has an offset, and the rotations and the scale sit at different levels, so that
    /// a skipped parent or a product in the wrong order changes the leaf's matrix.
    /// </summary>
    private (SceneObject Top, SceneObject Middle, SceneObject Leaf) Chain()
    {
        var top = _p.Scene.CreateObject("top");
        top.LocalPosition = new Vector3(1, 2, 3);
        top.LocalRotation = Rotation.AngleAxis(30, Vector3.UnitY);
        var middle = _p.Scene.CreateObject("middle", top);
        middle.LocalPosition = new Vector3(0, 1, -2);
        middle.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        var leaf = _p.Scene.CreateObject("leaf", middle);
        leaf.LocalPosition = new Vector3(0.25f, 0, 4);
        leaf.LocalRotation = Rotation.AngleAxis(-20, Vector3.UnitX);
        return (top, middle, leaf);
    }

    private static void ReadAll(params SceneObject[] objects)
    {
        foreach (var o in objects)
        {
            // The read is made for its effect: it makes the object work out and keep its matrix
            // before the test changes anything.
            _ = o.LocalToWorldMatrix;
        }
    }

    /// <summary>The world matrix from the local transforms, computed afresh up the parent chain.</summary>
    private static Matrix4 Reference(SceneObject o)
    {
        var m = Matrix4.TRS(o.LocalPosition, o.LocalRotation, o.LocalScale);
        // The parent stands on the left, so a point goes through the object's own transform first.
        // For the leaf this gives (top * middle) * leaf; another grouping could round differently.
        return o.Parent is null ? m : Reference(o.Parent) * m;
    }

    private static void AssertFresh(params SceneObject[] objects)
    {
        foreach (var o in objects)
        {
            // Equals takes no tolerance, so a change to the order of multiplication in either
            // place can fail here even when no matrix is stale.
            Assert.True(Reference(o).Equals(o.LocalToWorldMatrix), $"{o.Name}'s world matrix is stale");
        }
    }

    private static Matrix4 RandomMatrix(Random random)
    {
        var m = default(Matrix4);
        for (var i = 0; i < 16; i++)
        {
            // Spreads the elements between -10 and 10, so that sums mix signs and rounding shows.
            m[i] = (float)((random.NextDouble() * 20) - 10);
        }

        return m;
    }
}
