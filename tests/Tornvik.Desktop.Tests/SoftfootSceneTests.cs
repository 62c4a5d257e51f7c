using System.Globalization;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Engine;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Rig;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The soft-foot check headless: the real scene, Main, Model and Orvanta on the simulated kit with
/// a fake clock, from the review screen of a set-up entered on the keypad with the lasers adjusted.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class SoftfootSceneTests : IDisposable
{
    private const string Scenario = ProgramDriver.Basic;

    // The check's numbering: 1 rear and 2 front on the operator's side, 3 front and 4 rear on the far side.
    private static readonly FootPosition[] RigFoot = [FootPosition.RearNear, FootPosition.FrontNear, FootPosition.FrontFar, FootPosition.RearFar];

    private readonly ProgramDriver _drive = new();
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-softfoot-scene-" + Guid.NewGuid().ToString("N"));
    private Main _main = null!;
    private Model _model = null!;
    private Orvanta _engine = null!;
    private MachineRig _rig = null!;
    private ProgramParts _parts = null!;

    private TestPlatform _p => _drive.Platform;

    public void Dispose() => _drive.Finish(_folder);

    [Fact]
    public void Working_each_bolt_in_turn_finds_the_loose_foot_and_the_overview_shows_all_four_values()
    {
        ReachReview();
        _rig.SetSoftFootGap(FootPosition.RearFar, 0.4);
        Tap("softfootButton");
        Assert.Equal(DisplayScreenId.Softfoot, _main.ActiveId);
        Assert.True(_main.softfootactive);
        Assert.False(_main.startMenuPanel!.ActiveSelf);
        Assert.True(_main.reviewLogo!.ActiveSelf is false && _main.sampleLogo!.ActiveSelf is false, "the review's title stayed on the check");

        for (var foot = 1; foot <= 4; foot++)
        {
            WorkOnFoot(foot);
            // Each foot is judged against 0.06 mm as the result values are: the box's shape and its word.
            var loose = foot == 4;
            Assert.Equal((!loose, loose), (_main.softfootValueVerdict!.Within.ActiveInHierarchy, _main.softfootValueVerdict.Beyond.ActiveInHierarchy));
            Assert.Equal(loose ? "out of tolerance" : "in tolerance", _main.softfootValueVerdict.Word.Text);
            Tap("Softfoot Next");
        }

        // The overview comes behind the dark pulse, half a second later; the pulse is over after 1.6 s.
        _p.RunFor(0.6);
        Assert.Equal([false, false, false, true], _main.softfootFootVerdicts.Select(v => v.Beyond.ActiveInHierarchy));
        Assert.Equal([true, true, true, false], _main.softfootFootVerdicts.Select(v => v.Within.ActiveInHierarchy));
        Assert.Contains("Foot 4 out of tolerance", _main.softfootHintLabel!.Text.Replace('\n', ' '), StringComparison.Ordinal);
        Assert.False(_main.softfootSteps!.ActiveInHierarchy, "the steps of a foot stayed on the overview");
        Assert.Equal(0, _main.activefoot);
        Assert.True(_main.softfootDone);
        Assert.Equal(0, _engine.activefoot);
        var values = new[] { _main.Softfoot1Label!, _main.Softfoot2Label!, _main.Softfoot3Label!, _main.Softfoot4Label! }
            .Select(l => double.Parse(l.Text, CultureInfo.InvariantCulture)).ToArray();

        // A gap of 0.4 mm reads about 0.4 × (S2M - 16) / S2M; a tight foot does not move the machine.
        Assert.Equal(0.4 * 384 / 400, values[3], 0.03);
        Assert.All(values[..3], v => Assert.True(v < 0.02, $"a firm foot read {v}"));
        Assert.All(new[] { _main.Softfoot1Button, _main.Softfoot2Button, _main.Softfoot3Button, _main.Softfoot4Button }, b => Assert.True(b!.ActiveSelf));
        Assert.All(_main.softfootUnitLabels, u => Assert.Equal("mm", u!.Text));
        Assert.True(_main.SoftfootFinishedButton!.ActiveSelf && _main.remeasSoftfootButton!.ActiveSelf);
        Assert.False(_main.SMValues!.ActiveSelf);
        Assert.Equal(_main.softfootStations.OverviewPosition, _main.SceneObject.Position);

        // A unit change in the settings on the overview rewrites the four values in mils.
        _p.RunFor(1.1);
        Tap("settingsButton");
        _p.RunFor(1.1);
        Tap("Inches Line");
        var mils = double.Parse(_main.Softfoot4Label!.Text, CultureInfo.InvariantCulture);
        Assert.Equal(values[3] * 1000 / 25.4, mils, 0.6);
        Assert.All(_main.softfootUnitLabels, u => Assert.Equal("mils", u!.Text));
        Assert.Contains("2.0 mils", _main.softfootHintLabel.Text, StringComparison.Ordinal);
        Assert.Equal([false, false, false, true], _main.softfootFootVerdicts.Select(v => v.Beyond.ActiveInHierarchy));
        Tap("Close Settings");
        _p.RunFor(1.1);
        Tap("SoftfootFinishedButton");
        Assert.False(_main.softfootPanel!.ActiveSelf);
        _p.RunFor(3.2);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        Assert.False(_main.softfootactive);
        Assert.True(_main.SoftfootDoneSymbol!.ActiveInHierarchy);
        // The mark says which foot failed, in the unit now shown.
        Assert.True(_main.softfootFailMark!.ActiveInHierarchy && !_main.softfootPassMark!.ActiveInHierarchy);
        Assert.Equal("Foot 4 out of tolerance (limit 2.0 mils)", _main.softfootVerdictLabel!.Text);
        Assert.True(_main.SMValues.ActiveSelf);
        Assert.True(_main.reviewLogo.ActiveSelf, "the review's title did not come back");
        Assert.False(_main.SoftfootFinishedButton!.ActiveInHierarchy || _main.remeasSoftfootButton!.ActiveInHierarchy, "the overview's buttons stayed");

        // The done mark belongs to the review: it goes with the menu when the readings start.
        Tap("startDialReadingButton");
        Assert.False(_main.SoftfootDoneSymbol.ActiveInHierarchy);
    }

    [Fact]
    public void The_guide_comes_once_per_foot_half_a_second_after_its_first_value()
    {
        ReachReview();
        Tap("softfootButton");
        Assert.True(_p.RunUntil(() => _engine.activefoot == 1, 3));
        Assert.Equal("-----", _main.SoftfootLabel!.Text);
        Assert.True(_p.RunUntil(() => !_main.SoftfootLabel.Text.Contains("--", StringComparison.Ordinal), 5));
        var guide = _main.SoftGuideRight!;
        _p.RunFor(0.45);
        Assert.False(guide.ActiveSelf);
        _p.RunFor(0.1);
        Assert.True(guide.ActiveSelf);
        Assert.True(UiKit.ButtonOf(_main.ClosePopupButtonRight!).IsEnabled);

        Tap("ClosePopupButtonRight");
        Assert.False(UiKit.ButtonOf(_main.ClosePopupButtonRight!).IsEnabled);
        _p.RunFor(0.4);
        Assert.Equal(0f, guide.GetComponent<Widget>()!.Alpha);

        // Later values of the same foot leave it away.
        _rig.SetSoftFootGap(FootPosition.RearNear, 0.2);
        _rig.LoosenFoot(FootPosition.RearNear);
        _p.RunFor(10);
        Assert.Equal(0f, guide.GetComponent<Widget>()!.Alpha);
        Assert.NotEqual("0.00", _main.SoftfootLabel.Text);
    }

    [Fact]
    public void A_foot_left_just_as_its_guide_starts_to_come_leaves_no_guide_over_the_next_foot()
    {
        ReachReview();
        Tap("softfootButton");
        Assert.True(_p.RunUntil(() => _main.activefoot == 1 && !_main.SoftfootLabel!.Text.Contains("--", StringComparison.Ordinal), 8), "foot 1 shows no value");
        _p.RunFor(1);
        Tap("Softfoot Next");

        // At foot 2 the guide fades in again half a second after a value comes; the foot is left
        // in the first frames of that fade, while the guide is still almost clear.
        var guide = _main.SoftGuideRight!.GetComponent<Widget>()!;
        var fade = _main.SoftGuideRight!.GetComponent<AlphaTween>()!;
        Assert.True(_p.RunUntil(() => _main.activefoot == 2 && !_main.SoftfootLabel!.Text.Contains("--", StringComparison.Ordinal), 8), "foot 2 shows no value");
        // The beam lost a moment: the value comes back, and the guide with it.
        _rig.BlockBeam();
        Assert.True(_p.RunUntil(() => _main.SoftfootLabel!.Text.Contains("--", StringComparison.Ordinal), 5), "the value stays with the beam blocked");
        _rig.UnblockBeam();
        Assert.True(_p.RunUntil(() => fade.Enabled && fade.IsForward, 5), "the guide does not come again");
        _p.Step();
        Assert.InRange(guide.Alpha, 0f, 0.1f);
        _main.confirmSoftfoot();
        _p.RunFor(1.5);
        Assert.Equal(3, _main.activefoot);
        Assert.Equal(0f, guide.Alpha);
    }

    [Fact]
    public void Turning_away_from_12_o_clock_asks_for_it_once_and_closing_the_pop_up_keeps_it_away_until_the_check_ends()
    {
        ReachReview();
        Tap("softfootButton");
        Assert.True(_p.RunUntil(() => _engine.activefoot == 1, 3));
        var popup = _main.twelveClockPopup!;
        var fades = new List<bool>();

        // Exactly 3 degrees is inside the window.
        TurnAndWait(3, fades);
        Assert.False(_main.twelveClockShowing);

        TurnAndWait(10, fades);
        Assert.True(_main.twelveClockShowing && popup.ActiveSelf);
        Assert.Equal(1, _main.stackedPopups);
        Assert.False(UiKit.ButtonOf(_main.settingsButton!).IsEnabled);
        TurnAndWait(12, fades);
        Assert.Equal(1, _main.stackedPopups);

        TurnAndWait(0, fades);
        Assert.False(_main.twelveClockShowing);
        Assert.Equal(0, _main.stackedPopups);
        Assert.True(UiKit.ButtonOf(_main.settingsButton!).IsEnabled);
        TurnAndWait(0, fades);
        Assert.False(popup.ActiveSelf);
        Assert.Equal([true, false], Transitions(fades));

        TurnAndWait(-8, fades);
        Assert.True(_main.twelveClockShowing);
        _p.RunFor(0.4);
        Tap("Twelve Close");
        Assert.True(_main.twelveClockPopupDismissed);
        Assert.Equal(0, _main.stackedPopups);
        TurnAndWait(0, fades);
        TurnAndWait(20, fades);
        Assert.False(_main.twelveClockShowing);

        Tap("Softfoot Cancel");
        _p.RunFor(3.2);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        Assert.False(_main.twelveClockPopupDismissed);
    }

    [Fact]
    public void With_the_inclinometers_off_the_12_o_clock_pop_up_never_shows()
    {
        ReachReview();
        _model.InclinometersOn = false;
        Tap("softfootButton");
        Assert.True(_p.RunUntil(() => _engine.activefoot == 1, 3));
        TurnAndWait(45, []);
        Assert.False(_main.twelveClockShowing);
        Assert.False(_main.twelveClockPopup!.ActiveSelf);
    }

    [Fact]
    public void Cancelling_at_foot_2_keeps_foot_1s_value_shows_no_done_mark_and_measuring_again_from_the_overview_clears_all_four()
    {
        ReachReview();
        _rig.SetSoftFootGap(FootPosition.RearNear, 0.3);
        Tap("softfootButton");
        WorkOnFoot(1);
        var first = _engine.getSoftfoot1String();
        Assert.NotEqual("-----", first);
        Tap("Softfoot Next");
        Assert.True(_p.RunUntil(() => _engine.activefoot == 2, 3));
        Tap("Softfoot Cancel");
        Assert.Equal(0, _engine.activefoot);
        _p.RunFor(3.2);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        Assert.False(_main.SoftfootDoneSymbol!.ActiveSelf);
        Assert.Equal(first, _engine.getSoftfoot1String());

        // A whole check, then measure again: the four values are cleared and foot 1 comes first.
        Tap("softfootButton");
        for (var foot = 1; foot <= 4; foot++)
        {
            WorkOnFoot(foot);
            Tap("Softfoot Next");
        }

        _p.RunFor(1.7);
        Tap("remeasSoftfootButton");
        Assert.Equal(["-----", "-----", "-----", "-----"], new[] { _main.Softfoot1Label!.Text, _main.Softfoot2Label!.Text, _main.Softfoot3Label!.Text, _main.Softfoot4Label!.Text });
        Assert.Equal(1, _main.activefoot);
        Assert.True(_p.RunUntil(() => _engine.activefoot == 1, 3));
        Assert.False(_main.SoftfootFinishedButton!.ActiveSelf);
    }

    [Fact]
    public void A_check_after_the_result_goes_into_the_measured_job_one_before_the_readings_into_the_job_they_make_and_the_next_job_carries_neither()
    {
        ReachReview(withRecords: true);
        TakeReadings();
        var records = _main.GetComponent<RecordKeeper>()!.Store!;
        var measured = _main.GetComponent<RecordKeeper>()!.SessionJobId!.Value;
        Assert.True(float.IsNaN(records.ReadJob(measured)!.SoftFoot.Foot4));

        // After the result: back to the review, and the check with foot 4 loose.
        Tap(_main.returnToReviewButtonResult!.Name);
        _rig.TurnShaftsTo(0);
        _rig.SetSoftFootGap(FootPosition.RearFar, 0.4);
        RunWholeCheck();
        var soft = records.ReadJob(measured)!.SoftFoot;
        Assert.Equal(0.4 * 384 / 400, soft.Foot4, 0.03);
        Assert.All(new[] { soft.Foot1, soft.Foot2, soft.Foot3 }, v => Assert.InRange(v, 0f, 0.02f));
        Assert.Contains(_p.LogSink.Entries, e => e.Message == RecordKeeper.SoftfootFiledLine + measured.ToString(CultureInfo.InvariantCulture));

        // The job view and the job's report say so, each value with its unit.
        var shown = soft.Foot4.ToString("0.00", CultureInfo.CurrentCulture) + " mm";
        _main.ReturnToStart();
        _p.Step();
        Tap(_main.GetComponent<HistoryPanel>()!.View.Button.Name);
        Tap("History Job 0");
        Assert.Contains("4 " + shown, _main.GetComponent<HistoryPanel>()!.View.Job.Extra.Text, StringComparison.Ordinal);
        Assert.Matches(@"Feet, vertical +front [+-]\d\.\d\d mm +rear [+-]\d\.\d\d mm", _main.GetComponent<HistoryPanel>()!.View.Job.AsFound.Text);
        Tap("jobReportButton");
        var pdf = _main.GetComponent<HistoryPanel>()!.View.Job.ReportLine.Text[RecordKeeper.ReportSavedText.Length..];
        using (var document = UglyToad.PdfPig.PdfDocument.Open(pdf))
        {
            Assert.Contains(soft.Foot4.ToString("0.00", CultureInfo.CurrentCulture), string.Join(" ", document.GetPage(1).GetWords().Select(w => w.Text)), StringComparison.Ordinal);
        }

        Tap("Close History");

        // The next machine's job does not carry it; a check before its readings goes with the job they make.
        EnterSetUp("Fan 2");
        Assert.False(_main.SoftfootDoneSymbol!.ActiveInHierarchy, "the last machine's mark is on this one's review");
        _rig.SetSoftFootGap(FootPosition.RearFar, 0);
        _rig.TurnShaftsTo(0);
        RunWholeCheck();
        Assert.True(_main.softfootPassMark!.ActiveInHierarchy && !_main.softfootFailMark!.ActiveInHierarchy);
        Assert.Equal("All four feet in tolerance (limit 0.06 mm)", _main.softfootVerdictLabel!.Text);
        TakeReadings();
        var next = _main.GetComponent<RecordKeeper>()!.SessionJobId!.Value;
        Assert.NotEqual(measured, next);
        var made = records.ReadJob(next)!.SoftFoot;
        Assert.All(new[] { made.Foot1, made.Foot2, made.Foot3, made.Foot4 }, v => Assert.InRange(v, 0f, 0.02f));
        Assert.Equal(soft, records.ReadJob(measured)!.SoftFoot);
    }

    [Fact]
    public void After_the_guide_is_closed_and_the_check_cancelled_nothing_of_it_is_drawn_on_the_result_shims_and_alignment_screens()
    {
        ReachReview();
        Tap("softfootButton");
        Assert.True(_p.RunUntil(() => _main.SoftGuideRight!.ActiveSelf, 8), "no guide");
        _p.RunFor(0.4);
        Tap("ClosePopupButtonRight");
        _p.RunFor(0.4);
        Tap("Softfoot Cancel");
        _p.RunFor(3.2);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);

        TakeReadings();
        foreach (var (screen, next) in new[]
        {
            (DisplayScreenId.Result, _main.yellowShimsButton!.ActiveSelf ? _main.yellowShimsButton : _main.whiteShimsButton!),
            (DisplayScreenId.Shims, _main.yellowAdjustMotorButton!),
            (DisplayScreenId.Alignment, null),
        })
        {
            Assert.Equal(screen, _main.ActiveId);
            _p.RunFor(2);
            var roots = new[] { _main.SoftfootValue!, _main.softfootPanel!, _main.SoftGuideRight!, _main.Softfoot1Button!, _main.Softfoot2Button!, _main.Softfoot3Button!, _main.Softfoot4Button!, _main.softfootDarkMask! };
            var drawn = new List<Widget>();
            _parts.Ui.CollectDrawn(drawn);
            var left = drawn.Where(w => w.FinalAlpha > 0f && roots.Any(r => Under(w.SceneObject, r))).Select(w => w.SceneObject.Name).ToList();
            Assert.True(left.Count == 0, $"on {screen}: {string.Join(", ", left)}");
            if (next is not null)
            {
                Tap(next.Name);
            }
        }
    }

    // The whole check from the review, each foot worked in turn, to the review again.
    private void RunWholeCheck()
    {
        Assert.True(_p.RunUntil(() => _main.softfootButton!.ActiveInHierarchy, 5));
        Tap("softfootButton");
        for (var foot = 1; foot <= 4; foot++)
        {
            WorkOnFoot(foot);
            Tap("Softfoot Next");
        }

        _p.RunFor(1.7);
        Tap("SoftfootFinishedButton");
        _p.RunFor(3.2);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
    }

    private void TakeReadings()
    {
        Assert.True(_p.RunUntil(() => _main.startDialReadingButton!.ActiveInHierarchy, 5));
        _drive.TakeReadings();
    }

    private static bool Under(SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p is not null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    // On foot N, the way a technician works: wait for the value, loosen that bolt, wait, tighten it,
    // wait. A level counts once four samples, each an average of four readings, have held it: about
    // eight polling cycles of the kit.
    private void WorkOnFoot(int foot)
    {
        Assert.True(_p.RunUntil(() => _engine.activefoot == foot && _main.activefoot == foot, 4), $"foot {foot} did not start");
        Assert.Equal("Foot " + foot, _main.softfootFootLabel!.Text);
        Assert.True(_p.RunUntil(() => !_main.SoftfootLabel!.Text.Contains("--", StringComparison.Ordinal), 5), $"foot {foot} shows no value");
        _rig.LoosenFoot(RigFoot[foot - 1]);
        _p.RunFor(10);
        // Shown in full, in a later check as in the first.
        Assert.Equal(1f, _main.SoftfootLabel!.FinalAlpha);
        // The camera has flown to the foot: it is in the picture, clear of the panels on the left (their right edge at 384 of 1280).
        var (at, depth) = _parts.Camera.WorldToViewport(_parts.Machine.Foot(foot).Position);
        Assert.True(depth > 0f && at.X > -0.4f && at.X < 0.95f && at.Y > -0.9f && at.Y < 0.75f, $"foot {foot} at {at} in its view");
        _rig.TightenFoot(RigFoot[foot - 1]);
        _p.RunFor(10);
    }

    private void TurnAndWait(double degrees, List<bool> fades)
    {
        _rig.TurnShaftsTo(degrees);
        for (var i = 0; i < 40; i++)
        {
            _p.Step();
            fades.Add(_main.settingsDarkMaskShowing);
        }
    }

    // The set-up entered as a user does, on the keypad, with the lasers adjusted and the sensors polled.
    private void ReachReview(bool withRecords = false)
    {
        var records = withRecords ? Path.Combine(_folder, Records.RecordStore.FileName) : null;
        _drive.Build(Scenario, s => ProgramScene.Build(_p.Scene, s, recordsPath: records));
        (_main, _model, _engine, _rig, _parts) = (_drive.Main, _drive.Model, _drive.Engine, _drive.Rig, _drive.Parts);
        // The kit's start-up commands (full laser power among them) are through before the adjustment.
        Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _engine.sensorsStarted && _engine.comState == 2, 30));
        EnterSetUp(null);
    }

    // From the start screen to the review: the distances and the machine's name (the one shown when null).
    private void EnterSetUp(string? name)
    {
        _model.StartMeasurement();
        _engine.stopSensorLoop();
        Enter("400");
        Assert.True(_p.RunUntil(() => _engine.comState == 1, 10), "the laser adjustment did not start on C2M");
        Enter("100");
        Enter("150");
        Enter("300");
        Assert.True(_p.RunUntil(() => _engine.comState != 1, 60), "the laser adjustment did not end");

        if (!_engine.measuring)
        {
            _engine.startSensorLoop();
        }

        Assert.True(_p.RunUntil(() => _p.Keyboard.IsTakingKeys, 3));
        if (name is not null)
        {
            while (_p.Keyboard.Current!.Text.Length > 0)
            {
                _p.Keyboard.Backspace();
            }

            foreach (var c in name)
            {
                _p.Keyboard.Type(c);
            }

            _p.Step();
        }

        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Review && _engine.measuring, 5));
        _p.RunFor(2);
    }

    private void Enter(string digits)
    {
        _model.processNumpadButtonPressed(NumpadButton.C);
        foreach (var d in digits)
        {
            _model.processNumpadButtonPressed((NumpadButton)(d - '0'));
        }

        _model.processNumpadButtonPressed(NumpadButton.OK);
    }

    private void Tap(string name) => _drive.Tap(name);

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

        return result;
    }

}
