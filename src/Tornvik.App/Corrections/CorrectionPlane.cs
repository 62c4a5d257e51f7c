namespace Tornvik.Corrections;

/// <summary>The plane a correction is made in: shims (vertical) or the sideways move (horizontal).</summary>
public enum CorrectionPlane
{
    Vertical,
    Horizontal,
}
