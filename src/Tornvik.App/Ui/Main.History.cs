/*
 * Lets the user browse stored alignment jobs by machine and reopen one for reading or reporting.
 * Opening the history reads the machine list and selects the first machine; choosing a machine
 * loads its jobs, fills the rows and redraws the trend; choosing a job swaps the lists for the job
 * view. The clicked rows pass only an index, which is looked up in the machine and job lists kept
 * from the last read, so rows and lists must be refilled together. Text and chart points are
 * worked out by static helpers from the records alone, in each job's own units and tolerance.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;

namespace Tornvik.Ui;

// The history, opened from the start menu: the machines, the jobs of the one chosen newest first,
// a trend chart of its offset and angle over time, and a job opened read-only with its report button.
public sealed partial class Main
{
    /// <summary>The start menu's history button, shown when records exist.</summary>
    public SceneObject? historyButton;

    public SceneObject? historyPanel, historyLists, jobView, jobReportButton;
    /// <summary>
    /// Rows and texts are paired by index, so each text array needs at least as many entries as its
    /// row array. The row count also caps what is listed: entries beyond the last row get no line.
    /// </summary>
    public SceneObject[] historyMachineRows = [];
    public Label[] historyMachineTexts = [];
    public SceneObject[] historyJobRows = [];
    public Label[] historyJobTexts = [];
    public Label? historyJobsTitle, trendCaption, trendScaleLabel, trendEmptyLabel;
    public PolylineWidget? trendOffsetLine, trendAngleLine;
    public Label? jobTitleLabel, jobDetailsLabel, jobAsFoundLabel, jobAsLeftLabel, jobExtraLabel, jobReportLabel;

    /// <summary>
    /// What the rows currently stand for. The click handlers check their index against these lists
    /// rather than against the row arrays, so a click on a row without a record does nothing.
    /// </summary>
    private IReadOnlyList<MachineRecord> _historyMachines = [];
    private IReadOnlyList<JobRecord> _historyJobs = [];
    private JobRecord? _openJob;

    /// <summary>The machine whose jobs the history shows, or null.</summary>
    public MachineRecord? HistoryMachine { get; private set; }

    /// <summary>The jobs the history lists, newest first.</summary>
    public IReadOnlyList<JobRecord> HistoryJobs => _historyJobs;

    /// <summary>The job open in the job view, or null.</summary>
    public JobRecord? OpenJob => _openJob;

    // The start menu: the history button when there is something to show.
    private void ShowHistoryButton()
    {
        // The records are asked again on each call, so the button follows what is stored now. It
        // stays hidden while the history itself is open.
        var any = _records is not null && _records.ListMachines().Count > 0;
        TrySetActive(historyButton, any && !IsShown(historyPanel));
    }

    /// <summary>The start menu's history button.</summary>
    public void OpenHistory()
    {
        if (_records is null)
        {
            return;
        }

        HideAll(startMenuPanel, yellowTapeMeasure, historyButton);
        TrySetActive(historyPanel, true);
        // Stored before a machine is chosen, because ChooseHistoryMachine checks its index against
        // this list and would return early on an empty one.
        _historyMachines = _records.ListMachines();
        for (var i = 0; i < historyMachineRows.Length; i++)
        {
            var shown = i < _historyMachines.Count;
            TrySetActive(historyMachineRows[i], shown);
            if (shown)
            {
                var m = _historyMachines[i];
                historyMachineTexts[i].Text = string.Create(CultureInfo.CurrentCulture, $"{m.Machine.Name}  ({m.JobCount} {(m.JobCount == 1 ? "job" : "jobs")})");
            }
        }

        if (_historyMachines.Count > 0)
        {
            ChooseHistoryMachine(0);
        }

        // CloseHistory leaves the job view as it was, so a history closed with a job open would
        // come back on that view. This puts the lists in front again.
        CloseJob();
    }

    /// <summary>The history's close button: back to the start menu.</summary>
    public void CloseHistory()
    {
        TrySetActive(historyPanel, false);
        _openJob = null;
        // OpenHistory hid the start menu's panel and button, and nothing here shows them directly;
        // that is left to the start screen's own display method, which is called only if that
        // screen is still active.
        if (ActiveId == Workflow.DisplayScreenId.Start)
        {
            DisplayDistanceMeasurements();
        }
    }

    /// <summary>A machine's line in the history: its jobs, newest first, and its trend.</summary>
    public void ChooseHistoryMachine(int index)
    {
        if (_records is null || index < 0 || index >= _historyMachines.Count)
        {
            return;
        }

        HistoryMachine = _historyMachines[index];
        // Goes over all rows, not just the filled ones, so that the highlight of the machine
        // chosen before is taken away.
        for (var i = 0; i < historyMachineRows.Length; i++)
        {
            var panel = historyMachineRows[i].GetComponent<PanelWidget>();
            if (panel is not null)
            {
                panel.BorderColor = i == index ? new Platform.Mathematics.Rgba(0.10f, 0.42f, 0.80f) : new Platform.Mathematics.Rgba(0.85f, 0.87f, 0.9f);
            }
        }

        // Shown in the order the records return them; nothing here sorts. TrendPoints does its own
        // sorting and does not depend on this order.
        _historyJobs = _records.ListJobs(HistoryMachine.Id);
        SetText(historyJobsTitle, HistoryMachine.Machine.Name + (HistoryMachine.Machine.Location.Length > 0 ? ", " + HistoryMachine.Machine.Location : string.Empty));
        for (var i = 0; i < historyJobRows.Length; i++)
        {
            var shown = i < _historyJobs.Count;
            TrySetActive(historyJobRows[i], shown);
            if (shown)
            {
                historyJobTexts[i].Text = JobLine(_historyJobs[i]);
            }
        }

        DrawTrend(_historyJobs);
    }

    /// <summary>A job's line in the history: the job opens read-only.</summary>
    public void ChooseHistoryJob(int index)
    {
        if (index < 0 || index >= _historyJobs.Count)
        {
            return;
        }

        _openJob = _historyJobs[index];
        TrySetActive(historyLists, false);
        TrySetActive(jobView, true);
        // Clears what a report of a job opened earlier may have written here, so that it is not
        // taken for this job's.
        SetText(jobReportLabel, string.Empty);
        TrySetActive(jobReportButton, reportWriter is not null);
        WriteJob(_openJob);
    }

    /// <summary>The job view's back button: the lists again.</summary>
    public void CloseJob()
    {
        _openJob = null;
        TrySetActive(jobView, false);
        TrySetActive(historyLists, true);
    }

    /// <summary>The job view's report button.</summary>
    public void ReportOpenJob()
    {
        if (_openJob is not null)
        {
            WriteReport(_openJob, jobReportLabel);
        }
    }

    /// <summary>
    /// One row's text, for example "2024-03-05 14:30   as found ..., as left ...". The "as left"
    /// part is dropped when the job has no second result. The verdict is cast to int because
    /// ClassWord takes a class number, so the verdict's values must keep matching those numbers.
    /// </summary>
    private static string JobLine(JobRecord job)
    {
        var when = job.LocalTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var found = job.Tolerance.VerdictText(job.AsFound.Classes.Verdict);
        var left = job.AsLeft is { } l ? ", as left " + job.Tolerance.ClassWord((int)l.Classes.Verdict) : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"{when}   as found {found.ToLowerInvariant()}{left}");
    }

    /// <summary>
    /// Values that were never entered are written out in words instead of as blanks or zeros: a
    /// null speed, an empty technician, a coupling that is neither of the two named types, a
    /// missing as-left result.
    /// </summary>
    private void WriteJob(JobRecord job)
    {
        var m = job.Machine;
        var c = CultureInfo.CurrentCulture;
        SetText(jobTitleLabel, m.Name + (m.Location.Length > 0 ? ", " + m.Location : string.Empty));
        var duty = m.SpeedRpm is { } rpm ? string.Create(c, $"{rpm:0} rpm") : "speed not entered";
        var coupling = m.Coupling switch
        {
            Tolerances.CouplingType.ShortFlexible => "short flexible coupling",
            Tolerances.CouplingType.Spacer => string.Create(c, $"spacer coupling, {m.SpacerLengthMm:0} mm spacer"),
            _ => "coupling not entered",
        };
        var technician = job.Technician.Length > 0 ? job.Technician : "not entered";
        SetText(jobDetailsLabel, string.Create(c, $"{job.LocalTime:yyyy-MM-dd HH:mm}   technician {technician}   kit {job.KitPairCode}   {duty}, {coupling}\nTolerance: {job.Tolerance.Description}"));
        SetText(jobAsFoundLabel, ResultText("As found", job.AsFound, job));
        SetText(jobAsLeftLabel, job.AsLeft is { } left ? ResultText("As left", left, job) : "As left\n\nnot measured");
        var shims = string.Create(c, $"Shims: front {ShimText(job.Shims.FrontMm, job.Shims.FrontArrow, job.Inch)}, rear {ShimText(job.Shims.RearMm, job.Shims.RearArrow, job.Inch)}");
        var s = job.SoftFoot;
        // Only four NaN feet mean that the check was not done. With some feet measured the line is
        // written, and Soft puts "-" for each missing one.
        var soft = float.IsNaN(s.Foot1) && float.IsNaN(s.Foot2) && float.IsNaN(s.Foot3) && float.IsNaN(s.Foot4)
            ? "Soft foot: not checked"
            : string.Create(CultureInfo.CurrentCulture, $"Soft foot: 1 {Soft(s.Foot1, job.Inch)}, 2 {Soft(s.Foot2, job.Inch)}, 3 {Soft(s.Foot3, job.Inch)}, 4 {Soft(s.Foot4, job.Inch)}");
        SetText(jobExtraLabel, shims + "\n" + soft);
    }

    /// <summary>
    /// The value is given in millimetres and LengthText gets the unit choice. Only a leading plus
    /// is trimmed; a minus sign would stay.
    /// </summary>
    private static string Soft(float mm, bool inch) => float.IsNaN(mm) ? "-" : LengthText(mm, inch).TrimStart('+') + (inch ? " mils" : " mm");

    /// <summary>
    /// The direction comes from the arrow's sign alone, not from the size: above zero adds, below
    /// zero removes, and zero gives the bare size.
    /// </summary>
    private static string ShimText(float mm, int arrow, bool inch)
    {
        var size = LengthText(mm, inch).TrimStart('+') + (inch ? " mils" : " mm");
        return arrow switch
        {
            > 0 => "add " + size,
            < 0 => "remove " + size,
            _ => size,
        };
    }

    /// <summary>
    /// Units follow the job's own Inch flag and class words its own tolerance, so an old job reads
    /// the same whatever is set now. The runs of spaces line up the values, so a changed label
    /// needs its padding changed too.
    /// </summary>
    private static string ResultText(string title, AlignmentResult r, JobRecord job)
    {
        var inch = job.Inch;
        var (a, o) = inch ? ("mils/in", "mils") : ("mm/100 mm", "mm");
        var t = job.Tolerance;
        var b = new StringBuilder();
        b.Append(title).Append('\n');
        b.Append(CultureInfo.CurrentCulture, $"Vertical angle     {AngleText(r.VerticalAngle, inch)} {a}  {t.ClassWord(r.Classes.VerticalAngle)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Vertical offset    {LengthText(r.VerticalOffset, inch)} {o}  {t.ClassWord(r.Classes.VerticalOffset)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Horizontal angle   {AngleText(r.HorizontalAngle, inch)} {a}  {t.ClassWord(r.Classes.HorizontalAngle)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Horizontal offset  {LengthText(r.HorizontalOffset, inch)} {o}  {t.ClassWord(r.Classes.HorizontalOffset)}\n");
        b.Append(CultureInfo.CurrentCulture, $"Feet, vertical     front {LengthText(r.FrontVertical, inch)} {o}  rear {LengthText(r.RearVertical, inch)} {o}\n");
        b.Append(CultureInfo.CurrentCulture, $"Feet, horizontal   front {LengthText(r.FrontHorizontal, inch)} {o}  rear {LengthText(r.RearHorizontal, inch)} {o}");
        return b.ToString();
    }

    /// <summary>
    /// The trend of a machine: per job, oldest left, the largest offset (mm) and the largest angle
    /// (mm/100 mm) of its last result (as left, else as found), placed by the job's time.
    /// </summary>
    public static (Vector2[] Offsets, Vector2[] Angles, float Top) TrendPoints(IReadOnlyList<JobRecord> jobs, float width, float height)
    {
        ArgumentNullException.ThrowIfNull(jobs);
        var ordered = jobs.OrderBy(j => j.UtcTime).ToArray();
        if (ordered.Length == 0)
        {
            return ([], [], 0f);
        }

        // The sign is dropped, so -0.08 and 0.05 give 0.08. MathF.Max passes NaN on, so one
        // missing component makes the job's value NaN.
        var offsets = ordered.Select(j => Largest(Last(j).VerticalOffset, Last(j).HorizontalOffset)).ToArray();
        // The factor 100 turns a slope into mm per 100 mm: 0.0007 becomes 0.07. With a largest
        // offset of 0.04 the top is then 0.1, and on a chart 200 high the two points lie at 140
        // and 80.
        var angles = ordered.Select(j => 100f * Largest(Last(j).VerticalAngle, Last(j).HorizontalAngle)).ToArray();
        // Both lines share one scale. Values that are not finite are kept out so they cannot
        // become the top, and DefaultIfEmpty spares Max an empty sequence, on which it would
        // throw. The top is at least 0.05, so the division by it below is never by zero.
        var top = NiceTop(Math.Max(offsets.Where(float.IsFinite).DefaultIfEmpty(0f).Max(), angles.Where(float.IsFinite).DefaultIfEmpty(0f).Max()));
        var first = ordered[0].UtcTime;
        var span = (ordered[^1].UtcTime - first).TotalSeconds;
        // Places a job in proportion to its time: jobs on days 0, 1 and 3 on a width of 300 land
        // at 0, 100 and 300. A single job goes in the middle, and jobs that all have the same time
        // are spread evenly, which avoids dividing by a zero span.
        float X(int i) => ordered.Length == 1 ? width / 2f : span <= 0 ? width * i / (ordered.Length - 1) : (float)(width * (ordered[i].UtcTime - first).TotalSeconds / span);
        Vector2[] Line(float[] v) => v.Select((y, i) => new Vector2(X(i), Math.Min(y, top) / top * height)).ToArray();
        return (Line(offsets), Line(angles), top);

        static AlignmentResult Last(JobRecord j) => j.AsLeft ?? j.AsFound;
        static float Largest(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    }

    // A round figure at or above the largest value, so the scale reads well.
    private static float NiceTop(float max)
    {
        // The steps must stay in ascending order, since the first one that fits is taken: 0.3
        // gives 0.5, and exactly 0.5 also gives 0.5.
        foreach (var step in (ReadOnlySpan<float>)[0.05f, 0.1f, 0.2f, 0.5f, 1f, 2f, 5f, 10f])
        {
            if (max <= step)
            {
                return step;
            }
        }

        // Above 10 the top goes up to the next multiple of ten, so 23 gives 30.
        return MathF.Ceiling(max / 10f) * 10f;
    }

    private void DrawTrend(IReadOnlyList<JobRecord> jobs)
    {
        if (trendOffsetLine is null || trendAngleLine is null)
        {
            return;
        }

        // Both lines are scaled to the offset line's size, so the angle line's widget must have
        // the same size and place for the two to be comparable.
        var (offsets, angles, top) = TrendPoints(jobs, trendOffsetLine.Width, trendOffsetLine.Height);
        trendOffsetLine.SetPoints(offsets);
        trendAngleLine.SetPoints(angles);
        SetText(trendScaleLabel, top.ToString("0.00", CultureInfo.CurrentCulture));
        SetText(trendEmptyLabel, jobs.Count < 2 ? "One job so far: the trend grows with the next" : string.Empty);
    }
}
