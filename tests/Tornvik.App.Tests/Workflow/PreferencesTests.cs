/*
 * Checks how the user's preferences are stored, what is read when an entry is missing or odd, and
 * when the model loads and saves them. The getters and setters behind the alias P work directly on
 * a settings store, so some tests need no model at all. Others start a ModelFixture on a store and
 * compare the model's properties with the stored keys. Most use a store in memory; the last two go
 * through a real JSON file in a temporary folder that Dispose removes.
 */
using Microsoft.Extensions.Time.Testing;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.TestSupport;
using Tornvik.Workflow;
using P = Tornvik.Workflow.PersistentUserPreferences;

namespace Tornvik.App.Tests.Workflow;

public sealed class PreferencesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name and cases
    /// cannot see one another's settings. Nothing is created on disk here.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that use the memory store never create the folder, and deleting a missing one
        // would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Fact]
    public void AnEmptyStoreIsAFirstRunWithNoUnitAndBothSwitchesOn()
    {
        var store = new MemorySettingsStore();
        Assert.Equal(LengthUnit.UNKNOWN, P.getLengthUnit(store));
        Assert.True(P.getAutosave(store));
        Assert.True(P.getInclinometerOn(store));
        Assert.True(P.getFirstTimeAppIsRunning(store));

        var f = new ModelFixture(store);
        Assert.Equal(LengthUnit.UNKNOWN, f.Model.DisplayLenghtUnit);
        Assert.True(f.Model.Autosave);
        Assert.True(f.Model.InclinometersOn);
        Assert.True(f.Model.FirstTimeAppIsRunning);
        // Starting up on defaults only reads; the defaults are not written back to the store.
        Assert.Equal(0, store.FlushCount);
    }

    [Theory]
    [InlineData(0, LengthUnit.UNKNOWN)]
    [InlineData(1, LengthUnit.METRIC)]
    [InlineData(2, LengthUnit.IMPERIAL)]
    [InlineData(7, LengthUnit.UNKNOWN)]
    [InlineData(-1, LengthUnit.UNKNOWN)]
    public void AStoredUnitOtherThanOneOrTwoReadsAsUnknown(int stored, LengthUnit unit)
    {
        // Only 1 and 2 stand for units. Other numbers are not cast to the enum but read as
        // UNKNOWN, the same answer as for a missing entry.
        var store = new MemorySettingsStore();
        store.SetInt("key_length_unit", stored);
        Assert.Equal(unit, P.getLengthUnit(store));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    public void AnyNonZeroFlagIsTrue(int stored, bool value)
    {
        var store = new MemorySettingsStore();
        store.SetInt("key_autosave", stored);
        store.SetInt("key_inclinometeron", stored);
        store.SetInt("key_first_time", stored);

        Assert.Equal(value, P.getAutosave(store));
        Assert.Equal(value, P.getInclinometerOn(store));
        Assert.Equal(value, P.getFirstTimeAppIsRunning(store));
    }

    [Fact]
    public void AFlagStoredAsAStringFallsBackToItsDefault()
    {
        var store = new MemorySettingsStore();
        // The string "0" is not converted to a number: autosave reads as its default, true, and
        // not as false. The unit "2" likewise reads as UNKNOWN and not as IMPERIAL.
        store.SetString("key_autosave", "0");
        store.SetString("key_length_unit", "2");
        Assert.True(P.getAutosave(store));
        Assert.Equal(LengthUnit.UNKNOWN, P.getLengthUnit(store));
    }

    [Fact]
    public void EverySetterWritesItsKeyAndFlushesOnce()
    {
        var store = new MemorySettingsStore();

        P.setLengthUnit(store, LengthUnit.IMPERIAL);
        // Each pair holds the stored value and the running flush count. The fallback of -1 tells a
        // key that was never written from a stored 0.
        Assert.Equal((2, 1), (store.GetInt("key_length_unit", -1), store.FlushCount));
        P.setAutosave(store, false);
        Assert.Equal((0, 2), (store.GetInt("key_autosave", -1), store.FlushCount));
        P.setInclinometerOn(store, true);
        Assert.Equal((1, 3), (store.GetInt("key_inclinometeron", -1), store.FlushCount));
        P.setFirstTimeAppIsRunning(store, false);
        Assert.Equal((0, 4), (store.GetInt("key_first_time", -1), store.FlushCount));
        P.saveBondedDevice(store, "TD-0042");
        Assert.Equal(("TD-0042", 5), (store.GetString("key_serialno"), store.FlushCount));
    }

    [Fact]
    public void SavingTheSettingsStoresTheModelsChoicesAndEndsTheFirstRun()
    {
        var store = new MemorySettingsStore();
        var f = new ModelFixture(store);
        Assert.True(f.Model.FirstTimeAppIsRunning);
        f.Model.DisplayLenghtUnit = LengthUnit.METRIC;
        f.Model.Autosave = false;
        f.Model.InclinometersOn = true;

        f.Model.SaveSettingsToUserProfile();

        Assert.Equal(1, store.GetInt("key_length_unit", -1));
        Assert.Equal(0, store.GetInt("key_autosave", -1));
        Assert.Equal(1, store.GetInt("key_inclinometeron", -1));
        // The test never changes this flag; saving by itself ends the first run.
        Assert.Equal(0, store.GetInt("key_first_time", -1));
        // One flush for each of the four settings, as each setter flushes on its own.
        Assert.Equal(4, store.FlushCount);
    }

    [Fact]
    public void PreferencesAreLoadedBeforeTheStartScreenAndWithoutARefresh()
    {
        var store = new MemorySettingsStore();
        // All three values differ from the defaults, so a notification sent before loading would
        // show up as UNKNOWN, true, true.
        store.SetInt("key_length_unit", 2);
        store.SetInt("key_autosave", 0);
        store.SetInt("key_first_time", 0);
        // The start is held back so that Observe is attached before the first step, which sends
        // the notifications.
        var f = new ModelFixture(store, start: false);
        var seen = new List<(string Call, LengthUnit Unit, bool Autosave, bool FirstTime)>();
        f.Controller.Observe = n => seen.Add((n.ToString(), f.Model.DisplayLenghtUnit, f.Model.Autosave, f.Model.FirstTimeAppIsRunning));

        f.Platform.Step();

        // The model's state is captured inside each call. The exact list also rules out a
        // RefreshGUI during the start.
        Assert.Equal(
            [
                ("WillChange(null)", LengthUnit.IMPERIAL, false, false),
                ("DidChange(Start)", LengthUnit.IMPERIAL, false, false),
                ("ModelDidFinishAwake", LengthUnit.IMPERIAL, false, false),
            ],
            seen);
        Assert.Null(f.Model.distanceS2MScreen.DistanceString);
    }

    [Fact]
    public void PreferencesSavedByOneRunAreReadBackByTheNextFromTheSettingsFile()
    {
        var path = Path.Combine(_folder, "settings.json");
        var first = new ModelFixture(OpenStore(path));
        Assert.True(first.Model.FirstTimeAppIsRunning);
        first.Model.DisplayLenghtUnit = LengthUnit.IMPERIAL;
        first.Model.Autosave = false;
        first.Model.InclinometersOn = false;
        first.Model.SaveSettingsToUserProfile();

        // A second store on the same path has only the file to read from, so these values must
        // have reached the disk.
        var second = new ModelFixture(OpenStore(path));

        Assert.Equal(LengthUnit.IMPERIAL, second.Model.DisplayLenghtUnit);
        Assert.False(second.Model.Autosave);
        Assert.False(second.Model.InclinometersOn);
        Assert.False(second.Model.FirstTimeAppIsRunning);
        // The loaded unit is in effect for formatting: 500 / 25.4 = 19.685, shown as 19.69.
        Assert.Equal("19.69", second.Model.formatDistance(500));
        Assert.Empty(second.Platform.LogSink.At(LogLevel.Warning));
    }

    [Fact]
    public void ASettingsFileCutShortKeepsTheWholeEntriesAndStartsTheModelWithTheDefaultsForTheRest()
    {
        var path = Path.Combine(_folder, "settings.json");
        // File.WriteAllText does not create folders, so this has to come first.
        Directory.CreateDirectory(_folder);
        // The text breaks off after the second key's colon. The unit is a whole entry and survives
        // as IMPERIAL; autosave has no value and falls back to true, as do the keys that are
        // absent.
        File.WriteAllText(path, "{\"key_length_unit\": 2, \"key_autosave\": ");

        var f = new ModelFixture(OpenStore(path));

        Assert.Equal(LengthUnit.IMPERIAL, f.Model.DisplayLenghtUnit);
        Assert.True(f.Model.Autosave);
        Assert.True(f.Model.FirstTimeAppIsRunning);
        Assert.True(f.Model.InclinometersOn);
        Assert.Same(f.Model.startScreen, f.Model.ActiveScreen);
    }

    private static JsonFileSettingsStore OpenStore(string path)
    {
        // A fixed clock keeps the store and its log independent of the real time.
        var time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 9, 0, 0, TimeSpan.Zero));
        return new JsonFileSettingsStore(path, new Log(time), time);
    }
}
