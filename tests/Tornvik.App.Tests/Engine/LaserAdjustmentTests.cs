/*
 * Checks how the engine sets laser power: one sensor's laser shines on the other's detector, and
 * the setting is moved until the detector sum falls inside a window. Whole runs go through
 * startLaserAdjustment and the Run helper, which plays both sensors and computes each reading from
 * the last fine setting sent. Single steps use PrepareEvaluation to place the engine just before
 * an evaluation and then call AdjustLaser directly. Phase 1 adjusts the stationary laser read by
 * the movable detector, and phase 2 swaps the roles.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Tornvik.App.Tests.Link;
using Tornvik.App.Tests.Sensor;
using Tornvik.Engine;

namespace Tornvik.App.Tests.Engine;

[Collection(StaticLinkCollection.Name)]
public sealed partial class LaserAdjustmentTests : IDisposable
{
    private readonly EngineHarness _h = new();

    /// <summary>
    /// The distance must be set before an adjustment starts, since the first step and setting are
    /// computed from it: 300 gives step 40 and setting 149.
    /// </summary>
    public LaserAdjustmentTests()
    {
        _h.ConnectKit();
        _h.Engine.s2m = 300;
        _h.Events.Clear();
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_sequence_prepares_both_sensors_then_starts_from_the_distance_based_setting()
    {
        var before = _h.Link.Sent.Count;
        Assert.True(_h.Engine.startLaserAdjustment());
        // A second start is refused while the first is running.
        Assert.False(_h.Engine.startLaserAdjustment());
        Assert.Equal((40, 40, 149), (_h.Engine.step, _h.Engine.stepbackup, _h.Engine.iSetting));

        // The start sends the first frame itself and each reply releases one more, so nine replies
        // give the ten frames below. The tenth is the first reading, which stays unanswered, so
        // the value 1900 is never used.
        Run(_ => 1900, maxReplies: 9);

        Assert.Equal(
            [
                "2:<<2:0:11:S(Laser.POW[00,ff]):1234:>>",
                "2:<<2:0:11:S(Laser.POW[01,63]):1234:>>",
                "1:<<1:0:11:S(Laser.POW[00,ff]):1234:>>",
                "1:<<1:0:11:S(Laser.POW[01,63]):1234:>>",
                "1:<<1:0:11:S(Laser.On):1234:>>",
                "2:<<2:0:11:S(Laser.Off):1234:>>",
                "2:<<2:0:11:G(Y.CALIBFACTORS):1234:>>",
                "1:<<1:0:11:G(Y.CALIBFACTORS):1234:>>",
                "1:<<1:0:11:S(Laser.POW[00,95]):1234:>>", // 149
                "2:<<2:0:11:G(Y.RAW):1234:>>",
            ],
            _h.Frames.Skip(before).Take(10));
    }

    [Fact]
    public void An_accepted_first_reading_ends_the_phase_and_the_second_phase_ends_the_adjustment_with_true_once()
    {
        _h.Engine.startLaserAdjustment();
        // 2000 lies inside the starting window of 1820 to 2020, so each phase accepts its first
        // reading without changing the setting.
        Run(_ => 2000);

        Assert.Equal(0, _h.Engine.comState);
        Assert.Equal(["LaserAdjusted(True)"], Adjusted());
        Assert.True(_h.Engine.TDS.laseradjusted);
        Assert.True(_h.Engine.TDM.laseradjusted);

        // Phase 1 ends with the movable laser on; phase 2 starts with the stationary laser off and the same first setting.
        var frames = _h.Frames;
        var on = frames.IndexOf("2:<<2:0:11:S(Laser.On):1234:>>");
        Assert.Equal("1:<<1:0:11:S(Laser.Off):1234:>>", frames[on + 1]);
        Assert.Equal("2:<<2:0:11:S(Laser.POW[00,95]):1234:>>", frames[on + 2]);
        Assert.Equal("1:<<1:0:11:G(Y.RAW):1234:>>", frames[on + 3]);
    }

    [Fact]
    public void A_detector_that_follows_the_setting_is_brought_into_the_window()
    {
        _h.Engine.startLaserAdjustment();
        // The first setting of 149 gives 9 * 149 + 200 = 1541, below the window. Settings from 181
        // (sum 1829) to 202 (sum 2018) fall inside it, so the loop has to climb there.
        var settings = Run(setting => (setting * 9) + 200);

        Assert.Equal(["LaserAdjusted(True)"], Adjusted());
        // Run collects the settings of both phases, so the last one belongs to phase 2.
        var last = settings[^1];
        Assert.InRange((last * 9) + 200, 1821, 2019);
    }

    [Fact]
    public void A_dark_detector_fails_on_the_102nd_call_reporting_false_then_true()
    {
        _h.Engine.startLaserAdjustment();
        // The reply limit is far above what the run needs; the loop ends when the engine gives up
        // and leaves comState 1.
        Run(_ => 0, maxReplies: 2000);

        Assert.Equal(["LaserAdjusted(False)", "LaserAdjusted(True)"], Adjusted());
        Assert.Equal(0, _h.Engine.comState);
        // 7 is the phase 1 value that PrepareEvaluation also uses, so the timeout ends the run
        // before phase 2 begins.
        Assert.Equal(7, _h.Engine.adjustloopstate);
        Assert.Equal(102, _h.Engine.adjustmethodtimeout);
    }

    // Detector sum, step, 50k before → 50k after the evaluation (the value the next call sends).
    [Theory]
    [InlineData(1500, 40, 100, 110)] // iDiff 420, q 10
    [InlineData(2020, 40, 100, 98)] // the upper bound is excluded: iDiff -100, q -2
    [InlineData(1820, 40, 100, 102)] // and so is the lower one
    [InlineData(2100, 200, 100, 101)] // q 0 becomes a step of 1
    [InlineData(6500, 40, 100, 50)] // far too much light: halve
    [InlineData(500, 0, 100, 101)] // a step of 0 gives q 0
    public void One_evaluation_computes_the_next_setting(int sum, int step, int setting, int expected)
    {
        // The change is the distance to the window's centre, 1920, divided by the step and cut
        // toward zero: for 1500 it is 420 / 40 = 10.5, so 10 and a new setting of 110. For 2020 it
        // is -100 / 40 = -2.5, so -2 and 98.
        PrepareEvaluation(sum, step, setting);
        var countBefore = _h.Engine.adjustCount;

        // A result of 0 means the adjustment goes on and 1 means the reading was accepted. The
        // argument names the sensor whose laser is set; the reading comes from the other one.
        Assert.Equal(0, _h.Engine.AdjustLaser(1));
        Assert.Equal(expected, _h.Engine.iSetting);
        Assert.Equal(Pot("1", "00", expected), _h.Frames[^1]);
        // Halving after a sum above 6000 is not counted in adjustCount; an ordinary change is.
        Assert.Equal(sum > 6000 ? countBefore : countBefore + 1, _h.Engine.adjustCount);
    }

    [Fact]
    public void A_sum_inside_the_window_is_accepted_without_a_command()
    {
        PrepareEvaluation(1900, 40, 100);
        var sent = _h.Link.Sent.Count;
        Assert.Equal(1, _h.Engine.AdjustLaser(1));
        Assert.True(_h.Engine.TDS.laseradjusted);
        Assert.Equal(sent, _h.Link.Sent.Count);
    }

    [Fact]
    public void Settings_beyond_the_fine_range_switch_the_coarse_value()
    {
        // Above 255 with the coarse value at 70: coarse to 99, then the fine value 230.
        PrepareEvaluation(1000, 40, 250);
        // 920 / 40 = 23 takes the setting from 250 to 273, past the fine range.
        _h.Engine.AdjustLaser(1);
        Assert.Equal(Pot("1", "01", 99), _h.Frames[^1]);
        Assert.Equal((99, 230, 0), (_h.Engine.tenKvalue, _h.Engine.iSetting, _h.Engine.adjustCount));
        // Stands in for the reply to the coarse command, so that the next call can send the fine
        // value held back in iSetting.
        Release();
        _h.Engine.AdjustLaser(1);
        Assert.Equal(Pot("1", "00", 230), _h.Frames[^1]);

        // Above 255 again with the coarse value at 99: the fine value stays at 255.
        PrepareEvaluation(1000, 40, 250);
        _h.Engine.tenKvalue = 99;
        _h.Engine.AdjustLaser(1);
        Assert.Equal(Pot("1", "00", 255), _h.Frames[^1]);

        // Below 0: coarse to 0, then the fine value 0.
        PrepareEvaluation(3000, 40, 10);
        // -1080 / 40 = -27 takes the setting from 10 to -17, below the fine range.
        _h.Engine.AdjustLaser(1);
        Assert.Equal(Pot("1", "01", 0), _h.Frames[^1]);
        Release();
        _h.Engine.AdjustLaser(1);
        Assert.Equal(Pot("1", "00", 0), _h.Frames[^1]);
        Assert.Equal(_h.Engine.stepbackup, _h.Engine.step);
    }

    // Calls made before, → window and the change applied for a sum of 1500 with step 40 (iDiff 420, q 10).
    [Theory]
    [InlineData(19, 1820, 2020, 10)]
    [InlineData(20, 1820, 2020, 1)]
    [InlineData(40, 1650, 2250, 1)]
    [InlineData(60, 1500, 2400, 1)]
    public void After_20_40_and_60_calls_the_steps_shrink_to_one_and_the_window_widens(int callsBefore, int lower, int upper, int change)
    {
        PrepareEvaluation(1500, 40, 100);
        // Set after PrepareEvaluation, which puts the counter at 1. With 19 earlier calls the full
        // change of 10 still applies; with 20 it is cut to 1.
        _h.Engine.adjustmethodtimeout = callsBefore;
        _h.Engine.AdjustLaser(1);
        // The bounds are excluded, so a sum of 1500 is still outside the widest window, 1500 to
        // 2400, and the setting moves once more.
        Assert.Equal((lower, upper), (_h.Engine.lowerAdjustLimit, _h.Engine.upperAdjustLimit));
        Assert.Equal(100 + change, _h.Engine.iSetting);
    }

    [Fact]
    public void The_step_estimate_follows_the_readings_but_never_drops_below_the_distance_estimate()
    {
        PrepareEvaluation(1700, 40, 100);
        // These three fields describe the previous change and must be set after PrepareEvaluation,
        // which zeroes them. 1700 - 1500 = 200 over 2 units gives 100, above the floor of 40 in
        // stepbackup, so it becomes the step.
        _h.Engine.adjustCount = 5;
        _h.Engine.iSum = 1500;
        _h.Engine.iAdjust = 2; // 2 units gave 200 counts: 100 per unit
        _h.Engine.AdjustLaser(1);
        Assert.Equal(100, _h.Engine.step);

        PrepareEvaluation(1700, 40, 100);
        _h.Engine.adjustCount = 5;
        _h.Engine.iSum = 1600;
        _h.Engine.iAdjust = 0; // an infinite quotient counts as the smallest integer
        _h.Engine.AdjustLaser(1);
        Assert.Equal(_h.Engine.stepbackup, _h.Engine.step);
    }

    [Theory]
    [InlineData(100f, 43, 56)]
    [InlineData(300f, 40, 149)]
    [InlineData(1000f, 29, 249)]
    [InlineData(2700f, 0, 432)]
    [InlineData(2760f, -1, 438)]
    [InlineData(float.NaN, 45, 142)] // no distance: 0 mm for the step, the far line's value for the setting
    public void The_first_step_and_setting_come_from_the_sensor_distance(float s2m, int step, int setting)
    {
        _h.Engine.s2m = s2m;
        _h.Engine.startLaserAdjustment();
        // Read before any reply arrives, so these are the raw estimates: far distances give a step
        // of 0 or below and a setting above 255, with no limit applied yet.
        Assert.Equal((step, setting), (_h.Engine.stepbackup, _h.Engine.iSetting));
    }

    [Fact]
    public void Pausing_during_the_adjustment_switches_the_lasers_off_and_does_not_resume_it()
    {
        _h.Engine.startLaserAdjustment();
        // Twelve replies carry the run past its preparation and into the readings; 1500 is outside
        // the window, so it cannot finish early.
        Run(_ => 1500, maxReplies: 12);
        // With no reply outstanding at either sensor, the two Laser.Off frames go out during the
        // pause itself.
        _h.Engine.TDM.waitingforresponse = false;
        _h.Engine.TDS.waitingforresponse = false;
        var sent = _h.Link.Sent.Count;

        _h.P.Scene.SetPaused(true);
        Assert.Equal(["LaserAdjusted(False)"], Adjusted());
        Assert.Equal(0, _h.Engine.comState);
        Assert.Equal(["2:<<2:0:11:S(Laser.Off):1234:>>", "1:<<1:0:11:S(Laser.Off):1234:>>"], _h.Frames.Skip(sent));

        _h.P.Scene.SetPaused(false);
        _h.P.RunFor(2);
        Assert.Equal(0, _h.Engine.comState);
    }

    /// <summary>
    /// Filters out the other events a run raises, such as changes of laser hit, so that the reports
    /// can be compared exactly.
    /// </summary>
    private List<string> Adjusted() => _h.Events.Where(e => e.StartsWith("LaserAdjusted", StringComparison.Ordinal)).ToList();

    /// <summary>
    /// Builds the expected frame as Frames prints it, with the value as two lower-case hex digits:
    /// 110 becomes 6e.
    /// </summary>
    private static string Pot(string address, string pot, int value) =>
        $"{address}:<<{address}:0:11:S(Laser.POW[{pot},{value.ToString("x2", CultureInfo.InvariantCulture)}]):1234:>>";

    /// <summary>Sets up phase 1 just before an evaluation of the receiving (movable) detector's reading.</summary>
    private void PrepareEvaluation(int sum, int step, int setting)
    {
        var e = _h.Engine;
        e.comState = 1;
        e.adjustloopstate = 7;
        e.adjustmethodstate = 3;
        e.adjustmethodtimeout = 1;
        e.adjustCount = 0;
        e.tenKvalue = 70;
        // The floor for the step estimate follows small steps down, so a step of 0 stays 0, while
        // a step of 200 keeps a floor of 40.
        e.stepbackup = Math.Min(step, 40);
        e.step = step;
        e.iSetting = setting;
        e.iSum = 0;
        e.iAdjust = 0;
        // The sum is split over the two detector halves, with the odd unit going to the second, so
        // that they add up to it exactly.
        e.TDM.iX1 = (short)(sum / 2);
        e.TDM.iX2 = (short)(sum - (sum / 2));
        Release();
    }

    /// <summary>
    /// Clears the waits without delivering a reply, so no receive handling runs and the fields a
    /// test has set stay as they are.
    /// </summary>
    private void Release()
    {
        _h.Engine.TDM.waitingforresponse = false;
        _h.Engine.TDS.waitingforresponse = false;
    }

    /// <summary>
    /// Answers the adjustment's commands; a Y reading gets the sum <paramref name="detector"/> gives for
    /// the other sensor's last fine setting. Returns the fine settings sent, in order.
    /// </summary>
    private List<int> Run(Func<int, int> detector, int maxReplies = 600)
    {
        // Both start at 255, the ff that the preparation sends to each sensor.
        var fine = new Dictionary<string, int> { ["1"] = 255, ["2"] = 255 };
        var settings = new List<int>();
        for (var i = 0; i < maxReplies && _h.Engine.comState == 1; i++)
        {
            // Only the newest frame is answered, so an adjustment must have been started first;
            // the loop relies on the engine sending one command and waiting for its reply.
            var (frame, socket) = _h.Link.Sent[^1];
            var address = socket == 2 ? "2" : "1";
            var pot = PotCommand().Match(frame);
            // Pot 01 is the coarse value and is left out, so the simulated light depends on the
            // fine setting alone.
            if (pot.Success && pot.Groups[1].Value == "00")
            {
                var value = int.Parse(pot.Groups[2].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
                fine[address] = value;
                settings.Add(value);
            }

            string reply;
            if (frame.Contains("G(Y.RAW)", StringComparison.Ordinal))
            {
                var other = address == "2" ? "1" : "2";
                // The upper limit keeps each half at 15000 or less, which fits the engine's short
                // fields.
                var sum = Math.Clamp(detector(fine[other]), 0, 30000);
                reply = Replies.Y(address, sum / 2, sum - (sum / 2));
            }
            else
            {
                reply = EngineHarness.DefaultReply(address, frame);
            }

            _h.Receive(reply);
        }

        return settings;
    }

    /// <summary>
    /// Group 1 is the pot, 00 for fine and 01 for coarse; group 2 is the value in hex.
    /// </summary>
    [GeneratedRegex(@"S\(Laser\.POW\[(0[01]),([0-9a-f]+)\]\)")]
    private static partial Regex PotCommand();
}
