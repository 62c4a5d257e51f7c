/*
 * Checks the engine's command loop against the exact frames it sends: start-up sequence, polling
 * cycle, battery queries, time-outs, stop and restart. EngineHarness holds the engine, the link
 * that records the frames, and the stepped time. One command is out at a time, so a test moves the
 * loop on either by answering the outstanding command or by letting time run past its deadline.
 * Frames starting with 2 go to the movable sensor (TDM) and those with 1 to the stationary one
 * (TDS). A reply counts only while its sensor waits for one, so tests that inject a reply without
 * the loop set waitingforresponse first.
 */
using Tornvik.App.Tests.Link;
using Tornvik.App.Tests.Sensor;
using Tornvik.Engine;

namespace Tornvik.App.Tests.Engine;

/// <summary>
/// Shares a collection with the other engine tests because xUnit never runs classes of one
/// collection in parallel, and they touch static state.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class PollingTests : IDisposable
{
    /// <summary>
    /// Sent once after a start from idle, before the first polling cycle; the order is part of the
    /// check.
    /// </summary>
    private static readonly string[] StartupFrames =
    [
        "2:<<2:0:11:G(Battery):1234:>>",
        "1:<<1:0:11:G(Battery):1234:>>",
        "2:<<2:0:11:S(Laser.POW[00,ff]):1234:>>",
        "2:<<2:0:11:S(Laser.POW[01,63]):1234:>>",
        "1:<<1:0:11:S(Laser.POW[00,ff]):1234:>>",
        "1:<<1:0:11:S(Laser.POW[01,63]):1234:>>",
    ];

    // One polling cycle without battery queries.
    private static readonly string[] Cycle =
    [
        "2:<<2:0:11:G(R.RAW):1234:>>",
        "1:<<1:0:11:G(R.RAW):1234:>>",
        "2:<<2:0:11:S(Laser.Off):1234:>>",
        "1:<<1:0:11:S(Laser.On):1234:>>",
        "2:<<2:0:11:G(Y.RAW):1234:>>",
        "2:<<2:0:11:G(R.RAW):1234:>>",
        "1:<<1:0:11:G(R.RAW):1234:>>",
        "1:<<1:0:11:S(Laser.Off):1234:>>",
        "2:<<2:0:11:S(Laser.On):1234:>>",
        "1:<<1:0:11:G(Y.RAW):1234:>>",
    ];

    private readonly EngineHarness _h = new();

    public PollingTests() => _h.ConnectKit();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void The_start_up_sequence_then_two_cycles_send_exactly_these_frames_one_at_a_time()
    {
        // Connecting the kit may already have sent frames, so the comparison starts behind them.
        var before = _h.Link.Sent.Count;
        Assert.True(_h.Engine.startSensorLoop());
        // State 3 is the start-up sequence, 2 is polling and 0 is stopped.
        Assert.Equal(3, _h.Engine.comState);
        // 6 start-up commands, 12 in the first cycle (10 plus 2 battery queries) and 10 in the
        // second make 28 answers.
        _h.AnswerOutstanding(6 + 12 + 10);

        // The first cycle queries both batteries, each in an extra call of its step.
        string[] firstCycle =
        [
            "2:<<2:0:11:G(Battery):1234:>>", Cycle[0],
            "1:<<1:0:11:G(Battery):1234:>>", Cycle[1],
            .. Cycle[2..],
        ];
        string[] expected = [.. StartupFrames, .. firstCycle, .. Cycle];
        // Take cuts off the command that the last answer has already triggered.
        Assert.Equal(expected, _h.Frames.Skip(before).Take(expected.Length));
        Assert.Equal(2, _h.Engine.comState);
        Assert.True(_h.Engine.sensorsStarted);
        Assert.Equal(6, _h.Engine.startsensorsloopstate);
    }

    [Fact]
    public void Batteries_are_queried_in_the_first_cycle_and_then_every_eleventh()
    {
        _h.Engine.startSensorLoop();
        // 626 answers are enough for several battery rounds, which lie 112 commands apart.
        _h.AnswerOutstanding(6 + (12 * 10) + 500);
        // The index within all frames is kept, so that differences below count every command in
        // between.
        var battery = _h.Frames.Select((f, i) => (f, i)).Where(x => x.f.Contains("G(Battery)", StringComparison.Ordinal)).ToList();

        // Two in the start-up, two in the first cycle, then two every 11 cycles of 10 + 2 commands.
        var cycleStarts = battery.Skip(2).Where(x => x.f.StartsWith('2')).Select(x => x.i).ToList();
        // Without this the loop below could pass with nothing to compare.
        Assert.True(cycleStarts.Count >= 4);
        for (var k = 1; k < cycleStarts.Count; k++)
        {
            // Ten plain cycles of 10 commands and one of 12 with the battery queries: 112.
            Assert.Equal((10 * 10) + 12, cycleStarts[k] - cycleStarts[k - 1]);
        }
    }

    [Fact]
    public void A_not_waiting_reply_sends_nothing()
    {
        _h.Engine.startSensorLoop();
        var sent = _h.Link.Sent.Count;
        _h.Receive(Replies.R("1", 1000, 0)); // TDS awaits nothing: the first command went to TDM
        Assert.Equal(sent, _h.Link.Sent.Count);
    }

    [Fact]
    public void An_unanswered_command_is_sent_again_after_15_seconds_and_the_fifth_time_out_restarts_the_loop_10_seconds_later()
    {
        _h.Engine.startSensorLoop();
        _h.AnswerOutstanding(6 + 3); // start-up, then three commands of the first cycle
        var frame = TimeSpan.FromMilliseconds(100);
        var unanswered = _h.Frames[^1];
        var sent = _h.Link.Sent.Count;

        _h.P.RunFor(15.0, frame);
        Assert.Equal(sent, _h.Link.Sent.Count); // 15 s exactly is not yet later than the deadline
        // One more frame of 0.1 s takes the wait past the 15 s.
        _h.P.Step(frame);
        Assert.Equal(unanswered, _h.Frames[^1]);
        Assert.Equal(sent + 1, _h.Link.Sent.Count);
        Assert.Equal(1, _h.Engine.timeoutcounter);

        for (var i = 2; i <= 4; i++)
        {
            // 15.1 s, because each resend starts a new 15 s wait and the deadline itself does not
            // count.
            _h.P.RunFor(15.1, frame);
            Assert.Equal(unanswered, _h.Frames[^1]);
            Assert.Equal(i, _h.Engine.timeoutcounter);
        }

        _h.P.RunFor(15.1, frame);
        // The fifth time-out does not resend: it stops the loop, clears the counter and switches
        // off both lasers.
        Assert.Equal(0, _h.Engine.comState);
        Assert.False(_h.Engine.measuring);
        Assert.Equal(0, _h.Engine.timeoutcounter);
        Assert.Equal(["2:<<2:0:11:S(Laser.Off):1234:>>", "1:<<1:0:11:S(Laser.Off):1234:>>"], _h.Frames.TakeLast(2));

        // Both switch-off commands are answered, so neither sensor is still waiting when the loop
        // restarts.
        _h.Receive(EngineHarness.DefaultReply("2", "S(Laser.Off)"));
        _h.Receive(EngineHarness.DefaultReply("1", "S(Laser.Off)"));
        var stoppedAt = _h.Link.Sent.Count;
        _h.P.RunFor(9.8, frame);
        Assert.Equal(0, _h.Engine.comState);
        // 9.8 s and 0.3 s make 10.1 s, just past the pause.
        _h.P.RunFor(0.3, frame);
        // The restart goes straight to polling (2), not through the start-up sequence (3), and
        // sends a single command.
        Assert.Equal(2, _h.Engine.comState);
        Assert.True(_h.Engine.measuring);
        Assert.Equal(stoppedAt + 1, _h.Link.Sent.Count);
    }

    [Fact]
    public void A_time_out_during_the_start_up_sequence_skips_that_step()
    {
        _h.Engine.startSensorLoop();
        Assert.Equal(StartupFrames[0], _h.Frames[^1]);
        _h.P.RunFor(15.1, TimeSpan.FromMilliseconds(100));
        // In the start-up the next frame goes out instead of the same one again, and the time-out
        // is not counted.
        Assert.Equal(StartupFrames[1], _h.Frames[^1]);
        Assert.Equal(0, _h.Engine.timeoutcounter);
    }

    [Fact]
    public void Stopping_while_a_command_to_the_movable_sensor_is_out_switches_off_only_the_other_laser()
    {
        _h.Engine.startSensorLoop();
        Assert.True(_h.Engine.TDM.waitingforresponse);
        var sent = _h.Link.Sent.Count;

        Assert.True(_h.Engine.stopSensorLoop());
        // The movable sensor still owes a reply, so it gets no further command; only the idle
        // stationary sensor is addressed.
        Assert.Equal(["1:<<1:0:11:S(Laser.Off):1234:>>"], _h.Frames.Skip(sent));

        // The late reply sends nothing: the engine is idle.
        _h.Receive(EngineHarness.DefaultReply("2", "G(Battery)"));
        Assert.Equal(sent + 1, _h.Link.Sent.Count);
        Assert.False(_h.Engine.stopSensorLoop());
    }

    [Fact]
    public void A_restarted_loop_goes_on_where_it_stood()
    {
        _h.Engine.startSensorLoop();
        // Start-up, the first cycle and four commands of the second are answered, which leaves the
        // fifth command, a movable Y reading, out.
        _h.AnswerOutstanding(6 + 12 + 4);
        var state = _h.Engine.sensorLoopstate;
        _h.Engine.stopSensorLoop();
        _h.Receive(Replies.Y("2", 960, 960)); // the movable sensor's reading that was out
        _h.Receive(EngineHarness.DefaultReply("1", "S(Laser.Off)"));
        _h.Engine.startSensorLoop();
        Assert.Equal(state + 1, _h.Engine.sensorLoopstate);
        // The state counts the next step from 1: at state 6, Cycle[5] is sent and the state
        // becomes 7.
        Assert.Equal(Cycle[state - 1], _h.Frames[^1]);
    }

    [Fact]
    public void Low_battery_on_three_replies_in_a_row_warns_once_and_a_good_reading_restarts_the_count()
    {
        // The movable sensor needs a level first, since battery events are raised only once it has
        // one.
        _h.Engine.TDM.batterylevel = 80;
        _h.Events.Clear();
        string Low() => "<<0:1:25:Battery=3000,STATUS=0x00:1234:>>"; // 18 %
        string Good() => "<<0:1:25:Battery=FFFF,STATUS=0x00:1234:>>";

        // The count runs 1, 2, back to 0 on the good reading, then 1, 2, 3, so the warning follows
        // the sixth reply.
        foreach (var reply in new[] { Low(), Low(), Good(), Low(), Low(), Low() })
        {
            _h.Engine.TDS.waitingforresponse = true;
            _h.Receive(reply);
        }

        Assert.Equal(["Battery", "Battery", "Battery", "Battery", "Battery", "Battery", "LowBattery"], _h.Events);
    }

    [Fact]
    public void A_battery_warning_status_counts_as_low_and_a_sensor_without_a_level_raises_nothing()
    {
        _h.Events.Clear();
        _h.Engine.TDS.waitingforresponse = true;
        _h.Receive("<<0:1:25:Battery=FFFF,STATUS=0x01:1234:>>");
        Assert.Empty(_h.Events); // the movable sensor has reported no level yet

        _h.Engine.TDM.batterylevel = 90;
        for (var i = 0; i < 3; i++)
        {
            _h.Engine.TDS.waitingforresponse = true;
            _h.Receive("<<0:1:25:Battery=FFFF,STATUS=0x01:1234:>>");
        }

        // The reply before the movable level was known did not count; otherwise the warning would
        // come after the second of these three.
        Assert.Equal(["Battery", "Battery", "Battery", "LowBattery"], _h.Events);
    }

    [Fact]
    public void A_movable_battery_reply_while_the_loop_is_stopped_is_followed_by_a_stationary_battery_query()
    {
        _h.Engine.TDM.waitingforresponse = true;
        _h.Receive(EngineHarness.DefaultReply("2", "G(Battery)"));
        Assert.Equal("1:<<1:0:11:G(Battery):1234:>>", _h.Frames[^1]);
    }

    [Fact]
    public void An_unreadable_reply_is_logged_never_shown_and_the_loop_goes_on()
    {
        _h.Engine.startSensorLoop();
        var sent = _h.Link.Sent.Count;
        _h.Receive("<<0:2:25:Battery=ZZZZ:1234:>>"); // the movable sensor's battery reply, garbled

        Assert.True(_h.P.LogSink.Contains(Platform.Logging.LogLevel.Warning, "Exception while parsing: "));
        // Even a garbled reply ends the wait, so the next command goes out.
        Assert.Equal(sent + 1, _h.Link.Sent.Count);
    }

    [Fact]
    public void Reading_accessors_show_the_sensors_state()
    {
        _h.Engine.TDM.waitingforresponse = true;
        _h.Receive(Replies.R("2", 0, 1000));
        _h.Engine.TDS.waitingforresponse = true;
        _h.Receive(Replies.R("1", 1000, 1000));
        Assert.Equal(180f, _h.Engine.getMR());
        Assert.Equal("180.00", _h.Engine.getMRstring());
        Assert.Equal(-45f, _h.Engine.getSR());
        Assert.Equal("+0.00", _h.Engine.getMYstring()); // Y starts at 0, not NaN
        Assert.False(_h.Engine.checkLaserOverflow());
    }
}
