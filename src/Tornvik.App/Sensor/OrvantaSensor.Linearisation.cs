namespace Tornvik.Sensors;

public sealed partial class OrvantaSensor
{
    /// <summary>Returned by <see cref="iLinjarisera"/> when the detector has too little light.</summary>
    public const int TOO_LITTLE_LIGHT = 32765;

    /// <summary>
    /// The spot position in micrometres from the two electrode values, by piecewise-linear
    /// interpolation in the calibration table <paramref name="iArray"/> (points 0 to 18, entries 0 to 37).
    /// </summary>
    /// <returns>A signed 16-bit value; <see cref="TOO_LITTLE_LIGHT"/> when the sum is 1000 or less.</returns>
    public static int iLinjarisera(short iX1, short iX2, short[] iArray)
    {
        ArgumentNullException.ThrowIfNull(iArray);
        if (iArray.Length < LoadedEntries)
        {
            throw new ArgumentException($"A calibration table has at least {LoadedEntries} entries.", nameof(iArray));
        }

        var s = iX1 + iX2;
        if (s <= 1000)
        {
            return TOO_LITTLE_LIGHT;
        }

        var pos = unchecked((short)((iX1 - iX2) * 4225 / s));

        // The first of x_1 … x_17 that is at least pos, or x_18 when none is.
        var i = 2;
        while (i <= 35 && pos > iArray[i])
        {
            i += 2;
        }

        var dx = iArray[i] - iArray[i - 2];
        var dy = iArray[i + 1] - iArray[i - 1];
        var dp = pos - iArray[i - 2];

        // Divide first, then multiply, in single precision: the sensors' tables are made for it.
        var t = (float)dy / dx * dp;
        var step = float.IsFinite(t) ? (long)MathF.Truncate(t) : 0L;
        return unchecked((short)(iArray[i - 1] + step));
    }

    // Entry i ← the i-th ","-separated value after the first "["; stops after entry 37. The last
    // piece of a reply carries "]" and the end of the frame, so a reply of 38 values or fewer
    // stops malformed at its last one, with the entries before it stored.
    private bool LoadLinTable(ReadOnlySpan<char> text)
    {
        var open = text.IndexOf('[');
        if (open < 0)
        {
            return false;
        }

        var rest = text[(open + 1)..];
        for (var i = 0; i < LoadedEntries; i++)
        {
            var comma = rest.IndexOf(',');
            var piece = comma < 0 ? rest : rest[..comma];
            if (!TryParseHex16(piece, out var entry))
            {
                return false;
            }

            Linjarisering[i] = entry;
            if (comma < 0)
            {
                break;
            }

            rest = rest[(comma + 1)..];
        }

        return true;
    }
}
