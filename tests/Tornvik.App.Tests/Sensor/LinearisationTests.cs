/*
 * Checks the conversion of two electrode values to micrometres through a table of 19 points. The
 * position is (x1 − x2) × 4225 / (x1 + x2) in whole numbers, and y is then read off the table
 * segment around it, or off an end segment when it lies outside. The conversion is called directly
 * on hand-made tables, and once through a sensor that has loaded its table from a reply.
 */
using Tornvik.Sensors;
using static Tornvik.App.Tests.Sensor.Replies;

namespace Tornvik.App.Tests.Sensor;

public sealed class LinearisationTests
{
    private static short[] Table(Func<int, int> x, Func<int, int> y)
    {
        var table = new short[OrvantaSensor.LinjariseringLength];
        // x goes to the even entries and y to the odd ones, 0 to 37; anything after that stays
        // zero.
        for (var k = 0; k < 19; k++)
        {
            table[2 * k] = (short)x(k);
            table[(2 * k) + 1] = (short)y(k);
        }

        return table;
    }

    private static readonly short[] Example = Table(k => -4000 + (500 * k), k => 2 * (-4000 + (500 * k)));

    // A narrow table (x_18 = 1600) so that positions reach past both ends.
    private static readonly short[] Narrow = Table(k => -2000 + (200 * k), k => 3 * (-2000 + (200 * k)));

    [Theory]
    [InlineData(1500, 500, 4224)]
    [InlineData(500, 1500, -4224)]
    [InlineData(1000, 1000, 0)]
    [InlineData(600, 400, 32765)]
    [InlineData(0, 0, 32765)]
    [InlineData(-500, 1500, 32765)]
    [InlineData(601, 400, 1696)]
    [InlineData(2000, 0, 8450)]
    [InlineData(0, 2000, -8450)]
    public void The_example_table(short x1, short x2, int micrometres)
    {
        // For 1500 and 500 the position is 1000 × 4225 / 2000 = 2112, cut from 2112.5, and y = 2x
        // gives 4224. A sum of 1000 or less gives 32765 in place of a position; 601 and 400 make
        // the smallest sum that converts.
        Assert.Equal(micrometres, OrvantaSensor.iLinjarisera(x1, x2, Example));
    }

    [Theory]
    [InlineData(2000, 0, 12675)]
    [InlineData(0, 2000, -12675)]
    [InlineData(1100, 900, 1266)]
    public void Positions_beyond_the_ends_extrapolate_the_end_segments(short x1, short x2, int micrometres)
    {
        // pos 4225 lies above x_18 = 1600: the segment from point 17 (1400, 4200) to 18 (1600, 4800).
        Assert.Equal(micrometres, OrvantaSensor.iLinjarisera(x1, x2, Narrow));
    }

    [Fact]
    public void The_slope_is_divided_first_in_single_precision()
    {
        // First segment dx 41, dy 1, and pos 41 = x_1: 1/41 × 41 is 0.99999994 in single precision
        // and truncates to 0, where multiplying first would give 1.
        var table = Table(k => 41 * k, k => k);
        // The electrodes add up to 4225, which cancels the factor and leaves their difference, 41,
        // as the position.
        Assert.Equal(41, (2133 - 2092) * 4225 / (2133 + 2092));
        Assert.Equal(0, OrvantaSensor.iLinjarisera(2133, 2092, table));
    }

    [Fact]
    public void A_table_never_loaded_converts_everything_to_zero()
    {
        var zero = new short[OrvantaSensor.LinjariseringLength];
        Assert.Equal(0, OrvantaSensor.iLinjarisera(1500, 500, zero));
        Assert.Equal(0, OrvantaSensor.iLinjarisera(1001, 0, zero));
        Assert.Equal(32765, OrvantaSensor.iLinjarisera(1000, 0, zero));
    }

    [Fact]
    public void The_result_is_truncated_to_16_bits()
    {
        // Past x_18 = 0 the last segment (−100, 30000) to (0, 32000) gives 30000 + 20 × 4325 = 116500,
        // which wraps to 116500 − 131072.
        var table = Table(k => -1800 + (100 * k), k => k < 17 ? 0 : 30000 + ((k - 17) * 2000));
        Assert.Equal(-14572, OrvantaSensor.iLinjarisera(2000, 0, table));
    }

    [Fact]
    public void A_sensor_linearises_its_Y_readings_through_its_loaded_table()
    {
        var tdm = new OrvantaSensor("2") { waitingforresponse = true };
        Assert.Equal("C,", tdm.rxHandler(Calibration(ExampleTable().Append(0))));
        tdm.waitingforresponse = true;
        Assert.Equal("LH,Y,", tdm.rxHandler(Y("2", 500, 1500)));
        Assert.Equal(-4.224f, tdm.Yval);
        Assert.Equal(-4.224f, tdm.Yraw[0].value);
    }

    [Fact]
    public void A_table_shorter_than_the_conversion_needs_is_refused()
    {
        // 19 points need 38 entries, so 37 is one short. Assert.Throws wants the exact type, which
        // keeps the null case apart from the length case.
        Assert.Throws<ArgumentException>(() => OrvantaSensor.iLinjarisera(1500, 500, new short[37]));
        Assert.Throws<ArgumentNullException>(() => OrvantaSensor.iLinjarisera(1500, 500, null!));
    }
}
