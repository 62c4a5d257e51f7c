/*
 * Follows one made-up result through ResultValues.Of, which turns stored millimetres and ratios
 * into signed texts with their units, and on to the two places that show it. The job view is
 * compared with those same values, and the result card is filled by Main.WriteResultValues. A
 * change of rounding in ResultValues therefore shows up in these tests together.
 */
using Tornvik.App.Tests.Records;
using Tornvik.Engine;
using Tornvik.Records;
using Tornvik.SceneContent;
using Tornvik.TestSupport;
using Tornvik.Tolerances;
using Tornvik.Ui.Records;
using Tornvik.Ui.Results;

namespace Tornvik.App.Tests.Ui;

// A result as the result screen and the job view show it, from results made here.
public sealed class ResultValuesTests
{
    /// <summary>
    /// Signs and sizes are mixed, and the four classes differ and include negative ones, so a
    /// swapped field or a lost sign shows.
    /// </summary>
    private static readonly AlignmentResult Sample = new(
        VerticalAngle: 0.0012f,
        VerticalOffset: -0.25f,
        HorizontalAngle: -0.0003f,
        HorizontalOffset: 0.5f,
        FrontVertical: 1.234f,
        RearVertical: -0.6f,
        FrontHorizontal: 0.01f,
        RearHorizontal: -2f,
        new ToleranceClasses(2, -3, -1, 3));

    /// <summary>
    /// Angles are ratios: 0.0012 is 0.12 mm per 100 mm, or 1.2 mils per inch. Lengths are divided
    /// by 0.0254: 0.5 mm is 19.7 mils and 1.234 mm is 48.6, written +49. A foot at 0.01 mm is 0.4
    /// mil and reads +0, keeping its sign.
    /// </summary>
    public static TheoryData<bool, string[], string, string> Units => new()
    {
        // Couplings to 0.01 mm (per 100 mm for the angles), feet to 0.01 mm.
        { false, ["+0.12", "-0.25", "-0.03", "+0.50", "+1.23", "-0.60", "+0.01", "-2.00"], "mm", "mm/100 mm" },
        // Couplings to 0.1 mil (per inch for the angles), feet to whole mils.
        { true, ["+1.2", "-9.8", "-0.3", "+19.7", "+49", "-24", "+0", "-79"], "mils", "mils/in" },
    };

    [Theory]
    [MemberData(nameof(Units))]
    public void A_result_reads_in_the_unit_it_is_shown_in_with_its_classes_kept(bool inch, string[] texts, string length, string angle)
    {
        using var culture = new CultureScope("en-GB");
        var v = ResultValues.Of(Sample, inch);

        Assert.Equal(texts, (string[])[v.VerticalAngle, v.VerticalOffset, v.HorizontalAngle, v.HorizontalOffset, v.FrontVertical, v.RearVertical, v.FrontHorizontal, v.RearHorizontal]);
        Assert.Equal(Sample.Classes, v.Classes);
        Assert.Equal((length, angle), (v.LengthUnit, v.AngleUnit));
    }

    [Fact]
    public void The_job_view_writes_a_stored_result_with_the_values_of_the_result_screen()
    {
        using var culture = new CultureScope("en-GB");
        using var panels = new RecordPanels(keepRecords: false);
        var view = new JobView(panels.Widgets.History.Job);
        var d = RecordSamples.Job() with { Inch = true };
        var local = new DateTimeOffset(2026, 3, 14, 10, 5, 0, TimeSpan.FromHours(1));
        var job = new JobRecord(7, 1, d.Machine, local, local.ToUniversalTime(), d.Technician, d.KitPairCode, d.Distances, d.Inch, d.Tolerance, Sample, d.SoftFoot, d.Shims, null);

        view.Show(job, reports: false);

        var v = ResultValues.Of(Sample, inch: true);
        var found = view.View.AsFound.Text.Split('\n');
        // The first class, 2, belongs to the vertical angle and the last, 3, to the horizontal
        // offset.
        Assert.Equal($"Vertical angle     {v.VerticalAngle} mils/in  {job.Tolerance.ClassWord(2)}", found[1]);
        Assert.Equal($"Horizontal offset  {v.HorizontalOffset} mils  {job.Tolerance.ClassWord(3)}", found[4]);
        // Feet in whole mils, as the result screen writes them.
        Assert.Equal("Feet, vertical     front +49 mils  rear -24 mils", found[5]);
        Assert.Equal("Feet, horizontal   front +0 mils  rear -79 mils", found[6]);
    }

    [Fact]
    public void The_result_card_shows_a_stored_result_as_the_job_view_writes_it_too_long_values_as_dashes()
    {
        using var culture = new CultureScope("en-GB");
        var p = new TestPlatform();
        // The result card's labels belong to Main, so this test builds the whole program's scene
        // and runs a frame before writing to them.
        var main = ProgramContent.Build(p.Scene, new Orvanta()).Main;
        p.Step();
        // Of the eight values this one alone is made too long for its label, so the other seven
        // must come out unchanged beside the dashes.
        var stored = Sample with { RearHorizontal = -1234.5f };

        main.WriteResultValues(ResultValues.Of(stored, inch: false));

        string[] shown = [main.angleVerticalLabel!.Text, main.offsetVerticalLabel!.Text, main.angleHorizontalLabel!.Text, main.offsetHorizontalLabel!.Text,
            main.frontVerticalLabel!.Text, main.rearVerticalLabel!.Text, main.frontHorizontalLabel!.Text, main.rearHorizontalLabel!.Text];
        Assert.Equal(["+0.12", "-0.25", "-0.03", "+0.50", "+1.23", "-0.60", "+0.01", "---"], shown);
    }
}
