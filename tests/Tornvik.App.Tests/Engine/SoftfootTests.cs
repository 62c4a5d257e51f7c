/*
 * Checks the soft-foot measurement, which watches the sensors while one foot is loosened and
 * reports how far it lifts. startSoftfootMeasure picks the foot and zeroes the sensors. Every
 * stationary Y reply then advances the measurement by one step: three steps take the baseline, and
 * later ones compare with it and track the highest and lowest level that holds. The foot value is
 * the difference between the two. Tests go through Feed, which turns wanted foot values into
 * sensor readings and delivers them as replies.
 */
using Tornvik.App.Tests.Link;
using Tornvik.Engine;
using Tornvik.Sensors;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Engine;

[Collection(StaticLinkCollection.Name)]
public sealed class SoftfootTests : IDisposable
{
    private readonly EngineHarness _h = new();

    public SoftfootTests()
    {
        _h.ConnectKit();
        // These distances give a scale of 2 × 400 / 500 = 1.6 from sensor change to foot value;
        // Feed has the same numbers built in.
        _h.Engine.s2m = 500;
        _h.Engine.f2f = 400;
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_first_three_steps_take_the_baseline_and_the_fourth_evaluates()
    {
        // A value that no sample would produce, so the test can see when it is first overwritten.
        _h.Engine.softfoot2value = 0.7f;
        _h.Engine.startSoftfootMeasure(2);
        Feed(0f, 0f, 0f);
        Assert.Equal(0.7f, _h.Engine.softfoot2value);
        Feed(0f);
        Assert.Equal(0f, _h.Engine.softfoot2value);
    }

    [Fact]
    public void A_change_against_the_baseline_is_scaled_by_the_foot_distance_over_the_sensor_distance()
    {
        _h.Engine.startSoftfootMeasure(1);
        Feed(0f, 0f, 0f);
        FeedReadings(stationary: 0.05f, movable: 0f);
        Assert.Equal(0.08f, _h.Engine.unsortedvector[0], 5); // 400 × 2 × 0.05 / 500
    }

    [Fact]
    public void A_level_that_holds_for_four_samples_counts_and_a_single_spike_does_not()
    {
        _h.Engine.startSoftfootMeasure(3);
        // Three samples for the baseline and four to fill the window with zeros.
        Feed(0f, 0f, 0f, 0f, 0f, 0f, 0f);
        Feed(1.0f, 0f, 0f, 0f, 0f); // a spike
        Assert.Equal(0f, _h.Engine.softfoot3value, 5);

        Feed(0.3f, 0.3f, 0.3f, 0.3f, 0.3f);
        Assert.Equal(0.3f, _h.Engine.softfoot3value, 3); // within the detector's quantisation
        Assert.Equal("0.30", _h.Engine.getSoftfoot3String());
        _h.Engine.inch = true;
        // 0.3 mm is 11.8 mils, shown as a whole number.
        Assert.Equal("12", _h.Engine.getSoftfoot3String());
    }

    [Fact]
    public void A_window_of_four_equal_samples_sets_the_maximum_first_then_the_minimum()
    {
        _h.Engine.startSoftfootMeasure(4);
        Feed(0f, 0f, 0f);
        // Filled by hand, so that a single further sample makes the window level.
        Array.Fill(_h.Engine.unsortedvector, 0.02f);
        Feed(0.02f);
        Assert.Equal(0.02f, _h.Engine.softmax, 3);
        // Only one limit is set per step, so the minimum still has its start value and the foot
        // value stays at 0.
        Assert.Equal(10000f, _h.Engine.softmin);
        Assert.Equal(0f, _h.Engine.softfoot4value);
        Feed(0.02f);
        Assert.Equal(0.02f, _h.Engine.softmin, 3);
        Assert.Equal(0f, _h.Engine.softfoot4value, 5);
    }

    [Fact]
    public void Values_read_dashes_after_a_reset_and_a_stop_keeps_the_value_and_clears_the_zero()
    {
        _h.Engine.TDS.Yval = 0.4f;
        _h.Engine.startSoftfootMeasure(1);
        // The start takes the present reading as zero, and the stop below clears it again.
        Assert.Equal(0.4f, _h.Engine.TDS.Yoffset);
        Feed(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.1f, 0.1f, 0.1f, 0.1f);
        _h.Engine.stopSoftfootMeasure();
        Assert.Equal(0, _h.Engine.activefoot);
        Assert.Equal(0f, _h.Engine.TDS.Yoffset);
        Assert.Equal("0.10", _h.Engine.getSoftfoot1String());

        _h.Engine.resetSoftfootMeasure();
        Assert.Equal(["-----", "-----", "-----", "-----"], new[]
        {
            _h.Engine.getSoftfoot1String(), _h.Engine.getSoftfoot2String(), _h.Engine.getSoftfoot3String(), _h.Engine.getSoftfoot4String(),
        });
    }

    [Fact]
    public void A_running_capture_takes_the_readings_and_the_soft_foot_step_waits()
    {
        _h.Engine.startSoftfootMeasure(1);
        _h.Engine.TDM.laserhit = true;
        _h.Engine.TDS.laserhit = true;
        _h.Engine.startPointCapture(5);
        Feed(0.1f, 0.1f, 0.1f, 0.1f);
        // Four samples would otherwise have finished the baseline and stored a first value.
        Assert.True(float.IsNaN(_h.Engine.unsortedvector[0]));
    }

    [Fact]
    public void Strings_use_a_point_whatever_the_culture()
    {
        // German uses a decimal comma. Unlike the alignment results, soft-foot strings ignore it.
        using var culture = new CultureScope("de-DE");
        _h.Engine.softfoot1value = 0.25f;
        Assert.Equal("0.25", _h.Engine.getSoftfoot1String());
    }

    /// <summary>
    /// The scan starts with the first entry and replaces it only on a true comparison. A leading
    /// NaN therefore stays, a later one is skipped, and an empty array gives NaN.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3f, 1f, 2f }, 1f, 3f)]
    [InlineData(new[] { 2f, float.NaN, 5f }, 2f, 5f)]
    [InlineData(new[] { float.NaN, 1f, 2f }, float.NaN, float.NaN)]
    [InlineData(new float[0], float.NaN, float.NaN)]
    public void Lowest_and_highest_scan_from_the_first_entry(float[] values, float lowest, float highest)
    {
        Assert.Equal(lowest, Orvanta.getLowestOutOf(values));
        Assert.Equal(highest, Orvanta.getHighestOutOf(values));
    }

    /// <summary>One stationary reading per sample: the stationary sensor's Y moves by x·S2M/(2·F2F).</summary>
    private void Feed(params float[] samples)
    {
        foreach (var x in samples)
        {
            // The inverse of the engine's scale: a foot value of 0.3 needs a stationary reading of
            // 0.1875.
            FeedReadings(stationary: x * 500f / (2 * 400f), movable: 0f);
        }
    }

    /// <summary>Fills both sensors' recent readings with a level and delivers one stationary Y reply.</summary>
    private void FeedReadings(float stationary, float movable)
    {
        // Both buffers are filled before the reply, because the step it triggers reads them at
        // once.
        Fill(_h.Engine.TDM, movable);
        Fill(_h.Engine.TDS, stationary);

        // A Y reply of the stationary sensor; its own reading replaces the newest sample.
        _h.Engine.TDS.waitingforresponse = true;
        // Turns millimetres into the difference between two counts that add up to about 1920:
        // 0.1875 gives 85, sent as 1002 and 917. Rounding to whole counts is why some checks allow
        // only three decimals.
        var x = (int)MathF.Round(stationary * 1000f * 1920f / 4225f);
        _h.Receive(Sensor.Replies.Y("1", (1920 + x) / 2, (1920 - x) / 2));
        // Puts the exact level back over the rounded reading that the reply has left in the
        // buffer.
        Fill(_h.Engine.TDS, stationary);
    }

    private static void Fill(OrvantaSensor sensor, float y)
    {
        for (var i = 0; i < sensor.Yraw.Length; i++)
        {
            sensor.Yraw[i] = new Samples(y, true);
        }
    }
}
