/*
 * Drives rxHandler with reply texts and checks the tokens it returns and the fields it leaves
 * behind. A text counts only while waitingforresponse is set, and handling one clears the flag, so
 * it has to be set before each reply. Readings, angles, battery, calibration and plain status
 * words are looked for in that order; a malformed value ends the search with the tokens gathered
 * so far. The electrode sum also moves the sensor between no hit, in range and overflow, a state
 * that carries over from one reply to the next.
 */
using Tornvik.Platform.Logging;
using Tornvik.Sensors;
using static Tornvik.App.Tests.Sensor.Replies;

namespace Tornvik.App.Tests.Sensor;

public sealed class OrvantaSensorReplyTests
{
    private static OrvantaSensor Waiting(string address = "1") => new(address) { waitingforresponse = true };

    /// <summary>
    /// Sets the flag for one exchange and checks that the handler cleared it, so several replies
    /// can be sent to the same sensor in a row.
    /// </summary>
    private static string Reply(OrvantaSensor sensor, string text)
    {
        sensor.waitingforresponse = true;
        var tokens = sensor.rxHandler(text);
        Assert.False(sensor.waitingforresponse);
        return tokens;
    }

    /// <summary>
    /// Until a table is loaded, in-range readings convert to 0, so tests that look at converted
    /// values load one first. The appended zero follows the last table value, because a value is
    /// stored only when another comes after it.
    /// </summary>
    private static void LoadExampleTable(OrvantaSensor sensor) =>
        Assert.Equal("C,", Reply(sensor, Calibration(ExampleTable().Append(0))));

    [Theory]
    [InlineData("timeout")]
    [InlineData("<<0:1:25:Y1.RAW=05DC,Y2.RAW=01F4:1234:>>")]
    [InlineData("<<0:1:25:Battery=FFFF,STATUS=0x11:1234:>>")]
    [InlineData("")]
    public void With_no_command_outstanding_a_text_is_ignored(string text)
    {
        var tds = new OrvantaSensor("1");
        Assert.Equal("NW", tds.rxHandler(text));
        Assert.Equal((0, 0, 0f, 0, false, false, false), (tds.iX1, tds.iX2, tds.Yval, tds.batterylevel, tds.laserhit, tds.charging, tds.batterywarning));
        Assert.All(tds.Yraw, s => Assert.False(s.valid));
    }

    [Fact]
    public void A_timeout_text_clears_the_outstanding_command()
    {
        var tdm = Waiting("2");
        Assert.Equal("timeout,", tdm.rxHandler("Error: command timeout on socket 2"));
        Assert.False(tdm.waitingforresponse);
        Assert.Equal("NW", tdm.rxHandler("timeout"));
    }

    [Fact]
    public void Laser_hit_changes_are_reported_once_per_change_of_state()
    {
        var tds = new OrvantaSensor("1");
        LoadExampleTable(tds);

        Assert.Equal("LH,Y,", Reply(tds, Y("1", 1500, 500)));
        Assert.Equal((true, false, true), (tds.laserhit, tds.laserOverflow, tds.laseradjusted));
        Assert.Equal(4.224f, tds.Yval);
        Assert.Equal("Y,", Reply(tds, Y("1", 1000, 1000)));
        Assert.Equal(0f, tds.Yval);

        // The sum is now 3000: past the range the laser still counts as hit, but there is no
        // position, so Yval turns to NaN. The next sum, 4000, stays in overflow and brings no LH.
        Assert.Equal("LH,Y,", Reply(tds, Y("1", 2000, 1000)));
        Assert.Equal((true, true), (tds.laserhit, tds.laserOverflow));
        Assert.True(float.IsNaN(tds.Yval));
        Assert.Equal("Y,", Reply(tds, Y("1", 2000, 2000)));

        Assert.Equal("LH,Y,", Reply(tds, Y("1", 500, 500)));
        Assert.Equal((false, false), (tds.laserhit, tds.laserOverflow));
        Assert.Equal("Y,", Reply(tds, Y("1", 0, 0)));
        Assert.Equal("-----", tds.getYdisp(false));

        Assert.Equal("LH,Y,", Reply(tds, Y("1", 2000, 2000)));
        Assert.Equal("LH,Y,", Reply(tds, Y("1", 1000, 1000)));
        Assert.True(tds.laseradjusted);
    }

    // Sum of the two electrodes → state entered from the no-hit state.
    [Theory]
    [InlineData(519, 500, "Y,", false, false, false)]
    [InlineData(520, 500, "LH,Y,", true, false, true)]
    [InlineData(1820, 1000, "LH,Y,", true, false, true)]
    [InlineData(1821, 1000, "LH,Y,", true, true, false)]
    [InlineData(-1, 1020, "Y,", false, false, false)]
    [InlineData(32767, 32767, "LH,Y,", true, true, false)]
    [InlineData(-32768, -32768, "Y,", false, false, false)]
    public void The_sum_of_the_electrodes_decides_no_hit_in_range_or_overflow(int x1, int x2, string tokens, bool hit, bool overflow, bool valid)
    {
        // Sums from 1020 to 2820 are in range, less is no hit and more is overflow. 32767 + 32767
        // has to be added wider than 16 bits, where it would wrap to −2 and pass for no hit.
        var tdm = Waiting("2");
        Assert.Equal(tokens, tdm.rxHandler(Y("2", x1, x2)));
        Assert.Equal((hit, overflow, valid), (tdm.laserhit, tdm.laserOverflow, tdm.Yraw[0].valid));
        Assert.Equal(((short)x1, (short)x2), (tdm.iX1, tdm.iX2));
        Assert.Equal(valid, !float.IsNaN(tdm.Yval));
    }

    [Theory]
    [InlineData("03E8", 1000)]
    [InlineData("03e8", 1000)]
    [InlineData("3E8", 1000)]
    [InlineData("00000003E8", 1000)]
    [InlineData("7FFF", 32767)]
    [InlineData("8000", -32768)]
    [InlineData("FFFF", -1)]
    [InlineData("ffff", -1)]
    [InlineData("0000", 0)]
    [InlineData("0", 0)]
    public void Detector_values_are_16_bit_twos_complement_hexadecimal(string hex, short value)
    {
        var tdm = Waiting("2");
        // 7FFF alone is enough for a hit and adds LH in front, so only the end of the tokens is
        // compared.
        Assert.EndsWith("Y,", tdm.rxHandler(Y("2", hex, "0000")), StringComparison.Ordinal);
        Assert.Equal(value, tdm.iX1);
    }

    [Fact]
    public void The_22_newest_readings_are_kept_newest_first()
    {
        var tds = new OrvantaSensor("1");
        LoadExampleTable(tds);
        for (var i = 0; i < 25; i++)
        {
            Reply(tds, Y("1", 1000 + (2 * i), 1000));
        }

        Assert.Equal(22, tds.Yraw.Length);
        // Readings 0 to 24 are sent and 22 fit, so 3 to 24 remain, turned round to put 24 first.
        // Its position is 48 × 4225 / 2048 = 99.
        var expected = Enumerable.Range(3, 22).Reverse().Select(i => OrvantaSensor.iLinjarisera((short)(1000 + (2 * i)), 1000, tds.Linjarisering) / 1000f);
        Assert.Equal(expected, tds.Yraw.Select(s => s.value));
        Assert.All(tds.Yraw, s => Assert.True(s.valid));

        // A reading without a hit takes a place too: it enters as an invalid NaN and pushes the
        // previous newest to index 1.
        Reply(tds, Y("1", 0, 0));
        Assert.False(tds.Yraw[0].valid);
        Assert.True(float.IsNaN(tds.Yraw[0].value));
        Assert.Equal(expected.First(), tds.Yraw[1].value);
    }

    // Rotation angles: both sensors, the quadrants, and a half hundredth rounded to the even neighbour
    // (x = −20000, y = 508 gives 17854.5 hundredths; away from zero would give 91.45 and 88.55).
    [Theory]
    [InlineData("2", 1000, 0, -90f)]
    [InlineData("2", 0, 1000, 180f)]
    [InlineData("2", -1000, 0, 90f)]
    [InlineData("2", 1000, 1000, -135f)]
    [InlineData("2", 0, -1000, 0f)]
    [InlineData("2", -20000, 508, 91.46f)]
    [InlineData("1", 1000, 0, -90f)]
    [InlineData("1", 0, -1000, 180f)]
    [InlineData("1", -1000, 0, 90f)]
    [InlineData("1", 1000, 1000, -45f)]
    [InlineData("1", 0, 1000, 0f)]
    [InlineData("1", -20000, 508, 88.54f)]
    [InlineData("2", 0, 0, -90f)]
    public void Rotation_angles_from_the_inclinometer(string address, int x, int y, float degrees)
    {
        // The rows fit atan2(y, x) − 90 for address 1 and −atan2(y, x) − 90 for address 2, with a
        // full turn added where needed, so that −180 is given as 180. In the rounding rows 178.545
        // becomes 178.54, which gives 88.54 for address 1 and −268.54 + 360 = 91.46 for address 2.
        // Two zeros give atan2 = 0 and so −90.
        var sensor = Waiting(address);
        Assert.Equal("R,", sensor.rxHandler(R(address, x, y)));
        Assert.Equal(degrees, sensor.Rval, 0.0001f);
    }

    // Rows where the single-precision steps decide the hundredth: the product with the
    // single-precision 180/π, and atan2 taken in double and narrowed to single.
    [Theory]
    [InlineData(-1975, -1202, "058.68")]
    [InlineData(-1995, -1706, "049.46")]
    public void The_angle_arithmetic_is_single_precision_to_the_hundredth(int x, int y, string shown)
    {
        // Both angles lie almost on a half hundredth, near 58.675 and 49.465, so the last bits of
        // the arithmetic decide the digit shown.
        var sensor = Waiting("2");
        sensor.rxHandler(R("2", x, y));
        Assert.Equal(shown, sensor.getRdisp());
    }

    [Fact]
    public void An_R_reply_to_a_sensor_of_another_address_leaves_the_angle()
    {
        var sensor = new OrvantaSensor("4") { Rval = 12f, waitingforresponse = true };
        // The reply is still recognised and gives R, but address 4 has no angle rule, so Rval
        // keeps its 12.
        Assert.Equal("R,", sensor.rxHandler(R("4", 1000, 0)));
        Assert.Equal(12f, sensor.Rval);
    }

    [Theory]
    [InlineData("FFFF", 100)]
    [InlineData("ffff", 100)]
    [InlineData("8000", 50)]
    [InlineData("0290", 1)]
    [InlineData("028F", 42)]
    [InlineData("0000", 42)]
    [InlineData("0000FFFF", 100)]
    [InlineData("10000", 100)]
    [InlineData("7FFFFFFF", 100)]
    [InlineData("FFFFFFFF", 42)]
    public void Battery_levels_in_percent_of_FFFF(string value, int level)
    {
        // The level is the value in percent of 65535: 8000 is 32768 and gives 50. 0290 is 656,
        // just over 1 percent, while 028F is 655, just under, and a result below 1 leaves the old
        // 42. Larger values are capped at 100, but FFFFFFFF fills 32 bits, reads as −1 and changes
        // nothing.
        foreach (var reply in new[] { BatteryShort(value), BatteryLong(value, "00") })
        {
            var tds = new OrvantaSensor("1") { batterylevel = 42, waitingforresponse = true };
            Assert.Equal("B,", tds.rxHandler(reply));
            Assert.Equal(level, tds.batterylevel);
        }
    }

    [Theory]
    [InlineData("01", false, true)]
    [InlineData("10", true, false)]
    [InlineData("11", true, true)]
    [InlineData("00", false, false)]
    [InlineData("1x", false, false)]
    public void The_status_code_sets_charging_and_the_battery_warning(string code, bool charging, bool warning)
    {
        // Both flags start opposite to the expected result, so a flag that was not written shows.
        // The first digit is charging and the second the warning; 1x clears both, since the code
        // is matched as a whole.
        var tds = new OrvantaSensor("1") { charging = !charging, batterywarning = !warning, waitingforresponse = true };
        Assert.Equal("B,", tds.rxHandler(BatteryLong("FFFF", code)));
        Assert.Equal((charging, warning), (tds.charging, tds.batterywarning));
    }

    [Fact]
    public void A_short_battery_reply_leaves_the_flags()
    {
        var tdm = new OrvantaSensor("2") { charging = true, batterywarning = true, waitingforresponse = true };
        Assert.Equal("B,", tdm.rxHandler(BatteryShort("8000")));
        Assert.Equal((50, true, true), (tdm.batterylevel, tdm.charging, tdm.batterywarning));
    }

    [Theory]
    [InlineData(40, true, 38)]
    [InlineData(39, true, 38)]
    [InlineData(38, false, 37)]
    [InlineData(20, false, 19)]
    public void A_calibration_reply_loads_entries_0_to_37(int count, bool complete, int stored)
    {
        var values = Enumerable.Range(0, count).Select(i => (i * 997) - 20000).ToArray();
        var tds = new OrvantaSensor("1") { waitingforresponse = true };
        tds.Linjarisering[37] = 7;
        tds.Linjarisering[38] = 8;
        tds.Linjarisering[39] = 9;

        // The last value of a list is not stored: 39 values are needed to fill entries 0 to 37,
        // and a list of 38 ends with 37 stored and no token. Entries 38 and 39 are left alone even
        // when 40 values come.
        Assert.Equal(complete ? "C," : string.Empty, tds.rxHandler(Calibration(values)));

        for (var i = 0; i < stored; i++)
        {
            Assert.Equal((short)values[i], tds.Linjarisering[i]);
        }

        Assert.Equal(stored == 38 ? (short)values[37] : (short)7, tds.Linjarisering[37]);
        Assert.Equal(((short)8, (short)9), (tds.Linjarisering[38], tds.Linjarisering[39]));
    }

    [Fact]
    public void Calibration_values_are_trimmed_of_leading_zeros_and_read_in_both_cases()
    {
        var tds = Waiting();
        var pieces = new[] { "0000", "000a", "FC18", "fc18", "00007FFF" }.Concat(Enumerable.Repeat("1", 34));
        Assert.Equal("C,", tds.rxHandler("<<0:1:25:Y.CALIBFACTORS=[" + string.Join(',', pieces) + "]:1234:>>"));
        Assert.Equal([0, 10, -1000, -1000, 32767, 1], tds.Linjarisering[..6]);
    }

    // One text can match several steps; tokens come in their fixed order.
    [Theory]
    [InlineData("<<0:1:25:Y1.RAW=05DC,Y2.RAW=01F4:1234:>>:Ok:timeout", "LH,Y,timeout,Ok,")]
    [InlineData("<<0:1:25:RX.RAW=03E8,Battery=FFFF,STATUS=0x01,RY.RAW=0000:1234:>>", "R,B,")]
    [InlineData("<<0:1:25:Battery=8000,STATUS=0x10,Y.CALIBFACTORS=[0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0,0]:1234:>>", "B,C,")]
    [InlineData("<<0:1:25:Ok:timeout:Nok:1234:>>", "timeout,Ok,Nok,")]
    [InlineData("<<0:1:25:Nok:1234:>>", "Nok,")]
    [InlineData("<<0:1:25:Ok:1234:>>", "Ok,")]
    [InlineData("<<0:1:25:Okay:1234:>>", "")]
    [InlineData("<<0:1:25:Y1.RAW=05DC:1234:>>", "")]
    [InlineData("<<0:1:25:RY.RAW=05DC:1234:>>", "")]
    [InlineData("<<0:1:25:Battery.Percent=[036]:6273:>>", "")]
    [InlineData("", "")]
    public void Tokens_of_each_step_in_table_order(string text, string tokens)
    {
        // Okay gives nothing and Nok gives no Ok, so the words are not matched as mere fragments.
        // A reading needs both its markers: Y1.RAW or RY.RAW alone adds no token.
        Assert.Equal(tokens, Waiting().rxHandler(text));
    }

    [Fact]
    public void A_malformed_second_value_keeps_the_first_and_stops()
    {
        var tds = Waiting();
        // 01G4 is not hexadecimal. iX1 is already written by then, but iX2, Yval and the stored
        // readings are not, and the timeout further on is never reported.
        Assert.Equal(string.Empty, tds.rxHandler("<<0:1:25:Y1.RAW=05DC,Y2.RAW=01G4:1234:>>timeout"));
        Assert.Equal((1500, 0, 0f, false), (tds.iX1, tds.iX2, tds.Yval, tds.Yraw[0].valid));
        Assert.All(tds.Yraw, s => Assert.True(float.IsNaN(s.value)));
        Assert.False(tds.waitingforresponse);
    }

    // The parse stops at the malformed value with the tokens gathered so far.
    [Theory]
    [InlineData("<<0:1:25:Y1.RAW=05DC,Y2.RAW=01F4", "")]
    [InlineData("<<0:1:25:Y1.RAW=,Y2.RAW=01F4:1234:>>", "")]
    [InlineData("<<0:1:25:Y1.RAW=05DC,Y2.RAW=:1234:>>", "")]
    [InlineData("<<0:1:25:Y1.RAW=10000,Y2.RAW=01F4:1234:>>", "")]
    [InlineData("<<0:1:25:Y1.RAW=-5DC,Y2.RAW=01F4:1234:>>", "")]
    [InlineData("<<0:1:25:Y1.RAW=+5DC,Y2.RAW=01F4:1234:>>", "")]
    [InlineData("<<0:1:25:Y1.RAW= 5DC,Y2.RAW=01F4:1234:>>", "")]
    [InlineData("<<0:1,25:Y1.RAW=05DC,Y2.RAW=01F4:1234:>>", "")]
    [InlineData("<<0:1:25:Y2.RAW=01F4,Y1.RAW=05DC:1234:>>", "")]
    [InlineData("<<0:1:25:RX.RAW=03E8,RY.RAW=0000", "")]
    [InlineData("<<0:1:25:Y1.RAW=05DC,Y2.RAW=01F4,RX.RAW=03E8,RY.RAW=0000:1234:>>", "")]
    [InlineData("<<0:1:25:Y1.RAW=05DC,Y2.RAW=01F4:1234:>>RX.RAW=03E8,RY.RAW=0000timeout", "LH,Y,")]
    [InlineData("<<0:1:25:RX.RAW=03E8,RY.RAW=0000:1234:>>Battery=FFFF timeout", "R,")]
    [InlineData("<<0:1:25:Battery=FFFF,STATUS:1234:>>", "")]
    [InlineData("<<0:1:25:Battery=FFFF,STATUS=0x1", "")]
    [InlineData("<<0:1:25:Battery=,STATUS=0x10:1234:>>", "")]
    [InlineData("<<0:1:25:Battery=123456789,STATUS=0x10:1234:>>", "")]
    [InlineData("<<0:1:25:Battery=FFFF", "")]
    [InlineData("<<0:1:25:Y.CALIBFACTORS=0,1,2:1234:>>timeout", "")]
    [InlineData("<<0:1:25:Y.CALIBFACTORS=[0,1,,2:1234:>>", "")]
    public void Malformed_values_stop_the_parse(string text, string tokens)
    {
        // The sink shows that a malformed value ends in a warning quoting the whole text, not in
        // an exception reaching the caller. 10000 is refused as more than 16 bits, and signs or
        // spaces before the digits are refused too.
        var log = new Log(TimeProvider.System);
        var sink = new Platform.Logging.CapturingLogSink();
        log.AddSink(sink);
        var tds = new OrvantaSensor("1") { waitingforresponse = true, Log = log };

        Assert.Equal(tokens, tds.rxHandler(text));

        Assert.False(tds.waitingforresponse);
        Assert.True(sink.Contains(LogLevel.Warning, "Exception while parsing: " + text));
    }

    [Fact]
    public void Markers_in_another_order_are_read_while_each_boundary_follows_its_value()
    {
        var tds = Waiting();
        // Y1's value runs to a comma and Y2's to a colon, so the swapped order works here because
        // each finds its own mark.
        Assert.Equal("LH,Y,", tds.rxHandler("<<0:1:25:Y2.RAW=01F4:1234:>>Y1.RAW=05DC,"));
        Assert.Equal((1500, 500), (tds.iX1, tds.iX2));
    }

    [Fact]
    public void A_malformed_battery_status_writes_neither_flags_nor_level()
    {
        var tds = new OrvantaSensor("1") { batterylevel = 42, charging = true, waitingforresponse = true };
        // FFFF is readable, but the status code is cut short, and in this form the level is not
        // written without a complete code.
        Assert.Equal(string.Empty, tds.rxHandler("<<0:1:25:Battery=FFFF,STATUS=0"));
        Assert.Equal((42, true, false), (tds.batterylevel, tds.charging, tds.batterywarning));
    }

    [Fact]
    public void Token_texts_are_shared_so_a_reply_allocates_no_new_one()
    {
        var tds = new OrvantaSensor("1");
        var first = Reply(tds, Y("1", 1000, 1000));
        var second = Reply(tds, Y("1", 0, 0));
        Assert.Equal("LH,Y,", first);
        // Equal text is not enough: Same demands the very same string object for both replies.
        Assert.Same(first, second);
    }
}
