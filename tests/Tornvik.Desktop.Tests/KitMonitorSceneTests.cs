/*
 * Drives the kit monitor with key presses on a stepped clock and compares its panel with the
 * engine, the simulated rig and the machine model. Build puts the scene on the test platform,
 * Press sends a key through the scene's bindings, and stepping the platform lets the effects reach
 * the engine and the panel. One test goes from connection through laser adjustment to turned
 * shafts, one covers the key bindings, and one covers a kit that is not yet connected and then
 * loses Bluetooth.
 */
using Tornvik.Desktop.Monitor;
using Tornvik.Link;
using Tornvik.Platform.Input;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;

namespace Tornvik.Desktop.Tests;

/// <summary>The program's window scene headless, on a fake clock: the real engine on the simulated kit.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class KitMonitorSceneTests : IDisposable
{
    private readonly TestPlatform _platform = new();

    /// <summary>
    /// The engine's link lives in static state, which would otherwise carry over into the next
    /// test.
    /// </summary>
    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void The_kit_connects_polling_starts_and_the_panel_shows_the_engine_s_live_texts()
    {
        var monitor = Build(ScenarioLoader.BuiltIn());
        var engine = monitor.Engine;
        var panel = monitor.Panel;
        _platform.Step();
        Assert.Equal(KitMonitor.Searching, panel.Status.Text);

        Assert.True(_platform.RunUntil(engine.sensorsConnected, 30), "the kit did not connect");
        // One more frame lets the panel and the log catch up with the connection the engine has
        // just reported.
        _platform.Step();
        Assert.Equal("K7Q2", engine.getConnectedName());
        Assert.Equal("connected K7Q2", panel.Status.Text);
        // Exactly one entry may match, so announcing the same connection twice would fail.
        Assert.Single(_platform.LogSink.Entries, e => e.Message == KitMonitor.KitConnectedLine + "K7Q2");

        // The monitor starts the loop once the kit is there; the start-up commands run first.
        Assert.True(_platform.RunUntil(() => engine.comState == 2 && engine.getMBatt() > 0 && engine.getSBatt() > 0, 30), "the loop did not start");
        _platform.RunFor(3);
        Assert.Equal(KitMonitor.Polling, panel.Loop.Text);
        // The engine pads angles to three digits and two decimals and writes a sign only when
        // negative: -90 reads -090.00, while 90 reads 090.00 further down.
        Assert.Equal("-090.00", engine.getMRstring());
        AssertPanelShowsEngine(monitor);
        Assert.Equal(engine.getMBatt() + " %", panel.MovableBattery.Text);
        Assert.Equal(engine.getSBatt() + " %", panel.StationaryBattery.Text);

        // Full laser power at 400 mm floods the detectors until the lasers are adjusted.
        Assert.Equal((KitMonitor.Overflow, "-----"), (panel.MovableHit.Text, panel.MovableY.Text));
        Press(Key.A);
        // The adjustment gets up to 900 seconds of the fake clock, as it takes far longer than a
        // connection. Polling has to be running again afterwards, or the hits and Y texts below
        // would not be refreshed.
        Assert.True(_platform.RunUntil(() => panel.Message.Text == KitMonitor.LasersAdjusted, 900), "message: " + panel.Message.Text);
        Assert.True(_platform.RunUntil(() => engine.comState == 2, 5), "the loop did not start again after the adjustment");
        _platform.RunFor(3);
        Assert.Equal((KitMonitor.Yes, KitMonitor.Yes), (panel.MovableHit.Text, panel.StationaryHit.Text));
        Assert.NotEqual("-----", panel.MovableY.Text);
        Assert.NotEqual("-----", panel.StationaryY.Text);
        AssertPanelShowsEngine(monitor);

        // The shafts turn in the rig, in the model and, after a few readings, in the engine.
        var y9 = panel.MovableY.Text;
        Press(Key.Digit3);
        _platform.Step();
        Assert.Equal((90.0, 90f), (monitor.Rig.ShaftAngle, monitor.Machine.ShaftAngle));
        Assert.Equal("+90.0\u00b0   3 o'clock", panel.Shaft.Text);
        _platform.RunFor(3);
        Assert.Equal("090.00", panel.MovableAngle.Text);
        Assert.NotEqual(y9, panel.MovableY.Text);
        AssertPanelShowsEngine(monitor);
    }

    [Fact]
    public void The_keys_turn_the_shafts_stop_and_start_the_loop_and_hide_the_help()
    {
        var monitor = Build(ScenarioLoader.BuiltIn());
        var engine = monitor.Engine;
        Assert.True(_platform.RunUntil(() => engine.comState == 2, 60), "the loop did not start");

        // The rows depend on their order, since the arrows move the shafts by 5 degrees from where
        // the last row left them: 0, 5, 0, -5, then straight to -90. The panel names a clock
        // position only at the exact angle and writes negative angles with a true minus sign, not
        // a hyphen.
        foreach (var (key, angle, text) in new[]
        {
            (Key.Digit1, 0.0, "0.0\u00b0   12 o'clock"),
            (Key.Right, 5.0, "+5.0\u00b0"),
            (Key.Left, 0.0, "0.0\u00b0   12 o'clock"),
            (Key.Left, -5.0, "\u22125.0\u00b0"),
            (Key.Digit9, -90.0, "\u221290.0\u00b0   9 o'clock"),
        })
        {
            Press(key);
            _platform.Step();
            Assert.Equal(angle, monitor.Rig.ShaftAngle);
            Assert.Equal((float)angle, monitor.Machine.ShaftAngle);
            Assert.Equal(text, monitor.Panel.Shaft.Text);
        }

        // The same key stops and restarts the loop; comState is 0 when stopped and 2 while
        // polling.
        Press(Key.L);
        _platform.Step();
        Assert.Equal((0, false), (engine.comState, engine.measuring));
        Assert.Equal(KitMonitor.PollingStopped, monitor.Panel.Loop.Text);
        Press(Key.L);
        _platform.Step();
        Assert.True(engine.measuring);
        Assert.Equal(2, engine.comState);

        Assert.True(monitor.Help.SceneObject.ActiveSelf);
        // Help is switched within the key press itself, so no step is needed before the check.
        Press(Key.H);
        Assert.False(monitor.Help.SceneObject.ActiveSelf);
        Press(Key.H);
        Assert.True(monitor.Help.SceneObject.ActiveSelf);

        Press(Key.S);
        // The capture is only requested here. The panel reports the file once CompleteAll has
        // finished it.
        var shot = Assert.Single(_platform.Capture.Requested);
        Assert.Matches("^tornvik-[0-9]{3}\\.png$", Path.GetFileName(shot));
        _platform.Capture.CompleteAll();
        Assert.Equal("screenshot saved: " + Path.GetFileName(shot), monitor.Panel.Message.Text);
    }

    [Fact]
    public void Before_the_kit_connects_A_says_so_and_when_Bluetooth_goes_off_the_panel_shows_it()
    {
        // Bluetooth goes off at 20, so the kit has to connect within the 19 seconds allowed below
        // for the loss to be seen on a connected kit.
        var monitor = Build(ScenarioLoader.Parse("""
            { "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 } }, "faults": { "bluetoothOff": { "at": 20 } } }
            """));
        _platform.Step();
        Press(Key.A);
        Assert.Equal(KitMonitor.ConnectFirst, monitor.Panel.Message.Text);
        // The refused key must leave the engine idle, not merely show the message.
        Assert.Equal(0, monitor.Engine.comState);

        Assert.True(_platform.RunUntil(monitor.Engine.sensorsConnected, 19), "the kit did not connect");
        Assert.True(_platform.RunUntil(() => monitor.Panel.Status.Text == KitMonitor.BluetoothOff, 30), monitor.Panel.Status.Text);
        Assert.Equal("light-red", monitor.Panel.Light.SpriteName);
    }

    private KitMonitor Build(Scenario scenario) => KitMonitorScene.Build(_platform.Scene, scenario, "test");

    /// <summary>
    /// Fails when no binding takes the key, so a lost binding is not mistaken for a key without
    /// effect. It steps no frame; callers do that where the effect needs one.
    /// </summary>
    private void Press(Key key) => Assert.True(KeyBindings.DispatchTo(_platform.Scene, key, KeyModifiers.None), $"{key} is not bound");


    /// <summary>
    /// Holds only when a frame has passed since the last reading, because the panel copies the
    /// engine's texts.
    /// </summary>
    private static void AssertPanelShowsEngine(KitMonitor monitor)
    {
        var (e, p) = (monitor.Engine, monitor.Panel);
        Assert.Equal(
            (e.getMYstring(), e.getSYstring(), e.getMRstring(), e.getSRstring()),
            (p.MovableY.Text, p.StationaryY.Text, p.MovableAngle.Text, p.StationaryAngle.Text));
    }
}
