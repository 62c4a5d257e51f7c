namespace Tornvik.Presentation.FullScreen;

/// <summary>
/// The native full-screen plugin: hides the system bars and pins the screen. Each operation takes
/// the current activity and runs on the platform's user-interface thread.
/// </summary>
public interface IImmersiveModePlugin
{
    /// <summary>Hides the navigation and status bars.</summary>
    void EnableImmersiveMode(object? activity);

    /// <summary>Restores the full-screen mode after the application regains the focus.</summary>
    void ImmersiveModeFromCache(object? activity);

    /// <summary>Pins the application's screen.</summary>
    void EnableAppPin(object? activity);

    /// <summary>Ends the screen pinning.</summary>
    void DisableAppPin(object? activity);
}
