namespace Tornvik.Tolerances;

/// <summary>
/// The published tolerance tables by running speed. A speed takes the first row at or above it
/// (a speed between rows takes the next higher speed's row; a speed below the first row takes the
/// first). Above the last row no row covers the speed: the last, tightest row is used and the
/// lookup says so.
/// </summary>
public static class ToleranceTables
{
    /// <summary>Short flexible couplings in millimetres: offset in mm, angle in mm/100 mm.</summary>
    public static readonly IReadOnlyList<ToleranceRow> ShortFlexibleMm =
    [
        new(750, 0.19f, 0.09f, 0.13f, 0.09f),
        new(1500, 0.09f, 0.06f, 0.07f, 0.05f),
        new(3000, 0.06f, 0.03f, 0.04f, 0.03f),
        new(6000, 0.03f, 0.02f, 0.03f, 0.02f),
    ];

    /// <summary>Short flexible couplings in inch units: offset in mils, angle in mils per 10 in.</summary>
    public static readonly IReadOnlyList<ToleranceRow> ShortFlexibleInch =
    [
        new(600, 9.0f, 5.0f, 15.0f, 10.0f),
        new(900, 6.0f, 3.0f, 10.0f, 7.0f),
        new(1200, 4.0f, 2.5f, 8.0f, 5.0f),
        new(1800, 3.0f, 2.0f, 5.0f, 3.0f),
        new(3600, 1.5f, 1.0f, 3.0f, 2.0f),
        new(7200, 1.0f, 0.5f, 2.0f, 1.0f),
    ];

    /// <summary>
    /// Spacer couplings: offset per 100 mm of spacer, the same figure for offset and angle columns.
    /// A ratio of lengths, so the one table serves both unit systems.
    /// </summary>
    public static readonly IReadOnlyList<ToleranceRow> Spacer =
    [
        new(750, 0.25f, 0.15f, 0.25f, 0.15f),
        new(1500, 0.12f, 0.07f, 0.12f, 0.07f),
        new(3000, 0.07f, 0.04f, 0.07f, 0.04f),
        new(6000, 0.03f, 0.02f, 0.03f, 0.02f),
    ];

    /// <summary>
    /// The row for <paramref name="rpm"/>: the first whose speed is at or above it; above the last
    /// row, the last row with <paramref name="beyondTable"/> true.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The speed is not a positive finite number.</exception>
    public static ToleranceRow RowFor(IReadOnlyList<ToleranceRow> rows, float rpm, out bool beyondTable)
    {
        ArgumentNullException.ThrowIfNull(rows);
        if (!float.IsFinite(rpm) || rpm <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(rpm), rpm, "A running speed is a positive number of revolutions per minute");
        }

        foreach (var row in rows)
        {
            if (rpm <= row.Rpm)
            {
                beyondTable = false;
                return row;
            }
        }

        beyondTable = true;
        return rows[^1];
    }
}
