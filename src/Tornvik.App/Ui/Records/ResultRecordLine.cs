using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Tolerances;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Records;

/// <summary>
/// The lines under the result, shims and alignment cards: which tolerance they judge by, what
/// became of the result in the records (not recorded, a report written or refused), and the
/// report button of the job just saved.
/// </summary>
public sealed class ResultRecordLine : Component
{
    /// <summary>Said under a result that could not be saved in the records.</summary>
    public const string NotRecordedText = "This result is not in the records: they cannot be written.";

    private static readonly Rgba InkColor = new(0.10f, 0.12f, 0.15f);

    private readonly Widgets _w;
    private AppliedTolerance? _tolerance;

    /// <summary>The lines' widgets, as the builder made them.</summary>
    public sealed record Widgets(Label ToleranceLine, SceneObject ReportButton, Label RecordLine);

    /// <summary>The lines over <paramref name="widgets"/>; the report button writes the report of the job just saved.</summary>
    public ResultRecordLine(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.ReportButton, () => GetComponent<RecordKeeper>()?.ReportSessionJob());
    }

    /// <summary>The lines' widgets.</summary>
    public Widgets View => _w;

    /// <summary>The tolerance of the result shown: the machine card's, resolved once per showing.</summary>
    public AppliedTolerance Tolerance => _tolerance ??= GetComponent<MachineCard>()?.CurrentTolerance() ?? AppliedTolerance.Resolve(ToleranceChoice.Standard, null, inch: false);

    /// <summary>A result is about to be shown: its tolerance is resolved afresh.</summary>
    public void NewResult() => _tolerance = null;

    /// <summary>Writes and shows the tolerance line.</summary>
    public void ShowTolerance()
    {
        _w.ToleranceLine.Text = "Tolerance: " + Tolerance.Description;
        SetShown(_w.ToleranceLine.SceneObject, true);
    }

    /// <summary>Before a result is recorded: no record line and no report button.</summary>
    public void Clear()
    {
        SetText(_w.RecordLine, string.Empty);
        SetShown(_w.ReportButton, false);
    }

    /// <summary>The report button, when the result is in the records and reports can be written.</summary>
    public void ShowReportButton(bool shown) => SetShown(_w.ReportButton, shown);

    /// <summary>The result screen is left: its record line and report button go.</summary>
    public void Hide()
    {
        SetShown(_w.ReportButton, false);
        SetShown(_w.RecordLine.SceneObject, false);
    }

    /// <summary>Says under the result that it is not in the records.</summary>
    public void NotRecorded() => Say(_w.RecordLine, NotRecordedText, problem: true);

    /// <summary>The line under the result, written and shown, red for a problem.</summary>
    public void Say(string text, bool problem) => Say(_w.RecordLine, text, problem);

    /// <summary>A records line written and shown: red for a problem.</summary>
    internal static void Say(Label line, string text, bool problem)
    {
        line.Text = text;
        line.Color = problem ? Main.ScreenshotProblemColor : InkColor;
        SetShown(line.SceneObject, true);
    }
}
