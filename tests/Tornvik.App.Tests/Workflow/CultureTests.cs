/*
 * Checks that the model reads and writes numbers with a point even when the current culture uses a
 * comma. xUnit builds a new instance for each test case, so the constructor switches the culture
 * before the case and Dispose puts the old one back after it. The collection keeps these cases
 * from running in parallel with other collections.
 */
using System.Globalization;
using Tornvik.Workflow;

namespace Tornvik.App.Tests.Workflow;

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class CultureCollection
{
    public const string Name = "Current culture";
}

/// <summary>Runs under a culture that writes "," as decimal separator, restoring the culture afterwards.</summary>
[Collection(CultureCollection.Name)]
public sealed class CultureTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this field and the next hold the
    /// cultures as they were before the switch.
    /// </summary>
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo _uiCulture = CultureInfo.CurrentUICulture;

    public CultureTests()
    {
        var swedish = CultureInfo.GetCultureInfo("sv-SE");
        // Guards the premise: if the runtime's data for this culture had a point, the tests would
        // pass and prove nothing.
        Assert.Equal(",", swedish.NumberFormat.NumberDecimalSeparator);
        CultureInfo.CurrentCulture = swedish;
        CultureInfo.CurrentUICulture = swedish;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = _culture;
        CultureInfo.CurrentUICulture = _uiCulture;
    }

    /// <summary>
    /// The sign key comes last in "1.25-" and still gives -1.25. An entry of 19.69 inches is stored
    /// as 19.69 * 25.4 = 500.126 mm.
    /// </summary>
    [Theory]
    [InlineData(LengthUnit.METRIC, "12.5", 12.5)]
    [InlineData(LengthUnit.METRIC, "1.25-", -1.25)]
    [InlineData(LengthUnit.IMPERIAL, "19.69", 500.126)]
    public void TheEntryIsParsedWithAPointWhateverTheCulture(LengthUnit unit, string keys, double mm)
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = unit;
        var screen = f.Enter(f.Model.distanceC2MScreen);

        f.Type(keys);

        Assert.Equal(mm, screen.DistanceMm, 9);
    }

    [Fact]
    public void DistancesAndDescriptorsAreWrittenWithAPointWhateverTheCulture()
    {
        var f = new ModelFixture();
        f.Model.DisplayLenghtUnit = LengthUnit.IMPERIAL;
        f.Model.distanceS2MScreen.DistanceMm = 500;
        f.Model.distanceS2MScreen.measurementTaken = true;

        Assert.Equal("19.69", f.Model.formatDistance(500));
        Assert.Equal("-0.50", f.Model.formatDistance(-12.7));
        Assert.Equal("19.69\"", f.Model.measuredDistanceDisplay(f.Model.distanceS2MScreen));
        Assert.Equal(
            "[DisplayScreen: id=Start, Type=MenuScreen, CameraPosition=<31.4, 36, -65.1>]",
            new MenuScreen(DisplayScreenId.Start, null).ToString());
    }
}
