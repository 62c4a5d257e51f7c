/*
 * Taps through the program with the free, sweep and clock methods and checks the method screens:
 * what they refuse, what they print and how two measurements are compared. Open builds the program
 * from the JSON rig, enters the set-up and picks a method by its chip; TakeFreeReadings, Hold and
 * Turn then move the simulated shafts while the platform's time advances. Time passes only when a
 * test runs or steps the platform, so a turn has to be followed by a run before the screen can
 * show it. The 6 o'clock test builds its own rig without limits, as the clock readings need the
 * full turn.
 */
using Tornvik.Engine.Methods;
using Tornvik.Link;
using Tornvik.Simulation.Program;
using Tornvik.Simulation.Tests.Measurement;
using Tornvik.TestSupport;
using Tornvik.Ui.Methods;
using Tornvik.Workflow;

namespace Tornvik.Simulation.Tests.Program;

/// <summary>Free angles, the sweep and "Measure again" tapped through the whole program on a rig whose shafts turn only 70°.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class MethodScreensTests : IDisposable
{
    /// <summary>
    /// Becomes valid JSON once LOOSE is replaced. With 0.03 the line ends in [-35, 35],
    /// "looseBracket": 0.03 and with 0 the word simply vanishes.
    /// </summary>
    private const string Limited = """
        { "seed": 5, "latency": 0.05, "noise": { "detector": 0.001 },
          "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 },
          "misalignment": { "verticalOffset": 0.12, "verticalAngle": 0.05, "horizontalOffset": -0.06, "horizontalAngle": 0.03 },
          "shaftAngle": 0, "rotationLimits": [-35, 35]LOOSE } }
        """;

    private readonly TestPlatform _p = new();

    /// <summary>
    /// xUnit creates a new instance, and so a new platform, for each test, but the Bluetooth state
    /// is static and has to be reset by hand.
    /// </summary>
    public void Dispose() => Bluetooth.Reset();

    private (ProgramDriver Drive, MethodScreens Methods) Open(MeasurementMethod method, double looseBracket = 0)
    {
        var drive = new ProgramDriver(_p);
        // Formatted with the invariant culture, because a decimal comma would break the JSON.
        var json = Limited.Replace("LOOSE", looseBracket > 0 ? FormattableString.Invariant($", \"looseBracket\": {looseBracket}") : "", StringComparison.Ordinal);
        drive.Build(json, s => HeadlessProgram.Build(_p.Scene, s));
        drive.EnterTheSetUp();
        var methods = drive.Main.GetComponent<MethodScreens>()!;
        var chip = method switch
        {
            MeasurementMethod.Free => methods.View.FreeChip,
            MeasurementMethod.Sweep => methods.View.SweepChip,
            _ => methods.View.ClockChip,
        };
        drive.TapShown(chip);
        // The tap must do two things: change the method on the screen and store its key in the
        // settings. The empty default makes a missing setting fail the check.
        Assert.Equal(method, methods.Method);
        Assert.Equal(MethodText.Key(method), _p.Settings.GetString(MethodScreens.KEY_METHOD, ""));
        return (drive, methods);
    }

    /// <summary>Three readings at -35°, 0° and +35°, each once the button is offered.</summary>
    private void TakeFreeReadings(ProgramDriver drive, bool fromReview = true)
    {
        // The first round starts from the review screen with a tap. After "Measure again" the
        // program is already on the 9 o'clock screen, so those callers pass false.
        if (fromReview)
        {
            drive.TapShown(drive.Main.startDialReadingButton!);
        }

        // Free angles reuse the three clock screens in the order 9, 12, 3, whatever the real
        // angles are. The steps of 35° use the whole range of -35° to 35°.
        foreach (var (screen, angle, button) in new[]
        {
            (DisplayScreenId.Dials9oclock, -35.0, drive.Main.SampleButton9!),
            (DisplayScreenId.Dials12oclock, 0.0, drive.Main.SampleButton12!),
            (DisplayScreenId.Dials3oclock, 35.0, drive.Main.SampleButton3!),
        })
        {
            Assert.Equal(screen, drive.Main.ActiveId);
            Hold(drive, angle);
            Assert.True(_p.RunUntil(() => button.ActiveSelf, 30), $"no sample button at {angle}");
            drive.TapShown(button);
            // Waits until the screen changes, whatever comes next; the check at the top of the
            // next pass, or the caller after the last one, establishes that it is the right one.
            Assert.True(_p.RunUntil(() => drive.Main.ActiveId != screen, 60), $"the reading at {angle} did not end");
        }
    }

    [Fact]
    public void Free_angles_refuse_a_reading_too_close_and_give_the_truth_with_its_uncertainty()
    {
        var (drive, methods) = Open(MeasurementMethod.Free);
        // The steps of TakeFreeReadings are written out here, because the refused angle has to be
        // tried between the first and the second reading.
        drive.TapShown(drive.Main.startDialReadingButton!);
        Hold(drive, -35);
        Assert.True(_p.RunUntil(() => drive.Main.SampleButton9!.ActiveSelf, 30));
        drive.TapShown(drive.Main.SampleButton9!);
        Assert.True(_p.RunUntil(() => drive.Main.ActiveId == DisplayScreenId.Dials12oclock, 60));

        // 10° from the first: refused, and said why.
        drive.Rig.TurnShaftsTo(-25);
        // Three seconds are well past the one second of standing still that the button requires,
        // so its absence comes from the angle and not from the wait.
        _p.RunFor(3);
        Assert.False(drive.Main.SampleButton12!.ActiveSelf);
        Assert.StartsWith("Too close to the reading at -35\u00b0", methods.View.Status.Text, StringComparison.Ordinal);
        Assert.True(methods.View.DialCard.ActiveInHierarchy);

        Hold(drive, 0);
        Assert.True(_p.RunUntil(() => drive.Main.SampleButton12!.ActiveSelf, 30));
        drive.TapShown(drive.Main.SampleButton12!);
        Assert.True(_p.RunUntil(() => drive.Main.ActiveId == DisplayScreenId.Dials3oclock, 60));
        Hold(drive, 35);
        Assert.True(_p.RunUntil(() => drive.Main.SampleButton3!.ActiveSelf, 30));
        drive.TapShown(drive.Main.SampleButton3!);
        Assert.True(_p.RunUntil(() => drive.Main.ActiveId == DisplayScreenId.Result, 60));

        var engine = drive.Engine;
        // Rounded to whole degrees because the stored angles are measured. The turn to -25° must
        // leave no trace among them.
        Assert.Equal([-35f, 0f, 35f], engine.Measurepoints.Select(p => MathF.Round(p.MR)));
        var u = engine.readingUncertainty()!.Value;
        var truth = drive.Rig.Alignment;
        Assert.InRange(Math.Abs(engine.getVOResult() - truth.VerticalOffset), 0, u.Offset);
        Assert.InRange(Math.Abs(engine.getHOResult() - truth.HorizontalOffset), 0, u.Offset);
        Assert.True(methods.View.ResultCard.ActiveInHierarchy);
        Assert.Equal(u.Text(inch: false), methods.View.UncertaintyLine.Text);
        // The arc runs from the first to the last angle: 35 - (-35) = 70.
        Assert.Equal("Free angles\nat -35\u00b0, 0\u00b0, +35\u00b0 (70\u00b0 arc)", methods.View.MethodLine.Text);
        drive.Finish();
    }

    [Fact]
    public void A_sweep_says_what_it_lacks_then_gives_the_truth()
    {
        var (drive, methods) = Open(MeasurementMethod.Sweep);
        drive.TapShown(drive.Main.startDialReadingButton!);
        // One button both starts and finishes the sweep; its text shows which tap comes next.
        Assert.True(_p.RunUntil(() => methods.View.SweepButton.ActiveSelf, 10));
        drive.Rig.TurnShaftsTo(-35);
        _p.RunFor(2);
        drive.TapShown(methods.View.SweepButton);
        Assert.Equal(MethodScreens.FinishSweepText, methods.View.SweepButtonText.Text);

        // Half the arc first: not enough.
        Turn(drive, -35, 0);
        // The half sweep covers 35° of the 60° required. The pattern also takes 34°, as the
        // measured arc can come out slightly short.
        drive.TapShown(methods.View.SweepButton);
        Assert.Matches(@"^No result: 3[45]° of 60°", methods.View.Status.Text);
        Assert.Equal(DisplayScreenId.Dials9oclock, drive.Main.ActiveId);

        // Starts another sweep on the same screen. The two turns after it pass the whole 70° by
        // themselves, so the result does not need the half sweep before.
        drive.TapShown(methods.View.SweepButton);
        Turn(drive, 0, 35);
        Turn(drive, 35, -35);
        drive.TapShown(methods.View.SweepButton);
        Assert.True(_p.RunUntil(() => drive.Main.ActiveId == DisplayScreenId.Result, 10));

        var engine = drive.Engine;
        var sweep = engine.sweepResult!.Value;
        Assert.InRange(sweep.Arc, 69, 70.5);
        // A wide range on purpose: the count depends on how readings fall in time. At 2° a second
        // the turns take 17.5 s and 35 s, plus 2 s of rest after each.
        Assert.InRange(sweep.Pairs, 40, 400);
        var u = engine.readingUncertainty()!.Value;
        var truth = drive.Rig.Alignment;
        Assert.InRange(Math.Abs(engine.getVOResult() - truth.VerticalOffset), 0, u.Offset);
        Assert.InRange(Math.Abs(engine.getHOResult() - truth.HorizontalOffset), 0, u.Offset);
        Assert.StartsWith("Sweep: 70\u00b0 arc", methods.View.MethodLine.Text, StringComparison.Ordinal);
        drive.Finish();
    }

    // The card holds either the target's lines or a repeat's: measured again, the repeat takes the room.
    [Fact]
    public void With_a_target_the_card_judges_the_result_against_it_until_a_repeat_takes_its_room()
    {
        var (drive, methods) = Open(MeasurementMethod.Free);
        // Set before the readings, so that it is in place when the result screen first opens.
        drive.Main.corrections.Target = new Tornvik.Corrections.AlignmentTarget(-0.05, 0.03, 0, 0, "entered");
        TakeFreeReadings(drive);
        Assert.Equal(DisplayScreenId.Result, drive.Main.ActiveId);
        Assert.StartsWith("Against the target:", methods.TargetText, StringComparison.Ordinal);

        drive.TapShown(methods.View.MeasureAgainButton);
        Assert.True(_p.RunUntil(() => drive.Main.ActiveId == DisplayScreenId.Dials9oclock, 10));
        TakeFreeReadings(drive, fromReview: false);
        Assert.Equal(DisplayScreenId.Result, drive.Main.ActiveId);
        Assert.StartsWith("Measured twice", methods.View.RepeatLines.Text, StringComparison.Ordinal);
        Assert.Equal(string.Empty, methods.TargetText);
        drive.Finish();
    }

    // A loose bracket shifts the movable sensor at each turn: measured twice, the results part; a firm rig repeats.
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(0.03, true)]
    public void Measure_again_finds_a_loose_bracket_and_passes_a_firm_rig(double looseBracket, bool marked)
    {
        // Both rigs go through the same two rounds and differ in the bracket alone, so the
        // detector noise present in both must not be enough to mark the firm one.
        var (drive, methods) = Open(MeasurementMethod.Free, looseBracket);
        TakeFreeReadings(drive);
        Assert.Equal(DisplayScreenId.Result, drive.Main.ActiveId);

        drive.TapShown(methods.View.MeasureAgainButton);
        Assert.True(_p.RunUntil(() => drive.Main.ActiveId == DisplayScreenId.Dials9oclock, 10));
        TakeFreeReadings(drive, fromReview: false);
        Assert.Equal(DisplayScreenId.Result, drive.Main.ActiveId);

        // Kept in a variable so that the check after the unit change can tell whether the
        // comparison is still the same object.
        var repeat = methods.Repeat!;
        Assert.Equal(marked, repeat.AnyMarked);
        Assert.StartsWith("Measured twice", methods.View.RepeatLines.Text, StringComparison.Ordinal);
        Assert.Equal(marked, methods.View.WarningLine.Text.Contains("loose brackets", StringComparison.Ordinal));

        // The unit changed on the result screen redraws it: the two results stay, in the new unit.
        var inMillimetres = methods.View.RepeatLines.Text;
        // The result screen is redrawn on the next step of the platform, hence the single Step
        // before the text is read.
        drive.Main.LengthUnitINCH();
        _p.Step();
        Assert.Same(repeat, methods.Repeat);
        Assert.Equal(MethodScreens.RepeatText(repeat, inch: true), methods.View.RepeatLines.Text);
        Assert.NotEqual(inMillimetres, methods.View.RepeatLines.Text);

        // The limit is a setting, beside the spreads: a wider one is stored and judges them again.
        Assert.Equal("Limit: a quarter of the tolerance", methods.View.LimitText.Text);
        // One tap raises the limit from a quarter, 25 %, to 30 %. The setting is read with a
        // default of 0, so the check passes only if the value was really stored.
        drive.TapShown(methods.View.LimitUp);
        Assert.Equal(30, _p.Settings.GetInt(Repeatability.KEY_REPEAT_PERCENT, 0));
        // The comparison is fetched from methods again instead of using the variable, because
        // judging with the new limit may give a different object.
        Assert.Equal((0.30, "Limit: 30 % of the tolerance"), (methods.Repeat!.Fraction, methods.View.LimitText.Text));
        drive.Finish();
    }

    /// <summary>Turns the shafts and holds them: the button is offered only once they have stood still for a second.</summary>
    private void Hold(ProgramDriver drive, double angle)
    {
        drive.Rig.TurnShaftsTo(angle);
        // The next angle readings (two a polling cycle) show the turn.
        _p.RunFor(0.8);
        // Only 0.8 s have passed since the turn, less than the second of rest required. The three
        // buttons are checked together because the helper does not know which screen is open.
        Assert.False(drive.Main.SampleButton9!.ActiveSelf || drive.Main.SampleButton12!.ActiveSelf || drive.Main.SampleButton3!.ActiveSelf, "a reading was offered while the shafts turned");
        // Brings the time since the turn to 2.3 s. Callers still wait for the button, since its
        // appearance also depends on the readings that arrive.
        _p.RunFor(1.5);
    }

    private void Turn(ProgramDriver drive, double from, double to)
    {
        // Half a degree per 0.25 s, signed by the direction, so the two angles must differ. From
        // -35 to 0 the loop sets 70 angles, -35 to -0.5, and ends when the sign of the remaining
        // way changes.
        var step = Math.Sign(to - from) * 0.5;
        for (var a = from; Math.Sign(to - a) == Math.Sign(step); a += step)
        {
            drive.Rig.TurnShaftsTo(a);
            _p.RunFor(0.25);
        }

        // Sets the end angle exactly, which the loop leaves out, then rests so that the last
        // readings at the end of the arc come in.
        drive.Rig.TurnShaftsTo(to);
        _p.RunFor(2);
    }

    // The fourth reading at 6 o'clock: a firm rig keeps the sum rule; a bracket that slipped when the shafts were turned breaks it.
    [Theory]
    [InlineData(0.0, true)]
    [InlineData(0.08, false)]
    public void The_check_at_6_oclock_says_whether_the_readings_are_consistent(double looseBracket, bool consistent)
    {
        var drive = new ProgramDriver(_p);
        // Takes the rotation limits out together with LOOSE, since 12 and 6 o'clock are 180°
        // apart. With 0.08 the rig ends in "shaftAngle": 0, "looseBracket": 0.08 and with 0 in the
        // shaft angle alone.
        var json = Limited.Replace(", \"rotationLimits\": [-35, 35]LOOSE", looseBracket > 0 ? FormattableString.Invariant($", \"looseBracket\": {looseBracket}") : "", StringComparison.Ordinal)
            .Replace("\"seed\": 5", "\"seed\": 12", StringComparison.Ordinal);
        drive.Build(json, s => HeadlessProgram.Build(_p.Scene, s));
        drive.EnterTheSetUp();
        var methods = drive.Main.GetComponent<MethodScreens>()!;
        // No chip was tapped and the settings are new, so this also establishes that the clock
        // method is the default.
        Assert.Equal(MeasurementMethod.Clock, methods.Method);
        drive.TakeReadings();

        drive.TapShown(methods.View.SixButton);
        Assert.Equal(MethodScreens.SixPrompt, methods.View.SixLine.Text);
        drive.Rig.TurnShaftsTo(180);
        // No sample button is tapped here: after the tap on the 6 o'clock button, turning the
        // shafts to 180° is enough for the reading to be taken.
        Assert.True(_p.RunUntil(() => methods.SixCheck is not null, 60), "the 6 o'clock reading was not taken");

        Assert.Equal(consistent, methods.SixCheck!.Value.Consistent);
        Assert.StartsWith(consistent ? "6 o'clock check: the readings are consistent" : "6 o'clock check: the readings are not consistent", methods.View.SixLine.Text, StringComparison.Ordinal);
        drive.Finish();
    }
}
