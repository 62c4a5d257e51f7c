/*
 * Checks what an operator reads from a sensor: the Y and R texts, the zero offset, the conversion
 * to thousandths of an inch and the average of recent readings. Sensor fields are set directly,
 * without any replies, and the result is read back through the sensor's own methods. The Y and R
 * texts are produced under cultures that write a decimal comma, to show that they keep their
 * point.
 */
using Tornvik.App.Tests.Link;
using Tornvik.Sensors;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Sensor;

// In the static collection because these tests change the process culture.
[Collection(StaticLinkCollection.Name)]
public sealed class ReadingDisplayTests
{
    [Theory]
    [InlineData("2", 0.1234f, 0f, false, "+0.12")]
    [InlineData("2", 0.1234f, 0f, true, "+4.9")]
    [InlineData("1", 0.1234f, 0f, false, "-0.12")]
    [InlineData("1", 0.1234f, 0f, true, "-4.9")]
    [InlineData("2", -1.5f, 0f, false, "-1.50")]
    [InlineData("1", -1.5f, 0f, false, "+1.50")]
    [InlineData("2", 1f, 0.5f, false, "+0.50")]
    [InlineData("2", 12.345f, 0f, false, "+12.35")]
    [InlineData("2", 0f, 0f, false, "+0.00")]
    [InlineData("1", 0f, 0f, false, "+0.00")]
    [InlineData("1", 0f, 0f, true, "+0.0")]
    [InlineData("2", -0.001f, 0f, false, "+0.00")]
    [InlineData("1", 0.001f, 0f, false, "+0.00")]
    [InlineData("2", -0.001f, 0f, true, "+0.0")]
    [InlineData("2", 25.4f, 0f, true, "+1000.0")]
    [InlineData("2", float.NaN, 0f, false, "-----")]
    [InlineData("1", float.NaN, 0f, true, "-----")]
    public void The_displayed_Y_has_a_sign_and_a_point_in_every_culture(string address, float y, float offset, bool inch, string text)
    {
        using var culture = new CultureScope("sv-SE");
        // The offset is taken off, and address 1 turns the sign: −1.5 shows as +1.50. In inches
        // 0.1234 / 25.4 × 1000 = 4.858 is shown with one decimal as 4.9. A value that rounds to
        // zero gets a plus from either address.
        var sensor = new OrvantaSensor(address) { Yval = y, Yoffset = offset };
        Assert.Equal(text, sensor.getYdisp(inch));
    }

    [Theory]
    [InlineData(90f, "090.00")]
    [InlineData(-135f, "-135.00")]
    [InlineData(180f, "180.00")]
    [InlineData(0f, "000.00")]
    [InlineData(-0.5f, "-000.50")]
    [InlineData(91.46f, "091.46")]
    [InlineData(float.NaN, "-----")]
    public void The_displayed_R_in_every_culture(float r, string text)
    {
        using var culture = new CultureScope("de-DE");
        // At least three digits stand before the point, and the minus comes on top of them, so
        // −0.5 is −000.50.
        Assert.Equal(text, new OrvantaSensor("2") { Rval = r }.getRdisp());
    }

    [Fact]
    public void The_offset_makes_the_current_reading_the_displayed_zero()
    {
        var tdm = new OrvantaSensor("2") { Yval = 1.25f };
        // Stores 1.25 as the offset; Yval itself stays, so a later 1.5 shows 1.5 − 1.25 = 0.25
        // until the offset is cleared.
        tdm.setYoffset();
        Assert.Equal(1.25f, tdm.Yoffset);
        Assert.Equal("+0.00", tdm.getYdisp(false));
        tdm.Yval = 1.5f;
        Assert.Equal("+0.25", tdm.getYdisp(false));
        tdm.clearYoffset();
        Assert.Equal("+1.50", tdm.getYdisp(false));
        Assert.Equal((1.5f, 0f), (tdm.getY(), tdm.getR()));
    }

    [Fact]
    public void Millimetres_to_thousandths_of_an_inch()
    {
        Assert.Equal(1000f, OrvantaSensor.mm2mils(25.4f));
        Assert.Equal(-39.37008f, OrvantaSensor.mm2mils(-1f), 0.00001f);
    }

    /// <summary>
    /// The count is of places, not of valid readings: 5 places hold 1, 1, 2 and 2 and average 1.5,
    /// while 2 places of NaN give NaN though a 3 follows. Zero or negative counts give NaN, and 100
    /// is held to the 22 places there are.
    /// </summary>
    public static TheoryData<float[], int, float> Averages => new()
    {
        { [1f, 1f, 2f, float.NaN, 2f], 5, 1.5f },
        { [1f, 1f, 2f, float.NaN, 2f], 3, 4f / 3f },
        { [float.NaN, float.NaN, 3f], 2, float.NaN },
        { [float.NaN, float.NaN, 3f], 3, 3f },
        { [1f, 2f], 0, float.NaN },
        { [1f, 2f], -1, float.NaN },
        { [], 22, float.NaN },
        { Enumerable.Repeat(2f, 22).ToArray(), 100, 2f },
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void The_average_is_over_the_valid_ones_among_the_newest(float[] newestFirst, int count, float average)
    {
        var sensor = new OrvantaSensor("1");
        // Places not filled here stay invalid, so an empty row gives NaN.
        for (var i = 0; i < newestFirst.Length; i++)
        {
            sensor.Yraw[i] = new Samples(newestFirst[i], !float.IsNaN(newestFirst[i]));
        }

        Assert.Equal(average, sensor.getAverageYraw(count), 0.00001f);
    }

    [Theory]
    [InlineData("000A", "A")]
    [InlineData("0000", "0")]
    [InlineData("0", "0")]
    [InlineData("", "")]
    [InlineData("A0", "A0")]
    [InlineData("00A0", "A0")]
    [InlineData("0x12", "x12")]
    public void Zerotrim_keeps_at_least_one_character(string input, string trimmed)
    {
        Assert.Equal(trimmed, OrvantaSensor.zerotrim(input));
    }

    [Fact]
    public void A_new_sensor_has_no_readings()
    {
        var tdm = new OrvantaSensor("2");
        Assert.Equal("2", tdm.sensorAddress);
        Assert.Equal(22, tdm.Yraw.Length);
        Assert.All(tdm.Yraw, s => Assert.False(s.valid));
        Assert.Equal(40, tdm.Linjarisering.Length);
        Assert.All(tdm.Linjarisering, e => Assert.Equal(0, e));
        Assert.Equal((0f, 0f, OrvantaSensor.disconnected, string.Empty), (tdm.Yval, tdm.Rval, tdm.connectStatus, tdm.btName));
        Assert.True(float.IsNaN(tdm.getAverageYraw(22)));
    }
}
