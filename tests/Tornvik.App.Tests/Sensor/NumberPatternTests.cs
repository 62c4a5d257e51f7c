/*
 * Pins how NumberPattern.Format writes single-precision values from patterns with one or two
 * sections, with attention to rounding, signs, the decimal separator and very large values.
 */
using System.Globalization;
using Tornvik.Sensors;

namespace Tornvik.App.Tests.Sensor;

public sealed class NumberPatternTests
{
    /// <summary>
    /// A negative value that rounds to zero takes the first section, so −0.004 gives +0.00. The
    /// nearest singles to 0.005 and 2.675 lie just below those numbers, yet they round away from
    /// zero: the digits as written decide, not the exact binary value.
    /// </summary>
    [Theory]
    [InlineData(0.0716f, "+0.00;-0.00", "+0.07")]
    [InlineData(-0.0716f, "+0.00;-0.00", "-0.07")]
    [InlineData(-0.004f, "+0.00;-0.00", "+0.00")]
    [InlineData(-0.005f, "+0.00;-0.00", "-0.01")]
    [InlineData(0.125f, "+0.00;-0.00", "+0.13")] // halves away from zero
    [InlineData(2.675f, "0.00", "2.68")]
    [InlineData(-2.5f, "+0;-0", "-3")]
    [InlineData(-0.4f, "+0;-0", "+0")]
    [InlineData(12345.678f, "+0.0;-0.0", "+12345.7")]
    [InlineData(90f, "000.00", "090.00")]
    [InlineData(-135f, "000.00", "-135.00")]
    [InlineData(0.3f, "0", "0")]
    [InlineData(float.NaN, "+0.00;-0.00", "NaN")]
    public void Patterns_write_sections_digits_and_rounding(float value, string pattern, string expected) =>
        Assert.Equal(expected, NumberPattern.Format(value, pattern, NumberFormatInfo.InvariantInfo));

    [Fact]
    public void The_decimal_separator_is_the_number_formats_and_the_sections_keep_their_own_signs()
    {
        var swedish = CultureInfo.GetCultureInfo("sv-SE").NumberFormat;
        Assert.Equal("+0,07", NumberPattern.Format(0.0716f, "+0.00;-0.00", swedish));
        Assert.Equal("-0,07", NumberPattern.Format(-0.0716f, "+0.00;-0.00", swedish)); // the section's "-", not U+2212
    }

    /// <summary>
    /// 7.9228163E+28 is 2^96, one more than the largest decimal, where a plain conversion to
    /// decimal would overflow. Only the sign of the text is checked, not its digits.
    /// </summary>
    [Theory]
    [InlineData(1e30f)]
    [InlineData(-1e30f)]
    [InlineData(float.MaxValue)]
    [InlineData(7.9228163E+28f)]
    [InlineData(float.PositiveInfinity)]
    public void Huge_and_infinite_values_are_written_without_throwing(float value)
    {
        var text = NumberPattern.Format(value, "+0.00;-0.00", NumberFormatInfo.InvariantInfo);
        Assert.False(string.IsNullOrEmpty(text));
        Assert.Equal(value < 0, text.StartsWith('-'));
    }
}
