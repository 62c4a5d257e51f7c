using System.Globalization;
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Workflow;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Records;

/// <summary>
/// The history, opened from the start menu: the machines, the jobs of the one chosen newest first,
/// a trend chart of its offset and angle over time, and a job opened read-only with its report
/// button. It reads the records of the <see cref="RecordKeeper"/> beside it.
/// </summary>
public sealed class HistoryPanel : Component
{
    private static readonly Rgba ChosenBorder = new(0.10f, 0.42f, 0.80f);
    private static readonly Rgba RowBorder = new(0.85f, 0.87f, 0.9f);

    private readonly Widgets _w;
    private readonly JobView _job;
    private IReadOnlyList<MachineRecord> _machines = [];
    private IReadOnlyList<JobRecord> _jobs = [];

    /// <summary>The history's widgets, as the builder made them.</summary>
    public sealed record Widgets(
        SceneObject Button, SceneObject Panel, SceneObject CloseButton, SceneObject Lists,
        IReadOnlyList<SceneObject> MachineRows, IReadOnlyList<Label> MachineTexts,
        Label JobsTitle, IReadOnlyList<SceneObject> JobRows, IReadOnlyList<Label> JobTexts,
        PolylineWidget TrendOffset, PolylineWidget TrendAngle, Label TrendScale, Label TrendEmpty,
        JobView.Widgets Job);

    /// <summary>The history over <paramref name="widgets"/>, its buttons wired.</summary>
    public HistoryPanel(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        _job = new JobView(widgets.Job);
        OnTap(widgets.Button, Open);
        OnTap(widgets.CloseButton, Close);
        for (var i = 0; i < widgets.MachineRows.Count; i++)
        {
            var index = i;
            OnTap(widgets.MachineRows[i], () => ChooseMachine(index));
        }

        for (var i = 0; i < widgets.JobRows.Count; i++)
        {
            var index = i;
            OnTap(widgets.JobRows[i], () => ChooseJob(index));
        }

        OnTap(widgets.Job.BackButton, CloseJob);
        OnTap(widgets.Job.ReportButton, ReportOpenJob);
    }

    /// <summary>The history's widgets.</summary>
    public Widgets View => _w;

    /// <summary>The machine whose jobs the history shows, or null.</summary>
    public MachineRecord? Machine { get; private set; }

    /// <summary>The jobs the history lists, newest first.</summary>
    public IReadOnlyList<JobRecord> Jobs => _jobs;

    /// <summary>The job open in the job view, or null.</summary>
    public JobRecord? OpenJob => _job.Job;

    private RecordKeeper? Keeper => GetComponent<RecordKeeper>();

    /// <summary>The start menu: the history button when there is something to show.</summary>
    public void ShowButton()
    {
        var any = Keeper?.Store is { } store && store.ListMachines().Count > 0;
        SetShown(_w.Button, any && !IsShown(_w.Panel));
    }

    /// <summary>The start screen is left: the button and the history go.</summary>
    public void Hide()
    {
        SetShown(_w.Button, false);
        SetShown(_w.Panel, false);
    }

    /// <summary>Logged when the history opens, followed by how many machines it lists.</summary>
    public const string OpenedLine = "History opened: ";

    /// <summary>Logged when a job of the history opens, followed by its number in the records.</summary>
    public const string JobOpenedLine = "Job opened: ";

    /// <summary>The start menu's history button: the machines of <see cref="RecordKeeper.Store"/>, the first one chosen.</summary>
    public void Open()
    {
        if (Keeper?.Store is not { } store)
        {
            return;
        }

        var main = GetComponent<Main>();
        foreach (var o in (ReadOnlySpan<SceneObject?>)[main?.startMenuPanel, main?.yellowTapeMeasure, _w.Button])
        {
            SetShown(o, false);
        }

        SetShown(_w.Panel, true);
        ShowMachines(store.ListMachines());
        CloseJob();
        Services.Log.Info(OpenedLine + _machines.Count.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The machines whose name or site holds <paramref name="text"/> (all for an empty one), the first one chosen.</summary>
    public void Filter(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Keeper?.Store is { } store && IsShown(_w.Panel))
        {
            ShowMachines(text.Trim().Length == 0 ? store.ListMachines() : store.SearchMachines(text));
            CloseJob();
        }
    }

    private void ShowMachines(IReadOnlyList<MachineRecord> machines)
    {
        _machines = machines;
        for (var i = 0; i < _w.MachineRows.Count; i++)
        {
            var shown = i < _machines.Count;
            SetShown(_w.MachineRows[i], shown);
            if (shown)
            {
                var m = _machines[i];
                _w.MachineTexts[i].Text = string.Create(CultureInfo.CurrentCulture, $"{m.Machine.Name}  ({m.JobCount} {(m.JobCount == 1 ? "job" : "jobs")})");
            }
        }

        if (_machines.Count > 0)
        {
            ChooseMachine(0);
        }
        else
        {
            Machine = null;
            _jobs = [];
            SetText(_w.JobsTitle, string.Empty);
            foreach (var row in _w.JobRows)
            {
                SetShown(row, false);
            }

            DrawTrend(_jobs);
        }
    }

    /// <summary>The history's close button: back to the start menu.</summary>
    public void Close()
    {
        SetShown(_w.Panel, false);
        _job.Forget();
        var main = GetComponent<Main>();
        if (main?.ActiveId == DisplayScreenId.Start)
        {
            main.DisplayDistanceMeasurements();
        }
    }

    /// <summary>A machine's line: its jobs, newest first, and its trend.</summary>
    public void ChooseMachine(int index)
    {
        if (Keeper?.Store is not { } store || index < 0 || index >= _machines.Count)
        {
            return;
        }

        Machine = _machines[index];
        for (var i = 0; i < _w.MachineRows.Count; i++)
        {
            if (_w.MachineRows[i].GetComponent<PanelWidget>() is { } panel)
            {
                panel.BorderColor = i == index ? ChosenBorder : RowBorder;
            }
        }

        _jobs = store.ListJobs(Machine.Id);
        SetText(_w.JobsTitle, Machine.Machine.Name + (Machine.Machine.Location.Length > 0 ? ", " + Machine.Machine.Location : string.Empty));
        for (var i = 0; i < _w.JobRows.Count; i++)
        {
            var shown = i < _jobs.Count;
            SetShown(_w.JobRows[i], shown);
            if (shown)
            {
                _w.JobTexts[i].Text = JobLine(_jobs[i]);
            }
        }

        DrawTrend(_jobs);
    }

    /// <summary>A job's line: the job opens read-only.</summary>
    public void ChooseJob(int index)
    {
        if (index < 0 || index >= _jobs.Count)
        {
            return;
        }

        SetShown(_w.Lists, false);
        _job.Show(_jobs[index], Keeper?.ReportWriter is not null);
        Services.Log.Info(JobOpenedLine + _jobs[index].Id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The job view's back button: the lists again.</summary>
    public void CloseJob()
    {
        _job.Hide();
        SetShown(_w.Lists, true);
    }

    private void ReportOpenJob()
    {
        if (_job.Job is { } job)
        {
            Keeper?.WriteReport(job, _w.Job.ReportLine);
        }
    }

    /// <summary>A job's line in the list: when, and the verdicts as found and as left.</summary>
    public static string JobLine(JobRecord job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var when = job.LocalTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
        var found = job.Tolerance.VerdictText(job.AsFound.Classes.Verdict);
        var left = job.AsLeft is { } l ? ", as left " + job.Tolerance.ClassWord((int)l.Classes.Verdict) : string.Empty;
        // A job measured on another of the plant's computers says who measured it, and where.
        var who = job.Computer.Length > 0 && !string.Equals(job.Computer, Environment.MachineName, StringComparison.OrdinalIgnoreCase)
            ? $"   by {(job.Technician.Length > 0 ? job.Technician : "?")} ({job.Computer})"
            : string.Empty;
        return string.Create(CultureInfo.InvariantCulture, $"{when}   as found {found.ToLowerInvariant()}{left}{who}");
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

        var offsets = ordered.Select(j => Largest(Last(j).VerticalOffset, Last(j).HorizontalOffset)).ToArray();
        var angles = ordered.Select(j => 100f * Largest(Last(j).VerticalAngle, Last(j).HorizontalAngle)).ToArray();
        var top = NiceTop(Math.Max(offsets.Where(float.IsFinite).DefaultIfEmpty(0f).Max(), angles.Where(float.IsFinite).DefaultIfEmpty(0f).Max()));
        var first = ordered[0].UtcTime;
        var span = (ordered[^1].UtcTime - first).TotalSeconds;
        float X(int i) => ordered.Length == 1 ? width / 2f : span <= 0 ? width * i / (ordered.Length - 1) : (float)(width * (ordered[i].UtcTime - first).TotalSeconds / span);
        Vector2[] Line(float[] v) => v.Select((y, i) => new Vector2(X(i), Math.Min(y, top) / top * height)).ToArray();
        return (Line(offsets), Line(angles), top);

        static AlignmentResult Last(JobRecord j) => j.AsLeft ?? j.AsFound;
        static float Largest(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
    }

    // A round figure at or above the largest value, so the scale reads well.
    private static float NiceTop(float max)
    {
        foreach (var step in (ReadOnlySpan<float>)[0.05f, 0.1f, 0.2f, 0.5f, 1f, 2f, 5f, 10f])
        {
            if (max <= step)
            {
                return step;
            }
        }

        return MathF.Ceiling(max / 10f) * 10f;
    }

    private void DrawTrend(IReadOnlyList<JobRecord> jobs)
    {
        var (offsets, angles, top) = TrendPoints(jobs, _w.TrendOffset.Width, _w.TrendOffset.Height);
        _w.TrendOffset.SetPoints(offsets);
        _w.TrendAngle.SetPoints(angles);
        SetText(_w.TrendScale, top.ToString("0.00", CultureInfo.CurrentCulture));
        SetText(_w.TrendEmpty, jobs.Count < 2 ? "One job so far: the trend grows with the next" : string.Empty);
    }
}
