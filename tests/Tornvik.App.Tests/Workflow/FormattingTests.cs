/*
 * Pins how the model turns distances given in millimetres into texts and numbers for the display
 * unit. Each test builds a ModelFixture and then reads a formatting method or the entry texts that
 * a unit change rewrites. The rounding rule depends on the unit: whole millimetres take halves to
 * the even neighbour, inches with two decimals take them away from zero. The later tests cover the
 * setter of the display unit, with its single refresh and its handling of distances that are not a
 * number.
 */
using Tornvik.Platform.Settings;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

public sealed class FormattingTests
{
    /// <summary>
    /// 12.5 and 13.5 go to their even neighbours 12 and 14, while 12.51 is past the half and gives
    /// 13. A negative value that rounds to zero loses its sign, as -0.4 does, and not-a-number
    /// gives an empty text.
    /// </summary>
    [Theory]
    [InlineData(500, "500")]
    [InlineData(12.5, "12")]
    [InlineData(13.5, "14")]
    [InlineData(-12.5, "-12")]
    [InlineData(-13.5, "-14")]
    [InlineData(12.51, "13")]
    [InlineData(-0.4, "0")]
    [InlineData(0, "0")]
    [InlineData(9999.4, "9999")]
    [InlineData(99847.4, "99847")]
    [InlineData(double.NaN, "")]
    public void MillimetresAreWholeWithHalvesToEven(double mm, string text)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = LengthUnit.METRIC;
        Assert.Equal(text, f.Model.formatDistance(mm));
    }

    /// <summary>
    /// 3.175 mm is 0.125 inch and gives 0.13, mirrored for the negative value; 67.945 mm is 2.675
    /// inch and gives 2.68. Here not-a-number is written out as NaN. The UNKNOWN unit follows the
    /// millimetre rule, so 500.5 goes to the even 500.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.IMPERIAL, 500, "19.69")]
    [InlineData(LengthUnit.IMPERIAL, 12.7, "0.50")]
    [InlineData(LengthUnit.IMPERIAL, 3.175, "0.13")]
    [InlineData(LengthUnit.IMPERIAL, -3.175, "-0.13")]
    [InlineData(LengthUnit.IMPERIAL, 67.945, "2.68")]
    [InlineData(LengthUnit.IMPERIAL, 3.048, "0.12")]
    [InlineData(LengthUnit.IMPERIAL, -0.05, "0.00")]
    [InlineData(LengthUnit.IMPERIAL, 0, "0.00")]
    [InlineData(LengthUnit.IMPERIAL, -254000, "-10000.00")]
    [InlineData(LengthUnit.IMPERIAL, double.NaN, "NaN")]
    [InlineData(LengthUnit.UNKNOWN, 500.5, "500")]
    public void InchesHaveTwoDecimalsWithHalvesAwayFromZero(LengthUnit unit, double mm, string text)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = unit;
        Assert.Equal(text, f.Model.formatDistance(mm));
    }

    /// <summary>
    /// 500 mm stays 19.685039 inches here, where the text form would say 19.69. UNKNOWN passes the
    /// millimetres through unconverted.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.METRIC, 500.126, 500.126f)]
    [InlineData(LengthUnit.UNKNOWN, 500.126, 500.126f)]
    [InlineData(LengthUnit.IMPERIAL, 500.126, 19.69f)]
    [InlineData(LengthUnit.IMPERIAL, 500, 19.685039f)]
    public void NumericalDistancesAreInTheDisplayUnitUnrounded(LengthUnit unit, double mm, float value)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = unit;
        Assert.Equal(value, f.Model.formatDistanceNumerical(mm), 5);
    }

    /// <summary>
    /// A null entry still yields the blank and the unit, and UNKNOWN leaves a trailing blank
    /// because its unit text is empty.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.METRIC, null, " mm")]
    [InlineData(LengthUnit.METRIC, "12", "12 mm")]
    [InlineData(LengthUnit.IMPERIAL, "0.5", "0.5 \"")]
    [InlineData(LengthUnit.UNKNOWN, "12", "12 ")]
    public void DistanceStringIsTheTextABlankAndTheUnit(LengthUnit unit, string? text, string shown)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = unit;
        var s2m = f.Enter(f.Model.distanceS2MScreen);
        // Must follow Enter, which empties the entry text.
        s2m.DistanceString = text;

        Assert.Equal(shown, f.Model.getDistanceString());
    }

    [Fact]
    public void DistanceStringIsNullOffTheInputScreens()
    {
        var f = new ModelFixture();
        // After the fixture's first frame the menu screen Start is active, and it has no entry to
        // show.
        Assert.Null(f.Model.getDistanceString());
    }

    /// <summary>
    /// Only in inches does the kind of entry matter: a dial reading is in mils, thousandths of an
    /// inch.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.METRIC, "mm", "mm")]
    [InlineData(LengthUnit.IMPERIAL, "\"", "mils")]
    [InlineData(LengthUnit.UNKNOWN, "", "")]
    public void UnitStringDependsOnTheUnitAndTheKindOfEntry(LengthUnit unit, string distance, string dial)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = unit;
        Assert.Equal(distance, f.Model.getUnitString(f.Model.distanceF2FScreen));
        Assert.Equal(dial, f.Model.getUnitString(new DialInputScreen(DisplayScreenId.Dials9oclock, null)));
    }

    /// <summary>
    /// The flag alone decides between question mark and value, so a stored 500 stays hidden until
    /// it is set. Inches carry their unit mark, millimetres do not.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.METRIC, false, 500, "?")]
    [InlineData(LengthUnit.METRIC, true, 500, "500")]
    [InlineData(LengthUnit.METRIC, true, 12.5, "12")]
    [InlineData(LengthUnit.IMPERIAL, true, 500, "19.69\"")]
    [InlineData(LengthUnit.IMPERIAL, false, 500, "?")]
    public void MeasuredDistanceIsAQuestionMarkUntilConfirmed(LengthUnit unit, bool taken, double mm, string shown)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = unit;
        var m2f = f.Model.distanceM2FScreen;
        m2f.measurementTaken = taken;
        m2f.DistanceMm = mm;

        Assert.Equal(shown, f.Model.measuredDistanceDisplay(m2f));
    }

    [Fact]
    public void ChangingTheUnitRewritesTheFourDistancesAndRefreshesWithoutStoringIt()
    {
        var store = new MemorySettingsStore();
        var f = new ModelFixture(store);
        f.Model.distanceS2MScreen.DistanceMm = 1000;
        f.Model.distanceC2MScreen.DistanceMm = 500;
        f.Model.distanceM2FScreen.DistanceMm = -12.7;
        f.Model.distanceF2FScreen.DistanceMm = 12.5;
        // Drops the calls of the first frame, so that the single refresh expected below belongs to
        // the unit change.
        f.Controller.Clear();

        f.Model.DisplayLenghtUnit = LengthUnit.IMPERIAL;
        Assert.Equal(new string?[] { "39.37", "19.69", "-0.50", "0.49" }, Texts(f.Model));
        Assert.Equal(["RefreshGUI"], f.Controller.Texts);

        f.Model.DisplayLenghtUnit = LengthUnit.METRIC;
        Assert.Equal(new string?[] { "1000", "500", "-13", "12" }, Texts(f.Model));
        Assert.Equal(LengthUnit.METRIC, f.Model.DisplayLenghtUnit);
        // The setter changes the model only: the preference is neither written to the store nor
        // flushed.
        Assert.False(store.HasKey(PersistentUserPreferences.KEY_LENGTH_UNIT));
        Assert.Equal(0, store.FlushCount);
    }

    /// <summary>
    /// In millimetres the entry text has to become null, not the empty text that formatDistance
    /// gives for not-a-number.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.METRIC, null)]
    [InlineData(LengthUnit.IMPERIAL, "NaN")]
    public void AUnitChangeAfterARestartCompletesWithEveryDistanceNotANumber(LengthUnit unit, string? text)
    {
        var f = new ModelFixture();
        var screens = new[] { f.Model.distanceS2MScreen, f.Model.distanceC2MScreen, f.Model.distanceM2FScreen, f.Model.distanceF2FScreen };
        foreach (var s in screens)
        {
            s.DistanceMm = double.NaN;
            s.DistanceString = null;
        }

        f.Controller.Clear();

        f.Model.DisplayLenghtUnit = unit;

        Assert.Equal(new string?[] { text, text, text, text }, Texts(f.Model));
        Assert.Equal(["RefreshGUI"], f.Controller.Texts);
        f.Enter(f.Model.distanceC2MScreen, willClear: true);
        f.Type("5");
        Assert.Equal("5", f.Model.distanceC2MScreen.DistanceString);
    }

    [Fact]
    public void AfterAUnitChangeAClearedMillimetreEntryTakesDigitsAgain()
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = LengthUnit.METRIC;
        var c2m = f.Model.distanceC2MScreen;
        c2m.DistanceMm = double.NaN;
        f.Model.DisplayLenghtUnit = LengthUnit.METRIC;
        // Activated directly, because Enter would empty the text and hide what the unit change
        // wrote. With the clear flag off, the digit meets that text as it is. Null takes the
        // digit, but an empty string would refuse it: a digit is appended only while the value is
        // below the maximum, and not-a-number compares false.
        f.Model.ActiveScreen = c2m;
        c2m.willClearEntryIfNumpadButtonIsPressed = false;

        f.Type("5");

        Assert.Equal("5", c2m.DistanceString);
        Assert.Equal(5.0, c2m.DistanceMm);
    }

    private static IEnumerable<string?> Texts(Model m) =>
        [m.distanceS2MScreen.DistanceString, m.distanceC2MScreen.DistanceString, m.distanceM2FScreen.DistanceString, m.distanceF2FScreen.DistanceString];
}
