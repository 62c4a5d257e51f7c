namespace Tornvik.Corrections;

/// <summary>What a machine's casing is made of, for its thermal growth; <see cref="Coefficient"/> when a figure is entered.</summary>
public enum ShaftMaterial
{
    Steel,
    CastIron,
    Aluminium,
    Coefficient,
}
