using System.Globalization;

namespace Tornvik.Simulation.Tests.Firmware;

/// <summary>
/// A decoder of the sensors' replies written from the protocol's description alone, as the
/// application reads them, so that the firmware is checked against the grammar rather than
/// against itself.
/// </summary>
internal static class ReplyDecoder
{
    private const string EndMarker = ":1234:>>";

    public static string Body(string reply)
    {
        Assert.StartsWith("<<0:", reply);
        Assert.EndsWith(EndMarker, reply);
        var fields = reply[2..^EndMarker.Length].Split(':');
        Assert.Equal(4, fields.Length);
        return fields[3];
    }

    /// <summary>A value as the sensor writes it: hexadecimal, leading zeros trimmed, 16-bit two's complement.</summary>
    public static short Signed16(string text) => unchecked((short)Unsigned(text, 0xFFFF));

    private static int Unsigned(string text, long max)
    {
        while (text.Length > 1 && text[0] == '0')
        {
            text = text[1..];
        }

        Assert.True(
            long.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value) && value <= max,
            $"'{text}' is not a hexadecimal value");
        return (int)value;
    }

    private static string Between(string text, string startMarker, string endMarker)
    {
        var start = text.IndexOf(startMarker, StringComparison.Ordinal);
        Assert.True(start >= 0, $"no '{startMarker}' in {text}");
        start += startMarker.Length;
        var end = text.IndexOf(endMarker, StringComparison.Ordinal);
        Assert.True(end >= start, $"'{endMarker}' missing or before the value in {text}");
        return text[start..end];
    }

    public static (short X1, short X2) Electrodes(string reply) =>
        (Signed16(Between(reply, "Y1.RAW=", ",")), Signed16(Between(reply, "Y2.RAW=", EndMarker)));

    /// <summary>Micrometres from two electrode values through a 40-entry table (points 0 to 18).</summary>
    public static int Linearise(short x1, short x2, short[] table)
    {
        int sum = x1 + x2;
        if (sum <= 1000)
        {
            return 32765;
        }

        var position = (short)((x1 - x2) * 4225 / sum);

        // The first of points 1..17 at or beyond the position ends the segment; else point 18.
        var upper = 1;
        while (upper < 18 && position > table[2 * upper])
        {
            upper++;
        }

        short xa = table[(2 * upper) - 2], ya = table[(2 * upper) - 1], xb = table[2 * upper], yb = table[(2 * upper) + 1];
        var ratio = (float)(yb - ya) / (xb - xa);
        var t = ratio * (position - xa);
        var increment = float.IsNaN(t) || float.IsInfinity(t) ? 0 : (int)MathF.Truncate(t);
        return (short)(ya + increment);
    }

    /// <summary>The Y reading in millimetres, or null for a sum outside the window (no hit, overflow).</summary>
    public static double? Y(string reply, short[] table)
    {
        var (x1, x2) = Electrodes(reply);
        var sum = x1 + x2;
        return sum is >= 1020 and <= 2820 ? Linearise(x1, x2, table) / 1000f : null;
    }

    /// <summary>The rotation in degrees as the receiving side computes it for the sensor at <paramref name="address"/>.</summary>
    public static float Angle(string reply, string address)
    {
        var x = Signed16(Between(reply, "RX.RAW=", ","));
        var y = Signed16(Between(reply, "RY.RAW=", EndMarker));
        var a = MathF.Atan2(y, x) * (float)(180 / Math.PI) * 100f;
        var k = MathF.Round(a, MidpointRounding.ToEven);
        var divisor = address == "2" ? 100f : -100f;
        return 180f - ((k / divisor) + 270f) % 360f;
    }

    public static (int Level, string Status) Battery(string reply)
    {
        var raw = Unsigned(Between(reply, "Battery=", ",STATUS="), int.MaxValue);
        var at = reply.IndexOf("STATUS=", StringComparison.Ordinal);
        return (raw * 100 / 65535, reply.Substring(at + 9, 2));
    }

    /// <summary>The table as the receiving side loads it: entries 0 to 37 from the reply, 38 and 39 left at 0.</summary>
    public static short[] Calibration(string reply)
    {
        Assert.Contains("Y.CALIBFACTORS=", reply);
        var pieces = reply[(reply.IndexOf('[', StringComparison.Ordinal) + 1)..].Split(',');
        Assert.True(pieces.Length >= 39, $"only {pieces.Length} values: the table would not load completely");
        var table = new short[40];
        for (var i = 0; i < 38; i++)
        {
            table[i] = Signed16(pieces[i]);
        }

        return table;
    }
}
