/*
 * Checks how the engine gathers polled readings into measuring points, and when a capture
 * completes, aborts or is refused. The constructor connects the kit and starts the polling loop;
 * after that nothing moves until Cycles answers the engine's latest frame, using the Y positions
 * and angle held in the fields. A test therefore changes a field, runs some cycles and then looks
 * at the points, events and live values. One cycle is one Y reading of the stationary sensor, and
 * Capture takes five.
 */
using Tornvik.App.Tests.Link;
using Tornvik.App.Tests.Sensor;
using Tornvik.Engine;

namespace Tornvik.App.Tests.Engine;

/// <summary>
/// Classes in one xunit collection do not run in parallel with each other. Each test gets its own
/// instance, so the fields below start from these values every time.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class CaptureTests : IDisposable
{
    private readonly EngineHarness _h = new();
    private float _movableY = 1.0f;
    private float _stationaryY = -0.5f;
    private int _movableAngle = -90;
    /// <summary>
    /// Number of coming movable Y requests to answer with a time-out; Cycles counts it down.
    /// </summary>
    private int _lostMovableReadings;

    public CaptureTests()
    {
        _h.ConnectKit();
        _h.Engine.startSensorLoop();
        Cycles(3); // start-up and a few cycles, so that both sensors hit
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Three_captures_fill_the_points_with_their_angles_and_a_fourth_stores_nothing()
    {
        Assert.Equal(-90, _h.Engine.getNextMeasPoint());
        Capture();
        // A reading of 120 is expected to be stored as 180, the angle of the second point.
        _movableAngle = 120; // upside down at the top
        _movableY = 1.2f;
        Assert.Equal(0, _h.Engine.getNextMeasPoint());
        Capture();
        _movableAngle = 90;
        Assert.Equal(90, _h.Engine.getNextMeasPoint());
        Capture();
        Assert.Equal(180, _h.Engine.getNextMeasPoint());
        var third = _h.Engine.Measurepoints[2];
        // The points are full, yet this capture still starts and raises SamplingStop(True), hence
        // four events below; the third point stays the same object and nextMeasPoint stays 3.
        Capture();

        Assert.Equal([-90f, 180f, 90f], _h.Engine.Measurepoints.Select(p => p.MR));
        // Cycles always reports the stationary sensor at -90, so these angles cannot be its own
        // readings; they match the movable sensor's points.
        Assert.Equal([-90f, 180f, 90f], _h.Engine.Measurepoints.Select(p => p.SR));
        // The point keeps the reading itself, 1.2, not the 0.2 it lies from the zero taken by the
        // first capture.
        Assert.Equal(1.2f, _h.Engine.Measurepoints[1].MY, 2);
        Assert.Equal(-0.5f, _h.Engine.Measurepoints[1].SY, 2);
        Assert.Same(third, _h.Engine.Measurepoints[2]);
        Assert.Equal(3, _h.Engine.nextMeasPoint);
        Assert.Equal(4, _h.Events.Count(e => e == "SamplingStop(True)"));
    }

    [Fact]
    public void A_capture_counts_the_stationary_sensors_readings_and_completes_on_the_fifth_cycle()
    {
        Assert.True(_h.Engine.startPointCapture(5));
        Assert.False(_h.Engine.startPointCapture(5)); // one at a time
        Cycles(4);
        // Four of five readings are in: sampling stays 1 and no event is due until the fifth.
        Assert.Equal(1, _h.Engine.sampling);
        Assert.DoesNotContain("SamplingStop(True)", _h.Events);
        Cycles(1);
        Assert.Equal(0, _h.Engine.sampling);
        Assert.Equal(["SamplingStop(True)"], _h.Events.Where(e => e.StartsWith("Sampling", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_movable_reading_lost_in_a_capture_is_made_up_by_a_fresh_one_not_by_one_from_before_it()
    {
        _movableY = 2.0f; // the shafts were turned: every reading before the capture said 1.0
        Assert.True(_h.Engine.startPointCapture(5));
        // Set after the start, so that the lost reply falls inside the capture. Five stationary
        // readings are then not enough, and the sixth cycle brings the missing movable one.
        _lostMovableReadings = 1;
        Cycles(5);
        Assert.Equal(1, _h.Engine.sampling);
        Assert.DoesNotContain("SamplingStop(True)", _h.Events);
        Cycles(1);
        Assert.Equal(0, _h.Engine.sampling);
        Assert.Equal(["SamplingStop(True)"], _h.Events.Where(e => e.StartsWith("Sampling", StringComparison.Ordinal)));
        // A single older 1.0 among five readings would pull a plain mean down to (4 * 2.0 + 1.0) /
        // 5 = 1.8.
        Assert.Equal(2.0f, _h.Engine.Measurepoints[0].MY, 2);
        Assert.Equal(-0.5f, _h.Engine.Measurepoints[0].SY, 2);
    }

    [Fact]
    public void The_nine_oclock_capture_zeroes_the_live_values_until_a_remeasure()
    {
        Capture();
        Assert.Equal("+0.00", _h.Engine.getMYstring());
        Assert.Equal("+0.00", _h.Engine.getSYstring());
        Assert.True(_h.Engine.remeasure());
        Assert.Equal("+1.00", _h.Engine.getMYstring());
        Assert.Equal("+0.50", _h.Engine.getSYstring()); // the stationary sensor's sign is inverted
        // NaN marks an empty point; remeasure clears both position and angle and goes back to the
        // first slot.
        Assert.All(_h.Engine.Measurepoints, p => Assert.True(float.IsNaN(p.MY) && float.IsNaN(p.MR)));
        Assert.Equal(0, _h.Engine.nextMeasPoint);
    }

    // The stationary sensor's last reading before the zero is taken has no hit: the zero comes from
    // its last good reading, and the display shows the next good one.
    [Theory]
    [InlineData("nine o'clock capture")]
    [InlineData("soft-foot start")]
    public void A_zero_taken_on_a_reading_without_a_hit_keeps_the_last_good_reading(string when)
    {
        if (when == "soft-foot start")
        {
            _stationaryY = float.NaN;
            Cycles(1);
            _h.Engine.startSoftfootMeasure(1);
        }
        else
        {
            Assert.True(_h.Engine.startPointCapture(5));
            Cycles(4);
            // The hit is missing just on the fifth and last reading. The capture still completes,
            // with the last good value, whereas a miss on the third reading aborts it in the test
            // on losing the hit.
            _stationaryY = float.NaN;
            Cycles(1);
            Assert.Contains("SamplingStop(True)", _h.Events);
            Assert.Equal(-0.5f, _h.Engine.Measurepoints[0].SY, 2);
        }

        _stationaryY = 0.176f;
        Cycles(1);

        Assert.Equal(-0.5f, _h.Engine.TDS.Yoffset, 2);
        // The sign is turned after the zero is taken off: -(0.176 - (-0.5)) = -0.676, shown as
        // -0.68.
        Assert.Equal("-0.68", _h.Engine.getSYstring()); // 0.176 against -0.5, the stationary sign inverted
        Assert.Equal("+0.00", _h.Engine.getMYstring());
    }

    [Fact]
    public void Losing_the_hit_during_a_capture_aborts_it_and_a_new_one_can_start_at_once()
    {
        Assert.True(_h.Engine.startPointCapture(5));
        Cycles(2);
        // The exact event list is compared below, so anything raised earlier has to go.
        _h.Events.Clear();
        _stationaryY = float.NaN; // the movable laser no longer reaches the stationary detector
        Cycles(1);

        Assert.Equal(["LaserHitChanged", "SamplingStop(False)"], _h.Events);
        Assert.Equal(0, _h.Engine.sampling);
        Assert.Equal(0, _h.Engine.nextMeasPoint);
        Assert.False(_h.Engine.startPointCapture(5)); // no hit, refused

        // One cycle with a hit is enough for a capture to be accepted again.
        _stationaryY = 0.1f;
        Cycles(1);
        Assert.True(_h.Engine.startPointCapture(5));
    }

    [Fact]
    public void Overflow_refuses_a_capture_and_zero_samples_start_one_that_never_ends()
    {
        // The flag is set and cleared with no cycle in between, so the refusal depends on it
        // alone.
        _h.Engine.TDM.laserOverflow = true;
        Assert.False(_h.Engine.startPointCapture(5));
        _h.Engine.TDM.laserOverflow = false;

        Assert.False(_h.Engine.startPointCapture(-1));
        Assert.True(_h.Engine.startPointCapture(0));
        Cycles(2);
        Assert.DoesNotContain(_h.Events, e => e.StartsWith("SamplingStop", StringComparison.Ordinal));
    }

    [Fact]
    public void A_remeasure_during_a_capture_lets_it_complete_into_the_first_slot()
    {
        Capture();
        Assert.True(_h.Engine.startPointCapture(5));
        // The second capture began with slot 1 next. It ends in slot 0 and nextMeasPoint goes from
        // 0 to 1, so the slot is chosen on completion, not at the start.
        _h.Engine.remeasure();
        Cycles(5);
        Assert.Equal(-90f, _h.Engine.Measurepoints[0].MR);
        Assert.Equal(1, _h.Engine.nextMeasPoint);
    }

    /// <summary>
    /// Needs both sensors to hit and no movable reply to be lost; otherwise five cycles do not
    /// complete the capture.
    /// </summary>
    private void Capture()
    {
        Assert.True(_h.Engine.startPointCapture(5));
        Cycles(5);
    }

    /// <summary>Answers the polling loop for <paramref name="cycles"/> stationary-sensor Y readings.</summary>
    private void Cycles(int cycles)
    {
        var ys = 0;
        // Angle, movable Y and other requests are answered without being counted, so one cycle
        // takes several passes. The guard of 200 ends the loop if the stationary sensor is no
        // longer asked.
        for (var guard = 0; guard < 200 && ys < cycles; guard++)
        {
            var (frame, socket) = _h.Link.Sent[^1];
            var address = socket == 2 ? "2" : "1";
            string reply;
            // Has to come before the general Y branch, which would match the same frame and answer
            // it normally.
            if (frame.Contains("G(Y.RAW)", StringComparison.Ordinal) && address == "2" && _lostMovableReadings > 0)
            {
                _lostMovableReadings--;
                reply = "timeout socket 2"; // the link gave up on this reply
            }
            else if (frame.Contains("G(Y.RAW)", StringComparison.Ordinal))
            {
                reply = YReply(address, address == "2" ? _movableY : _stationaryY);
                if (address == "1")
                {
                    ys++;
                }
            }
            else if (frame.Contains("G(R.RAW)", StringComparison.Ordinal))
            {
                // Only the movable angle can be set by a test; the stationary sensor stays at -90.
                var degrees = address == "2" ? _movableAngle : -90;
                reply = AngleReply(address, degrees);
            }
            else
            {
                reply = EngineHarness.DefaultReply(address, frame);
            }

            _h.Receive(reply);
        }
    }

    /// <summary>A Y reply for a spot at <paramref name="mm"/> through a table of 1 µm per detector unit; NaN gives no hit.</summary>
    private static string YReply(string address, float mm)
    {
        if (float.IsNaN(mm))
        {
            // Two equal values would read as position 0, so the miss has to show in their sum:
            // 200, against about 1920 for a hit.
            return Replies.Y(address, 100, 100);
        }

        // x = (x1 - x2) / sum * 4225 with sum 1920 maps 1:1 to micrometres through the identity table.
        var x = (int)MathF.Round(mm * 1000f);
        // For 0.176 mm, x is 176 and diff 80, giving 1000 and 920, which read back as 80 / 1920 *
        // 4225 = 176. One step of diff is about 2.2 µm, and halving an odd diff makes the sum
        // 1919, so tests compare to two decimals.
        var diff = (int)MathF.Round(x * 1920f / 4225f);
        return Replies.Y(address, (1920 + diff) / 2, (1920 - diff) / 2);
    }

    private static string AngleReply(string address, int degrees)
    {
        // Inverse of the sensors' angle formulas: the movable sensor reads 180 - ((a + 270) mod 360), the stationary one the same of -a.
        var a = address == "2" ? -90 - degrees : 90 + degrees;
        // For the movable sensor at 120, a is -210, and 180 - ((-210 + 270) mod 360) gives 120
        // again. The length of 1000 keeps the rounding error well below a tenth of a degree.
        var rad = a * MathF.PI / 180f;
        return Replies.R(address, (int)MathF.Round(1000 * MathF.Cos(rad)), (int)MathF.Round(1000 * MathF.Sin(rad)));
    }
}
