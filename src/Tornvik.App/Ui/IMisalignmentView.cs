namespace Tornvik.Ui;

/// <summary>
/// The 3D view's movable machine as the result and alignment screens show it: moved and tilted
/// against the stationary machine by the measured misalignment, times <see cref="Exaggeration"/>.
/// </summary>
public interface IMisalignmentView
{
    /// <summary>How many times larger than measured the view draws the misalignment.</summary>
    float Exaggeration { get; }

    /// <summary>
    /// Shows the misalignment: offsets at the coupling in mm (vertical positive towards 12 o'clock,
    /// horizontal towards 3 o'clock) and angles in mm per 100 mm, in the result's signs.
    /// </summary>
    void ShowMisalignment(float verticalOffset, float verticalAngle, float horizontalOffset, float horizontalAngle);

    /// <summary>Puts the movable machine back in line.</summary>
    void ClearMisalignment();
}
