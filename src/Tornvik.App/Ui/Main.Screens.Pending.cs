namespace Tornvik.Ui;

// The steps the screen tables of this controller run for the measuring screens: distances keypad
// and summary, dial readings, result, shims, alignment and soft foot. Each is implemented in the
// file of its screen group; a step whose file is not there yet compiles to nothing, so the tables
// stay whole and nothing pretends to work.
public sealed partial class Main
{
    /// <summary>Shows the keypad of the active input screen.</summary>
    partial void ActivateNumpad();

    /// <summary>Writes the entry and offers OK.</summary>
    partial void UpdateNumpad();

    /// <summary>Turns the ghost sensor to the next clock position; runs <see cref="ActivateGUI"/> when it has.</summary>
    partial void StartGhostRotation(int targetPosition);

    /// <summary>The clock-position guidance of the dial-reading screens, every frame.</summary>
    partial void UpdateManualLaserAdjustment();

    /// <summary>The live horizontal alignment, every frame.</summary>
    partial void UpdateAlignments();

    /// <summary>The soft-foot check, every frame on its screen.</summary>
    partial void UpdateSoftfoot();

    partial void ActivateResultScreen();

    partial void ActivateShimsScreen();

    partial void ActivateAlignmentScreen();

    partial void ActivateSoftfootScreen();

    /// <summary>Shows the two sensors' laser-hit lights.</summary>
    partial void ShowTrafficLights();

    /// <summary>The engine's laser-hit change, on the screens that show it.</summary>
    partial void LaserHitChanged();

    /// <summary>The end of the engine's laser adjustment, on the screens that show it.</summary>
    partial void LaserAdjusted(bool adjusted);

    /// <summary>The end of a point capture, on the dial-reading screens.</summary>
    partial void SamplingStopped(bool finished);

    /// <summary>The engine's laser-hit event; what it shows belongs to the dial-reading screens.</summary>
    public void OnLaserHitChanged() => LaserHitChanged();

    /// <summary>The engine's laser-adjusted event; what it shows belongs to the distance screens.</summary>
    public void OnLaserAdjusted(bool adjusted) => LaserAdjusted(adjusted);

    /// <summary>The engine's end of a capture; what it does belongs to the dial-reading screens.</summary>
    public void OnSamplingStop(bool finished) => SamplingStopped(finished);
}
