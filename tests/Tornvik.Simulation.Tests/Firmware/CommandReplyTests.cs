/*
 * Checks the text commands of the simulated sensors: which are acknowledged, refused or ignored,
 * and what each reply and each changed state must hold. Most tests frame a command through
 * KitFixture.Send, which throws when no reply comes, then read the reply with ReplyDecoder or look
 * at the sensor's properties. The acknowledgement and addressing tests call Answer directly,
 * because they need malformed frames or a null reply.
 */
using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Rig;
using static Tornvik.Simulation.Tests.Firmware.KitFixture;

namespace Tornvik.Simulation.Tests.Firmware;

public sealed class CommandReplyTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so laser, potentiometer and
    /// battery changes do not leak from one case to the next.
    /// </summary>
    private readonly SimulatedKit _kit = Kit(MakeRig());

    /// <summary>
    /// The reply carries 11 even where the command carried 20, and a bare command without a frame
    /// is accepted. Refused are unknown names, lower case names, a potentiometer other than 00 or
    /// 01, a value above ff or not hexadecimal, and frames cut short or lacking a field.
    /// </summary>
    public static TheoryData<string, string> Acknowledgements => new()
    {
        { "<<2:0:11:S(Laser.On):1234:>>", "<<0:2:11:Ok:1234:>>" },
        { "<<2:0:11:S(Laser.Off):1234:>>", "<<0:2:11:Ok:1234:>>" },
        { "<<2:0:11:S(Laser.POW[00,ff]):1234:>>", "<<0:2:11:Ok:1234:>>" },
        { "<<2:0:11:S(Laser.POW[01,0a]):1234:>>", "<<0:2:11:Ok:1234:>>" },
        { "S(Laser.POW[00,05])", "<<0:2:11:Ok:1234:>>" },
        { "<<2:0:20:S(Laser.On):1234:>>", "<<0:2:11:Ok:1234:>>" },
        { "<<2:0:11:G(Y):1234:>>", "<<0:2:11:Nok:1234:>>" },
        { "<<2:0:11:S(Laser.Blink):1234:>>", "<<0:2:11:Nok:1234:>>" },
        { "<<2:0:11:S(Laser.POW[02,10]):1234:>>", "<<0:2:11:Nok:1234:>>" },
        { "<<2:0:11:S(Laser.POW[00,100]):1234:>>", "<<0:2:11:Nok:1234:>>" },
        { "<<2:0:11:S(Laser.POW[00,zz]):1234:>>", "<<0:2:11:Nok:1234:>>" },
        { "<<2:0:11:S(Laser.POW[00]):1234:>>", "<<0:2:11:Nok:1234:>>" },
        { "<<2:0:11:G(Y.RAW", "<<0:2:11:Nok:1234:>>" },
        { "<<2:0:G(Y.RAW):1234:>>", "<<0:2:11:Nok:1234:>>" },
        { "g(y.raw)", "<<0:2:11:Nok:1234:>>" },
    };

    [Theory]
    [MemberData(nameof(Acknowledgements))]
    public void Set_commands_are_acknowledged_and_unknown_ones_refused(string command, string reply) =>
        Assert.Equal(reply, _kit.Movable.Answer(command));

    [Fact]
    public void Stationary_sensor_answers_with_its_own_address()
    {
        Assert.Equal("<<0:1:11:Ok:1234:>>", _kit.Stationary.Answer("<<1:0:11:S(Laser.On):1234:>>"));
        Assert.StartsWith("<<0:1:11:Y1.RAW=", _kit.Stationary.Answer("<<1:0:11:G(Y.RAW):1234:>>"));
    }

    /// <summary>
    /// Silence differs from a Nok: a frame for another address gives null. Address 20 shows that
    /// the whole field is compared and not just its first digit, and the Laser.On frame shows that
    /// the ignored command has no effect either.
    /// </summary>
    [Theory]
    [InlineData("<<1:0:11:G(Y.RAW):1234:>>")]
    [InlineData("<<20:0:11:G(Y.RAW):1234:>>")]
    [InlineData("<<8:0:11:S(Laser.On):1234:>>")]
    public void A_frame_for_another_unit_gets_no_reply(string frame)
    {
        Assert.Null(_kit.Movable.Answer(frame));
        Assert.False(_kit.Movable.LaserOn);
    }

    /// <summary>
    /// Values are hexadecimal, in either case and with one or two digits: c8 is 200 and 46 is 70.
    /// The potentiometer that is not addressed keeps its power-on value, 255 for the 50k and 99 for
    /// the 10k.
    /// </summary>
    [Theory]
    [InlineData("S(Laser.POW[00,c8])", 200, 99)]
    [InlineData("S(Laser.POW[00,5])", 5, 99)]
    [InlineData("S(Laser.POW[01,46])", 255, 70)]
    [InlineData("S(Laser.POW[01,0A])", 255, 10)]
    [InlineData("S(Laser.POW[01,00])", 255, 0)]
    public void Potentiometer_commands_set_the_addressed_potentiometer(string command, int pot50k, int pot10k)
    {
        Send(_kit.Movable, command);

        Assert.Equal(pot50k, _kit.Movable.Pot50k);
        Assert.Equal(pot10k, _kit.Movable.Pot10k);
    }

    [Fact]
    public void Laser_switches_on_and_off()
    {
        Send(_kit.Stationary, "S(Laser.On)");
        Assert.True(_kit.Stationary.LaserOn);
        Send(_kit.Stationary, "S(Laser.Off)");
        Assert.False(_kit.Stationary.LaserOn);
    }

    [Fact]
    public void Replies_carry_no_comma_before_the_first_value_ends()
    {
        // The receiving side ends the first value at the first comma of the whole text.
        foreach (var command in new[] { "G(Y.RAW)", "G(R.RAW)" })
        {
            var reply = Send(_kit.Movable, command);
            var firstComma = reply.IndexOf(',', StringComparison.Ordinal);
            Assert.True(firstComma > reply.IndexOf('=', StringComparison.Ordinal), reply);
            // One part left after the first means exactly one comma in the body.
            Assert.Single(ReplyDecoder.Body(reply).Split(',').Skip(1));
        }
    }

    [Fact]
    public void Calibration_reply_loads_a_complete_monotonic_table_of_nineteen_points()
    {
        var reply = Send(_kit.Movable, "G(Y.CALIBFACTORS)");

        var values = ReplyDecoder.Body(reply)["Y.CALIBFACTORS=[".Length..^1].Split(',');
        Assert.Equal(40, values.Length);
        var table = ReplyDecoder.Calibration(reply);
        // The reply has 40 values, but 19 points of x and y fill only entries 0 to 37; the decoder
        // leaves the last two at 0, so they are not compared.
        Assert.Equal(_kit.Movable.Calibration.Entries.Take(38), table.Take(38));
        // Even entries are x and odd ones y, so k = 1 compares entry 2 with 0 and entry 3 with 1.
        // A strict rise matters because the decoder divides by the x difference of neighbouring
        // points.
        for (var k = 1; k < 19; k++)
        {
            Assert.True(table[2 * k] > table[(2 * k) - 2], $"x of point {k} does not rise");
            Assert.True(table[(2 * k) + 1] > table[(2 * k) - 1], $"y of point {k} does not rise");
        }

        // Each sensor has its own table.
        Assert.NotEqual(table, ReplyDecoder.Calibration(Send(_kit.Stationary, "G(Y.CALIBFACTORS)")));
    }

    /// <summary>
    /// The first status digit follows charging and the second a low level. The decoder truncates
    /// raw * 100 / 65535, so 50 needs a raw value of at least 8000 hexadecimal; 7FFF would decode
    /// to 49.
    /// </summary>
    [Theory]
    [InlineData(100, false, 100, "00")]
    [InlineData(50, false, 50, "00")]
    [InlineData(31.5, false, 31, "00")]
    [InlineData(12, false, 12, "01")]
    [InlineData(12, true, 12, "11")]
    [InlineData(80, true, 80, "10")]
    [InlineData(0.5, false, 0, "01")]
    public void Battery_reply_reports_level_and_status(double level, bool charging, int decodedLevel, string status)
    {
        // With no change per command, asking for the level does not itself alter the level being
        // checked.
        var battery = new SimulatedBattery(level) { Charging = charging, ChangePerCommand = 0 };
        var sensor = SimulatedKit.CreateSensor("ORVANTINE1K7Q2", SensorRole.Stationary, new Random(1), battery);

        var reply = Send(sensor, "G(Battery)");

        Assert.Matches(@"^<<0:1:11:Battery=[0-9A-F]{4},STATUS=0x[01]{2}:1234:>>$", reply);
        Assert.Equal((decodedLevel, status), ReplyDecoder.Battery(reply));
    }

    [Fact]
    public void Battery_drains_with_use_and_charges_on_the_charger()
    {
        var battery = _kit.Movable.Battery;
        battery.Level = 40;
        for (var i = 0; i < 1000; i++)
        {
            Send(_kit.Movable, "G(R.RAW)");
        }

        Assert.Equal(40 - (1000 * battery.ChangePerCommand), battery.Level, 9);
        // Rules out a change per command of zero, with which the equality above would hold as
        // well.
        Assert.True(battery.Level < 40);

        battery.Charging = true;
        Send(_kit.Movable, "G(R.RAW)");
        Assert.True(battery.Level > 40 - (1000 * battery.ChangePerCommand));
    }
}
