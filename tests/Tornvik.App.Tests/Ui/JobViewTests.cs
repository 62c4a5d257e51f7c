/*
 * Checks the text that JobView writes into its widgets for a stored job, in millimetres and in
 * mils, and what its report button does. The text tests build a JobRecord in memory and call Show
 * directly, with no records file. The report test goes through the history panel instead, because
 * a tap on the button has to reach the writer given to the record keeper. Texts are split at line
 * breaks and compared by position, so an added or moved line breaks these tests.
 */
using Tornvik.App.Tests.Records;
using Tornvik.Platform.Logging;
using Tornvik.Records;
using Tornvik.TestSupport;
using Tornvik.Tolerances;
using Tornvik.Ui;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Ui;

// A stored job as the job view writes it, from a record made here, and its report button.
public sealed class JobViewTests
{
    /// <summary>
    /// Gives the sample draft the form of a stored job. The local time is 10:05 at one hour ahead
    /// of UTC, so the UTC time is 09:05 and a view that showed the wrong one would be caught. Inch
    /// changes the unit shown, not the stored millimetres.
    /// </summary>
    private static JobRecord Sample(bool inch, AlignmentResult? asLeft = null)
    {
        var d = RecordSamples.Job() with { Inch = inch };
        var local = new DateTimeOffset(2026, 3, 14, 10, 5, 0, TimeSpan.FromHours(1));
        return new JobRecord(7, 1, d.Machine, local, local.ToUniversalTime(), d.Technician, d.KitPairCode, d.Distances, d.Inch, d.Tolerance, d.AsFound, d.SoftFoot, d.Shims, asLeft);
    }

    [Fact]
    public void A_metric_job_reads_its_machine_duty_results_shims_and_soft_foot_in_millimetres()
    {
        using var culture = new CultureScope("en-GB");
        using var panels = new RecordPanels(keepRecords: false);
        var view = new JobView(panels.Widgets.History.Job);
        var job = Sample(inch: false);
        var w = view.View;

        view.Show(job, reports: false);

        Assert.True(w.View.ActiveSelf);
        Assert.False(w.ReportButton.ActiveSelf);
        Assert.Equal("P-101 feed pump, Hall 2, bay 4", w.Title.Text);
        Assert.Equal("2026-03-14 10:05   technician A. Lindqvist   kit K7Q2   1480 rpm, short flexible coupling\nTolerance: " + job.Tolerance.Description, w.Details.Text);
        var found = w.AsFound.Text.Split('\n');
        Assert.Equal("As found", found[0]);
        // The class word is asked of the job's own tolerance, since the words differ from one
        // tolerance to another.
        Assert.StartsWith("Vertical angle     +0.07 mm/100 mm  " + job.Tolerance.ClassWord(job.AsFound.Classes.VerticalAngle), found[1], StringComparison.Ordinal);
        Assert.StartsWith("Vertical offset    +0.08 mm  ", found[2], StringComparison.Ordinal);
        Assert.StartsWith("Horizontal offset  -0.04 mm  ", found[4], StringComparison.Ordinal);
        Assert.Equal("Feet, vertical     front +0.26 mm  rear +0.48 mm", found[5]);
        Assert.Equal("Feet, horizontal   front -0.06 mm  rear -0.08 mm", found[6]);
        // A job with no as-left result keeps the block and its heading and says so, rather than
        // leaving it blank.
        Assert.Equal("As left\n\nnot measured", w.AsLeft.Text);
        Assert.Equal("Shims: front remove 0.25 mm, rear remove 0.50 mm\nSoft foot: 1 0.02 mm, 2 0.11 mm, 3 -, 4 0.04 mm", w.Extra.Text);
    }

    [Fact]
    public void An_inch_job_reads_in_mils_and_its_as_left_result_beside_the_as_found_one()
    {
        using var culture = new CultureScope("en-GB");
        using var panels = new RecordPanels(keepRecords: false);
        var view = new JobView(panels.Widgets.History.Job);
        // The as-left result is the sample at a tenth of its size, so its offset of +0.3 mils
        // cannot be mistaken for the as-found +3.3.
        var job = Sample(inch: true, asLeft: RecordSamples.Result(0.1f, AppliedTolerance.Standard(true)));
        var w = view.View;

        view.Show(job, reports: true);

        Assert.True(w.ReportButton.ActiveSelf);
        var found = w.AsFound.Text.Split('\n');
        Assert.StartsWith("Vertical angle     +0.7 mils/in  ", found[1], StringComparison.Ordinal);
        // Mils are worked out from the stored value, not from the rounded millimetres: the metric
        // view shows this offset as +0.08 mm, which would give 3.1 mils, not 3.3.
        Assert.StartsWith("Vertical offset    +3.3 mils  ", found[2], StringComparison.Ordinal);
        var left = w.AsLeft.Text.Split('\n');
        Assert.Equal("As left", left[0]);
        Assert.StartsWith("Vertical offset    +0.3 mils  ", left[2], StringComparison.Ordinal);
        // Shims and soft foot are shown to 0.1 mil: 0.25 mm is 9.8 mils and 0.11 mm is 4.3.
        Assert.StartsWith("Shims: front remove 9.8 mils, rear remove 19.7 mils\nSoft foot: 1 0.8 mils, 2 4.3 mils, 3 -, 4 1.6 mils", w.Extra.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_job_whose_readings_were_kept_names_its_method_uncertainty_and_repeat()
    {
        using var culture = new CultureScope("en-GB");
        using var panels = new RecordPanels(keepRecords: false);
        var view = new JobView(panels.Widgets.History.Job);
        // The spreads are the four values from 0.00002f on. Angles are stored as a plain ratio and
        // shown per 100 mm, so 0.00002 reads as 0.002 mm/100 mm; the 0.25f reads as 25 %.
        var repeat = new RepeatRecord(0.0007f, 0.081f, 0.0001f, 0.04f, 0.00002f, 0.031f, 0f, 0.002f, 0.25f, Marked: true);
        var job = Sample(inch: false) with { Readings = new JobReadings("free", "at -20\u00b0, 0\u00b0, +20\u00b0 (40\u00b0 arc)", float.NaN, null, float.NaN, 0.015f, 0.001f, TooClose: true) { Repeat = repeat } };

        view.Show(job, reports: false);

        var lines = view.View.Extra.Text.Split('\n');
        Assert.Equal("Free angles at -20\u00b0, 0\u00b0, +20\u00b0 (40\u00b0 arc)", lines[2]);
        Assert.Equal("Uncertainty \u00b10.015 mm at this arc: Readings too close together for this tolerance: turn further or use a sweep", lines[3]);
        Assert.Equal("Measured again, the machine untouched: spreads vertical 0.002 mm/100 mm and 0.031 mm, horizontal 0.000 mm/100 mm and 0.002 mm", lines[4]);
        Assert.StartsWith("A spread above 25 % of the tolerance", lines[5], StringComparison.Ordinal);
    }

    [Fact]
    public void The_report_button_says_where_the_report_went_or_in_red_why_it_could_not_be_written()
    {
        var writer = new ReportWriter();
        using var panels = new RecordPanels(reports: writer);
        var job = panels.Save(RecordSamples.Job());
        var w = panels.History.View;
        panels.History.Open();
        RecordPanels.Tap(w.JobRows[0]);

        RecordPanels.Tap(w.Job.ReportButton);
        Assert.Equal(job.Id, Assert.Single(writer.Written).Id);
        // The fresh records file gives its first job the number 1, which the writer below puts
        // into the path. The view must show the path as the writer returned it.
        Assert.Equal(RecordKeeper.ReportSavedText + "/reports/job-1.pdf", w.Job.ReportLine.Text);
        Assert.NotEqual(Main.ScreenshotProblemColor, w.Job.ReportLine.Color);
        Assert.Contains(panels.P.LogSink.Entries, e => e.Message == RecordKeeper.ReportSavedText + "/reports/job-1.pdf");

        // From here Write throws, and the exception's message has to reach both the line on the
        // screen and a warning in the log.
        writer.Refuse = true;
        RecordPanels.Tap(w.Job.ReportButton);
        Assert.Equal(RecordKeeper.ReportFailedText + "disk full", w.Job.ReportLine.Text);
        Assert.Equal(Main.ScreenshotProblemColor, w.Job.ReportLine.Color);
        Assert.Contains(panels.P.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.EndsWith("not written: disk full", StringComparison.Ordinal));

        // Opening a job again starts without the last job's line.
        RecordPanels.Tap(w.Job.BackButton);
        // The failure text is still in the widget when the job is closed, so opening must empty
        // it.
        RecordPanels.Tap(w.JobRows[0]);
        Assert.Equal(string.Empty, w.Job.ReportLine.Text);
    }

    private sealed class ReportWriter : IJobReportWriter
    {
        public List<JobRecord> Written { get; } = [];

        public bool Refuse { get; set; }

        /// <summary>
        /// Makes no file: it keeps the job and returns a path made from its number. A refusal
        /// throws before the job is added, so Written holds just the jobs for which a path was
        /// returned.
        /// </summary>
        public string Write(JobRecord job)
        {
            if (Refuse)
            {
                throw new IOException("disk full");
            }

            Written.Add(job);
            return "/reports/job-" + job.Id + ".pdf";
        }
    }
}
