namespace Tornvik.Platform.Meshes;

/// <summary>The shapes a <see cref="MeshRenderer"/> draws without a mesh of its own.</summary>
public enum PrimitiveShape
{
    /// <summary>A box of size 1 centred on the object.</summary>
    Box,

    /// <summary>A cylinder of diameter 1 and height 1 along the object's y axis.</summary>
    Cylinder,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>A thin glowing beam from <see cref="MeshRenderer.LineStart"/> to <see cref="MeshRenderer.LineEnd"/>: a laser.</summary>
    Line,

    /// <summary>The renderer's <see cref="MeshRenderer.Mesh"/>.</summary>
    Custom,
}
