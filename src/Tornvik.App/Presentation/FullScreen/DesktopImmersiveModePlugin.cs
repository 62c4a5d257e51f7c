namespace Tornvik.Presentation.FullScreen;

/// <summary>The full-screen plugin of a desktop window: there are no system bars to hide and no screen to pin.</summary>
public sealed class DesktopImmersiveModePlugin : IImmersiveModePlugin
{
    /// <inheritdoc/>
    public void EnableImmersiveMode(object? activity)
    {
    }

    /// <inheritdoc/>
    public void ImmersiveModeFromCache(object? activity)
    {
    }

    /// <inheritdoc/>
    public void EnableAppPin(object? activity)
    {
    }

    /// <inheritdoc/>
    public void DisableAppPin(object? activity)
    {
    }
}
