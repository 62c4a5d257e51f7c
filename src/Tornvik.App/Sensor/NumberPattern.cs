using System.Globalization;

namespace Tornvik.Sensors;

/// <summary>
/// Writes numbers with the engine's patterns: one section ("0.00", "000.00") or two sections for
/// zero-and-above and negative values ("+0.00;-0.00"). "0" is a digit position, the digits after
/// the point fix the decimals, any other character is literal. Values are rounded half away from
/// zero to the shown decimals, taking the value as its shortest round-trip decimal; a negative value
/// that rounds to zero is written with the first section (unlike .NET's own custom formats, which
/// write "-+0.00" for it). Only the returned text is allocated.
/// </summary>
public static class NumberPattern
{
    private const int MaxLength = 96;

    /// <summary>Formats <paramref name="value"/> with <paramref name="pattern"/> in the number format <paramref name="format"/>.</summary>
    public static string Format(float value, string pattern, NumberFormatInfo format)
    {
        ArgumentNullException.ThrowIfNull(pattern);
        ArgumentNullException.ThrowIfNull(format);
        if (float.IsNaN(value))
        {
            return format.NaNSymbol;
        }

        if (float.IsInfinity(value))
        {
            return value > 0 ? format.PositiveInfinitySymbol : format.NegativeInfinitySymbol;
        }

        // Beyond the decimal range nothing rounds to zero, so .NET's own formatting is right there.
        if (MathF.Abs(value) >= 1e28f)
        {
            return ((double)value).ToString(pattern, format);
        }

        var split = pattern.IndexOf(';', StringComparison.Ordinal);
        var first = split < 0 ? pattern.AsSpan() : pattern.AsSpan(0, split);
        var (intDigits, decimals) = Digits(first);
        var exact = ToDecimal(value);
        var rounded = Math.Round(exact, Math.Min(decimals, 28), MidpointRounding.AwayFromZero);
        Span<char> buffer = stackalloc char[MaxLength];
        int written;
        if (rounded >= 0m)
        {
            written = Write(first, rounded, intDigits, decimals, format, buffer);
        }
        else if (split < 0)
        {
            // One section: a negative value gets the minus sign before the pattern.
            var sign = format.NegativeSign;
            sign.AsSpan().CopyTo(buffer);
            written = sign.Length + Write(first, -rounded, intDigits, decimals, format, buffer[sign.Length..]);
        }
        else
        {
            var second = pattern.AsSpan(split + 1);
            var (negIntDigits, negDecimals) = Digits(second);
            var magnitude = Math.Round(-exact, Math.Min(negDecimals, 28), MidpointRounding.AwayFromZero);
            written = Write(second, magnitude, negIntDigits, negDecimals, format, buffer);
        }

        return written < 0 ? value.ToString(pattern, format) : new string(buffer[..written]);
    }

    /// <summary>Formats with the current culture's number format.</summary>
    public static string Format(float value, string pattern) => Format(value, pattern, NumberFormatInfo.CurrentInfo);

    /// <summary>Formats culture-independently ("." as the decimal point).</summary>
    public static string FormatInvariant(float value, string pattern) => Format(value, pattern, NumberFormatInfo.InvariantInfo);

    private static decimal ToDecimal(float value)
    {
        Span<char> shortest = stackalloc char[32];
        if (value.TryFormat(shortest, out var n, "R", CultureInfo.InvariantCulture)
            && decimal.TryParse(shortest[..n], NumberStyles.Float, CultureInfo.InvariantCulture, out var d))
        {
            return d;
        }

        return (decimal)(double)value;
    }

    private static (int IntDigits, int Decimals) Digits(ReadOnlySpan<char> section)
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

    /// <summary>Writes the section with the number in place of its digit positions; -1 when it does not fit.</summary>
    private static int Write(ReadOnlySpan<char> section, decimal magnitude, int intDigits, int decimals, NumberFormatInfo format, Span<char> output)
    {
        Span<char> digits = stackalloc char[64];
        Span<char> formatText = stackalloc char[4];
        formatText[0] = 'F';
        if (!decimals.TryFormat(formatText[1..], out var formatLength, default, CultureInfo.InvariantCulture)
            || !magnitude.TryFormat(digits, out var length, formatText[..(1 + formatLength)], CultureInfo.InvariantCulture))
        {
            return -1;
        }

        var text = digits[..length];
        var point = text.IndexOf('.');
        var integer = point < 0 ? text : text[..point];
        var fraction = point < 0 ? [] : text[(point + 1)..];
        var pad = Math.Max(0, intDigits - integer.Length);
        var separator = format.NumberDecimalSeparator;

        var pos = 0;
        var placed = false;
        foreach (var c in section)
        {
            if (c is '0' or '.')
            {
                if (placed)
                {
                    continue;
                }

                placed = true;
                var need = pad + integer.Length + (decimals > 0 ? separator.Length + fraction.Length : 0);
                if (pos + need > output.Length)
                {
                    return -1;
                }

                output.Slice(pos, pad).Fill('0');
                pos += pad;
                integer.CopyTo(output[pos..]);
                pos += integer.Length;
                if (decimals > 0)
                {
                    separator.AsSpan().CopyTo(output[pos..]);
                    pos += separator.Length;
                    fraction.CopyTo(output[pos..]);
                    pos += fraction.Length;
                }
            }
            else
            {
                if (pos >= output.Length)
                {
                    return -1;
                }

                output[pos++] = c;
            }
        }

        return pos;
    }
}
