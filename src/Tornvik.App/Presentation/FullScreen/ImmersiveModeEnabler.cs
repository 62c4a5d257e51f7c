using Tornvik.Platform.Scenes;


namespace Tornvik.Presentation.FullScreen;

/// <summary>
/// The full-screen mode: hides the system bars at creation and restores the mode whenever the
/// application regains the focus. Only one lives in a process: a later one destroys its own
/// object at creation.
/// </summary>
public sealed class ImmersiveModeEnabler : Component
{
    /// <summary>Set once the first enabler was created; false at start.</summary>
    public static bool created { get; private set; }

    /// <summary>The activity the plugin works on.</summary>
    public object? currentActivity;

    /// <summary>The plugin's instance.</summary>
    public IImmersiveModePlugin? pluginInstance;

    /// <summary>True while the application is paused.</summary>
    public bool paused;

    /// <summary>Hides the system bars.</summary>
    public void HideNavigationBar()
    {
        currentActivity = ImmersiveModePlugin.currentActivity;
        pluginInstance = ImmersiveModePlugin.instance;
        pluginInstance?.EnableImmersiveMode(currentActivity);
    }

    /// <summary>Pins the screen; nothing in the program calls it.</summary>
    public void PinThisApp() => pluginInstance?.EnableAppPin(currentActivity);

    /// <summary>Ends the screen pinning; nothing in the program calls it.</summary>
    public void UnPinThisApp() => pluginInstance?.DisableAppPin(currentActivity);

    /// <summary>Runs at creation: hides the system bars; a second enabler then destroys its object, the first one stays for the whole run.</summary>
    protected override void Awake()
    {
        // There is no editor to skip here: the program always runs as itself.
        HideNavigationBar();
        if (created)
        {
            SceneObject.Destroy();
            return;
        }

        // Our scenes are never unloaded, so the object lives for the whole run by itself.
        created = true;
    }

    /// <summary>Forgets the first enabler, as at the start of the process.</summary>
    internal static void ResetCreatedForTests() => created = false;

    /// <summary>Runs when the application is paused or resumed: remembers which.</summary>
    protected override void OnApplicationPause(bool paused) => this.paused = paused;

    /// <summary>Runs when the focus changes: on regaining it while not paused, restores the full-screen mode.</summary>
    protected override void OnApplicationFocus(bool focused)
    {
        if (focused && pluginInstance is not null && !paused)
        {
            pluginInstance.ImmersiveModeFromCache(currentActivity);
        }
    }
}
