namespace Tornvik.Presentation.FullScreen;

/// <summary>
/// The plugin layer of the full-screen mode: the one plugin instance of the process and the
/// current activity it works on. A desktop has neither system bars nor screen pinning, so its
/// plugin does nothing; a device host installs its own with <see cref="Install"/>.
/// </summary>
public static class ImmersiveModePlugin
{
    /// <summary>The plugin of the process.</summary>
    public static IImmersiveModePlugin? instance { get; private set; } = new DesktopImmersiveModePlugin();

    /// <summary>The activity the plugin's operations are given; none on the desktop.</summary>
    public static object? currentActivity { get; private set; }

    /// <summary>Replaces the plugin and the activity (null for none).</summary>
    public static void Install(IImmersiveModePlugin? plugin, object? activity = null)
    {
        instance = plugin;
        currentActivity = activity;
    }

    /// <summary>Back to the desktop plugin without an activity.</summary>
    public static void Reset() => Install(new DesktopImmersiveModePlugin());
}
