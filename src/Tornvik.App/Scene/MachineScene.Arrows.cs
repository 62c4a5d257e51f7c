using System.Numerics;
using Tornvik.Platform.Meshes;
using Tornvik.Platform.Scenes;

namespace Tornvik.SceneContent;

/// <summary>
/// The arrows of one pair of the motor's feet, small, medium and big: <see cref="TowardsThree"/>
/// for a move towards 3 o'clock (the operator's side) or, in the vertical plane, up;
/// <see cref="TowardsNine"/> for a move towards 9 o'clock (away from the operator) or down. Each
/// holds a flat arrow for the horizontal plane and an upright one for the vertical.
/// </summary>
public sealed record FootArrows(IReadOnlyList<SceneObject> TowardsThree, IReadOnlyList<SceneObject> TowardsNine)
{
    /// <summary>All six, small to big, towards 3 o'clock first.</summary>
    public IEnumerable<SceneObject> All => TowardsThree.Concat(TowardsNine);
}

/// <summary>The arrows at the motor's feet that show which way each pair of feet must go.</summary>
public sealed partial class MachineScene
{
    /// <summary>Name of the flat arrow in each arrow group (the horizontal plane).</summary>
    public const string SidewaysArrowName = "Sideways arrow";

    /// <summary>Name of the upright arrow in each arrow group (the vertical plane).</summary>
    public const string UprightArrowName = "Upright arrow";

    // Lengths of the small, medium and big arrows, in scene units (80, 130 and 180 mm): seen
    // from the operator's side an arrow along z shows at about half its length.
    private static readonly float[] ArrowLengths = [4f, 6.5f, 9f];

    // The arrows stand in front of the feet on the operator's side, where the camera sees them:
    // the flat ones a little above the foot's top, starting just clear of its pad.
    private const float ArrowNearZ = -(FootHalfSpan + 2.2f);
    private const float SidewaysArrowY = 2.6f;
    private const float UprightArrowZ = -(FootHalfSpan + 2.6f);

    private readonly List<SceneObject> _arrowGroups = [];

    /// <summary>The arrows at the front feet (2 and 3), the pair nearer the coupling.</summary>
    public FootArrows FrontArrows { get; private set; } = null!;

    /// <summary>The arrows at the rear feet (1 and 4).</summary>
    public FootArrows RearArrows { get; private set; } = null!;

    /// <summary>Whether the arrows show the vertical plane (upright) rather than the horizontal one (flat).</summary>
    public bool ArrowsVertical { get; private set; }

    /// <summary>Makes every arrow group show its upright arrow (<paramref name="vertical"/>) or its flat one.</summary>
    public void ShowArrowPlane(bool vertical)
    {
        if (vertical == ArrowsVertical)
        {
            return;
        }

        ArrowsVertical = vertical;
        foreach (var g in _arrowGroups)
        {
            g.Children[0].SetActive(!vertical);
            g.Children[1].SetActive(vertical);
        }
    }

    private void BuildArrows()
    {
        var group = Root.Scene.CreateObject("Foot arrows", Root);
        FrontArrows = ArrowsAt(group, "Front", FrontFootX);
        RearArrows = ArrowsAt(group, "Rear", RearFootX);
    }

    private FootArrows ArrowsAt(SceneObject parent, string pair, float x)
    {
        var three = new SceneObject[3];
        var nine = new SceneObject[3];
        for (var size = 0; size < 3; size++)
        {
            three[size] = Arrow(parent, $"{pair} arrow towards 3 o'clock {size + 1}", x, ArrowLengths[size], towardsThree: true);
            nine[size] = Arrow(parent, $"{pair} arrow towards 9 o'clock {size + 1}", x, ArrowLengths[size], towardsThree: false);
        }

        return new FootArrows(three, nine);
    }

    // One arrow group, hidden: a flat arrow along z (towards 3 o'clock is −z, the operator's side)
    // and an upright one along y, both of length l, with the tail or the tip next to the foot.
    private SceneObject Arrow(SceneObject parent, string name, float x, float l, bool towardsThree)
    {
        var o = Root.Scene.CreateObject(name, parent);
        o.LocalPosition = new Vector3(x, 0f, 0f);
        var width = 2f + (0.3f * l);
        var mesh = MeshShapes.Extrusion(ArrowOutline(l, width), 0.5f, 0.08f);
        // Towards the operator the tail is at the foot; away from them the tip is.
        var sidewaysDirection = towardsThree ? -Vector3.UnitZ : Vector3.UnitZ;
        var tailZ = towardsThree ? ArrowNearZ : ArrowNearZ - l;
        Part(o, SidewaysArrowName, mesh, new Vector3(0f, SidewaysArrowY, tailZ), Palette3D.MoveArrow, Along(sidewaysDirection, Vector3.UnitY), FlatMaterial.Emissive);
        // Up from the base plate, or down onto it.
        var uprightDirection = towardsThree ? Vector3.UnitY : -Vector3.UnitY;
        var tailY = towardsThree ? 0.4f : 0.4f + l;
        var upright = Part(o, UprightArrowName, mesh, new Vector3(0f, tailY, UprightArrowZ), Palette3D.MoveArrow, Along(uprightDirection, -Vector3.UnitZ), FlatMaterial.Emissive);
        upright.SceneObject.SetActive(false);
        _arrowGroups.Add(o);
        o.SetActive(false);
        return o;
    }

    // An arrow in its outline's plane pointing along +x from a tail at the origin: shaft half as wide as the head.
    private static Vector2[] ArrowOutline(float length, float width)
    {
        var head = MathF.Min(length * 0.5f, width * 1.1f);
        var (s, w, neck) = (width / 4f, width / 2f, length - head);
        return [new(0f, -s), new(neck, -s), new(neck, -w), new(length, 0f), new(neck, w), new(neck, s), new(0f, s)];
    }

    /// <summary>The rotation that turns an extrusion's +x to <paramref name="direction"/> and its depth (+z) to <paramref name="thickness"/>.</summary>
    internal static Quaternion Along(Vector3 direction, Vector3 thickness)
    {
        var x = Vector3.Normalize(direction);
        var z = Vector3.Normalize(thickness);
        var y = Vector3.Cross(z, x);
        // Rows are the images of the axes (System.Numerics' row-vector convention).
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        return Quaternion.CreateFromRotationMatrix(m);
    }
}
