/*
 * Runs the real program scene without a window and checks what a user would see after taps, lost
 * sensors, battery warnings and waits. A scene test may first store preferences on the fake
 * platform, then calls Build, which parses a JSON scenario, builds the scene and fills _main,
 * _model and _engine from the driver. After that it moves the fake clock with Step, RunFor or
 * RunUntil, and reads the state of Main, the model and the engine between moves. The mask tests
 * also sample the dark mask's flag frame by frame through Steps and reduce the samples to its
 * changes with Transitions.
 */
using System.Reflection;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Engine;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>The program headless: the real scene, Main, Model and Orvanta on the simulated kit, on a fake clock, driven by taps.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ProgramSceneTests : IDisposable
{
    private const string Basic = ProgramDriver.Basic;

    // Buttons whose handlers belong to the measuring screens, which are built in their own files later.
    private static readonly HashSet<string> AwaitingTheirScreens =
    [
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one starts with its
    /// own driver and platform, and stored preferences do not carry over through them.
    /// </summary>
    private readonly ProgramDriver _drive = new();
    /// <summary>
    /// These three stay null until Build copies them from the driver, so a test must call Build
    /// before it touches them.
    /// </summary>
    private Main _main = null!;
    private Model _model = null!;
    private Orvanta _engine = null!;

    /// <summary>
    /// The platform exists before the scene does, which lets a test write settings that the program
    /// then finds when it is built.
    /// </summary>
    private TestPlatform _p => _drive.Platform;

    /// <summary>
    /// xUnit calls this after each test case, also when an assertion has failed, so the driver is
    /// finished either way.
    /// </summary>
    public void Dispose() => _drive.Finish();

    /// <summary>
    /// Reflection covers fields added to Main later without a change here. The lists hold names
    /// rather than counts, so a failing Assert.Empty prints which field or button was forgotten.
    /// </summary>
    [Fact]
    public void Every_widget_reference_of_Main_is_set_and_every_button_is_wired()
    {
        Build(Basic);
        // Only public instance fields typed as a SceneObject or Component, or a subclass of these,
        // pass the filter.
        var missing = typeof(Main).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => typeof(SceneObject).IsAssignableFrom(f.FieldType) || typeof(Component).IsAssignableFrom(f.FieldType))
            .Where(f => f.GetValue(_main) is null)
            .Select(f => f.Name)
            .ToList();
        Assert.Empty(missing);
        // An array or list is neither a SceneObject nor a Component, so the filter above skips
        // this collection and its elements need their own null check.
        Assert.All(_main.objectsToReset, o => Assert.NotNull(o));

        // The exemption set is empty, so a single button without handlers is enough to fail the
        // test.
        var unwired = _main.SceneObject.Scene.FindComponents<Button>()
            .Where(b => !b.HasHandlers && !AwaitingTheirScreens.Contains(b.Name))
            .Select(b => b.Name)
            .ToList();
        Assert.Empty(unwired);
    }

    [Fact]
    public void The_first_run_asks_for_the_unit_shows_the_choice_and_closes_after_0_4_s_with_the_mask_fading_once_in_and_out()
    {
        // ChoseUnitBefore is left out on purpose here: with no unit stored, the program must treat
        // this as its first run and open the choice panel.
        Build(Basic);
        var mask = _main.settingsDarkMask!;
        var fades = new List<bool>();
        _p.Step();
        Assert.Equal(DisplayScreenId.Start, _main.ActiveId);
        Assert.True(_main.startMenuPanel!.ActiveSelf && _main.yellowTapeMeasure!.ActiveSelf);
        Assert.Equal(["?", "?", "?", "?"], new[] { _main.S2MLabel!.Text, _main.C2MLabel!.Text, _main.M2FLabel!.Text, _main.F2FLabel!.Text });
        Assert.True(_main.settingsPanel!.ActiveSelf);
        Assert.Equal(1, _main.stackedPopups);
        Assert.False(_main.mmCheckmarkFirstTime!.ActiveSelf || _main.inchCheckmarkFirstTime!.ActiveSelf);
        // The same list is passed to Steps again after the panel has closed, so both halves of the
        // mask's life end up in one sequence.
        Steps(40, fades);
        Assert.Equal(1f, mask.GetComponent<Widget>()!.Alpha);

        Tap("Millimetres Choice");
        Assert.True(_main.mmCheckmarkFirstTime!.ActiveSelf);
        Assert.False(_main.inchCheckmarkFirstTime!.ActiveSelf);
        Assert.Equal(LengthUnit.METRIC, _model.DisplayLenghtUnit);
        Assert.False(_engine.inch);
        // The two waits bracket the 0.4 s delay: the panel must still be there after 0.38 s and be
        // gone by 0.43 s.
        _p.RunFor(0.38);
        Assert.True(_main.settingsPanel.ActiveSelf);
        _p.RunFor(0.05);
        Assert.False(_main.settingsPanel.ActiveSelf);
        Assert.Equal(0, _main.stackedPopups);
        Steps(40, fades);
        Assert.False(mask.ActiveSelf);
        // Exactly one change to showing and one to hidden. A flicker would add further entries and
        // fail the comparison.
        Assert.Equal([true, false], Transitions(fades));
        Assert.Equal(LengthUnit.METRIC, PersistentUserPreferences.getLengthUnit(_p.Settings));
        Assert.False(PersistentUserPreferences.getFirstTimeAppIsRunning(_p.Settings));
    }

    [Fact]
    public void The_engine_connects_the_kit_by_itself_D1_shows_its_code_with_a_check_mark_and_polling_starts_on_Start()
    {
        ChoseUnitBefore();
        Build(Basic);
        _p.Step();
        Assert.False(_main.settingsPanel!.ActiveSelf);
        Assert.Equal(Main.HeaderSearching, _main.kitStatusLabel!.Text);
        // RunUntil gives false when the limit passes first, so it has to be wrapped in
        // Assert.True; otherwise a timeout would go unnoticed until a later line.
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 30));
        // Comparing a tuple checks the row's code, its check mark and the remembered device
        // together, and a failure prints all three values.
        Assert.Equal(("K7Q2", true, "D1"), (_main.D1Text!.Text, _main.D1Checkmark!.ActiveSelf, _main.connectedDevice));
        Assert.False(_main.D2!.ActiveSelf || _main.D3!.ActiveSelf);
        Assert.True(_engine.measuring);
        Assert.Equal("Kit K7Q2 connected", _main.kitStatusLabel.Text);
        Assert.True(_main.kitStatusCheck!.ActiveSelf);
        Assert.False(_main.autoConnect!.ActiveSelf);

        // Once the loop has read both batteries, the row shows them (100 % is level 5).
        Assert.True(_p.RunUntil(() => _main.D1DeviceInfo!.ActiveSelf, 60));
        Assert.Equal(Main.RowSpritePrefix + "5", _main.D1MBatterySprite!.SpriteName);
    }

    /// <summary>
    /// The aspect picks the benchmark width: 1.6 and 1.7 give 345, 1.74 and 1.78 give 355. The
    /// resting place follows from it: at 1.7 the drawer goes from -(1.7 + 0.25) = -1.95 to -(1.7 -
    /// 890/345), about 0.88.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 345)]
    [InlineData(1.78f, 355)]
    [InlineData(1.74f, 355)]
    [InlineData(1.6f, 345)]
    public void The_settings_drawer_slides_in_by_the_width_arithmetic_and_out_again_with_the_button_back_a_second_later(float aspect, int benchmark)
    {
        ChoseUnitBefore();
        Build(Basic, aspect);
        var drawer = _main.settingsDrawer!.SceneObject;
        Assert.Equal(Main.settingsDrawerWidth + 300, _main.settingsDrawer.Width);
        // The mask has to cover the width of a 720-high view plus 202: at 1.78 that is 1281.6,
        // rounded up to 1282, so 1484.
        Assert.Equal((int)MathF.Ceiling(aspect * 720) + 202, _main.settingsDarkMask!.GetComponent<Widget>()!.Width);
        // The settings button is not relied on before a second has passed, so the tests wait 1.1 s
        // before they tap it.
        _p.RunFor(1.1);
        Assert.True(_main.settingsButton!.ActiveSelf);
        Assert.Equal(-(aspect + 0.25f), drawer.Position.X, 3);

        var fades = new List<bool>();
        Tap("settingsButton");
        Assert.Equal(1, _main.stackedPopups);
        _p.Step();
        Assert.False(_main.settingsButton.ActiveSelf);
        Steps(70, fades);
        Assert.Equal(benchmark, _main.benchmarkWidth);
        Assert.Equal(-(aspect - (890f / benchmark)), drawer.Position.X, 3);
        Assert.True(_main.mmCheckmark!.ActiveSelf && _main.autosaveCheckMark!.ActiveSelf && _main.inclinometerCheckMark!.ActiveSelf);
        Assert.False(_main.inchCheckmark!.ActiveSelf);

        Tap("Autosave Line");
        Tap("Inches Line");
        // The taps change the model and the check marks at once, but the stored unit is still
        // METRIC while the drawer is open. Closing the drawer is what writes the preferences, as
        // the checks after "Close Settings" show.
        Assert.False(_model.Autosave);
        Assert.True(_main.inchCheckmark.ActiveSelf);
        Assert.Equal(LengthUnit.METRIC, PersistentUserPreferences.getLengthUnit(_p.Settings));

        Tap("Close Settings");
        Assert.Equal(0, _main.stackedPopups);
        Assert.Equal(LengthUnit.IMPERIAL, PersistentUserPreferences.getLengthUnit(_p.Settings));
        Assert.False(PersistentUserPreferences.getAutosave(_p.Settings));
        // This brackets the one-second delay: the button is still hidden after 0.95 s and back ten
        // frames later.
        _p.RunFor(0.95);
        Assert.False(_main.settingsButton.ActiveSelf);
        Steps(10, fades);
        Assert.True(_main.settingsButton.ActiveSelf);
        Assert.Equal(-(aspect + 0.25f), drawer.Position.X, 3);
        Assert.Equal([true, false], Transitions(fades));
    }

    [Fact]
    public void Tapping_the_connected_kit_disconnects_it_and_tapping_the_row_of_a_second_kit_connects_that_one()
    {
        ChoseUnitBefore();
        // The rig's own kit is joined by a second one nearby, so that a disconnect leaves two kits
        // to choose from.
        Build("""
            { "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 } }, "nearby": { "kits": [ { "pairCode": "Q4Z1" } ] } }
            """);
        _p.Step();
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 30));
        // The name is remembered instead of written out, because the test does not depend on which
        // of the two kits the engine picks first.
        var first = _engine.getConnectedName();
        _p.RunFor(1.1);
        Tap("settingsButton");
        _p.RunFor(1.1);

        Tap("D1");
        // While the kit is being closed the row shows a status text in place of the code, and its
        // collider is off so that further taps do nothing. Both rows appearing marks the end of
        // that state.
        Assert.Equal(Main.Closing, _main.D1Text!.Text);
        Assert.False(_engine.measuring);
        Assert.False(_main.D1!.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(_p.RunUntil(() => _main.D2!.ActiveSelf, 30), "the second kit's row did not come");
        Assert.Equal(2, _main.foundDevices.Length);
        Assert.True(_main.D1.GetComponent<BoxCollider>()!.Enabled);

        // The order of the rows after the new search is not assumed. If D1 shows the first kit
        // again, the second must be D2; otherwise it is D1.
        var secondRow = _main.D1Text.Text == first ? "D2" : "D1";
        var second = secondRow == "D2" ? _main.D2Text!.Text : _main.D1Text.Text;
        Assert.NotEqual(first, second);
        Tap(secondRow);
        Assert.Equal(Main.Connecting, secondRow == "D2" ? _main.D2Text!.Text : _main.D1Text.Text);
        Assert.False(_main.D1.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 30));
        Assert.Equal(second, _engine.getConnectedName());
        // Picks the label and check mark of the tapped row and the object of the other row, which
        // must be hidden once the second kit is connected.
        var (row, check, other) = secondRow == "D2" ? (_main.D2Text!, _main.D2Checkmark!, _main.D1) : (_main.D1Text, _main.D1Checkmark!, _main.D2!);
        Assert.Equal((second, true, false), (row.Text, check.ActiveSelf, other.ActiveSelf));
        Assert.True(_main.D1.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_kit_the_engine_refuses_gets_its_code_back_says_it_is_incomplete_and_the_taps_return()
    {
        ChoseUnitBefore();
        Build(Basic);
        _p.Step();
        // Stops the engine's own search, so that it does not connect the simulated kit while the
        // test sets up a row by hand.
        _engine.cancelDiscovery();
        _p.RunFor(0.5);
        // Only one sensor name carries the row's code, so the kit has no partner sensor and the
        // engine must refuse it.
        _engine.availableSensors = "ORVANTINE2ZZ9;";
        _main.foundDevices = ["ZZ9"];
        _main.D1Text!.Text = "ZZ9";
        _main.D1!.SetActive(true);

        // The drawer was never opened here, so the tap goes straight to the row's collider. The
        // checks follow without a frame in between: the refusal has to be complete when the tap
        // returns.
        UiPointer.Tap(_main.D1.GetComponent<BoxCollider>()!);
        Assert.Equal(("ZZ9", Main.KitIncomplete), (_main.D1Text.Text, _main.D1Note!.Text));
        Assert.True(_main.D1.GetComponent<BoxCollider>()!.Enabled);
        Assert.Null(_main.connectedDevice);
        Assert.Equal(("", ""), (_engine.sensorMname, _engine.sensorSname));
        // The extra time shows that the refused tap does not lead to a connection attempt later
        // on.
        _p.RunFor(5);
        Assert.Equal(Orvanta.disconnected, _engine.TDM.connectStatus);
    }

    [Theory]
    [InlineData(1.0, true)]
    [InlineData(0.0, false)]
    public void A_kit_that_connects_but_never_answers_is_named_in_the_header(double dropped, bool silent)
    {
        ChoseUnitBefore();
        // With $$ a value goes in double braces and single braces remain JSON. The invariant
        // culture keeps a decimal point, since a fraction such as 0.5 would become "0,5" under
        // some cultures and break the JSON.
        Build($$"""{ "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 } }, "faults": { "droppedReplies": {{dropped.ToString(System.Globalization.CultureInfo.InvariantCulture)}} } }""");
        // Connecting succeeds even when every reply is dropped, so the header first shows a normal
        // check mark in both cases.
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 30));
        Assert.Equal("Kit K7Q2 connected", _main.kitStatusLabel!.Text);
        Assert.True(_main.kitStatusCheck!.ActiveSelf);

        // Silence is judged by time without replies, so the test runs past SILENT_SECONDS with
        // five seconds to spare.
        _p.RunFor(Orvanta.SILENT_SECONDS + 5);
        Assert.Equal(silent ? "Kit K7Q2" + Main.HeaderSilentBoth : "Kit K7Q2 connected", _main.kitStatusLabel.Text);
        Assert.Equal((!silent, silent), (_main.kitStatusCheck.ActiveSelf, _main.kitSilentWarning!.ActiveSelf));
        Assert.Equal((silent, silent), (_engine.sensorSilentM(), _engine.sensorSilentS()));
        // The drawer's row of the kit says the same, and has no check mark while the kit is silent.
        Assert.Equal((!silent, silent ? "sensors not answering" : ""), (_main.D1Checkmark!.ActiveSelf, _main.D1Note!.Text));
        if (silent)
        {
            // New measurement cannot start without hits; the pop-up says why there are none.
            Tap("yellowTapeMeasure");
            Assert.True(_main.showingNoHitPopup);
            Assert.Equal((Main.SilentKitTitle, Main.SilentKitText), (_main.noHitTitleLabel!.Text, _main.noHitTextLabel!.Text));
        }
    }

    [Fact]
    public void A_search_that_finds_one_sensor_says_so_and_once_it_ends_offers_to_search_again()
    {
        ChoseUnitBefore();
        // The stationary sensor is gone from the start, so the search can find only the movable
        // one and the kit never becomes complete.
        Build("""
            { "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 } },
              "faults": { "sensorLost": [ { "sensor": "stationary", "at": 0 } ] } }
            """);
        _p.Step();
        _p.RunFor(1.1);
        Tap("settingsButton");
        // The last argument is evaluated after the wait, so a failure prints the text the label
        // had when time ran out.
        Assert.True(_p.RunUntil(() => _main.searchReportLabel!.Text.Contains("Found the movable sensor of kit K7Q2", StringComparison.Ordinal), 20), _main.searchReportLabel!.Text);
        Assert.StartsWith(Main.SearchingText, _main.searchReportLabel.Text, StringComparison.Ordinal);
        Assert.False(_main.searchAgainButton!.ActiveSelf);

        Tap("Close Settings");
        Assert.True(_p.RunUntil(() => _main.searchAgainButton.ActiveSelf, 10));
        Assert.Equal("Found the movable sensor of kit K7Q2\n" + Main.NoCompleteKitText, _main.searchReportLabel.Text);
        Assert.Equal(Main.HeaderNotConnected, _main.kitStatusLabel!.Text);

        // Opening the drawer searches once more; when that search ends too, the panel offers another.
        _p.RunFor(1.1);
        Tap("settingsButton");
        Assert.True(_p.RunUntil(() => _engine.discovering, 5));
        Assert.False(_main.searchAgainButton.ActiveSelf);
        Assert.True(_p.RunUntil(() => _main.searchAgainButton.ActiveSelf, 10));
        Tap("searchAgainButton");
        Assert.False(_main.searchAgainButton.ActiveSelf);
        Assert.True(_p.RunUntil(() => _engine.discovering, 5));
        Assert.Equal(Main.HeaderSearching, _main.kitStatusLabel.Text);
    }

    [Fact]
    public void A_sensor_lost_on_Result_shows_the_error_pop_up_without_its_close_button_and_it_closes_on_reconnection()
    {
        ChoseUnitBefore();
        // The loss comes at 25 and the wait for the connection ends at 20, so the kit is connected
        // before its sensor disappears. It can be found again 3 later, which lets the pop-up close
        // by itself.
        Build("""
            { "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 } },
              "faults": { "sensorLost": [ { "sensor": "stationary", "at": 25, "foundAfter": 3 } ] } }
            """);
        _p.Step();
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 20));
        // Sets the result screen directly instead of going through a measurement, because only the
        // active screen matters to the pop-up here.
        _model.ActiveScreen = _model.resultScreen;
        var popup = _main.noBTPopup!;
        Assert.True(_p.RunUntil(() => _main.showingBluetoothError, 30));
        Assert.True(popup.ActiveSelf);
        Assert.False(_main.btDismissButton!.ActiveSelf);
        Assert.True(_main.searchingActivity!.ActiveSelf);
        Assert.False(UiKit.ButtonOf(_main.returnToReviewButtonResult!).IsEnabled);
        Assert.Equal(1, _main.stackedPopups);
        _p.RunFor(0.4);
        // A relative offset of zero is the pop-up's open position; after closing it rests at (0,
        // 1). The 0.4 s waits let each slide finish.
        Assert.Equal(System.Numerics.Vector2.Zero, popup.GetComponent<ScreenAnchor>()!.RelativeOffset);

        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 30));
        Assert.False(_main.showingBluetoothError);
        Assert.Equal((0, 0), (_main.stackedPopups, _main.btErrorCount));
        Assert.True(UiKit.ButtonOf(_main.returnToReviewButtonResult!).IsEnabled);
        _p.RunFor(0.4);
        Assert.Equal(new System.Numerics.Vector2(0f, 1f), popup.GetComponent<ScreenAnchor>()!.RelativeOffset);
    }

    [Fact]
    public void On_Start_the_error_pop_up_has_its_close_button_and_a_second_report_meanwhile_only_counts()
    {
        ChoseUnitBefore();
        Build(Basic);
        _p.Step();
        _main.ShowBluetoothErrorPopup();
        _main.ShowBluetoothErrorPopup();
        // The second report raises the error count but not stackedPopups, so one dismissal is
        // enough to bring both back to zero.
        Assert.Equal((2, 1), (_main.btErrorCount, _main.stackedPopups));
        Assert.True(_main.btDismissButton!.ActiveSelf);
        Assert.False(_main.searchingActivity!.ActiveSelf);
        _p.RunFor(0.5);
        Tap("btDismissButton");
        Assert.Equal((0, 0, false), (_main.btErrorCount, _main.stackedPopups, _main.showingBluetoothError));
    }

    [Theory]
    [InlineData("btDismissButton")]
    [InlineData("Battery OK")]
    public void A_quick_second_tap_on_a_pop_ups_OK_neither_brings_it_back_nor_leaves_the_mask_up(string ok)
    {
        ChoseUnitBefore();
        Build(Basic);
        _p.Step();
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 20));
        var popup = ok == "Battery OK" ? _main.lowBatteryPopup! : _main.noBTPopup!;
        if (ok == "Battery OK")
        {
            _engine.trigBatteryWarning();
        }
        else
        {
            _main.ShowBluetoothErrorPopup();
        }

        _p.RunFor(0.5);
        // The open position is taken after the slide has ended and used twice: the closed pop-up
        // must be elsewhere, and the reopened one must return exactly here.
        var shown = popup.GetComponent<ScreenAnchor>()!.RelativeOffset;
        Tap(ok);
        _p.Step(2);
        Tap(ok); // still under the finger while it slides away
        _p.RunFor(2);
        // The count must be exactly zero: if the second tap were handled as another close or as an
        // opening, it would show here or in the mask flag.
        Assert.Equal((0, false), (_main.stackedPopups, _main.settingsDarkMaskShowing));
        Assert.NotEqual(shown, popup.GetComponent<ScreenAnchor>()!.RelativeOffset);

        // And it comes back whole the next time.
        if (ok == "Battery OK")
        {
            // The battery warning shows only once until it is armed again, so the flag is cleared
            // by hand; the error pop-up needs no such step.
            _main.lowBatteryPopupShown = false;
            _engine.trigBatteryWarning();
        }
        else
        {
            _main.ShowBluetoothErrorPopup();
        }

        _p.RunFor(1);
        Assert.Equal((1, true, shown), (_main.stackedPopups, _main.settingsDarkMaskShowing, popup.GetComponent<ScreenAnchor>()!.RelativeOffset));
    }

    [Fact]
    public void A_pop_up_closed_in_the_frame_after_it_opened_leaves_no_mask_and_one_opened_while_the_mask_fades_keeps_it()
    {
        ChoseUnitBefore();
        Build(Basic);
        _p.Step();
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 20));
        _main.ShowBluetoothErrorPopup();
        // One frame is enough to start the mask fading in but not to finish it, so the dismissal
        // falls in the middle of the fade.
        _p.Step();
        _main.DismissBTErrorPopup();
        _p.RunFor(1);
        Assert.Equal((0, false, false), (_main.stackedPopups, _main.settingsDarkMaskShowing, _main.settingsDarkMask!.ActiveSelf));

        _main.ShowBluetoothErrorPopup();
        _p.RunFor(1);
        _main.DismissBTErrorPopup();
        // After 0.2 s the mask is still on its way out when the battery pop-up needs it. The end
        // of the old fade must not hide the mask under the new pop-up.
        _p.RunFor(0.2);
        _engine.trigBatteryWarning();
        _p.RunFor(1);
        Assert.Equal((1, true, true), (_main.stackedPopups, _main.settingsDarkMaskShowing, _main.settingsDarkMask.ActiveSelf));
    }

    [Fact]
    public void The_low_battery_pop_up_shows_once_and_again_after_both_batteries_are_fine()
    {
        ChoseUnitBefore();
        Build(Basic);
        _p.Step();
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected(), 20));
        _engine.trigBatteryWarning();
        _engine.trigBatteryWarning();
        Assert.Equal(1, _main.stackedPopups);
        Assert.True(_main.lowBatteryPopup!.ActiveSelf);
        _p.RunFor(0.5);
        Tap("Battery OK");
        Assert.Equal(0, _main.stackedPopups);

        // Both batteries at 100 %: the next battery reply re-arms it.
        Assert.True(_p.RunUntil(() => !_main.lowBatteryPopupShown, 90));
        _engine.trigBatteryWarning();
        Assert.Equal(1, _main.stackedPopups);
        Assert.Equal(Main.PopupSpritePrefix + "5", _main.popupMBattery!.SpriteName);
    }

    /// <summary>
    /// The rows sit on both sides of a step: 82 gives 5 and 81 gives 4, 47 gives 3 and 46 gives 2,
    /// 30 gives 2 and 29 gives 1. A warning overrides the percentage, so even 100 gives 1.
    /// </summary>
    [Theory]
    [InlineData(false, 82, 5)]
    [InlineData(false, 81, 4)]
    [InlineData(false, 47, 3)]
    [InlineData(false, 46, 2)]
    [InlineData(false, 30, 2)]
    [InlineData(false, 29, 1)]
    [InlineData(true, 100, 1)]
    public void Battery_levels_become_sprite_levels(bool warning, int battery, int level) =>
        Assert.Equal(level, Main.BatteryLevel(warning, battery));

    [Fact]
    public void Pausing_silences_the_engine_and_resuming_listens_again()
    {
        ChoseUnitBefore();
        Build(Basic);
        _p.Step();
        // Pausing must remove Main's callbacks from the engine, and resuming must attach them
        // again. OnUnitChanged is expected to be unset even after resuming.
        _p.Scene.SetPaused(true);
        Assert.Null(_engine.OnConnectionChanged);
        Assert.Null(_engine.OnLowBattery);
        _p.Scene.SetPaused(false);
        Assert.NotNull(_engine.OnConnectionChanged);
        Assert.NotNull(_engine.OnAutoconnectStarted);
        Assert.Null(_engine.OnUnitChanged);
    }

    /// <summary>
    /// Makes the program start as on a later run, without the unit choice and its mask. Call it
    /// before Build, so that the stored values are there when the scene starts.
    /// </summary>
    private void ChoseUnitBefore()
    {
        PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
    }

    private void Build(string scenario, float aspect = 16f / 9f)
    {
        // The scene must be attached before the driver's Main, Model and Engine are read at the
        // end of this method.
        _drive.Attach(ProgramScene.Build(_p.Scene, ScenarioLoader.Parse(scenario), aspect));
        // The aspect given to the scene builder is also set on the camera and on each UiRoot, so
        // that world positions and interface layout agree about the width.
        _p.Scene.MainCamera!.Aspect = aspect;
        foreach (var r in _p.Scene.FindComponents<UiRoot>())
        {
            r.Aspect = aspect;
        }

        (_main, _model, _engine) = (_drive.Main, _drive.Model, _drive.Engine);
    }

    private void Tap(string name) => _drive.Tap(name);

    /// <summary>
    /// Adds one sample after each frame to the caller's list, so several calls can build one
    /// sequence. Frames run by Tap or RunFor in between are not sampled.
    /// </summary>
    private void Steps(int frames, List<bool> fades)
    {
        for (var i = 0; i < frames; i++)
        {
            _p.Step();
            fades.Add(_main.settingsDarkMaskShowing);
        }
    }

    /// <summary>
    /// Keeps only the changes: false, true, true, false becomes true, false.
    /// </summary>
    private static List<bool> Transitions(List<bool> states)
    {
        var result = new List<bool>();
        for (var i = 1; i < states.Count; i++)
        {
            if (states[i] != states[i - 1])
            {
                result.Add(states[i]);
            }
        }

        // A sequence that begins with true counts as a change to true, since the mask came up
        // before the first sample: true, true, false also gives true, false. An empty list gives
        // an empty result.
        return states.Count > 0 && states[0] ? [true, .. result] : result;
    }

}
