namespace Tornvik.Simulation.Firmware;

/// <summary>
/// A sensor's own detector calibration: 19 points (position in the electrode scale, spot
/// position in micrometres), stored as 40 signed 16-bit entries with two spares at the end.
/// The x values are the electrode difference over the sum, times 4225.
/// </summary>
public sealed class CalibrationTable
{
    public const int PointCount = 19;
    public const int EntryCount = 40;

    /// <summary>The largest electrode position a detector can produce.</summary>
    public const int PositionScale = 4225;

    private readonly short[] _entries;

    private CalibrationTable(short[] entries) => _entries = entries;

    /// <summary>All 40 entries as the sensor sends them.</summary>
    public IReadOnlyList<short> Entries => _entries;

    public short X(int point) => _entries[2 * point];

    public short Y(int point) => _entries[(2 * point) + 1];

    /// <summary>Spot positions (mm) at the detector's two edges: beyond them the spot misses it.</summary>
    public double LowerEdge => Y(0) / 1000.0;

    public double UpperEdge => Y(PointCount - 1) / 1000.0;

    /// <summary>Builds a table from 19 (x, y) points with strictly rising x and y.</summary>
    public static CalibrationTable FromPoints(IReadOnlyList<(short X, short Y)> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count != PointCount)
        {
            throw new ArgumentException($"A calibration table has {PointCount} points.", nameof(points));
        }

        var entries = new short[EntryCount];
        for (var k = 0; k < PointCount; k++)
        {
            if (k > 0 && (points[k].X <= points[k - 1].X || points[k].Y <= points[k - 1].Y))
            {
                throw new ArgumentException("Calibration points must rise in both x and y.", nameof(points));
            }

            if (Math.Abs((int)points[k].X) > PositionScale)
            {
                throw new ArgumentException("Calibration positions lie within the electrode scale.", nameof(points));
            }

            entries[2 * k] = points[k].X;
            entries[(2 * k) + 1] = points[k].Y;
        }

        return new CalibrationTable(entries);
    }

    /// <summary>
    /// A mildly non-linear, slightly asymmetric table of a detector about ±5 mm wide, drawn from
    /// <paramref name="random"/> so that every sensor has its own.
    /// </summary>
    public static CalibrationTable Generate(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        const double span = 4150;
        var gain = 1.08 + (0.06 * random.NextDouble());
        var cubic = 0.02 + (0.04 * random.NextDouble());
        var square = 0.03 * ((2 * random.NextDouble()) - 1);
        var points = new (short X, short Y)[PointCount];
        for (var k = 0; k < PointCount; k++)
        {
            // Points are evenly spaced but for a little jitter, as a real calibration run leaves them.
            var jitter = k is 0 or PointCount - 1 ? 0 : 12 * ((2 * random.NextDouble()) - 1);
            var x = Math.Round((-span + (k * 2 * span / (PointCount - 1))) + jitter);
            var r = x / span;
            var y = gain * span * (r + (square * r * r) + (cubic * r * r * r));
            points[k] = ((short)x, (short)Math.Round(y));
        }

        return FromPoints(points);
    }

    /// <summary>The spot position in micrometres the receiving side computes from two electrode values.</summary>
    public int Convert(short x1, short x2) => Tornvik.Sensors.OrvantaSensor.iLinjarisera(x1, x2, _entries);

    /// <summary>
    /// The electrode position that converts to <paramref name="micrometres"/>, by inverting the
    /// same piecewise-linear segments (extrapolated beyond the end points) the conversion uses.
    /// </summary>
    public double PositionFor(double micrometres)
    {
        var k = 1;
        while (k < PointCount - 1 && micrometres > Y(k))
        {
            k++;
        }

        double x0 = X(k - 1), x1 = X(k), y0 = Y(k - 1), y1 = Y(k);
        return x0 + ((micrometres - y0) * (x1 - x0) / (y1 - y0));
    }
}
