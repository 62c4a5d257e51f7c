/*
 * Drives a simulated alignment kit through the real user interface and compares what the screens
 * show with the rig's known truth. Build comes first in each scene test: it makes the scene
 * through the driver and fills the shared fields. EnterTheSetUp then goes from the start to the
 * review, and TakeReadings from the review to the result, from where the tests go on to shims,
 * live alignment and pop-ups. Time moves when a test steps or runs the platform, so each change is
 * awaited with RunUntil before it is checked. Two theories call static functions of Main and need
 * no scene.
 */
using System.Globalization;
using System.Numerics;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Engine;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Rig;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// Whole measurements headless through the real scene, Main, Model and Orvanta on the simulated
/// kit with a fake clock, driven by taps on the widgets and by the rig's controls.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed partial class MeasurementSceneTests : IDisposable
{
    private const string Within = ProgramDriver.Within;
    private const string Out = ProgramDriver.Out;

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no driver, scene or rig is
    /// carried from one case to the next.
    /// </summary>
    private readonly ProgramDriver _drive = new();
    /// <summary>
    /// This field and the four below are null until Build has run; a test that uses them earlier
    /// fails with a null reference.
    /// </summary>
    private Main _main = null!;
    private Model _model = null!;
    private Orvanta _engine = null!;
    private MachineRig _rig = null!;
    private MachineScene _machine = null!;

    private TestPlatform _p => _drive.Platform;

    public void Dispose() => _drive.Finish();

    /// <summary>
    /// The middle reading may be taken at 12 or 6 o'clock; the expected marks are the same for
    /// both, so the choice must not change the outcome.
    /// </summary>
    public static TheoryData<string, bool, bool, bool> Measurements => new()
    {
        // scenario, middle reading at 6 o'clock, vertical check mark, horizontal check mark
        { Within, false, true, true },
        { Within, true, true, true },
        { Out, false, false, false },
        { Out, true, false, false },
    };

    [Theory]
    [MemberData(nameof(Measurements))]
    public void A_whole_measurement_shows_the_rigs_truth_and_its_check_marks_and_shims_button(string scenario, bool middleAtSix, bool vertical, bool horizontal)
    {
        Build(scenario);
        MeasureUpToTheResult(middleAtSix);

        var a = _rig.Alignment;
        var f = _rig.TrueFootValues;
        // The display rounds to 0.01; the engine's own error is below 0.002.
        const double within = 0.005 + 0.002;
        // Angles are shown in mm per 100 mm, hence the factor: a slope of 0.001 reads as 0.10.
        // Offsets are compared as they are.
        Assert.Equal(100 * a.VerticalAngle, Number(_main.angleVerticalLabel!), within);
        Assert.Equal(a.VerticalOffset, Number(_main.offsetVerticalLabel!), within);
        Assert.Equal(100 * a.HorizontalAngle, Number(_main.angleHorizontalLabel!), within);
        Assert.Equal(a.HorizontalOffset, Number(_main.offsetHorizontalLabel!), within);
        // The foot values get a wider allowance, 0.012 against the 0.007 used for angles and
        // offsets.
        Assert.Equal(f.FrontVertical, Number(_main.frontVerticalLabel!), 0.012);
        Assert.Equal(f.RearVertical, Number(_main.rearVerticalLabel!), 0.012);
        Assert.Equal(f.FrontHorizontal, Number(_main.frontHorizontalLabel!), 0.012);
        Assert.Equal(f.RearHorizontal, Number(_main.rearHorizontalLabel!), 0.012);
        // Positive values must carry a written plus, since the sign tells the direction.
        Assert.All(new[] { _main.angleVerticalLabel!, _main.offsetHorizontalLabel! }, l => Assert.Matches("^[+-][0-9]", l.Text));

        Assert.Equal((vertical, horizontal), (_main.verticalCheckmark!.ActiveSelf, _main.horizontalCheckmark!.ActiveSelf));
        // Exactly one of the two buttons shows: white when both directions are within tolerance,
        // yellow as soon as one is not.
        Assert.Equal(vertical && horizontal, _main.whiteShimsButton!.ActiveSelf);
        Assert.Equal(!(vertical && horizontal), _main.yellowShimsButton!.ActiveSelf);
        AssertSlotShowsClass(_main.angleVertical, _main.angleVerticalIcon, _engine.getVertAngTol(), "angleVertical");
        AssertSlotShowsClass(_main.offsetHorizontal, _main.offsetHorizontalIcon, _engine.getHoriOffsTol(), "offsetHorizontal");
        Assert.False(_engine.measuring);
    }

    [Fact]
    public void The_suggested_shims_bring_the_vertical_values_within_tolerance_and_the_live_view_follows_a_sideways_push()
    {
        Build(Out);
        MeasureUpToTheResult(middleAtSix: false);
        // Taken as text, signs included, while the result is open; the shims card must quote these
        // very strings.
        var resultFeet = (_main.frontVerticalLabel!.Text, _main.rearVerticalLabel!.Text);
        TapShown(_main.yellowShimsButton!);
        Assert.Equal(DisplayScreenId.Shims, _main.ActiveId);
        var (front, rear) = (Number(_main.shimsFrontLabel!), Number(_main.shimsRearLabel!));
        // The thicknesses are cut in 0.05 mm steps, the result's feet read to 0.01: the card says why they differ.
        Assert.NotEqual(resultFeet.Item1.TrimStart('+', '-'), _main.shimsFrontLabel!.Text);
        Assert.Equal($"Shims in 0.05 mm steps: the result's feet read {resultFeet.Item1} and {resultFeet.Item2} mm", _main.shimsStepsLabel!.Text);
        // The thicknesses have no direction of their own here. The sign of the arrow code says
        // whether shims go in or come out, so code and thickness are handed to the rig together
        // further down.
        var (frontArrow, rearArrow) = (_engine.getShimArrow1(), _engine.getShimArrow2());
        Assert.Same(ShimVariant(frontArrow, front: true), _main.shimsArrowFront);
        Assert.True(_main.shimsArrowFront!.ActiveSelf);
        Assert.False(_main.shimsCheckmarkCenter!.ActiveSelf);
        // In the view, upright arrows at the feet: up where shims go in, down where they come out.
        Assert.True(_machine.ArrowsVertical);
        foreach (var (pair, code) in new[] { (_machine.FrontArrows, frontArrow), (_machine.RearArrows, rearArrow) })
        {
            var shown = Assert.Single(pair.All, o => o.ActiveSelf);
            // Turning the unit x vector by the arrow's rotation gives the way it points. A quarter
            // turn about z takes (1, 0, 0) to (0, 1, 0), whose Y has sign 1 and so matches a code
            // of 1 or 2.
            Assert.Equal(Math.Sign(code), Math.Sign(Vector3.Transform(Vector3.UnitX, shown.Children.Single(c => c.Name == MachineScene.UprightArrowName).Rotation).Y));
        }

        TapShown(_main.yellowAdjustMotorButton!);
        Assert.Equal(DisplayScreenId.Alignment, _main.ActiveId);
        Assert.True(_main.alignmentActive && _engine.measuring);
        // The label holds dashes until a live value arrives, and Number would throw on them, so
        // this wait has to come before the comparisons.
        Assert.True(_p.RunUntil(() => _main.leftHoriLabel!.Text != "-----", 30), _main.leftHoriLabel!.Text);
        var feet = _rig.TrueFootValues;
        Assert.Equal(feet.FrontHorizontal, Number(_main.leftHoriLabel), 0.02);
        Assert.Equal(feet.RearHorizontal, Number(_main.rightHoriLabel!), 0.02);
        Assert.NotNull(_main.alignLeftArrow);
        Assert.True(_main.alignLeftArrow!.ActiveSelf);

        // Pushing the feet by minus their values brings the live values to 0 and the arrows to small ones or none.
        _rig.MoveFeetSideways(-feet.FrontHorizontal, -feet.RearHorizontal);
        Assert.True(_p.RunUntil(() => Math.Abs(Number(_main.leftHoriLabel)) <= 0.02 && Math.Abs(Number(_main.rightHoriLabel!)) <= 0.02, 30), _main.leftHoriLabel.Text + " " + _main.rightHoriLabel!.Text);
        Assert.True(_main.alignAngleBackgroundGreen!.ActiveSelf && _main.horiOffsetBackgroudGreen!.ActiveSelf);
        // The arrow may be a small one or absent, but if one of the big or middle variants is
        // still active it must not be the current arrow.
        Assert.DoesNotContain(_main.alignLeftArrow, new[] { _main.leftUpBig, _main.leftDownBig, _main.leftUpMid, _main.leftDownMid }.Where(o => o!.ActiveSelf));

        // The shims as shown, then a new set of readings: vertically within tolerance.
        _rig.ApplySuggestedShims(front, frontArrow, rear, rearArrow);
        // Back goes to the shims screen it came from, the live arrows gone with the alignment card
        // and the shims' upright ones back; the shims' Back goes to the review, without arrows.
        TapShown(_main.returnToReviewButtonAlignment!);
        Assert.Equal(DisplayScreenId.Shims, _main.ActiveId);
        Assert.False(_main.alignmentPanel!.ActiveSelf || _main.alignmentActive);
        Assert.True(_machine.ArrowsVertical);
        // Two in total over both pairs: one arrow at the front feet and one at the rear.
        Assert.Equal(2, _machine.FrontArrows.All.Concat(_machine.RearArrows.All).Count(o => o.ActiveSelf));
        Assert.True(_main.shimsPanel!.ActiveSelf && _main.shimsArrowFront!.ActiveSelf);
        TapShown(_main.returnToReviewButtonShims!);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        Assert.DoesNotContain(_machine.FrontArrows.All.Concat(_machine.RearArrows.All), o => o.ActiveSelf);
        // The new set starts from the review with the shafts at 9 o'clock, the first position
        // asked for.
        _rig.SnapTo(ClockPosition.Nine);
        TakeReadings(middleAtSix: false);
        // The range from 1 to 1 on the absolute value accepts the classes 1 and -1, the ones
        // AssertSlotShowsClass takes as green.
        Assert.InRange(Math.Abs(_engine.getVertAngTol()), 1, 1);
        Assert.InRange(Math.Abs(_engine.getVertOffsTol()), 1, 1);
        Assert.True(_main.verticalCheckmark!.ActiveSelf);
        // This mark comes from the sideways push earlier, the vertical one from the shims, so the
        // white button needs both corrections to have worked.
        Assert.True(_main.horizontalCheckmark!.ActiveSelf);
        Assert.True(_main.whiteShimsButton!.ActiveSelf);
    }

    [Fact]
    public void The_view_marks_each_distance_turns_the_shafts_with_the_rig_and_the_ghost_and_shows_misalignment_and_shims()
    {
        Build(Out);
        // Outside the dial-reading screens the view's shafts stand where the rig's are.
        Assert.True(_p.RunUntil(() => _machine.ShaftAngle == -90f, 1));
        _rig.TurnShaftsTo(30);
        _p.Step();
        Assert.Equal(30f, _machine.ShaftAngle);
        _rig.SnapTo(ClockPosition.Nine);

        // The distances are typed one by one below, not through EnterTheSetUp, because the view
        // must be looked at between the screens.
        _drive.OpenTheSetUp();
        var d = _rig.Distances;
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            Assert.True(_p.RunUntil(() => _main.ActiveId == screen, 5));
            // The order matters: no dimension line may show when the screen opens, and exactly the
            // one keyed by the screen's name once the keypad is up.
            Assert.DoesNotContain(_machine.Dimensions.Values, line => line.ActiveSelf);
            AwaitKeypad(screen);
            Assert.Equal([screen.ToString()], _machine.Dimensions.Where(kv => kv.Value.ActiveSelf).Select(kv => kv.Key));
            // The format rounds to whole millimetres, so no decimal point has to be typed.
            Type(mm.ToString("0", CultureInfo.InvariantCulture));
            TapShown(_main.checkmarkButton!);
        }

        // The screen alone is not enough: Enter is sent once the keyboard takes keys.
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 10));
        Assert.DoesNotContain(_machine.Dimensions.Values, line => line.ActiveSelf);
        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Review, 5));
        // The adjustment's end and the first live value are two separate events, so both are
        // awaited before the readings start.
        Assert.True(_p.RunUntil(() => _main.laserAdjusted && _main.SValueLabel!.Text != Main.NotRead, 900));
        _p.RunFor(2);

        // On the dial-reading screens the ghost turns to the position asked for, and the shafts follow the sensor.
        TapShown(_main.startDialReadingButton!);
        foreach (var (screen, angle, button) in new[] { (DisplayScreenId.Dials9oclock, -90f, _main.SampleButton9!), (DisplayScreenId.Dials12oclock, 0f, _main.SampleButton12!), (DisplayScreenId.Dials3oclock, 90f, _main.SampleButton3!) })
        {
            Assert.Equal(screen, _main.ActiveId);
            // The sample button appears when the sensors reach the position; the further run of 3
            // gives the ghost and shafts time to arrive before their angles are read.
            _rig.TurnShaftsTo(angle);
            Assert.True(_p.RunUntil(() => button.ActiveSelf, 30));
            _p.RunFor(3);
            Assert.True(_machine.RotatingGhost.ActiveInHierarchy);
            // The view is held to a tolerance, not an exact angle: under 10 degrees for the ghost
            // and under 5 for the shafts.
            Assert.True(AngleOf(_machine.RotatingGhost) is var g && Math.Abs(g - angle) < 10f, $"ghost at {AngleOf(_machine.RotatingGhost)} on {screen}");
            Assert.True(Math.Abs(AngleOf(_machine.RotatingShaft) - angle) < 5f, $"shafts at {AngleOf(_machine.RotatingShaft)} on {screen}");
            TapShown(button);
            Assert.True(_p.RunUntil(() => _main.ActiveId != screen, 60));
        }

        // The result: the motor out of line by the measured values times the factor written on the screen.
        Assert.Equal(DisplayScreenId.Result, _main.ActiveId);
        Assert.False(_machine.RotatingGhost.ActiveInHierarchy);
        // The measured offset is enlarged and then turned from millimetres into scene units. At a
        // factor of 40, an offset of 0.5 mm is drawn as 20 mm.
        var up = _machine.Exaggeration * _engine.getVOResult() / MachineScene.MillimetresPerUnit;
        // The machine sits at shaft height when the offset is 0, so the expected height is that
        // base plus the enlarged offset, compared to three decimals.
        Assert.Equal(MachineScene.ShaftHeight + up, _machine.MovableMachine.LocalPosition.Y, 3);
        Assert.Equal("Misalignment in the view \u00d740", _main.exaggerationLabel!.Text);
        Assert.True(_main.exaggerationLabel.SceneObject.ActiveInHierarchy);

        // The shims screen: the suggested shims under the feet; gone again on the alignment screen.
        TapShown(_main.yellowShimsButton!);
        // The size comes from the foot value rounded to a shim, the sign from the arrow code, so a
        // stack to be taken out is negative.
        var front = Math.Sign(_engine.getShimArrow1()) * Orvanta.roundToShim(_engine.getF1V(), false);
        var rear = Math.Sign(_engine.getShimArrow2()) * Orvanta.roundToShim(_engine.getF2V(), false);
        Assert.NotEqual(0f, front);
        // Stacks 1 and 4 belong to the rear feet, 2 and 3 to the front ones.
        Assert.Equal((rear, front, front, rear), (_machine.ShimStack(1), _machine.ShimStack(2), _machine.ShimStack(3), _machine.ShimStack(4)));
        TapShown(_main.yellowAdjustMotorButton!);
        Assert.Equal((0f, 0f), (_machine.ShimStack(1), _machine.ShimStack(2)));
    }

    // The angle about x of a shaft frame's local rotation, in degrees.
    private static float AngleOf(SceneObject o)
    {
        // The angle is the x (roll) part of the quaternion, from -180 to 180. For a quarter turn
        // about x, X and W are both about 0.7071: the first argument is 2 * 0.5 = 1, the second 1
        // - 2 * 0.5 = 0, and the result is 90.
        var q = o.LocalRotation;
        return MathF.Atan2(2f * ((q.W * q.X) + (q.Y * q.Z)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)))) * 180f / MathF.PI;
    }

    [Fact]
    public void The_3_o_clock_pop_up_comes_once_when_the_sensors_leave_3_and_goes_when_they_are_back()
    {
        Build(Within);
        MeasureUpToTheResult(middleAtSix: false);
        TapShown(_main.whiteShimsButton!);
        // A code of 1 or -1 means the foot needs no more than the smallest class of change, which
        // the card shows with the centre check mark.
        Assert.Equal((1, 1), (Math.Abs(_engine.getShimArrow1()), Math.Abs(_engine.getShimArrow2())));
        Assert.True(_main.shimsCheckmarkCenter!.ActiveSelf);
        TapShown(_main.yellowAdjustMotorButton!);
        Assert.True(_p.RunUntil(() => _main.leftHoriLabel!.Text != "-----", 30));
        // The last reading left the shafts at 3 o'clock, so the alignment screen starts with that
        // badge.
        Assert.True(_main.threeOClockBackground!.ActiveSelf);

        _rig.TurnShaftsTo(45);
        Assert.True(_p.RunUntil(() => _main.threeClockShowing, 10));
        // The sensors stay out of position for 60 more frames; the count must still be 1, so the
        // pop-up is not raised again on each frame.
        _p.Step(60);
        Assert.Equal(1, _main.stackedPopups);
        Assert.True(_main.threeClockPopup!.ActiveSelf);
        Assert.False(UiKit.ButtonOf(_main.returnToReviewButtonAlignment!).IsEnabled);
        // Away from 3 o'clock the old value is withdrawn, so nobody pushes the motor by a stale
        // number.
        Assert.Equal("-----", _main.leftHoriLabel!.Text);

        // A second pop-up meanwhile: closing the 3 o'clock one takes only itself off the count.
        _engine.trigBatteryWarning();
        Assert.Equal(2, _main.stackedPopups);
        // 88 is 2 degrees short of 3 o'clock, and that is near enough to close the pop-up.
        _rig.TurnShaftsTo(88);
        Assert.True(_p.RunUntil(() => !_main.threeClockShowing, 10));
        _p.Step(60);
        Assert.False(_main.threeClockPopup.ActiveSelf);
        Assert.Equal(1, _main.stackedPopups);
        // The mask stays because the battery warning is still counted, yet the review button and
        // the live values are back.
        Assert.True(_main.settingsDarkMaskShowing);
        Assert.True(UiKit.ButtonOf(_main.returnToReviewButtonAlignment!).IsEnabled);
        Assert.NotEqual("-----", _main.leftHoriLabel.Text);

        // At 12 o'clock the badge says so and the pop-up stays away.
        _rig.SnapTo(ClockPosition.Twelve);
        Assert.True(_p.RunUntil(() => _main.twelveOClockBackground!.ActiveSelf, 10));
        Assert.False(_main.threeOClockBackground.ActiveSelf || _main.threeClockShowing);
    }

    [Fact]
    public void The_guidance_offers_the_sample_button_only_in_the_window_and_points_the_way_outside_it()
    {
        Build(Within);
        EnterTheSetUp();
        TapShown(_main.startDialReadingButton!);
        Assert.True(_p.RunUntil(() => _main.SampleButton9!.ActiveSelf, 30));
        TapShown(_main.SampleButton9!);
        Assert.True(_main.activitySpinner!.ActiveSelf);
        // Leaving for the review is barred while samples are being taken and allowed again on the
        // next screen.
        Assert.False(_main.reviewButtonSample!.IsEnabled);
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Dials12oclock, 30));
        Assert.True(_main.reviewButtonSample.IsEnabled);

        // The window reaches 3 degrees either side of 12 o'clock and, for the middle reading, of 6
        // o'clock too. So 4 is outside and points counter-clockwise, -4 points clockwise, 179 is 1
        // degree from 6 o'clock and offers the button, and 3 lies on the bound and still counts.
        foreach (var (angle, cw, ccw, button) in new[] { (4.0, false, true, false), (-4.0, true, false, false), (179.0, false, false, true), (3.0, false, false, true), (-90.0, true, false, false) })
        {
            _rig.TurnShaftsTo(angle);
            // The three states are compared as one tuple, so an arrow and the button may not show
            // together when the wait ends.
            Assert.True(_p.RunUntil(() => (_main.cw12!.ActiveSelf, _main.ccw12!.ActiveSelf, _main.SampleButton12!.ActiveSelf) == (cw, ccw, button), 20), $"at {angle}: {_main.cw12!.ActiveSelf} {_main.ccw12!.ActiveSelf} {_main.SampleButton12!.ActiveSelf}");
            Assert.False(_main.cw9!.ActiveSelf || _main.SampleButton9!.ActiveSelf || _main.SampleButton3!.ActiveSelf);
        }

        // A blocked beam withdraws the button and shows the red light.
        _rig.SnapTo(ClockPosition.Twelve);
        // The button has to be up before the beam is blocked, or its absence afterwards would
        // prove nothing.
        Assert.True(_p.RunUntil(() => _main.SampleButton12!.ActiveSelf, 20));
        _rig.BlockBeam();
        Assert.True(_p.RunUntil(() => !_main.SampleButton12!.ActiveSelf && _main.stopSigns!.ActiveSelf, 20));
        // Either lamp will do, as the test does not fix which of the two sensors loses its laser.
        Assert.True(_main.S_red!.ActiveSelf || _main.M_red!.ActiveSelf);
        _rig.UnblockBeam();
        Assert.True(_p.RunUntil(() => _main.SampleButton12!.ActiveSelf, 20));
        // The lights linger after the beam is back, so they are checked after a run of 2.2, not at
        // once.
        _p.RunFor(2.2);
        Assert.False(_main.stopSigns!.ActiveSelf);
    }

    /// <summary>
    /// Bounds are inclusive at 3 degrees. Next point 0 also takes the opposite side: 177 and -177
    /// are 3 degrees from 180 and pass, -176.9 is 3.1 away and fails. 180 is not accepted as a next
    /// point itself, and an angle that is not a number is in no window.
    /// </summary>
    [Theory]
    [InlineData(-90, -93f, true)]
    [InlineData(-90, -87f, true)]
    [InlineData(-90, -86.9f, false)]
    [InlineData(-90, -93.1f, false)]
    [InlineData(0, 3f, true)]
    [InlineData(0, -3f, true)]
    [InlineData(0, 3.1f, false)]
    [InlineData(0, 177f, true)]
    [InlineData(0, -177f, true)]
    [InlineData(0, -176.9f, false)]
    [InlineData(90, 87f, true)]
    [InlineData(90, 93f, true)]
    [InlineData(90, 93.1f, false)]
    [InlineData(180, 180f, false)]
    [InlineData(0, float.NaN, false)]
    public void Window_bounds_count_as_in_position(int nextPoint, float angle, bool inside) =>
        Assert.Equal(inside, Main.InPositionWindow(nextPoint, angle));

    /// <summary>
    /// The limit depends on the sign: seven characters pass with a minus, as in -123.45, but not
    /// with a plus, as in +123.45. Eight are too long either way, and dashes come through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData("+123.45", "---")]
    [InlineData("-123.45", "-123.45")]
    [InlineData("+12.34", "+12.34")]
    [InlineData("-1234.56", "---")]
    [InlineData("-1234.5", "-1234.5")]
    [InlineData("-----", "-----")]
    public void A_result_too_long_for_its_box_shows_dashes(string input, string shown) =>
        Assert.Equal(shown, Main.PreventResultboxOverflow(input));

    [Fact]
    public void Without_a_hit_the_no_hit_pop_up_slides_in_once_and_out_by_itself_when_the_lasers_hit_again()
    {
        Build(Within);
        // Both lasers must have hit first, so that blocking the beam is a real change.
        Assert.True(_p.RunUntil(() => _engine.getLaserHitM() && _engine.getLaserHitS(), 60));
        _p.RunFor(1.1);
        _rig.BlockBeam();
        // Losing one of the two hits is enough.
        Assert.True(_p.RunUntil(() => !_engine.getLaserHitM() || !_engine.getLaserHitS(), 30));
        Assert.True(_main.stopSigns!.ActiveSelf);
        TapShown(_main.yellowTapeMeasure!);
        _main.StartMeasurementOnClick(); // the mask takes taps now; a second request changes nothing
        Assert.Equal((true, 1, DisplayScreenId.Start), (_main.showingNoHitPopup, _main.stackedPopups, _main.ActiveId!.Value));

        _rig.UnblockBeam();
        Assert.True(_p.RunUntil(() => !_main.showingNoHitPopup, 30));
        // The pop-up leaves the count as soon as its flag falls, while the dark mask is checked
        // after a further 0.6.
        Assert.Equal(0, _main.stackedPopups);
        _p.RunFor(0.6);
        Assert.False(_main.settingsDarkMaskShowing);
        // On Start the lights stay up, green.
        Assert.True(_main.stopSigns.ActiveSelf && _main.S_green!.ActiveSelf && _main.M_green!.ActiveSelf);
    }

    [Fact]
    public void The_keypad_covers_the_sign_on_S2M_offers_OK_only_for_a_value_within_limits_and_OK_goes_first()
    {
        Build(Within);
        _drive.OpenTheSetUp();
        AwaitKeypad(DisplayScreenId.S2M);
        // A distance between the sensors cannot be negative, so its sign key is covered; on C2M
        // the key is free again.
        Assert.True(_main.numpadPosNegDisabled!.ActiveSelf);
        Assert.False(_main.checkmarkButton!.ActiveSelf);
        Assert.False(_main.SMValues!.ActiveSelf || _main.stopSigns!.ActiveSelf);
        Type("5");
        Assert.Equal("5 mm", _main.numberDisplayLabel!.Text);
        Assert.False(_main.checkmarkButton.ActiveSelf); // below the 10 mm minimum
        // Digits are appended, so 5 becomes 500, which is within the limits and brings up OK.
        Type("00");
        Assert.True(_main.checkmarkButton.ActiveSelf);
        TapShown(_main.checkmarkButton);

        AwaitKeypad(DisplayScreenId.C2M);
        Assert.False(_main.numpadPosNegDisabled.ActiveSelf);
        Assert.Equal("250 mm", _main.numberDisplayLabel.Text); // half of S2M, offered
        Assert.True(_main.checkmarkButton.ActiveSelf);
        // The first digit replaces the offered 250 instead of extending it to 2501; the sign key
        // then turns 1 into -1.
        Type("1");
        Tap("Key +/\u2212");
        Assert.Equal("-1 mm", _main.numberDisplayLabel.Text);
    }

    [Fact]
    public void After_the_kit_is_connected_again_the_live_values_read_as_not_read_until_the_lasers_are_adjusted_again_at_C2M()
    {
        Build(Within);
        EnterTheSetUp();
        Assert.NotEqual(Main.NotRead, _main.SValueLabel!.Text);
        Assert.False(_main.lasersNotice!.ActiveSelf);

        // The user disconnects the kit in the settings and connects it again: its start-up sets full laser power.
        Tap("settingsButton");
        _p.RunFor(1.1);
        Tap("D1");
        Assert.True(_p.RunUntil(() => !_engine.sensorsConnected(), 20));
        _p.Step();
        // One step after the disconnection the adjusted flag and both live labels must have
        // dropped together, or old readings would look current.
        Assert.Equal((false, Main.NotRead, Main.NotRead), (_main.laserAdjusted, _main.SValueLabel.Text, _main.MValueLabel!.Text));
        // D1 is the same object that was tapped to disconnect. It can be tapped again when it is
        // active, its collider is on and its text is back.
        Assert.True(_p.RunUntil(() => _main.D1!.ActiveSelf && _main.D1.GetComponent<BoxCollider>()!.Enabled && _main.D1Text!.Text == "K7Q2", 30));
        Tap("D1");
        Assert.True(_p.RunUntil(_engine.sensorsConnected, 60));
        Tap("Close Settings");
        _p.RunFor(1.1);
        // Connecting again does not restore the adjustment: the program is on Start and the whole
        // set-up has to be gone through.
        Assert.Equal(DisplayScreenId.Start, _main.ActiveId);
        Assert.False(_main.laserAdjusted);
        _rig.SnapTo(ClockPosition.Nine);

        // Through the distances again: until the adjustment at C2M ends, nothing claims a reading.
        EnterTheSetUp();
        Assert.False(_engine.checkLaserOverflow());
        Assert.False(_main.lasersNotice.ActiveSelf);
        TakeReadings(middleAtSix: false);
        // The allowance is the 0.005 for rounding plus 0.002 for the engine used for a whole
        // measurement, so the second adjustment must measure as well as a first.
        Assert.Equal(100 * _rig.Alignment.VerticalAngle, Number(_main.angleVerticalLabel!), 0.007);
    }

    [Fact]
    public void A_failed_laser_adjustment_is_said_on_the_review_and_its_button_adjusts_again()
    {
        Build(Within);
        _drive.OpenTheSetUp();
        // The beam is blocked before the distances are entered, so the adjustment is still running
        // when the review opens and its notice can be read there.
        _rig.BlockBeam();
        var d = _rig.Distances;
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            AwaitKeypad(screen);
            Type(mm.ToString("0", CultureInfo.InvariantCulture));
            TapShown(_main.checkmarkButton!);
        }

        Assert.True(_p.RunUntil(() => _p.Keyboard.IsTakingKeys, 10));
        // Enter is pressed without typing, which accepts the name as it stands.
        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Review, 5));
        Assert.True(_p.RunUntil(() => _main.lasersNotice!.ActiveSelf, 5));
        Assert.Equal(Main.NoticeLines(Main.AdjustingLasersText), _main.lasersNoticeLabel!.Text);
        // The engine gives up (as when a sensor's calibration table never loads).
        _engine.stopLaserAdjustment();
        _p.Step();
        Assert.Equal(Main.NoticeLines(Main.AdjustmentFailedText), _main.lasersNoticeLabel.Text);
        // A failed adjustment must leave no number on the live label.
        Assert.Equal(Main.NotRead, _main.SValueLabel!.Text);

        // The beam is freed before the button is tapped, so that the second attempt can succeed.
        _rig.UnblockBeam();
        TapShown(_main.adjustLasersButton!);
        Assert.True(_p.RunUntil(() => _main.lasersNoticeLabel.Text == Main.NoticeLines(Main.AdjustingLasersText), 5));
        // The button hides while an adjustment runs, so a second one cannot be started by a tap.
        Assert.False(_main.adjustLasersButton!.ActiveSelf);
        Assert.True(_p.RunUntil(() => _main.laserAdjusted, 900));
        // The notice goes and the live value comes after the flag is set, so they need a wait of
        // their own.
        Assert.True(_p.RunUntil(() => !_main.lasersNotice!.ActiveSelf && _main.SValueLabel.Text != Main.NotRead, 30));
    }

    // --- the driver ---

    private void MeasureUpToTheResult(bool middleAtSix)
    {
        // The order is fixed: TakeReadings begins by checking the review's titles, which are in
        // place once the set-up has ended there.
        EnterTheSetUp();
        TakeReadings(middleAtSix);
    }

    /// <summary>
    /// The driver calls onMachineName when it reaches the name screen. By then the live values are
    /// visible, and they must either follow a finished adjustment or both read as not read; then
    /// the name is typed.
    /// </summary>
    private void EnterTheSetUp(bool live = true) => _drive.EnterTheSetUp(
        onMachineName: () =>
        {
            Assert.True(_main.SMValues!.ActiveSelf);
            Assert.True(_main.laserAdjusted || (_main.SValueLabel!.Text, _main.MValueLabel!.Text) == (Main.NotRead, Main.NotRead), _main.SValueLabel!.Text);
            _drive.TypeKeys("Pump 7");
        },
        live: live);

    /// <summary>
    /// Needs the review open and ends on the result. The driver calls onScreen for the dial screens
    /// it passes, which is where titles are checked, and hands onSampleButton on to the caller if
    /// one was given.
    /// </summary>
    private void TakeReadings(bool middleAtSix, Action<DisplayScreenId>? onSampleButton = null)
    {
        Assert.Equal((Main.ReviewTitle, Main.ReviewSubtitle), Titles());
        _drive.TakeReadings(
            middleAtSix,
            onScreen: screen =>
            {
                // The text follows the screen, not the shaft angle, so a middle reading taken at 6
                // o'clock is still titled 12 o'clock. The last arm serves the third reading.
                var subtitle = screen switch
                {
                    DisplayScreenId.Dials9oclock => "Reading 1 of 3: 9 o'clock",
                    DisplayScreenId.Dials12oclock => "Reading 2 of 3: 12 o'clock",
                    _ => "Reading 3 of 3: 3 o'clock",
                };
                // Each screen names itself in the corner (on windows wide enough for it): the review's title does not stay.
                Assert.Equal((Main.DialsTitle, subtitle), Titles());
                // The corner title shows on windows wider than 1.5 to 1. Build's default of 16 to
                // 9 is about 1.78, so it is visible unless a test passes a narrower aspect.
                Assert.Equal(_p.Scene.FindComponents<UiRoot>()[0].Aspect > 1.5f, _main.reviewLogo!.ActiveInHierarchy);
            },
            onSampleButton: onSampleButton);
        Assert.True(_main.resultPanel!.ActiveSelf);
        Assert.False(_main.rotatingGhost!.ActiveSelf);
    }

    /// <summary>
    /// Title first, then subtitle, in the order the callers' tuples use.
    /// </summary>
    private (string, string) Titles() =>
        (_main.reviewLogo!.GetComponent<Label>()!.Text, _main.sampleLogo!.GetComponent<Label>()!.Text);

    private void AwaitKeypad(DisplayScreenId screen) => _drive.AwaitKeypad(screen);

    private void Type(string digits) => _drive.Type(digits);

    /// <summary>
    /// The sign chooses add or remove and the size chooses small or full. Other codes give null,
    /// and so does a call for the rear feet, as just the front arrows are mapped.
    /// </summary>
    private SceneObject? ShimVariant(int code, bool front) => (code, front) switch
    {
        (1, true) => _main.shimsArrowFrontAddSmall,
        (2, true) => _main.shimsArrowFrontAdd,
        (-1, true) => _main.shimsArrowFrontRemoveSmall,
        (-2, true) => _main.shimsArrowFrontRemove,
        _ => null,
    };

    /// <summary>
    /// The object names carry the class. For prefix angleVertical and class -2 the background must
    /// be angleVerticalYellow and the icon angleVerticalWhiteNegative; for class 1 they are
    /// angleVerticalGreen and angleVerticalGreenPositive.
    /// </summary>
    private void AssertSlotShowsClass(SceneObject? background, SceneObject? icon, int toleranceClass, string prefix)
    {
        var colour = Math.Abs(toleranceClass) switch { 1 => "Green", 2 => "Yellow", _ => "Red" };
        // The arms for 1 and -1 must stay ahead of the general ones, or a value within tolerance
        // would be expected to have a white icon.
        var sign = toleranceClass switch { 1 => "GreenPositive", -1 => "GreenNegative", > 0 => "WhitePositive", _ => "WhiteNegative" };
        Assert.Equal(prefix + colour, background!.Name);
        Assert.Equal(prefix + sign, icon!.Name);
        Assert.True(background.ActiveInHierarchy && icon.ActiveInHierarchy);
    }

    /// <summary>
    /// Takes a leading sign and a decimal point whatever the machine's culture, so +0.12 gives
    /// 0.12. Dashes or a unit in the text throw, so callers wait for a real value first.
    /// </summary>
    private static double Number(Label label) => double.Parse(label.Text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private void Build(string scenario, float aspect = 16f / 9f)
    {
        // The driver has to finish building before the fields are copied from it, because they
        // point at the objects of that scene.
        _drive.Build(scenario, s => ProgramScene.Build(_p.Scene, s, aspect));
        (_main, _model, _engine, _rig, _machine) = (_drive.Main, _drive.Model, _drive.Engine, _drive.Rig, _drive.Parts.Machine);
    }

    /// <summary>
    /// Takes the object itself; Tap below finds its target by name, which suits keys and buttons
    /// that Main has no field for.
    /// </summary>
    private void TapShown(SceneObject o) => _drive.TapShown(o);

    private void Tap(string name) => _drive.Tap(name);
}
