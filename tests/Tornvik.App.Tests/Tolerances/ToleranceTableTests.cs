/*
 * Checks the speed tables row by row: which row a speed selects, which limits that row gives, and
 * on which side of them a value falls. One data set drives two tests, the first reading the
 * resolved limits and the second converting them back to millimetres and slopes to probe the
 * classes around them. Two smaller tests cover values exactly on a limit and speeds that have no
 * row.
 */
using Tornvik.Tolerances;

namespace Tornvik.App.Tests.Tolerances;

public sealed class ToleranceTableTests
{
    // coupling, inch, machine rpm, row used, beyond the table, offset excellent / acceptable, angle excellent / acceptable
    public static TheoryData<CouplingType, bool, float, int, bool, float, float, float, float> Rows => new()
    {
        // Short flexible, mm: every row, between rows (the next higher row), below the first, beyond the last.
        { CouplingType.ShortFlexible, false, 750, 750, false, 0.09f, 0.19f, 0.09f, 0.13f },
        { CouplingType.ShortFlexible, false, 1500, 1500, false, 0.06f, 0.09f, 0.05f, 0.07f },
        { CouplingType.ShortFlexible, false, 3000, 3000, false, 0.03f, 0.06f, 0.03f, 0.04f },
        { CouplingType.ShortFlexible, false, 6000, 6000, false, 0.02f, 0.03f, 0.02f, 0.03f },
        { CouplingType.ShortFlexible, false, 300, 750, false, 0.09f, 0.19f, 0.09f, 0.13f },
        { CouplingType.ShortFlexible, false, 751, 1500, false, 0.06f, 0.09f, 0.05f, 0.07f },
        { CouplingType.ShortFlexible, false, 1480, 1500, false, 0.06f, 0.09f, 0.05f, 0.07f },
        { CouplingType.ShortFlexible, false, 2950, 3000, false, 0.03f, 0.06f, 0.03f, 0.04f },
        { CouplingType.ShortFlexible, false, 3001, 6000, false, 0.02f, 0.03f, 0.02f, 0.03f },
        { CouplingType.ShortFlexible, false, 6001, 6000, true, 0.02f, 0.03f, 0.02f, 0.03f },
        { CouplingType.ShortFlexible, false, 12000, 6000, true, 0.02f, 0.03f, 0.02f, 0.03f },

        // Short flexible, inch: its own rows (mils, mils per 10 in).
        { CouplingType.ShortFlexible, true, 600, 600, false, 5.0f, 9.0f, 10.0f, 15.0f },
        { CouplingType.ShortFlexible, true, 900, 900, false, 3.0f, 6.0f, 7.0f, 10.0f },
        { CouplingType.ShortFlexible, true, 1200, 1200, false, 2.5f, 4.0f, 5.0f, 8.0f },
        { CouplingType.ShortFlexible, true, 1800, 1800, false, 2.0f, 3.0f, 3.0f, 5.0f },
        { CouplingType.ShortFlexible, true, 3600, 3600, false, 1.0f, 1.5f, 2.0f, 3.0f },
        { CouplingType.ShortFlexible, true, 7200, 7200, false, 0.5f, 1.0f, 1.0f, 2.0f },
        { CouplingType.ShortFlexible, true, 100, 600, false, 5.0f, 9.0f, 10.0f, 15.0f },
        { CouplingType.ShortFlexible, true, 750, 900, false, 3.0f, 6.0f, 7.0f, 10.0f },
        { CouplingType.ShortFlexible, true, 1480, 1800, false, 2.0f, 3.0f, 3.0f, 5.0f },
        { CouplingType.ShortFlexible, true, 2950, 3600, false, 1.0f, 1.5f, 2.0f, 3.0f },
        { CouplingType.ShortFlexible, true, 7201, 7200, true, 0.5f, 1.0f, 1.0f, 2.0f },

        // Spacer: offset per 100 mm of spacer; the one table in both units.
        { CouplingType.Spacer, false, 750, 750, false, 0.15f, 0.25f, 0.15f, 0.25f },
        { CouplingType.Spacer, false, 1500, 1500, false, 0.07f, 0.12f, 0.07f, 0.12f },
        { CouplingType.Spacer, false, 3000, 3000, false, 0.04f, 0.07f, 0.04f, 0.07f },
        { CouplingType.Spacer, false, 6000, 6000, false, 0.02f, 0.03f, 0.02f, 0.03f },
        { CouplingType.Spacer, false, 1000, 1500, false, 0.07f, 0.12f, 0.07f, 0.12f },
        { CouplingType.Spacer, true, 3600, 6000, false, 0.02f, 0.03f, 0.02f, 0.03f },
        { CouplingType.Spacer, true, 9000, 6000, true, 0.02f, 0.03f, 0.02f, 0.03f },
    };

    /// <summary>
    /// A speed between rows takes the next higher row: 751 rpm uses the 1500 rpm row. Above the
    /// last row that row is still used, but BeyondTable is set and the description says so, as for
    /// 6001 rpm in the millimetre table.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void A_speed_takes_the_row_at_or_above_it_and_the_last_row_beyond_the_table(
        CouplingType coupling, bool inch, float rpm, int row, bool beyond, float offsetExcellent, float offsetAcceptable, float angleExcellent, float angleAcceptable)
    {
        // The 400 mm length is there for the spacer rows, which would otherwise fall back to the
        // standard tolerance. It does not change the limits checked here, because spacer offsets
        // are kept per 100 mm.
        var t = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(rpm, coupling, 400f), inch);

        Assert.Equal(coupling == CouplingType.Spacer ? ToleranceKind.Spacer : ToleranceKind.ShortFlexible, t.Kind);
        Assert.Equal(row, t.RowRpm);
        Assert.Equal(beyond, t.BeyondTable);
        Assert.Equal((offsetExcellent, offsetAcceptable, angleExcellent, angleAcceptable), (t.OffsetInner, t.OffsetOuter, t.AngleInner, t.AngleOuter));
        // The wording differs beyond the table, so a reader of the description can tell that the
        // speed exceeded it.
        Assert.Contains(beyond ? $"above the table, its last row ({row} rpm) used" : $"{row} rpm row", t.Description, StringComparison.Ordinal);
    }

    /// <summary>
    /// Limits are in the table's unit while the classes take millimetres and slopes, so each limit
    /// is converted first. A spacer limit of 0.15 per 100 mm becomes 0.6 mm at 400 mm, and 5 mils
    /// become 0.127 mm.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Values_are_classed_in_the_shown_unit_excellent_acceptable_and_beyond(
        CouplingType coupling, bool inch, float rpm, int row, bool beyond, float offsetExcellent, float offsetAcceptable, float angleExcellent, float angleAcceptable)
    {
        // Both tests share the data rows and so need the same parameters; these two play no part
        // here.
        _ = (row, beyond);
        const float spacer = 400f;
        var t = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(rpm, coupling, spacer), inch);

        // From a limit in the table's unit back to what the engine computes: mm and slope.
        float OffsetMm(float limit) => coupling == CouplingType.Spacer ? limit * spacer / 100f : inch ? limit * 25.4f / 1000f : limit;
        // Mils per 10 inches are ten-thousandths, so 5 becomes 0.0005. The other tables are per
        // 100 mm, so 0.09 becomes 0.0009; this includes the spacer table when inches are shown.
        float Slope(float limit) => coupling == CouplingType.ShortFlexible && inch ? limit / 10000f : limit / 100f;

        // Probes 1 % to either side of both limits, which leaves room for float rounding in the
        // conversions. For limits of 0.06 and 0.09 mm the offsets are 0.0594, 0.0606, 0.0891 and
        // 0.0909, giving classes 1, 2, 2 and 3. Negative values must give the same classes with a
        // minus sign.
        foreach (var sign in new[] { 1, -1 })
        {
            Assert.Equal(sign * 1, t.OffsetClass(sign * OffsetMm(offsetExcellent * 0.99f)));
            Assert.Equal(sign * 2, t.OffsetClass(sign * OffsetMm(offsetExcellent * 1.01f)));
            Assert.Equal(sign * 2, t.OffsetClass(sign * OffsetMm(offsetAcceptable * 0.99f)));
            Assert.Equal(sign * 3, t.OffsetClass(sign * OffsetMm(offsetAcceptable * 1.01f)));
            Assert.Equal(sign * 1, t.AngleClass(sign * Slope(angleExcellent * 0.99f)));
            Assert.Equal(sign * 2, t.AngleClass(sign * Slope(angleExcellent * 1.01f)));
            Assert.Equal(sign * 2, t.AngleClass(sign * Slope(angleAcceptable * 0.99f)));
            Assert.Equal(sign * 3, t.AngleClass(sign * Slope(angleAcceptable * 1.01f)));
        }

        // Zero counts as positive, so a class is never 0.
        Assert.Equal(1, t.OffsetClass(0));
        // NaN fails every comparison with a limit, and it must end in the outermost class, with a
        // negative sign.
        Assert.Equal(-3, t.AngleClass(float.NaN));
    }

    /// <summary>
    /// Limits are inclusive on both sides of zero. The slopes are the row's angles divided by 100,
    /// so 0.05 becomes 0.0005 and 0.07 becomes 0.0007, and 0.00071 is already in class 3.
    /// </summary>
    [Fact]
    public void A_limit_itself_belongs_to_the_inner_class()
    {
        var t = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(1500, CouplingType.ShortFlexible), inch: false);

        Assert.Equal([1, 2, -1, -2], new[] { t.OffsetClass(0.06f), t.OffsetClass(0.09f), t.OffsetClass(-0.06f), t.OffsetClass(-0.09f) });
        Assert.Equal([1, 2, 3], new[] { t.AngleClass(0.0005f), t.AngleClass(0.0007f), t.AngleClass(0.00071f) });
    }

    /// <summary>
    /// NaN needs its own case because a plain test for zero or less lets it through. Infinity must
    /// throw too, instead of taking the last row as a finite speed beyond the table does.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-750f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_speed_that_is_not_a_positive_number_has_no_row(float rpm) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ToleranceTables.RowFor(ToleranceTables.ShortFlexibleMm, rpm, out _));
}
