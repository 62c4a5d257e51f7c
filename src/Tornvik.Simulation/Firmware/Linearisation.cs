namespace Tornvik.Simulation.Firmware;

/// <summary>
/// The receiving side's conversion of two electrode values into micrometres through a
/// calibration table, reproduced bit for bit so that the firmware can choose electrode values
/// that convert back to the spot position it means.
/// </summary>
internal static class Linearisation
{
    /// <summary>Result for too little light.</summary>
    public const int TooLittleLight = 32765;

    public static int iLinjarisera(short iX1, short iX2, IReadOnlyList<short> iArray)
    {
        var s = iX1 + iX2;
        if (s <= 1000)
        {
            return TooLittleLight;
        }

        var pos = (short)((iX1 - iX2) * 4225 / s);
        var i = 2;
        while (i <= 35 && pos > iArray[i])
        {
            i += 2;
        }

        int dx = iArray[i] - iArray[i - 2];
        int dy = iArray[i + 1] - iArray[i - 1];
        int dp = pos - iArray[i - 2];
        var t = (float)dy / dx * dp;
        var whole = float.IsFinite(t) ? (int)t : 0;
        return (short)(iArray[i - 1] + whole);
    }
}
