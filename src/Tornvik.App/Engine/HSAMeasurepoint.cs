namespace Tornvik.Engine;

/// <summary>
/// One measurement point: both sensors' averaged Y (mm) and the rotation angle assigned to it.
/// A point not yet captured holds NaN in every field.
/// </summary>
public sealed class HSAMeasurepoint
{
    /// <summary>Average Y of the movable-machine sensor.</summary>
    public float MY = float.NaN;

    /// <summary>Angle of the point in degrees: -90, 0 or 180, 90.</summary>
    public float MR = float.NaN;

    /// <summary>Average Y of the stationary-machine sensor.</summary>
    public float SY = float.NaN;

    /// <summary>The same angle as <see cref="MR"/>.</summary>
    public float SR = float.NaN;

    /// <summary>Sets every field to NaN again.</summary>
    public void reset()
    {
        MY = float.NaN;
        MR = float.NaN;
        SY = float.NaN;
        SR = float.NaN;
    }

    /// <inheritdoc/>
    public override string ToString() => FormattableString.Invariant($"MY={MY} MR={MR} SY={SY} SR={SR}");
}
