/*
 * Drives the distance screens and the name screen on the simulated rig and checks what the labels
 * show against what the model has stored. Each test calls Build first, since the scene, model and
 * rig fields it then uses are shared with the rest of the class. The set-up runs S2M, C2M, M2F,
 * F2F, then the machine name and the review. AwaitKeypad stands between a confirmation and typing
 * on the next distance screen, as keys pressed sooner are not taken as its input.
 */
using Tornvik.Platform.Input;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// The distance screens' keyboard, limits and way back, and the name screen's OK.
public sealed partial class MeasurementSceneTests
{
    [Fact]
    public void The_keyboard_types_on_the_distance_screens_as_the_keypad_does_and_only_while_it_is_up()
    {
        Build(Within);
        _drive.AwaitTheKit();
        _p.RunFor(1.1);
        Assert.False(Press(Key.Digit1), "a digit acted on the start screen");
        TapShown(_main.yellowTapeMeasure!);
        // Before the keypad is up, nothing types.
        Press(Key.Digit7);
        AwaitKeypad(DisplayScreenId.S2M);
        // The bare unit shows that the 7 pressed too early left no digit behind.
        Assert.Equal(" mm", _main.numberDisplayLabel!.Text);

        // Backspace takes off the 9, so 4 0 9 becomes 40, and 0 . 5 then makes it 400.5.
        foreach (var k in new[] { Key.Digit4, Key.Digit0, Key.Digit9, Key.Backspace, Key.Digit0, Key.Period, Key.Digit5 })
        {
            Assert.True(Press(k), k + " was not taken");
        }

        Assert.Equal("400.5 mm", _main.numberDisplayLabel.Text);
        Press(Key.Enter);
        Assert.True(_model.distanceS2MScreen.measurementTaken);
        Assert.Equal(400.5, _model.distanceS2MScreen.DistanceMm);

        // A second Enter straight after does not confirm the next screen's offered value.
        Press(Key.Enter);
        AwaitKeypad(DisplayScreenId.C2M);
        Assert.False(_model.distanceC2MScreen.measurementTaken);
        // The first digit replaces the offered value instead of adding to it, and the comma types
        // a decimal point: 9 9 , 5 reads 99.5.
        foreach (var k in new[] { Key.Digit9, Key.Digit9, Key.Comma, Key.Digit5 })
        {
            Press(k);
        }

        Assert.Equal("99.5 mm", _main.numberDisplayLabel.Text);
        Press(Key.Enter);
        AwaitKeypad(DisplayScreenId.M2F);
        Assert.Equal(99.5, _model.distanceC2MScreen.DistanceMm);
    }

    [Fact]
    public void Each_distance_takes_the_scenario_limits_and_says_them_while_the_value_is_outside()
    {
        Build(Within);
        _drive.OpenTheSetUp();
        AwaitKeypad(DisplayScreenId.S2M);
        Assert.Equal("16 to 9999 mm", _main.distanceLimitsLabel!.Text);

        // 12 mm between the sensors would sink the motor into its base: not taken, even by Enter.
        Type("12");
        Assert.Equal(("12 mm", "16 to 9999 mm", false), (_main.numberDisplayLabel!.Text, _main.distanceLimitsLabel.Text, _main.checkmarkButton!.ActiveSelf));
        Press(Key.Enter);
        Assert.False(_model.distanceS2MScreen.measurementTaken);
        // Type adds to the digits already there: 12 becomes 120, which is inside 16 to 9999, so
        // the limits vanish and OK appears.
        Type("0");
        Assert.Equal((string.Empty, true), (_main.distanceLimitsLabel.Text, _main.checkmarkButton.ActiveSelf));
        TapShown(_main.checkmarkButton);

        // The coupling lies between the sensors: less than the 120 mm just given.
        AwaitKeypad(DisplayScreenId.C2M);
        // The upper limit itself is refused: 120 is not less than 120. Deleting the last digit
        // leaves 12, which brings OK back.
        Type("120");
        Assert.Equal(("0 to 120 mm", false), (_main.distanceLimitsLabel.Text, _main.checkmarkButton.ActiveSelf));
        Tap("Key <<");
        Assert.True(_main.checkmarkButton.ActiveSelf);
    }

    [Fact]
    public void On_the_first_pass_Back_goes_to_the_distance_before_and_to_the_start_and_later_to_the_review()
    {
        Build(Within);
        _drive.OpenTheSetUp();
        AwaitKeypad(DisplayScreenId.S2M);
        Type("400");
        TapShown(_main.checkmarkButton!);
        AwaitKeypad(DisplayScreenId.C2M);
        TapShown(_main.returnToReviewButton!);
        AwaitKeypad(DisplayScreenId.S2M);
        // The confirmed 400 is kept when going back, so the operator need not type it again.
        Assert.Equal("400 mm", _main.numberDisplayLabel!.Text);
        TapShown(_main.returnToReviewButton!);
        Assert.Equal(DisplayScreenId.Start, _main.ActiveId);
        // The start screen works as before: its lights follow the lasers and a measurement starts again.
        Assert.True(_p.RunUntil(() => _main.stopSigns!.ActiveSelf && _main.S_green!.ActiveSelf, 5));
        _rig.BlockBeam();
        Assert.True(_p.RunUntil(() => _main.S_red!.ActiveSelf || _main.M_red!.ActiveSelf, 10), "the lights do not follow the lasers");
        // The beam must hit both sensors again before the set-up below is entered.
        _rig.UnblockBeam();
        Assert.True(_p.RunUntil(() => _engine.getLaserHitM() && _engine.getLaserHitS(), 10));

        // Once every distance was given, Back on a distance screen returns to the review.
        EnterTheSetUp(live: false);
        TapShown(_main.tapeMeasure!);
        AwaitKeypad(DisplayScreenId.S2M);
        // S2M still holds its value, so OK confirms it untyped and leads on to C2M. Back from
        // there would give S2M on a first pass; now it gives the review.
        TapShown(_main.checkmarkButton!);
        AwaitKeypad(DisplayScreenId.C2M);
        TapShown(_main.returnToReviewButton!);
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
    }

    [Fact]
    public void The_name_screen_goes_on_with_its_OK_as_with_Enter()
    {
        Build(Within);
        _drive.OpenTheSetUp();
        var d = _rig.Distances;
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            AwaitKeypad(screen);
            // Rounded to whole millimetres, and in the invariant culture so that the digits match
            // the keypad's keys.
            Type(mm.ToString("0", System.Globalization.CultureInfo.InvariantCulture));
            TapShown(_main.checkmarkButton!);
        }

        // The screen being active is not enough: the name's characters go through the text
        // keyboard, which must be taking keys first.
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 10));
        foreach (var c in "Pump 9")
        {
            _p.Keyboard.Type(c);
        }

        Tap("machineNameOkButton");
        Assert.Equal(DisplayScreenId.Review, _main.ActiveId);
        Assert.Equal("Pump 9", _model.MachineName);
        Assert.False(_p.Keyboard.IsTakingKeys);
    }

    /// <summary>
    /// Sends the key through the scene's key bindings and returns whether one took it. The step
    /// afterwards lets the screen react, so a caller can read labels and model straight away.
    /// </summary>
    private bool Press(Key key)
    {
        var taken = KeyBindings.DispatchTo(_p.Scene, key, KeyModifiers.None);
        _p.Step();
        return taken;
    }
}
