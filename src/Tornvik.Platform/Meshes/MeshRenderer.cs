using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;

namespace Tornvik.Platform.Meshes;

/// <summary>
/// A solid of the 3D view on its scene object: a primitive <see cref="Shape"/> or a generated
/// <see cref="Mesh"/>, in <see cref="Color"/> with a flat-shaded <see cref="Material"/>, placed by the
/// object's transform. Drawn only while the object is active in the hierarchy and the component is
/// enabled.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? _mesh;

    /// <summary>The shape drawn; setting a <see cref="Mesh"/> makes it <see cref="PrimitiveShape.Custom"/>.</summary>
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;

    /// <summary>The generated mesh drawn when <see cref="Shape"/> is <see cref="PrimitiveShape.Custom"/>.</summary>
    public Mesh? Mesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            if (value is not null)
            {
                Shape = PrimitiveShape.Custom;
            }
        }
    }

    /// <summary>The surface colour.</summary>
    public Rgba Color { get; set; } = new(0.7f, 0.7f, 0.7f);

    /// <summary>How the surface is shaded.</summary>
    public FlatMaterial Material { get; set; } = FlatMaterial.Default;

    /// <summary>For a line, where the beam starts, in the object's local space.</summary>
    public Vector3 LineStart { get; set; }

    /// <summary>For a line, where the beam ends, in the object's local space.</summary>
    public Vector3 LineEnd { get; set; } = Vector3.UnitZ;

    /// <summary>For a line, the beam's thickness in world units.</summary>
    public float LineWidth { get; set; } = 0.02f;

    /// <summary>True when there is something to draw now.</summary>
    public bool IsVisible => IsActiveAndEnabled && Color.A > 0f && (Shape != PrimitiveShape.Custom || _mesh is not null);

    /// <summary>The mesh to draw (null for a custom shape without a mesh); a line is drawn as a thin cylinder.</summary>
    public Mesh? DrawnMesh => Shape == PrimitiveShape.Custom ? _mesh : Mesh.Primitive(Shape);

    /// <summary>
    /// The transform from the drawn mesh's space to the world: the object's transform, or for a
    /// line, the unit cylinder stretched from <see cref="LineStart"/> to <see cref="LineEnd"/>.
    /// </summary>
    public Matrix4 MeshToWorld
    {
        get
        {
            var m = SceneObject.LocalToWorldMatrix;
            if (Shape != PrimitiveShape.Line)
            {
                return m;
            }

            var a = m.MultiplyPoint3x4(LineStart);
            var b = m.MultiplyPoint3x4(LineEnd);
            var d = b - a;
            var length = d.Length();
            if (length <= 0f)
            {
                return Matrix4.Scale(Vector3.Zero);
            }

            var axis = d / length;
            var turn = RotationFromUp(axis);
            var w = MathF.Max(LineWidth, 0f);
            return Matrix4.TRS((a + b) / 2f, turn, new Vector3(w, length, w));
        }
    }

    private static Quaternion RotationFromUp(Vector3 axis)
    {
        var dot = Vector3.Dot(Vector3.UnitY, axis);
        if (dot > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (dot < -0.999999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var c = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, axis));
        return Quaternion.CreateFromAxisAngle(c, MathF.Acos(dot));
    }
}
