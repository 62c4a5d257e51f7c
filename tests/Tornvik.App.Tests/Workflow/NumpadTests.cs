/*
 * Checks how single keys edit an entry, how the text becomes millimetres, and when OK is offered
 * and accepted. Most tests put one screen in place with ModelFixture.Enter, send keys as
 * characters with Type, and then read the text and value of that screen. Text and value are
 * separate: a text that does not parse leaves the last value standing. Enter leaves the
 * controller's list empty, so tests that compare notifications see only what the keys caused.
 */
using Tornvik.Platform.Logging;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

public sealed class NumpadTests
{
    // Keys as in ModelFixture.Type; entries start empty with the value 0 unless said otherwise.
    public static TheoryData<LengthUnit, string, string?, double> Edits => new()
    {
        { LengthUnit.METRIC, "", null, 0 },
        { LengthUnit.METRIC, "1.5", "1.5", 1.5 },
        { LengthUnit.METRIC, ".", "0.", 0 },
        { LengthUnit.METRIC, "..", "0.", 0 },
        { LengthUnit.METRIC, "1.2.", "1.2", 1.2 },
        { LengthUnit.METRIC, "-", "-", 0 },
        { LengthUnit.METRIC, "-.", "-0.", 0 },
        { LengthUnit.METRIC, "-.5", "-0.5", -0.5 },
        { LengthUnit.METRIC, "12-", "-12", -12 },
        { LengthUnit.METRIC, "12--", "12", 12 },
        { LengthUnit.METRIC, "05", "5", 5 },
        { LengthUnit.METRIC, "0-5", "-5", -5 },
        { LengthUnit.METRIC, "00", "0", 0 },
        { LengthUnit.METRIC, "0.12345", "0.12345", 0.12345 },
        { LengthUnit.METRIC, "0.123456", "0.123456", 0.123456 },
        { LengthUnit.METRIC, "0.1234567", "0.123456", 0.123456 },
        { LengthUnit.METRIC, "999.99999", "999.9999", 999.9999 },
        { LengthUnit.METRIC, "99999", "9999", 9999 },
        { LengthUnit.METRIC, "99989", "99989", 99989 },
        { LengthUnit.METRIC, "100001", "10000", 10000 },
        { LengthUnit.METRIC, "123<", "12", 12 },
        { LengthUnit.METRIC, "1<", "", 1 },
        { LengthUnit.METRIC, "<", null, 0 },
        { LengthUnit.METRIC, "12C", null, 12 },
        { LengthUnit.METRIC, "12C3", "3", 3 },
        { LengthUnit.METRIC, "12K", "12", 12 },
        { LengthUnit.UNKNOWN, "12", "12", 12 },
        { LengthUnit.IMPERIAL, "1", "1", 25.4 },
        { LengthUnit.IMPERIAL, "19.69", "19.69", 500.126 },
        { LengthUnit.IMPERIAL, "0.5-", "-0.5", -12.7 },
        { LengthUnit.IMPERIAL, "394", "394", 10007.6 },
        { LengthUnit.IMPERIAL, "3941", "394", 10007.6 },
        { LengthUnit.IMPERIAL, "393", "393", 9982.2 },
        { LengthUnit.IMPERIAL, "3931", "3931", 99847.4 },
    };

    /// <summary>
    /// A digit is added only while the value before it is below the maximum and the text is shorter
    /// than eight characters. So "99999" stops at "9999", while "99989" passes because 9998 was
    /// still below the limit, and "0.1234567" loses its last digit. After "1&lt;" the text is empty
    /// and does not parse, so the value stays 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Edits))]
    public void KeysEditTheTextAndTheValueIsParsedInMillimetres(LengthUnit unit, string keys, string? text, double mm)
    {
        var f = new ModelFixture();
        // Set before typing, because each key converts the text with the unit in force at that
        // moment.
        f.Model.DisplayLenghtUnit = unit;
        // The reference is kept because a K in the keys moves the model on, while the entry to
        // check stays on this screen.
        var screen = f.Enter(f.Model.distanceM2FScreen);

        f.Type(keys);

        Assert.Equal(text, screen.DistanceString);
        Assert.Equal(mm, screen.DistanceMm, 9);
    }

    /// <summary>
    /// In inches a dial entry counts thousandths: 1000 gives 1 inch, 25.4 mm, and "5.5-" gives -5.5
    /// x 0.0254 = -0.1397 mm. A distance screen would read the same 1000 as whole inches.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.METRIC, "1000", "mm", 1000)]
    [InlineData(LengthUnit.IMPERIAL, "1000", "mils", 25.4)]
    [InlineData(LengthUnit.IMPERIAL, "5.5-", "mils", -0.1397)]
    public void ADialEntryIsTypedInMilsInInches(LengthUnit unit, string keys, string unitText, double mm)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = unit;
        // Built here because the model's own dial screens are guide screens, which take no entry.
        var dial = f.Enter(new DialInputScreen(DisplayScreenId.Dials9oclock, null));

        f.Type(keys);

        Assert.Equal(mm, dial.DistanceMm, 9);
        Assert.EndsWith(" " + unitText, f.Model.getDistanceString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// With the clear pending, "7" gives "7" and not "5007". Minus and backspace leave a text that
    /// does not parse, so the value stays 500, whereas "." becomes "0." and parses as 0. Only K
    /// keeps the prefilled text and moves on.
    /// </summary>
    [Theory]
    [InlineData("K", "500", 500, DisplayScreenId.M2F)]
    [InlineData("7", "7", 7, DisplayScreenId.C2M)]
    [InlineData("-", "-", 500, DisplayScreenId.C2M)]
    [InlineData(".", "0.", 0, DisplayScreenId.C2M)]
    [InlineData("<", null, 500, DisplayScreenId.C2M)]
    public void TheFirstKeyOnArrivalReplacesThePrefilledTextButOkAcceptsIt(string keys, string? text, double mm, DisplayScreenId now)
    {
        var f = new ModelFixture();
        f.Model.StartMeasurement();
        // Accepting 1000 on S2M moves to C2M and prefills it with 500, the starting point of each
        // row.
        f.Type("1000K");
        var c2m = f.Model.distanceC2MScreen;
        c2m.willClearEntryIfNumpadButtonIsPressed = true;

        f.Type(keys);

        Assert.Equal(text, c2m.DistanceString);
        Assert.Equal(mm, c2m.DistanceMm);
        Assert.Equal(now, f.Model.ActiveScreen!.Id);
        Assert.False(c2m.willClearEntryIfNumpadButtonIsPressed);
    }

    [Fact]
    public void AfterARestartALoneMinusRefusesDigitsButDigitsThenSignWork()
    {
        var f = new ModelFixture();
        var screen = f.Enter(f.Model.distanceC2MScreen);
        screen.DistanceMm = double.NaN;

        // The minus alone does not parse, so the value stays not-a-number. That is not below the
        // maximum, so the 5 is refused.
        f.Type("-5");
        Assert.Equal("-", screen.DistanceString);
        Assert.True(double.IsNaN(screen.DistanceMm));

        // C empties the text, and a first digit on an empty entry is taken whatever the value is.
        // The 5 then parses, and the sign key turns it into -5.
        f.Type("C5-");
        Assert.Equal("-5", screen.DistanceString);
        Assert.Equal(-5, screen.DistanceMm);
    }

    // The limits are those of the scenario files: the sensors more than 16 mm apart, the other
    // distances more than 0, the coupling short of the sensor distance, nothing beyond 9999 mm.
    public static TheoryData<LengthUnit, DisplayScreenId, string, bool> OkOffers => new()
    {
        { LengthUnit.METRIC, DisplayScreenId.S2M, "", false },
        { LengthUnit.METRIC, DisplayScreenId.S2M, "10", false },
        { LengthUnit.METRIC, DisplayScreenId.S2M, "16", false },
        { LengthUnit.METRIC, DisplayScreenId.S2M, "16.1", true },
        { LengthUnit.METRIC, DisplayScreenId.S2M, "9999", true },
        { LengthUnit.METRIC, DisplayScreenId.S2M, "10000", false },
        { LengthUnit.METRIC, DisplayScreenId.S2M, "10-", false },
        { LengthUnit.METRIC, DisplayScreenId.C2M, "-", false },
        { LengthUnit.METRIC, DisplayScreenId.C2M, "1<", false },
        { LengthUnit.METRIC, DisplayScreenId.C2M, ".", false },
        { LengthUnit.METRIC, DisplayScreenId.C2M, ".1", true },
        { LengthUnit.METRIC, DisplayScreenId.C2M, "399", true },
        { LengthUnit.METRIC, DisplayScreenId.C2M, "400", false },
        { LengthUnit.METRIC, DisplayScreenId.C2M, "10-", false },
        { LengthUnit.METRIC, DisplayScreenId.M2F, "0", false },
        { LengthUnit.METRIC, DisplayScreenId.F2F, "9999", true },
        { LengthUnit.METRIC, DisplayScreenId.F2F, "10000", false },
        { LengthUnit.IMPERIAL, DisplayScreenId.S2M, "0.63", true },
        { LengthUnit.IMPERIAL, DisplayScreenId.S2M, "0.62", false },
        { LengthUnit.IMPERIAL, DisplayScreenId.S2M, "393.66", true },
        { LengthUnit.IMPERIAL, DisplayScreenId.S2M, "393.7", false },
        { LengthUnit.IMPERIAL, DisplayScreenId.M2F, "393.6-", false },
    };

    /// <summary>
    /// The lower limit is excluded and 9999 is included, so 16 is refused and 16.1 accepted. In
    /// inches, 0.63 is 16.002 mm and passes, 0.62 is 15.748 mm and fails. 393.66 is 9998.964 mm and
    /// passes, 393.7 is 9999.98 mm and fails. The keypad itself lets "10000" be typed, so this
    /// check has to refuse it.
    /// </summary>
    [Theory]
    [MemberData(nameof(OkOffers))]
    public void OkIsOfferedOnlyForAValueWithinTheScreensLimits(LengthUnit unit, DisplayScreenId id, string keys, bool offered)
    {
        var f = new ModelFixture();
        // C2M must stay below S2M, so this value sets its limit: 399 is offered and 400 is not.
        // The S2M rows overwrite it by typing.
        f.Model.distanceS2MScreen.DistanceMm = 400;
        f.Model.DisplayLenghtUnit = unit;
        f.Enter(f.Screen(id));

        f.Type(keys);

        Assert.Equal(offered, f.Model.shouldDisplayNumpadOKButton());
        // Where OK is not offered, the screen says what it takes.
        var limits = f.Model.distanceLimitsText((DistanceInputScreen)f.Screen(id));
        // Inch limits are rounded to two decimals, 16 / 25.4 to 0.63 and 9999 / 25.4 to 393.66.
        // The last text fits M2F and F2F only, so a C2M row in inches would need its own, with the
        // 400 mm limit converted.
        Assert.Equal(unit == LengthUnit.METRIC ? id == DisplayScreenId.S2M ? "16 to 9999 mm" : id == DisplayScreenId.C2M ? "0 to 400 mm" : "0 to 9999 mm" : id == DisplayScreenId.S2M ? "0.63 to 393.66 \"" : "0.00 to 393.66 \"", limits);
    }

    [Fact]
    public void OkIsNotOfferedForANotANumberValueNorOnOtherScreens()
    {
        var f = new ModelFixture();
        var screen = f.Enter(f.Model.distanceC2MScreen);
        // The text is a valid number on purpose, so only the not-a-number value can keep OK from
        // being offered.
        screen.DistanceString = "12";
        screen.DistanceMm = double.NaN;
        Assert.False(f.Model.shouldDisplayNumpadOKButton());

        f.Model.ActiveScreen = f.Model.reviewScreen;
        Assert.False(f.Model.shouldDisplayNumpadOKButton());
    }

    [Fact]
    public void AKeyThatKeepsAnInputScreenActiveRefreshesTheScreenOnce()
    {
        // Exactly one call is expected: a second refresh for the same key would make the list
        // longer.
        var f = new ModelFixture();
        f.Enter(f.Model.distanceS2MScreen);

        f.Type("4");

        Assert.Equal(["RefreshGUI"], f.Controller.Texts);
    }

    [Fact]
    public void OkConfirmsMovesOnAndRefreshesOnlyWhenTheNewScreenIsAnInputScreen()
    {
        var f = new ModelFixture();
        var s2m = f.Enter(f.Model.distanceS2MScreen);
        // 20 is above the lower limit of 16, so OK is accepted. The list is cleared next to drop
        // the refreshes of the two digits.
        f.Type("20");
        f.Controller.Clear();

        f.Type("K");
        Assert.True(s2m.measurementTaken);
        Assert.Equal(["WillChange(S2M)", "DidChange(C2M)", "RefreshGUI"], f.Controller.Texts);

        // F2F leads to MachineName, a menu screen, so the move ends without the RefreshGUI seen
        // after S2M.
        var f2f = f.Enter(f.Model.distanceF2FScreen);
        f.Type("300");
        f.Controller.Clear();
        f.Type("K");
        Assert.True(f2f.measurementTaken);
        Assert.Equal(["WillChange(F2F)", "DidChange(MachineName)"], f.Controller.Texts);
    }

    [Fact]
    public void OkOnAValueOutsideTheLimitsIsNotTakenWhoeverSendsIt()
    {
        var f = new ModelFixture();
        var m2f = f.Enter(f.Model.distanceM2FScreen);
        // 42 lies within the limits, so the refusal below comes from the lone minus in the text.
        // The minus does not parse either, which leaves the 42 in place.
        m2f.DistanceMm = 42;

        f.Type("-K");
        Assert.False(m2f.measurementTaken);
        Assert.Equal(42, m2f.DistanceMm);
        Assert.Same(m2f, f.Model.ActiveScreen);

        // An S2M of 12 mm would put the detectors past each other.
        var s2m = f.Enter(f.Model.distanceS2MScreen, willClear: true);
        f.Type("12K");
        Assert.False(s2m.measurementTaken);
        Assert.Same(s2m, f.Model.ActiveScreen);
    }

    [Fact]
    public void OnDialReadingScreensAKeyAdvancesToTheNextReadingAndTheResult()
    {
        // These are guide screens without an entry, so OK is not checked against limits and no
        // RefreshGUI follows the changes.
        var f = new ModelFixture();
        f.Model.StartDialReadings();
        f.Controller.Clear();

        f.Model.processNumpadButtonPressed(NumpadButton.OK);
        f.Model.processNumpadButtonPressed(NumpadButton.OK);
        f.Model.processNumpadButtonPressed(NumpadButton.OK);

        Assert.Equal(
            ["WillChange(Dials9oclock)", "DidChange(Dials12oclock)", "WillChange(Dials12oclock)", "DidChange(Dials3oclock)", "WillChange(Dials3oclock)", "DidChange(Result)"],
            f.Controller.Texts);
    }

    [Fact]
    public void AnEntryThatDoesNotParseIsLoggedAsAWarningAndKeepsTheValue()
    {
        var f = new ModelFixture();
        var c2m = f.Enter(f.Model.distanceC2MScreen);
        f.Type("25");
        // Drops whatever was logged while 25 was typed, so that the count below covers only the
        // next two keys.
        f.Platform.LogSink.Clear();

        // Each key parses the text anew. C leaves nothing to parse and the minus leaves "-", so
        // there are two warnings, the second one quoting the minus.
        f.Type("C-");

        Assert.Equal(25, c2m.DistanceMm);
        var warnings = f.Platform.LogSink.At(LogLevel.Warning);
        Assert.Equal(2, warnings.Count);
        Assert.StartsWith("Exception while parsing: ", warnings[0].Message, StringComparison.Ordinal);
        Assert.StartsWith("Exception while parsing: -", warnings[1].Message, StringComparison.Ordinal);
    }

    [Fact]
    public void AKeyOutsideTheKeypadIsIgnored()
    {
        var f = new ModelFixture();
        // The pending clear is there to show that an ignored key neither empties the text nor uses
        // up the flag. 15 and -1 lie directly above and below the defined keys.
        var c2m = f.Enter(f.Model.distanceC2MScreen, willClear: true);
        c2m.DistanceString = "12";

        f.Model.processNumpadButtonPressed((NumpadButton)15);
        f.Model.processNumpadButtonPressed((NumpadButton)(-1));

        Assert.Equal("12", c2m.DistanceString);
        Assert.True(c2m.willClearEntryIfNumpadButtonIsPressed);
        Assert.Empty(f.Controller.Calls);
        Assert.Equal(string.Empty, Model.numpadButtonDisplay((NumpadButton)15));
    }

    /// <summary>
    /// These are the labels shown on the keys, not the characters that ModelFixture.Type takes:
    /// backspace is "&lt;" there, the sign key "-" and OK "K".
    /// </summary>
    [Theory]
    [InlineData(NumpadButton.ZERO, "0")]
    [InlineData(NumpadButton.SEVEN, "7")]
    [InlineData(NumpadButton.NINE, "9")]
    [InlineData(NumpadButton.C, "C")]
    [InlineData(NumpadButton.BACKSPACE, "<<")]
    [InlineData(NumpadButton.POINT, ".")]
    [InlineData(NumpadButton.POSITIVE_NEGATIVE, "+/-")]
    [InlineData(NumpadButton.OK, "OK")]
    public void EachKeyHasItsLabel(NumpadButton key, string label) =>
        Assert.Equal(label, Model.numpadButtonDisplay(key));
}
