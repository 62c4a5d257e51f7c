using System.Globalization;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Workflow;

namespace Tornvik.Ui.Records;

/// <summary>
/// The machine records of a run: opens the records file at the first frame, saves each result
/// shown as a new job or as the as-left result of this run's job for the same machine and set-up,
/// files the soft-foot check with its job, keeps what the records refused until they take it, and
/// writes reports. It sits beside <see cref="Main"/>, after it, and tells its problems in the
/// controller's notice.
/// </summary>
public sealed partial class RecordKeeper : Component
{
    /// <summary>Said before the path of a report written.</summary>
    public const string ReportSavedText = "Report saved: ";

    /// <summary>Logged when a result is saved as a new job, followed by its id.</summary>
    public const string JobSavedLine = "Job saved: ";

    /// <summary>Logged when a result is saved as a job's as-left result, followed by the job's id.</summary>
    public const string AsLeftSavedLine = "As-left result saved for job ";

    /// <summary>Said before the reason when a report could not be written.</summary>
    public const string ReportFailedText = "The report could not be written: ";

    private RecordStore? _store;
    private bool _opened;

    // The job of this run that the next result of the same machine and set-up completes as its as-left result.
    private long? _sessionJobId;
    private string? _sessionMachine;
    private MachineDistances _sessionDistances;

    /// <summary>The records file; set by the host before the first frame. Null: no records are kept.</summary>
    public string? Path { get; set; }

    /// <summary>Writes report files for the report buttons; set by the host. Null: no report buttons.</summary>
    public IJobReportWriter? ReportWriter { get; set; }

    /// <summary>The records of this run, or null when none are kept (no file given, or it could not be opened).</summary>
    public RecordStore? Store => _store;

    /// <summary>The id of the job this run saved last, or null.</summary>
    public long? SessionJobId => _sessionJobId;

    private Main? Main => GetComponent<Main>();

    /// <summary>
    /// The first frame, after the controller's: the records are opened on the next frame, so that
    /// the window shows its first picture without waiting for the database; a problem is told once.
    /// </summary>
    protected override void Start() => StartTask(OpenAfterFirstFrame());

    /// <summary>Quitting closes the records.</summary>
    protected override void OnApplicationQuit() => _store?.Dispose();

    private IEnumerator<Wait> OpenAfterFirstFrame()
    {
        yield return Wait.Frame;
        Open();
    }

    private void Open()
    {
        if (_opened || Path is null)
        {
            return;
        }

        _opened = true;
        var opening = RecordStore.Open(Path, Services.Time, Services.Log);
        _store = opening.Store;
        var main = Main;
        // The start screen was shown before the records were open.
        if (main is not null && main.ActiveId == DisplayScreenId.Start && main.yellowTapeMeasure is { ActiveSelf: true })
        {
            GetComponent<HistoryPanel>()?.ShowButton();
        }

        if (opening.Problem is not null)
        {
            main?.TellProblemOnce(Main.RecordsNoticeTitle, OpeningText(opening, FolderOfRecords()));
        }
    }

    /// <summary>A result is shown: saves it as a new job, or as the as-left result of this run's job for the same machine and set-up.</summary>
    public void RecordResult()
    {
        var line = GetComponent<ResultRecordLine>();
        line?.Clear();
        var main = Main;
        var model = GetComponent<Model>();
        var orvanta = main?.orvanta;
        if (_store is null || main is null || orvanta is null || model is null)
        {
            return;
        }

        var tolerance = line?.Tolerance ?? main.CurrentTolerance();
        var methods = GetComponent<Methods.MethodScreens>();
        if (methods?.Repeat is { } repeat && _sessionJobId is { } repeated)
        {
            // The same machine measured again, untouched: a repeatability check of this run's job, not an as-left result.
            _store.SetRepeat(repeated, Methods.MethodRecords.Repeat(repeat));
            line?.ShowReportButton(ReportWriter is not null);
            return;
        }

        var result = AlignmentResult.FromEngine(orvanta, tolerance);
        var machine = GetComponent<MachineCard>()?.CurrentMachine() ?? new MachineEntry(MachineCard.UnnamedMachine);
        var distances = DistancesOf(model);
        var key = machine.Name.ToUpperInvariant();
        SaveWaitingResults();
        if (WaitingSessionJob(key, distances) is { } waiting)
        {
            // This run's job is itself still waiting: the new result is its as-left one.
            waiting.AsLeft = result;
            TellSaveFailed();
            return;
        }

        if (_sessionJobId is { } job && string.Equals(key, _sessionMachine, StringComparison.Ordinal) && distances.Equals(_sessionDistances))
        {
            if (!_store.AddAsLeft(job, result))
            {
                KeepUnsaved(new UnsavedResult(key, distances) { JobId = job, AsLeft = result });
                TellSaveFailed();
                return;
            }

            Services.Log.Info(AsLeftSavedLine + job.ToString(CultureInfo.InvariantCulture));
            GetComponent<Plant.PlantRecords>()?.Kick();
            FileSoftfootCheckWith(job);
        }
        else
        {
            var (front, rear) = main.ShimArrows();
            var draft = new JobDraft(
                machine,
                RecordPreferences.getTechnician(Services.Settings),
                orvanta.getConnectedName(),
                distances,
                orvanta.Inch,
                ToleranceRecord.From(tolerance),
                result,
                SoftfootForNewJob(key),
                new ShimSuggestion(Engine.Orvanta.roundToShim(orvanta.getF1V(), false), front, Engine.Orvanta.roundToShim(orvanta.getF2V(), false), rear),
                Services.Time.GetLocalNow(),
                main.CorrectionsForRecord())
            { Computer = Environment.MachineName };
            var id = _store.SaveJob(draft);
            if (id is null)
            {
                KeepUnsaved(new UnsavedResult(key, distances) { Draft = draft });
                TellSaveFailed();
                return;
            }

            (_sessionJobId, _sessionMachine, _sessionDistances) = (id, key, distances);
            if (methods is not null)
            {
                _store.SetReadings(id.Value, Methods.MethodRecords.Readings(methods.Method, orvanta, tolerance));
            }

            Services.Log.Info(JobSavedLine + id.Value.ToString(CultureInfo.InvariantCulture));
            GetComponent<Plant.PlantRecords>()?.Kick();
            SoftfootSavedWithNewJob(draft.SoftFoot);
        }

        line?.ShowReportButton(ReportWriter is not null);
    }

    /// <summary>The result screen's report button: the report of this run's job.</summary>
    public void ReportSessionJob()
    {
        if (_store is not null && _sessionJobId is { } id && _store.ReadJob(id) is { } job && GetComponent<ResultRecordLine>() is { } line)
        {
            WriteReport(job, line.View.RecordLine);
        }
    }

    /// <summary>Writes the report of <paramref name="job"/> and says on <paramref name="line"/> where it went, or why not.</summary>
    public void WriteReport(JobRecord job, Label line)
    {
        ArgumentNullException.ThrowIfNull(job);
        ArgumentNullException.ThrowIfNull(line);
        if (ReportWriter is null)
        {
            return;
        }

        try
        {
            var path = ReportWriter.Write(job);
            Services.Log.Info(ReportSavedText + path);
            ResultRecordLine.Say(line, ReportSavedText + path, false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Services.Log.Warning("Report of job " + job.Id.ToString(CultureInfo.InvariantCulture) + " not written: " + ex.Message);
            ResultRecordLine.Say(line, ReportFailedText + ex.Message, true);
        }
    }

    /// <summary>The set-up entered on the distance screens.</summary>
    internal static MachineDistances DistancesOf(Model model) => new(
        (float)model.distanceS2MScreen.DistanceMm,
        (float)model.distanceC2MScreen.DistanceMm,
        (float)model.distanceM2FScreen.DistanceMm,
        (float)model.distanceF2FScreen.DistanceMm);

    // A save that failed: told once in words (the log has the technical text), and under the result.
    private void TellSaveFailed()
    {
        TellSaveProblem();
        GetComponent<ResultRecordLine>()?.NotRecorded();
    }

    private void TellSaveProblem() =>
        Main?.TellProblemOnce(Main.RecordsNoticeTitle, SaveText(_store!.LastProblemKind, FolderOfRecords()));

    // The folder of the records file: what the user can act on.
    private string FolderOfRecords() => System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path ?? ".")) ?? ".";

    /// <summary>What the records problem at opening means for the technician, and what to do.</summary>
    public static string OpeningText(RecordStoreOpening opening, string folder)
    {
        ArgumentNullException.ThrowIfNull(opening);
        const string off = "Results are shown but not recorded this time";
        return opening.Kind switch
        {
            RecordProblem.SetAside when opening.Store is not null =>
                $"The records file could not be read and is kept aside as {System.IO.Path.GetFileName(opening.SetAsidePath)} in {folder}. A new one is started: the history begins again.",
            RecordProblem.ReadOnly => $"The records cannot be kept: the folder {folder} is read-only. {off}; choose another folder with --data-dir.",
            RecordProblem.DiskFull => $"The records cannot be kept: the disk of the folder {folder} is full. {off}; free some space, or choose another folder with --data-dir.",
            RecordProblem.InUse => $"The records cannot be kept: another program is using the records file in {folder}. {off}; close that program and start Tornvik again.",
            RecordProblem.Newer => $"The records cannot be kept: a newer version of Tornvik wrote them. {off}; use that version, or choose another folder with --data-dir.",
            _ => $"The records cannot be kept: the records file in {folder} cannot be used. {off}; choose another folder with --data-dir.",
        };
    }

    /// <summary>What a failed save means for the technician, and what to do.</summary>
    public static string SaveText(RecordProblem kind, string folder) => kind switch
    {
        RecordProblem.ReadOnly => $"The records cannot be saved: the folder {folder} is read-only. This result is kept until the program closes; choose another folder with --data-dir.",
        RecordProblem.DiskFull => $"The records cannot be saved: the disk of the folder {folder} is full. This result is kept until the program closes; free some space, or choose another folder with --data-dir.",
        RecordProblem.InUse => $"The records cannot be saved: another program is using the records file in {folder}. This result is kept until the program closes; close that program.",
        _ => $"The records cannot be saved: the records file in {folder} cannot be written. This result is kept until the program closes; choose another folder with --data-dir.",
    };
}
