/*
 * Plays whole user sessions against the program scene in simulated time and checks what is shown,
 * what is stored and whether the kit stays connected. Both tests call Build first, because it
 * fills _main, _engine and _rig, which the assertions and helpers read. Taps and typing go through
 * one ProgramDriver, and time advances through its platform's RunFor, RunUntil and Step, so a wait
 * must come between an action and the check of its delayed effect. The records go to a folder that
 * belongs to one test instance and is handed to the driver at the end.
 */
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Engine;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Simulation.Rig;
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
    /// <summary>
    /// The s2m distance of 400 is the number the first test later expects to be absent for the
    /// second machine, so change the two together.
    /// </summary>
    private const string Within = """
        { "seed": 1, "latency": 0.05, "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 },
          "misalignment": { "verticalOffset": 0.08, "verticalAngle": 0.07, "horizontalOffset": 0.04, "horizontalAngle": 0.01 },
          "shaftAngle": -90 } }
        """;

    private readonly ProgramDriver _drive = new();
    /// <summary>
    /// xUnit creates a new instance for each test, so the fresh GUID gives each test an empty
    /// record folder. The history text "(1 job)" depends on that.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-way-out-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Null until Build runs, as are the next two fields.
    /// </summary>
    private Main _main = null!;
    private Orvanta _engine = null!;
    private MachineRig _rig = null!;

    private TestPlatform _p => _drive.Platform;

    public void Dispose() => _drive.Finish(_folder);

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
        // Two simulated seconds let a late disconnect show itself before the kit is checked.
        _p.RunFor(2);
        Assert.True(_engine.sensorsConnected() && _engine.measuring, "the kit was let go");
        // Names are collected rather than asserted one by one, so a failure lists everything left
        // over at once.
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
        // The screen id alone is not enough: the keypad must also be active before its display is
        // read and distances are entered.
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.S2M && _main.numpadDialInput!.ActiveSelf, 20));
        Assert.DoesNotContain("400", _main.numberDisplayLabel!.Text, StringComparison.Ordinal);
        EnterTheDistances();
        NameTheMachine("Fan 2");
        TakeReadings();
        // Sorted here by ordinal comparison, so the test does not depend on the order in which the
        // store lists machines.
        Assert.Equal(["Fan 2", "Pump 7"], _main.GetComponent<RecordKeeper>()!.Store!.ListMachines().Select(m => m.Machine.Name).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_batteries_come_back_in_the_drawer_after_the_kit_is_connected_again_by_hand()
    {
        Build();
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _main.D1DeviceInfo!.ActiveSelf, 60), "no batteries at the first connection");
        Tap("settingsButton");
        _p.RunFor(1.1);
        // With the kit connected, this tap on D1 ends the connection; the later tap on the same
        // row starts it again.
        Tap("D1");
        Assert.True(_p.RunUntil(() => !_engine.sensorsConnected(), 20));
        // One more step lets the scene react to the lost connection before the device info is
        // checked.
        _p.Step();
        Assert.False(_main.D1DeviceInfo!.ActiveSelf);
        // The row can take a tap only when it is active and its collider is enabled; the text
        // shows that the kit has been found again.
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
        _drive.Build(Within, s => ProgramScene.Build(_p.Scene, s, recordsPath: RecordsPath));
        (_main, _engine, _rig) = (_drive.Main, _drive.Engine, _drive.Rig);
    }

    /// <summary>
    /// The callbacks run inside the driver's walk through the set-up: the first types the name, the
    /// second checks that the model took it over.
    /// </summary>
    private void EnterTheSetUp(string name) => _drive.EnterTheSetUp(
        onMachineName: () => TypeTheName(name),
        onReview: () => Assert.Equal(name, _main.model!.MachineName));

    private void EnterTheDistances() => _drive.EnterTheDistances();

    /// <summary>
    /// Used for the second machine, after its distances are entered. It expects the name keyboard
    /// to be open, and returns once the review is reached and the lasers are ready.
    /// </summary>
    private void NameTheMachine(string name)
    {
        TypeTheName(name);
        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Review, 5));
        Assert.Equal(name, _main.model!.MachineName);
        _drive.AwaitTheLasers();
    }

    private void TypeTheName(string name)
    {
        // Stops at an empty field or at selected text. An unselected "Pump 7" is removed by
        // backspaces until its length is 0, so the new name is not appended to the old one.
        while (_p.Keyboard.Current!.Text.Length > 0 && !_p.Keyboard.Current.Selected)
        {
            _p.Keyboard.Backspace();
        }

        _drive.TypeKeys(name);
    }

    private void TakeReadings()
    {
        // Both machines start from nine o'clock, wherever the previous measurement left the shaft.
        _rig.SnapTo(ClockPosition.Nine);
        _drive.TakeReadings();
        _p.RunFor(1);
    }

    private void TapShown(SceneObject o) => _drive.TapShown(o);

    private void Tap(string name) => _drive.Tap(name);
}
