namespace Tornvik.Ui;

/// <summary>
/// The 3D view's side of the screens: the movable machine moved and tilted against the stationary
/// machine by the measured misalignment, times <see cref="Exaggeration"/>; the shims to put in
/// under its feet; the dimension line of the distance being entered.
/// </summary>
public interface IMachineView
{
    /// <summary>How many times larger than measured the view draws the misalignment and the shims.</summary>
    float Exaggeration { get; }

    /// <summary>
    /// Shows the misalignment: offsets at the coupling in mm (vertical positive towards 12 o'clock,
    /// horizontal towards 3 o'clock) and angles in mm per 100 mm, in the result's signs.
    /// </summary>
    void ShowMisalignment(float verticalOffset, float verticalAngle, float horizontalOffset, float horizontalAngle);

    /// <summary>Puts the movable machine back in line.</summary>
    void ClearMisalignment();

    /// <summary>Shows the shims to put in (mm, negative to take out) under both front and both rear feet; zeros show the normal packs.</summary>
    void ShowShims(float front, float rear);

    /// <summary>
    /// Makes the arrows at the motor's feet show the vertical plane (upright: up or down) or the
    /// horizontal one (flat: towards 3 o'clock, the operator's side, or towards 9 o'clock).
    /// </summary>
    void ShowArrowPlane(bool vertical);

    /// <summary>Shows the dimension line of <paramref name="distance"/> ("S2M", "C2M", "M2F" or "F2F") alone; null hides them all.</summary>
    void ShowDimension(string? distance);
}
