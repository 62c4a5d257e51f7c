namespace Tornvik.Platform.Meshes;

/// <summary>
/// Flat shading: each triangle gets one colour, the mesh's colour times
/// <see cref="Ambient"/> + (1 − <see cref="Ambient"/>) × the light falling on it.
/// </summary>
/// <param name="Ambient">The share of light every face gets, 0 to 1.</param>
/// <param name="Unlit">Draw the plain colour, unshaded (beams, lamps).</param>
/// <param name="DoubleSided">Draw the back faces too (open meshes); otherwise faces turned away are skipped.</param>
public readonly record struct FlatMaterial(float Ambient = 0.38f, bool Unlit = false, bool DoubleSided = false)
{
    /// <summary>The default material: shaded, one-sided.</summary>
    public static FlatMaterial Default => new(0.38f);

    /// <summary>An unshaded material for light sources and beams.</summary>
    public static FlatMaterial Emissive => new(1f, Unlit: true);
}
