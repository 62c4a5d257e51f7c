using System.Globalization;
using System.Text;

namespace Tornvik.Engine;

/// <summary>
/// Writes numbers with the engine's patterns: one section ("0.00", "000.00") or two sections for
/// zero-and-above and negative values ("+0.00;-0.00"). "0" is a digit position, the digits after
/// the point fix the decimals, any other character is literal. Values are rounded half away from
/// zero to the shown decimals, taking the value as its shortest round-trip decimal; a negative value
/// that rounds to zero is written with the first section (unlike .NET's own custom formats, which
/// write "-+0.00" for it).
/// </summary>
public static class NumberPattern
{
    /// <summary>Formats <paramref name="value"/> with <paramref name="pattern"/> in the number format <paramref name="format"/>.</summary>
    public static string Format(float value, string pattern, NumberFormatInfo format)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(format);
        if (float.IsNaN(value))
        {
            return format.NaNSymbol;
        }

        var split = pattern.IndexOf(';', StringComparison.Ordinal);
        var first = split < 0 ? pattern : pattern[..split];
        var second = split < 0 ? null : pattern[(split + 1)..];

        if (float.IsInfinity(value))
        {
            var symbol = value > 0 ? format.PositiveInfinitySymbol : format.NegativeInfinitySymbol;
            return symbol;
        }

        var (intDigits, decimals) = Digits(first);
        var rounded = Math.Round(ToDecimal(value), Math.Min(decimals, 28), MidpointRounding.AwayFromZero);
        if (rounded >= 0m)
        {
            return Write(first, rounded, intDigits, decimals, format);
        }

        if (second is null)
        {
            // One section: a negative value gets the minus sign before the pattern.
            return format.NegativeSign + Write(first, -rounded, intDigits, decimals, format);
        }

        var (negIntDigits, negDecimals) = Digits(second);
        var negRounded = Math.Round(-ToDecimal(value), Math.Min(negDecimals, 28), MidpointRounding.AwayFromZero);
        return Write(second, negRounded, negIntDigits, negDecimals, format);
    }

    /// <summary>Formats with the current culture's number format.</summary>
    public static string Format(float value, string pattern) => Format(value, pattern, NumberFormatInfo.CurrentInfo);

    /// <summary>Formats culture-independently ("." as the decimal point).</summary>
    public static string FormatInvariant(float value, string pattern) => Format(value, pattern, NumberFormatInfo.InvariantInfo);

    private static decimal ToDecimal(float value)
    {
        var shortest = value.ToString("R", CultureInfo.InvariantCulture);
        return decimal.TryParse(shortest, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            ? d
            : (decimal)Math.Clamp((double)value, (double)decimal.MinValue, (double)decimal.MaxValue);
    }

    private static (int IntDigits, int Decimals) Digits(string section)
    {
        int intDigits = 0, decimals = 0;
        var afterPoint = false;
        foreach (var c in section)
        {
            if (c == '.')
            {
                afterPoint = true;
            }
            else if (c == '0')
            {
                if (afterPoint)
                {
                    decimals++;
                }
                else
                {
                    intDigits++;
                }
            }
        }

        return (intDigits, decimals);
    }

    private static string Write(string section, decimal magnitude, int intDigits, int decimals, NumberFormatInfo format)
    {
        var digits = magnitude.ToString("F" + decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);
        var point = digits.IndexOf('.', StringComparison.Ordinal);
        var integer = point < 0 ? digits : digits[..point];
        var fraction = point < 0 ? string.Empty : digits[(point + 1)..];
        if (integer.Length < intDigits)
        {
            integer = new string('0', intDigits - integer.Length) + integer;
        }

        var number = decimals > 0 ? integer + format.NumberDecimalSeparator + fraction : integer;
        var sb = new StringBuilder(section.Length + number.Length);
        var placed = false;
        foreach (var c in section)
        {
            if (c is '0' or '.')
            {
                if (!placed)
                {
                    sb.Append(number);
                    placed = true;
                }
            }
            else
            {
                sb.Append(c);
            }
        }

        if (!placed)
        {
            sb.Append(number);
        }

        return sb.ToString();
    }
}
