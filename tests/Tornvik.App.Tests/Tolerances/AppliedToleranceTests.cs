/*
 * Checks how a tolerance choice, a machine's duty and the unit become limits, signed classes,
 * verdicts and descriptions, and how the choice is stored. Resolve picks custom limits, a speed
 * table row or the standard limits, and falls back to the standard ones with a reason when the
 * table lacks an input. Classes are 1, 2 or 3 with the sign of the value; offsets are passed in
 * millimetres and angles as slopes, while descriptions give angles per length.
 */
using Tornvik.App.Tests.Link;
using Tornvik.Engine;
using Tornvik.Platform.Settings;
using Tornvik.TestSupport;
using Tornvik.Tolerances;

namespace Tornvik.App.Tests.Tolerances;

/// <summary>
/// The engine's instance is static and is reset after each test, so the class must not run in
/// parallel with others of its collection.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class AppliedToleranceTests : IDisposable
{
    /// <summary>
    /// Fixes the decimal point, which the expected descriptions and the formatted numbers depend
    /// on.
    /// </summary>
    private readonly CultureScope _culture = new("en-US");

    public void Dispose()
    {
        _culture.Dispose();
        Orvanta.ResetInstanceForTests();
    }

    /// <summary>
    /// The engine's methods take no unit, so the standard limits must class alike for both values
    /// of inch.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_standard_tolerance_classes_every_value_as_the_engine_does(bool inch)
    {
        var engine = new Orvanta();
        var t = AppliedTolerance.Standard(inch);
        // The limits are listed as literals because i * 0.0001f can round to a neighbouring float
        // and miss them. The sweep below runs from -0.3 to 0.3 and so crosses both offset limits
        // and both slope limits.
        var values = new List<float> { float.NaN, 0f, -0f, 0.1f, 0.2f, -0.1f, -0.2f, 0.0008f, 0.0016f, -0.0008f, -0.0016f };
        for (var i = -3000; i <= 3000; i++)
        {
            values.Add(i * 0.0001f);
        }

        foreach (var v in values)
        {
            Assert.Equal(engine.getOffsTol(v), t.OffsetClass(v));
            Assert.Equal(engine.getAngTol(v), t.AngleClass(v));
        }
    }

    /// <summary>
    /// An angle of 0.04 mm per 100 mm is a slope of 0.0004, so the doubled limit is 0.0008 and
    /// -0.00081 falls in class -3. A value equal to a limit still belongs to the inner class.
    /// </summary>
    [Fact]
    public void Custom_values_are_doubled_for_the_second_class_in_millimetres_in_both_units()
    {
        foreach (var inch in new[] { false, true })
        {
            var t = AppliedTolerance.Resolve(ToleranceChoice.Custom(0.05f, 0.04f), null, inch);

            Assert.Equal(ToleranceKind.Custom, t.Kind);
            Assert.Equal([1, 2, 3, -2], new[] { t.OffsetClass(0.05f), t.OffsetClass(0.1f), t.OffsetClass(0.11f), t.OffsetClass(-0.06f) });
            Assert.Equal([1, 2, -3], new[] { t.AngleClass(0.0004f), t.AngleClass(0.0008f), t.AngleClass(-0.00081f) });
            Assert.Equal("Custom tolerance: offset 0.05 mm, angle 0.04 mm/100 mm; twice that: 0.10 mm, 0.08 mm/100 mm", t.Description);
        }
    }

    [Theory]
    [InlineData(null, "no machine entered")]
    [InlineData(0f, "no running speed entered")]
    [InlineData(-1f, "no running speed entered")]
    public void The_machine_table_without_a_machine_speed_falls_back_to_the_standard_class(float? rpm, string reason)
    {
        // A null speed stands for no machine at all; zero and negative speeds build a duty and
        // must be turned down by Resolve itself.
        var duty = rpm is { } r ? new MachineDuty(r, CouplingType.ShortFlexible) : null;

        var t = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, duty, inch: false);

        Assert.Equal(ToleranceKind.Standard, t.Kind);
        Assert.Equal(reason, t.FallbackReason);
        Assert.EndsWith($"({reason} for the speed table)", t.Description, StringComparison.Ordinal);
        // The angle limits are kept per 100 mm, although AngleClass takes a slope.
        Assert.Equal((0.1f, 0.2f, 0.08f, 0.16f), (t.OffsetInner, t.OffsetOuter, t.AngleInner, t.AngleOuter));
    }

    /// <summary>
    /// The spacer table's offsets are per 100 mm of spacer, so without a length there is no limit
    /// in millimetres to compare with.
    /// </summary>
    [Fact]
    public void A_spacer_coupling_without_its_length_falls_back_and_says_so()
    {
        var t = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(1500, CouplingType.Spacer), inch: false);

        Assert.Equal(ToleranceKind.Standard, t.Kind);
        Assert.Equal("no spacer length entered", t.FallbackReason);
    }

    [Fact]
    public void A_spacer_offset_is_judged_per_100_mm_of_spacer()
    {
        // 1500 rpm: excellent 0.07, acceptable 0.12 per 100 mm; a 250 mm spacer allows 0.175 and 0.30 mm.
        var t = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(1450, CouplingType.Spacer, 250f), inch: false);

        Assert.Equal([1, 2, 3], new[] { t.OffsetClass(0.17f), t.OffsetClass(0.29f), t.OffsetClass(0.31f) });
        // Slopes do not depend on the spacer's length: 0.07 per 100 mm is 0.0007, whatever the
        // spacer.
        Assert.Equal([1, 2, 3], new[] { t.AngleClass(0.0007f), t.AngleClass(0.00119f), t.AngleClass(0.00121f) });
        Assert.Equal(
            "Spacer coupling, 250 mm spacer, 1450 rpm (1500 rpm row): offset per 100 mm of spacer and angle, excellent 0.07 mm/100 mm, acceptable 0.12 mm/100 mm",
            t.Description);
        // The inch text restates the same limits: a slope of 0.0007 is 0.7 thousandths of an inch
        // per inch.
        Assert.Contains("excellent 0.7 mils/in, acceptable 1.2 mils/in", AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(1450, CouplingType.Spacer, 250f), inch: true).Description, StringComparison.Ordinal);
    }

    /// <summary>
    /// The unit also selects the table: 1480 rpm falls under the 1500 rpm row in millimetres but
    /// under the 1800 rpm row in inches. The standard tolerance stays in millimetres even when
    /// inches are shown.
    /// </summary>
    [Fact]
    public void The_descriptions_name_the_tolerance_its_row_and_its_figures_in_the_shown_unit()
    {
        var duty = new MachineDuty(1480, CouplingType.ShortFlexible);

        Assert.Equal(
            "Short flexible coupling, 1480 rpm (1500 rpm row): excellent offset 0.06 mm, angle 0.05 mm/100 mm; acceptable offset 0.09 mm, angle 0.07 mm/100 mm",
            AppliedTolerance.Resolve(ToleranceChoice.MachineTable, duty, inch: false).Description);
        Assert.Equal(
            "Short flexible coupling, 1480 rpm (1800 rpm row): excellent offset 2.0 mils, angle 3.0 mils/10 in; acceptable offset 3.0 mils, angle 5.0 mils/10 in",
            AppliedTolerance.Resolve(ToleranceChoice.MachineTable, duty, inch: true).Description);
        Assert.Equal(
            "Standard tolerance: offset 0.10 mm, angle 0.08 mm/100 mm; twice that: 0.20 mm, 0.16 mm/100 mm",
            AppliedTolerance.Resolve(ToleranceChoice.Standard, duty, inch: true).Description);
    }

    [Fact]
    public void The_verdict_is_the_worst_class_in_the_words_of_the_tolerance()
    {
        var table = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(3000, CouplingType.ShortFlexible), inch: false);
        var standard = AppliedTolerance.Standard(inch: false);

        // The arguments alternate angle and offset. The 3000 rpm row allows offsets of 0.03 and
        // 0.06 mm and slopes of 0.0003 and 0.0004, so all four values are in the first class, each
        // with its sign.
        var good = table.Classify(0.0001f, 0.01f, -0.0002f, -0.02f);
        // An offset of -0.05 is class -2. The verdict has to go by magnitude, since a signed
        // maximum would pick one of the 1s.
        var middling = table.Classify(0.0001f, -0.05f, -0.0002f, -0.02f);
        // A single NaN makes the whole verdict Beyond, so a missing value never passes as good.
        var bad = table.Classify(float.NaN, 0.01f, -0.0002f, -0.02f);

        Assert.Equal(new ToleranceClasses(1, 1, -1, -1), good);
        Assert.Equal((ToleranceVerdict.Inner, ToleranceVerdict.Outer, ToleranceVerdict.Beyond), (good.Verdict, middling.Verdict, bad.Verdict));
        Assert.Equal(["Excellent", "Acceptable", "Not acceptable"], new[] { good.Verdict, middling.Verdict, bad.Verdict }.Select(table.VerdictText));
        Assert.Equal(["In tolerance", "Within twice the tolerance", "Out of tolerance"], new[] { good.Verdict, middling.Verdict, bad.Verdict }.Select(standard.VerdictText));
        Assert.Equal("not acceptable", table.ClassWord(-3));
    }

    [Fact]
    public void The_choice_survives_the_settings_store_and_anything_unusable_reads_as_the_standard_class()
    {
        var store = new MemorySettingsStore();
        Assert.Equal(ToleranceChoice.Standard, TolerancePreferences.getToleranceChoice(store));

        // The choices overwrite each other in one store, so the standard choice at the end must
        // also replace the custom figures saved before it.
        foreach (var choice in new[] { ToleranceChoice.MachineTable, ToleranceChoice.Custom(0.03f, 0.025f), ToleranceChoice.Standard })
        {
            TolerancePreferences.setToleranceChoice(store, choice);
            var read = TolerancePreferences.getToleranceChoice(store);
            Assert.Equal((choice.Mode, choice.CustomOffsetMm.ToString("R"), choice.CustomAnglePer100.ToString("R")), (read.Mode, read.CustomOffsetMm.ToString("R"), read.CustomAnglePer100.ToString("R")));
        }

        // Each row spoils one thing: an unknown mode with usable figures, then text that is no
        // number, a negative offset, NaN and an angle that is too large. One bad figure is enough
        // to discard the custom choice.
        foreach (var (mode, offset, angle) in new[] { (7, "0.1", "0.1"), (2, "abc", "0.1"), (2, "-0.1", "0.1"), (2, "0.1", "NaN"), (2, "0.1", "50") })
        {
            store.SetInt(TolerancePreferences.KEY_TOLERANCE_MODE, mode);
            store.SetString(TolerancePreferences.KEY_TOLERANCE_CUSTOM_OFFSET, offset);
            store.SetString(TolerancePreferences.KEY_TOLERANCE_CUSTOM_ANGLE, angle);
            Assert.Equal(ToleranceMode.Standard, TolerancePreferences.getToleranceChoice(store).Mode);
        }
    }
}
