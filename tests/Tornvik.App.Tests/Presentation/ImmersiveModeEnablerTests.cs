/*
 * Checks that one ImmersiveModeEnabler survives per process and that focus and pinning calls reach
 * the installed plugin. The survivor flag and the plugin are static, so the constructor resets the
 * flag and installs a recording plugin before each test, and Dispose clears both again. The tests
 * then create enablers in one or two scenes, step them and compare the recorded calls.
 */
using Tornvik.Platform.Logging;
using Tornvik.Presentation.FullScreen;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Presentation;

/// <summary>
/// Keeps these tests from running in parallel with others, which would see the same static flag and
/// plugin.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ImmersiveModeCollection
{
    public const string Name = "Immersive mode";
}

[Collection(ImmersiveModeCollection.Name)]
public sealed class ImmersiveModeEnablerTests : IDisposable
{
    private readonly RecordingPlugin _plugin = new();

    public ImmersiveModeEnablerTests()
    {
        // With the flag still set from an earlier test, the first enabler created here would take
        // itself for a second one and destroy itself.
        ImmersiveModeEnabler.ResetCreatedForTests();
        // The plain string "activity" is handed back with each call, so the recorded texts also
        // show that the installed activity was passed on.
        ImmersiveModePlugin.Install(_plugin, "activity");
    }

    public void Dispose()
    {
        ImmersiveModeEnabler.ResetCreatedForTests();
        ImmersiveModePlugin.Reset();
    }

    [Fact]
    public void ASecondEnablerInALaterSceneDestroysItselfAndTheFirstStays()
    {
        var first = new TestPlatform();
        var firstObject = first.Scene.CreateObject("Immersive");
        var enabler = firstObject.AddComponent<ImmersiveModeEnabler>();
        // A separate platform has a scene of its own, so only the static flag can tell the second
        // enabler about the first.
        var later = new TestPlatform();
        var secondObject = later.Scene.CreateObject("Immersive");
        var second = secondObject.AddComponent<ImmersiveModeEnabler>();
        first.Step();
        later.Step();

        Assert.False(firstObject.IsDestroyed);
        Assert.True(secondObject.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.True(ImmersiveModeEnabler.created);
        // Both hid the bars at creation, as the device plugin is asked to each time.
        Assert.Equal(["EnableImmersiveMode activity", "EnableImmersiveMode activity"], _plugin.Calls);
        Assert.Empty(first.LogSink.At(LogLevel.Error));
        Assert.Empty(later.LogSink.At(LogLevel.Error));
        Assert.Same(_plugin, enabler.pluginInstance);
    }

    [Fact]
    public void RegainingTheFocusRestoresTheFullScreenModeUnlessPaused()
    {
        var p = new TestPlatform();
        var enabler = p.Scene.CreateObject("Immersive").AddComponent<ImmersiveModeEnabler>();
        p.Step();
        // Drops the call made at creation, leaving only what focus and pause cause.
        _plugin.Calls.Clear();

        p.Scene.SetPaused(true);
        p.Scene.SetFocused(true);
        Assert.True(enabler.paused);
        Assert.Empty(_plugin.Calls);

        // Resuming alone makes no call: the list checked below holds a single
        // ImmersiveModeFromCache, from the focus that returns after being lost.
        p.Scene.SetPaused(false);
        p.Scene.SetFocused(false);
        p.Scene.SetFocused(true);
        enabler.PinThisApp();
        enabler.UnPinThisApp();

        Assert.Equal(["ImmersiveModeFromCache activity", "EnableAppPin activity", "DisableAppPin activity"], _plugin.Calls);
    }

    [Fact]
    public void OnTheDesktopThePluginDoesNothingAndTheRuleStillHolds()
    {
        // Undoes the constructor's installation, so that the plugin falls back to the desktop one.
        // The rule about a single enabler must not depend on which plugin is there.
        ImmersiveModePlugin.Reset();
        var p = new TestPlatform();
        var first = p.Scene.CreateObject("A");
        first.AddComponent<ImmersiveModeEnabler>();
        var second = p.Scene.CreateObject("B");
        second.AddComponent<ImmersiveModeEnabler>();
        p.Step();
        p.Scene.SetFocused(true);

        Assert.IsType<DesktopImmersiveModePlugin>(ImmersiveModePlugin.instance);
        Assert.False(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
        Assert.Empty(p.LogSink.At(LogLevel.Error));
    }

    /// <summary>
    /// Writes each call as its method name and the activity, in one list, so that a single
    /// comparison checks names, arguments and order.
    /// </summary>
    private sealed class RecordingPlugin : IImmersiveModePlugin
    {
        public List<string> Calls { get; } = [];

        public void EnableImmersiveMode(object? activity) => Calls.Add($"EnableImmersiveMode {activity}");

        public void ImmersiveModeFromCache(object? activity) => Calls.Add($"ImmersiveModeFromCache {activity}");

        public void EnableAppPin(object? activity) => Calls.Add($"EnableAppPin {activity}");

        public void DisableAppPin(object? activity) => Calls.Add($"DisableAppPin {activity}");
    }
}
