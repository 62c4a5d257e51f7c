namespace Tornvik.Simulation.Firmware;

/// <summary>
/// Chooses the two electrode values for a wanted spot position and light sum so that the
/// receiving side's conversion gives the position back. Not every micrometre is reachable
/// through a table whose segments rise faster than one micrometre per position step; the
/// nearest reachable value is sent then.
/// </summary>
internal static class ElectrodeEncoder
{
    /// <summary>The sums the receiving side converts; outside them it reports no hit or overflow.</summary>
    public const int LowestConvertedSum = 1020;
    public const int HighestConvertedSum = 2820;

    // How far the sum may stray to reach a position exactly: a few counts are lost in the noise.
    private const int SumSlack = 4;
    private const int DifferenceSlack = 4;

    public static (short X1, short X2, int? Delivered) Encode(int wantedMicrometres, int sum, CalibrationTable table)
    {
        var position = Math.Clamp(table.PositionFor(wantedMicrometres), -CalibrationTable.PositionScale, CalibrationTable.PositionScale);
        if (sum is < LowestConvertedSum or > HighestConvertedSum)
        {
            var d = Difference(position, sum, 0);
            return (Half(sum + d), Half(sum - d), null);
        }

        (short X1, short X2, int Delivered) best = default;
        var bestError = int.MaxValue;
        for (var slack = 0; slack <= SumSlack && bestError > 0; slack++)
        {
            foreach (var s in slack == 0 ? [sum] : new[] { sum + slack, sum - slack })
            {
                if (s is < LowestConvertedSum or > HighestConvertedSum)
                {
                    continue;
                }

                for (var step = -DifferenceSlack; step <= DifferenceSlack; step++)
                {
                    var d = Difference(position, s, step);
                    var x1 = Half(s + d);
                    var x2 = Half(s - d);
                    var delivered = table.Convert(x1, x2);
                    var error = Math.Abs(delivered - wantedMicrometres);
                    if (error < bestError)
                    {
                        best = (x1, x2, delivered);
                        bestError = error;
                    }
                }
            }
        }

        return (best.X1, best.X2, best.Delivered);
    }

    /// <summary>
    /// An electrode difference near position × sum / 4225, moved by <paramref name="step"/>
    /// values of the sum's parity so that both electrodes are whole counts.
    /// </summary>
    private static int Difference(double position, int sum, int step)
    {
        var d = (int)Math.Round(position * sum / CalibrationTable.PositionScale);
        if (((d - sum) & 1) != 0)
        {
            d += position * sum / CalibrationTable.PositionScale > d ? 1 : -1;
        }

        return Math.Clamp(d + (2 * step), -sum, sum);
    }

    private static short Half(int value) => (short)Math.Clamp(value / 2, short.MinValue, short.MaxValue);
}
