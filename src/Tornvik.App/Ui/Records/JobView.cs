using System.Globalization;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using static Tornvik.Ui.Records.PanelTools;
using static Tornvik.Ui.Records.RecordTexts;

namespace Tornvik.Ui.Records;

/// <summary>
/// A job of the records opened read-only in the history: the machine, when and by whom, its duty
/// and tolerance, the as-found and as-left results, shims and soft foot, and its report button.
/// </summary>
public sealed class JobView
{
    private readonly Widgets _w;

    /// <summary>The view's widgets, as the builder made them.</summary>
    public sealed record Widgets(
        SceneObject View, Label Title, Label Details, Label AsFound, Label AsLeft, Label Extra, Label ReportLine,
        SceneObject BackButton, SceneObject ReportButton);

    /// <summary>The view over <paramref name="widgets"/>; its buttons are wired by its owner.</summary>
    public JobView(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
    }

    /// <summary>The view's widgets.</summary>
    public Widgets View => _w;

    /// <summary>The job shown, or null.</summary>
    public JobRecord? Job { get; private set; }

    /// <summary>Shows <paramref name="job"/>; the report button only when reports can be written.</summary>
    public void Show(JobRecord job, bool reports)
    {
        ArgumentNullException.ThrowIfNull(job);
        Job = job;
        SetShown(_w.View, true);
        SetText(_w.ReportLine, string.Empty);
        SetShown(_w.ReportButton, reports);
        Write(job);
    }

    /// <summary>Hides the view.</summary>
    public void Hide()
    {
        Job = null;
        SetShown(_w.View, false);
    }

    /// <summary>Forgets the job shown, the view left as it is.</summary>
    public void Forget() => Job = null;

    private void Write(JobRecord job)
    {
        var m = job.Machine;
        var c = CultureInfo.CurrentCulture;
        SetText(_w.Title, m.Name + (m.Location.Length > 0 ? ", " + m.Location : string.Empty));
        var duty = m.SpeedRpm is { } rpm ? string.Create(c, $"{rpm:0} rpm") : "speed not entered";
        var coupling = m.Coupling switch
        {
            Tolerances.CouplingType.ShortFlexible => "short flexible coupling",
            Tolerances.CouplingType.Spacer => string.Create(c, $"spacer coupling, {m.SpacerLengthMm:0} mm spacer"),
            _ => "coupling not entered",
        };
        var technician = job.Technician.Length > 0 ? job.Technician : "not entered";
        SetText(_w.Details, string.Create(c, $"{job.LocalTime:yyyy-MM-dd HH:mm}   technician {technician}   kit {job.KitPairCode}   {duty}, {coupling}\nTolerance: {job.Tolerance.Description}"));
        SetText(_w.AsFound, ResultText("As found", job.AsFound, job));
        SetText(_w.AsLeft, job.AsLeft is { } left ? ResultText("As left", left, job) : "As left\n\nnot measured");
        var shims = string.Create(c, $"Shims: front {ShimText(job.Shims.FrontMm, job.Shims.FrontArrow, job.Inch)}, rear {ShimText(job.Shims.RearMm, job.Shims.RearArrow, job.Inch)}");
        var s = job.SoftFoot;
        var soft = float.IsNaN(s.Foot1) && float.IsNaN(s.Foot2) && float.IsNaN(s.Foot3) && float.IsNaN(s.Foot4)
            ? "Soft foot: not checked"
            : string.Create(CultureInfo.CurrentCulture, $"Soft foot: 1 {Soft(s.Foot1, job.Inch)}, 2 {Soft(s.Foot2, job.Inch)}, 3 {Soft(s.Foot3, job.Inch)}, 4 {Soft(s.Foot4, job.Inch)}");
        var readings = job.Readings is { } r ? "\n" + string.Join("\n", r.Lines(job.Inch)) : string.Empty;
        SetText(_w.Extra, shims + "\n" + soft + readings + CorrectionsText.JobViewLine(job.Corrections, job.Inch));
    }

    private static string Soft(float mm, bool inch) => float.IsNaN(mm) ? "-" : LengthText(mm, inch).TrimStart('+') + (inch ? " mils" : " mm");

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
}
