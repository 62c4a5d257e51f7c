using System.Globalization;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// Ways out of a measurement headless, through the real scene, Main, Model and Orvanta on the
/// simulated kit: from the review to the start screen with the kit kept, and the kit connected
/// again by hand in the drawer.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class WayOutSceneTests : IDisposable
{
    private const string Within = """
        { "seed": 1, "latency": 0.05, "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 },
          "misalignment": { "verticalOffset": 0.08, "verticalAngle": 0.07, "horizontalOffset": 0.04, "horizontalAngle": 0.01 },
          "shaftAngle": -90 } }
        """;

    private readonly TestPlatform _p = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-way-out-" + Guid.NewGuid().ToString("N"));
    private Main _main = null!;
    private Orvanta _engine = null!;
    private MachineRig _rig = null!;

    public void Dispose()
    {
        _main?.GetComponent<RecordKeeper>()?.Store?.Dispose();
        Bluetooth.Reset();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }

        Assert.DoesNotContain(_p.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void The_review_leads_to_the_start_screen_with_the_kit_kept_and_nothing_of_the_review_left_and_history_and_another_machine_follow()
    {
        Build();
        EnterTheSetUp("Pump 7");
        TakeReadings();
        // Back from the result: the review of the machine just measured.
        TapShown(_main.returnToReviewButtonResult!);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        Assert.True(_main.reviewLogo!.ActiveInHierarchy);

        TapShown(_main.returnToStartButton!);
        Assert.Equal(DisplayScreenId.Start, _main.ActiveId);
        _p.RunFor(2);
        Assert.True(_engine.sensorsConnected() && _engine.measuring, "the kit was let go");
        var left = new[] { _main.reviewLogo, _main.sampleLogo!, _main.tdUnits!, _main.returnToStartButton!, _main.SMValues!, _main.startDialReadingButton!, _main.softfootButton!, _main.tapeMeasure! }
            .Where(o => o.ActiveInHierarchy).Select(o => o.Name).ToList();
        Assert.True(left.Count == 0, "left over on the start screen: " + string.Join(", ", left));
        Assert.Equal("?", _main.S2MLabel!.Text);
        // The lights still follow the lasers: the loop reads the kit.
        Assert.True(_main.stopSigns!.ActiveInHierarchy);

        TapShown(_main.GetComponent<HistoryPanel>()!.View.Button);
        Assert.True(_main.GetComponent<HistoryPanel>()!.View.Panel.ActiveInHierarchy);
        Assert.False(_main.reviewLogo.ActiveInHierarchy);
        Assert.Equal("Pump 7  (1 job)", _main.GetComponent<HistoryPanel>()!.View.MachineTexts[0].Text);
        Tap("Close History");

        // Another machine: the distances from the start, then its own job.
        TapShown(_main.yellowTapeMeasure!);
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.S2M && _main.numpadDialInput!.ActiveSelf, 20));
        Assert.DoesNotContain("400", _main.numberDisplayLabel!.Text, StringComparison.Ordinal);
        EnterTheDistances();
        NameTheMachine("Fan 2");
        TakeReadings();
        Assert.Equal(["Fan 2", "Pump 7"], _main.GetComponent<RecordKeeper>()!.Store!.ListMachines().Select(m => m.Machine.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_batteries_come_back_in_the_drawer_after_the_kit_is_connected_again_by_hand()
    {
        Build();
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _main.D1DeviceInfo!.ActiveSelf, 60), "no batteries at the first connection");
        Tap("settingsButton");
        _p.RunFor(1.1);
        Tap("D1");
        Assert.True(_p.RunUntil(() => !_engine.sensorsConnected(), 20));
        _p.Step();
        Assert.False(_main.D1DeviceInfo!.ActiveSelf);
        Assert.True(_p.RunUntil(() => _main.D1!.ActiveSelf && _main.D1.GetComponent<BoxCollider>()!.Enabled && _main.D1Text!.Text == "K7Q2", 30));
        Tap("D1");
        Assert.True(_p.RunUntil(_engine.sensorsConnected, 60));
        Assert.True(_p.RunUntil(() => _main.D1DeviceInfo.ActiveInHierarchy, 30), "the batteries did not come back");
        Assert.Equal(Main.RowSpritePrefix + "5", _main.D1MBatterySprite!.SpriteName);
        Assert.Equal(Main.RowSpritePrefix + "5", _main.D1SBatterySprite!.SpriteName);
    }

    private string RecordsPath => Path.Combine(_folder, RecordStore.FileName);

    private void Build()
    {
        PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
        PersistentUserPreferences.setAutosave(_p.Settings, false);
        var (kit, parts) = ProgramScene.Build(_p.Scene, ScenarioLoader.Parse(Within), recordsPath: RecordsPath);
        (_main, _engine, _rig) = (parts.Main, kit.Engine, kit.Link.Site.Rig);
        _p.Step();
    }

    private void EnterTheSetUp(string name)
    {
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS(), 60), "the kit did not connect with both hits");
        _p.RunFor(1.1);
        TapShown(_main.yellowTapeMeasure!);
        EnterTheDistances();
        NameTheMachine(name);
    }

    private void EnterTheDistances()
    {
        var d = _rig.Distances;
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            Assert.True(_p.RunUntil(() => _main.ActiveId == screen && _main.numpadDialInput!.ActiveSelf, 20), $"the keypad of {screen} did not come");
            // C2M comes pre-filled with half of S2M; the keys replace it.
            foreach (var c in mm.ToString("0", CultureInfo.InvariantCulture))
            {
                Tap("Key " + c);
            }

            TapShown(_main.checkmarkButton!);
        }

        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 10));
    }

    private void NameTheMachine(string name)
    {
        while (_p.Keyboard.Current!.Text.Length > 0 && !_p.Keyboard.Current.Selected)
        {
            _p.Keyboard.Backspace();
        }

        foreach (var c in name)
        {
            _p.Keyboard.Type(c);
        }

        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Review, 5));
        Assert.Equal(name, _main.model!.MachineName);
        Assert.True(_p.RunUntil(() => _main.laserAdjusted, 900), "the lasers were not adjusted");
        Assert.True(_p.RunUntil(() => _main.SValueLabel!.Text != Main.NotRead, 30));
        _p.RunFor(2);
    }

    private void TakeReadings()
    {
        _rig.SnapTo(ClockPosition.Nine);
        TapShown(_main.startDialReadingButton!);
        foreach (var (screen, angle, button) in new[]
        {
            (DisplayScreenId.Dials9oclock, -90.0, _main.SampleButton9!),
            (DisplayScreenId.Dials12oclock, 0.0, _main.SampleButton12!),
            (DisplayScreenId.Dials3oclock, 90.0, _main.SampleButton3!),
        })
        {
            Assert.Equal(screen, _main.ActiveId);
            _rig.TurnShaftsTo(angle);
            Assert.True(_p.RunUntil(() => button.ActiveSelf, 30), $"no sample button on {screen}");
            _p.RunFor(0.5);
            TapShown(button);
            Assert.True(_p.RunUntil(() => _main.ActiveId != screen, 60), $"the reading on {screen} did not end");
        }

        Assert.Equal(DisplayScreenId.Result, _main.ActiveId);
        _p.RunFor(1);
    }

    private void TapShown(SceneObject o)
    {
        Assert.True(o.ActiveInHierarchy, o.Name + " is not shown");
        Tap(o.Name);
    }

    // A real tap through the pointer at the middle of the named widget: the topmost collider there gets it.
    private void Tap(string name)
    {
        var o = _p.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);
        Assert.True(_p.AwaitTaps(o), $"the screen under {o.Name} did not settle");
        var widget = o.GetComponent<Widget>()!;
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        var pointer = new UiPointer(_p.Scene);
        var at = new System.Numerics.Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        pointer.Press(at);
        Assert.True(ReferenceEquals(pointer.Release(at)?.SceneObject, o), $"the tap at {name} did not reach it");
    }
}
