/*
 * Checks the alignment results that the engine computes from three stored readings, at -90, a
 * middle angle and 90 degrees. A test writes the four machine distances, fills the measure points
 * through SetPoint and reads the getters, which give angle, offset and foot values, tolerance
 * classes, display strings and shims. Calculation stays in millimetres, and the inch flag changes
 * only how distances are entered and results are shown. The general fit is also compared with
 * closed formulas on random readings. LoadWorkedExample and SetPoint serve other test classes too.
 */
using CsCheck;
using Tornvik.App.Tests.Link;
using Tornvik.Engine;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Engine;

[Collection(StaticLinkCollection.Name)]
public sealed class ResultsTests : IDisposable
{
    private readonly Orvanta _e = new();

    /// <summary>
    /// The engine has static state that outlives the test object, so it is reset after each test.
    /// </summary>
    public void Dispose() => Orvanta.ResetInstanceForTests();

    /// <summary>The worked example: nominal angles, S2M 400, C2M 100, M2F 150, F2F 300 mm.</summary>
    internal static void LoadWorkedExample(Orvanta e)
    {
        e.s2m = 400;
        e.c2m = 100;
        e.m2f = 150;
        e.f2f = 300;
        // The slots follow the angle order -90, middle, 90. The M-S differences are 0, 0.30 and
        // 0.05 here.
        SetPoint(e, 0, -90, 0f, 0f);
        SetPoint(e, 1, 0, 0.20f, -0.10f);
        SetPoint(e, 2, 90, 0.10f, 0.05f);
    }

    internal static void SetPoint(Orvanta e, int slot, float angle, float my, float sy)
    {
        var p = e.Measurepoints[slot];
        // Both sensors get the same angle, as if they were mounted exactly in line.
        p.MR = p.SR = angle;
        p.MY = my;
        p.SY = sy;
    }

    [Fact]
    public void The_worked_example_gives_its_values_classes_and_strings_in_both_units()
    {
        using var culture = new CultureScope("en-US");
        LoadWorkedExample(_e);

        // (2 × 0.30 - 0 - 0.05) / (2 × (400 - 16)) = 0.000716, or 0.0716 per 100 mm.
        Assert.Equal(0.0716f, _e.getVAResult() * 100f, 4);
        Assert.Equal(0.0841f, _e.getVOResult(), 4);
        Assert.Equal(0.0065f, _e.getHAResult() * 100f, 4);
        Assert.Equal(0.0440f, _e.getHOResult(), 4);
        // The foot lies C2M + M2F = 250 mm from the coupling: 0.0841 + 250 × 0.000716 = 0.2632.
        // The rear foot lies another 300 mm away.
        Assert.Equal(0.2632f, _e.getF1V(), 4);
        Assert.Equal(0.4780f, _e.getF2V(), 4);
        Assert.Equal(0.0603f, _e.getF1H(), 4);
        Assert.Equal(0.0798f, _e.getF2H(), 4);
        Assert.Equal([1, 1, 1, 1], new[] { _e.getVertAngTol(), _e.getHoriAngTol(), _e.getVertOffsTol(), _e.getHoriOffsTol() });

        Assert.Equal(["+0.07", "+0.01", "+0.08", "+0.04", "+0.26", "+0.48", "+0.06", "+0.08"], Strings(_e));
        // Shims are rounded to steps of 0.05 mm: 0.2632 gives 0.25 and 0.4780 gives 0.50.
        Assert.Equal(["0.25", "0.50"], new[] { _e.getShim1(), _e.getShim2() });
        Assert.Equal([-1, -1], new[] { _e.getShimArrow1(), _e.getShimArrow2() });

        var va = _e.getVAResult();
        _e.inch = true;
        // Angles become mils per inch (0.000716 × 1000 = 0.7) and offsets mils (0.0841 / 25.4 ×
        // 1000 = 3.3); foot values are shown as whole mils.
        Assert.Equal(["+0.7", "+0.1", "+3.3", "+1.7", "+10", "+19", "+2", "+3"], Strings(_e));
        Assert.Equal(["10", "19"], new[] { _e.getShim1(), _e.getShim2() });
        // Switching the unit leaves the stored millimetre distances alone, so the fit is unchanged
        // to the last bit.
        Assert.Equal(va, _e.getVAResult());
        Assert.Equal(1, _e.getVertAngTol());
        Assert.Equal("/1", _e.perdist);
    }

    [Fact]
    public void Strings_use_the_cultures_decimal_separator()
    {
        using var culture = new CultureScope("sv-SE");
        LoadWorkedExample(_e);
        Assert.Equal(["+0,07", "+0,01", "+0,08", "+0,04", "+0,26", "+0,48", "+0,06", "+0,08"], Strings(_e));
        Assert.Equal("0,25", _e.getShim1());
    }

    [Theory]
    [InlineData(0f, false, "+0.00", "+0.00")]
    [InlineData(-0.004f, false, "+0.00", "+0.00")]
    [InlineData(-0.005f, false, "-0.01", "-0.01")]
    [InlineData(0.005f, false, "+0.01", "+0.01")]
    [InlineData(0f, true, "+0.0", "+0")]
    [InlineData(-0.001f, true, "+0.0", "+0")]
    [InlineData(float.NaN, false, "NaN", "NaN")]
    public void A_value_that_rounds_to_zero_is_written_with_the_first_section(float shown, bool inch, string coupling, string foot)
    {
        using var culture = new CultureScope("en-US");
        _e.inch = inch;
        _e.s2m = 400;
        _e.c2m = 100;
        // With no angle the feet show the same value as the coupling, which lets one reading test
        // both formats.
        _e.m2f = 0;
        _e.f2f = 0;

        // A pure vertical offset: both sensors read it at 12 o'clock, so there is no angle. In inch
        // mode the shown value is in mils.
        var mm = inch ? shown / 1000f * 25.4f : shown;
        SetPoint(_e, 0, -90, 0, 0);
        // The fit gives (2 × mm - 0 - 0) / 2 = mm as the offset.
        SetPoint(_e, 1, 0, mm, mm);
        SetPoint(_e, 2, 90, 0, 0);
        Assert.Equal(coupling, _e.getVertOffsResult());
        Assert.Equal(foot, _e.getFoot1Vert());
    }

    /// <summary>
    /// The limits are 0.0008 and 0.0016, and the sign of the class follows the slope, with zero
    /// counted as positive. NaN fails every comparison and so ends in -3.
    /// </summary>
    [Theory]
    [InlineData(0.0008f, 1)]
    [InlineData(0.0016f, 2)]
    [InlineData(0.00161f, 3)]
    [InlineData(-0.0008f, -1)]
    [InlineData(-0.0016f, -2)]
    [InlineData(-0.0017f, -3)]
    [InlineData(0f, 1)]
    [InlineData(float.NaN, -3)]
    public void Angle_classes_include_their_limits(float slope, int expected) => Assert.Equal(expected, _e.getAngTol(slope));

    /// <summary>
    /// The same scheme with limits of 0.1 and 0.2 mm.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1)]
    [InlineData(0.2f, 2)]
    [InlineData(0.21f, 3)]
    [InlineData(-0.1f, -1)]
    [InlineData(-0.2f, -2)]
    [InlineData(-0.21f, -3)]
    [InlineData(float.NaN, -3)]
    public void Offset_classes_include_their_limits(float offset, int expected) => Assert.Equal(expected, _e.getOffsTol(offset));

    [Fact]
    public void Without_points_every_string_is_nan_and_every_class_minus_three()
    {
        _e.s2m = 400;
        Assert.All(Strings(_e), s => Assert.Equal("NaN", s));
        Assert.Equal([-3, -3, -3, -3], new[] { _e.getVertAngTol(), _e.getHoriAngTol(), _e.getVertOffsTol(), _e.getHoriOffsTol() });
    }

    [Fact]
    public void Distances_written_in_inch_mode_keep_the_display_value_and_store_millimetres()
    {
        var units = new List<bool>();
        _e.OnUnitChanged = units.Add;
        _e.inch = true;
        _e.s2m = 20;
        Assert.Equal(20f, _e.s2m);
        // The setter converts by the unit in force when it is called: 20 in becomes 508 mm.
        Assert.Equal(20f * 25.4f, _e.s2mCalc);
        Assert.Equal(508f, _e.s2mCalc, 3);

        _e.inch = false; // stored distances are not converted
        Assert.Equal(20f, _e.s2mDisp);
        Assert.Equal([true, false], units);
        Assert.Equal(("+0.00;-0.00", "+0.00;-0.00", "0.00"), (_e.resultformat, _e.resultformatfoot, _e.shimformat));
    }

    [Fact]
    public void The_general_fit_agrees_with_the_reduced_forms_for_twelve_oclock_at_0_and_at_180()
    {
        var reading = Gen.Float[-2f, 2f];
        Gen.Select(reading.Array[6], Gen.Float[50f, 2000f], Gen.Bool).Sample((r, s2m, upsideDown) =>
        {
            var e = new Orvanta();
            e.s2m = s2m;
            e.c2m = s2m / 2;
            // Upside down, the middle reading is taken at 6 o'clock, where the vertical part has
            // the opposite sign.
            var top = upsideDown ? 180f : 0f;
            SetPoint(e, 0, -90, r[0], r[1]);
            SetPoint(e, 1, top, r[2], r[3]);
            SetPoint(e, 2, 90, r[4], r[5]);
            // The M-S difference cancels what both sensors have in common and leaves the part that
            // comes from the angle.
            float d0 = r[0] - r[1], d1 = r[2] - r[3], d2 = r[4] - r[5];
            float m0 = r[0], m1 = r[2], m2 = r[4];
            // Each detector lies 8 mm inside its nominal distance, so the two are S2M - 16 apart.
            // The 2 comes from averaging the readings at -90 and 90.
            var span = 2 * (s2m - 16);
            var va = upsideDown ? (d0 - (2 * d1) + d2) / span : ((2 * d1) - d0 - d2) / span;
            // The second term carries the value from the movable detector to the coupling, C2M - 8
            // away.
            var vo = (upsideDown ? (m0 - (2 * m1) + m2) / 2 : ((2 * m1) - m0 - m2) / 2) - (va * (e.c2m - 8));
            var ha = (d2 - d0) / span;
            var ho = ((m2 - m0) / 2) - (ha * (e.c2m - 8));
            Near(va, e.getVAResult(), 1e-6);
            Near(vo, e.getVOResult(), 1e-4);
            Near(ha, e.getHAResult(), 1e-6);
            Near(ho, e.getHOResult(), 1e-4);
        });
    }

    private static void Near(float expected, float actual, double tolerance)
    {
        // Slopes are compared far more tightly than offsets, because they are multiplied by
        // distances of hundreds of millimetres.
        if (Math.Abs(expected - actual) > tolerance)
        {
            throw new InvalidOperationException($"expected {expected}, got {actual}");
        }
    }

    /// <summary>
    /// The order is fixed, since the expected arrays rely on it: angles, offsets, then both feet
    /// vertical and both feet horizontal.
    /// </summary>
    private static string[] Strings(Orvanta e) =>
    [
        e.getVertAngResult(), e.getHoriAngResult(), e.getVertOffsResult(), e.getHoriOffsResult(),
        e.getFoot1Vert(), e.getFoot2Vert(), e.getFoot1Hori(), e.getFoot2Hori(),
    ];
}
