using System.Globalization;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Sensors;
using Tornvik.Tolerances;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// Machine records in the window: the machine's duty on the machine-name screen, the tolerance the
// result screens judge by, the job saved with each result (and its as-left result after
// correcting), and the report button. The history is Main.History.cs.
public sealed partial class Main
{
    /// <summary>Longest machine name the entry takes: it goes into picture and report file names and the records.</summary>
    public const int MaxMachineNameLength = 40;

    /// <summary>A machine saved without a name is kept under this one.</summary>
    public const string UnnamedMachine = "Unnamed machine";

    /// <summary>The running speeds the machine card steps through; 0 is "not entered".</summary>
    public static readonly int[] SpeedSteps = [0, 600, 750, 900, 1000, 1200, 1500, 1800, 3000, 3600, 6000, 7200];

    /// <summary>Said before the path of a report written.</summary>
    public const string ReportSavedText = "Report saved: ";

    /// <summary>Logged when a result is saved as a new job, followed by its id.</summary>
    public const string JobSavedLine = "Job saved: ";

    /// <summary>Logged when a result is saved as a job's as-left result, followed by the job's id.</summary>
    public const string AsLeftSavedLine = "As-left result saved for job ";

    /// <summary>Said before the reason when a report could not be written.</summary>
    public const string ReportFailedText = "The report could not be written: ";

    private const float SpacerStepMm = 50f;
    private const float MaxSpacerMm = 2000f;
    private const int MaxLocationLength = 80;

    // The muted grey of hints and captions.
    private static readonly Platform.Mathematics.Rgba NameHintColor = new(0.42f, 0.46f, 0.52f);
    private Platform.Mathematics.Rgba? _nameInk;
    private const float CustomStep = 0.01f;
    private const float MaxCustomTolerance = 1f;

    /// <summary>The records file; set by the host before the first frame. Null: no records are kept.</summary>
    public string? recordsPath;

    /// <summary>Writes report files for the report buttons; set by the host. Null: no report buttons.</summary>
    public IJobReportWriter? reportWriter;

    // Machine card on the machine-name screen.
    public SceneObject? machineCard;
    public Label? machineNameValue, machineLocationValue, machineSpeedValue, machineSpacerValue, machineToleranceHint;
    public SceneObject? shortFlexibleCheck, spacerCheck, spacerRow;

    // The line that says which tolerance the result, shims and alignment screens judge by.
    public Label? toleranceLabel;

    // The tolerance and records pop-up of the settings drawer.
    public SceneObject? recordsSettingsPanel, customToleranceRows;
    public SceneObject? standardToleranceCheck, tableToleranceCheck, customToleranceCheck;
    public Label? customOffsetValue, customAngleValue, technicianValue;

    // The notice that records cannot be kept.
    public SceneObject? recordsNotice;
    public Label? recordsNoticeLabel;

    // The result screen's report button and its line.
    public SceneObject? resultReportButton;
    public Label? reportLabel;

    private RecordStore? _records;
    private bool _recordsOpened;
    private string _location = string.Empty;
    private int _speedIndex;
    private CouplingType? _coupling;
    private float _spacerMm = 200f;
    private bool _dutyTouched;
    private string? _shownName;
    private KeyboardEntry? _locationEntry;
    private KeyboardEntry? _technicianEntry;
    private AppliedTolerance? _tolerance;

    // The job of this run that the next result of the same machine and set-up completes as its as-left result.
    private long? _sessionJobId;
    private string? _sessionMachine;
    private MachineDistances _sessionDistances;

    /// <summary>The records of this run, or null when none are kept (no file given, or it could not be opened).</summary>
    public RecordStore? Records => _records;

    /// <summary>The tolerance the result screens judge by: the stored setting for the machine entered, in the unit shown.</summary>
    public AppliedTolerance CurrentTolerance() =>
        AppliedTolerance.Resolve(TolerancePreferences.getToleranceChoice(Services.Settings), CurrentMachine().Duty, orvanta?.Inch ?? false);

    /// <summary>The machine as entered: the name, and the location, speed and coupling of the machine card.</summary>
    public MachineEntry CurrentMachine()
    {
        var name = (model?.MachineName ?? string.Empty).Trim();
        float? speed = _speedIndex > 0 ? SpeedSteps[_speedIndex] : null;
        return new MachineEntry(name.Length == 0 ? UnnamedMachine : name, _location, speed, _coupling, _coupling == CouplingType.Spacer ? _spacerMm : null);
    }

    /// <summary>The id of the job this run saved last, or null.</summary>
    public long? SessionJobId => _sessionJobId;

    // Opens the records once, at the first frame; a problem is told once.
    private void OpenRecords()
    {
        if (_recordsOpened || recordsPath is null)
        {
            return;
        }

        _recordsOpened = true;
        var opening = RecordStore.Open(recordsPath, Services.Time, Services.Log);
        _records = opening.Store;
        // The start screen was shown before the records were open.
        if (ActiveId == DisplayScreenId.Start && IsShown(yellowTapeMeasure))
        {
            ShowHistoryButton();
        }

        if (opening.Problem is not null)
        {
            TellProblemOnce(RecordsNoticeTitle, RecordsOpeningText(opening, FolderOfRecords()));
        }
    }

    // A save that failed: told once in words (the log has the technical text), and under the result.
    private void TellSaveFailed()
    {
        TellProblemOnce(RecordsNoticeTitle, RecordsSaveText(_records!.LastProblemKind, FolderOfRecords()));
        SetLine(reportLabel, NotRecordedText, true);
    }

    /// <summary>Said under a result that could not be saved in the records.</summary>
    public const string NotRecordedText = "This result is not in the records: they cannot be written.";

    /// <summary>The machine card's OK: the name as typed, and on to the review, as Enter does.</summary>
    public void MachineNameOkOnClick()
    {
        if (model is null || ActiveId != DisplayScreenId.MachineName)
        {
            return;
        }

        if (keyboard is not null)
        {
            model.MachineName = keyboard.Text;
        }

        if (_locationEntry is not null)
        {
            var text = _locationEntry.Text;
            _location = text.Length > MaxLocationLength ? text[..MaxLocationLength] : text;
        }

        model.MoveToNextScreen();
    }

    // Every frame: the entries this file opens, and the machine card while it shows.
    private void UpdateRecordEntries()
    {
        if (_locationEntry is not null)
        {
            var text = _locationEntry.Text;
            _location = text.Length > MaxLocationLength ? text[..MaxLocationLength] : text;
            if (!_locationEntry.Active)
            {
                _locationEntry = null;
                ResumeNameEntry();
            }

            WriteMachineCard();
        }

        if (_technicianEntry is not null)
        {
            SetText(technicianValue, _technicianEntry.Text + (_technicianEntry.Active ? "|" : string.Empty));
            if (!_technicianEntry.Active)
            {
                FinishTechnicianEntry();
            }
        }

        if (ActiveId == DisplayScreenId.MachineName && model is not null && !string.Equals(_shownName, model.MachineName, StringComparison.Ordinal))
        {
            _shownName = model.MachineName;
            TakeStoredDetails();
            WriteMachineCard();
        }
    }

    // The machine-name entry opens again after another entry took the keys.
    private void ResumeNameEntry()
    {
        if (ActiveId == DisplayScreenId.MachineName)
        {
            isKeyboardOpen = false;
        }
    }

    // A known machine brings its location, speed and coupling until the user sets them here.
    private void TakeStoredDetails()
    {
        if (_dutyTouched || _records is null || model is null)
        {
            return;
        }

        var known = _records.FindMachine(model.MachineName.Trim())?.Machine;
        _location = known?.Location ?? string.Empty;
        _speedIndex = known?.SpeedRpm is { } rpm ? Math.Max(0, Array.IndexOf(SpeedSteps, (int)MathF.Round(rpm))) : 0;
        _coupling = known?.Coupling;
        _spacerMm = known?.SpacerLengthMm ?? 200f;
    }

    private void ShowMachineCard(bool shown)
    {
        TrySetActive(machineCard, shown);
        if (shown)
        {
            _shownName = null;
            WriteMachineCard();
        }
    }

    private void WriteMachineCard()
    {
        if (machineCard is null)
        {
            return;
        }

        var name = model?.MachineName ?? string.Empty;
        // The default name, still selected, is a hint in muted type: the first key replaces it.
        var hint = keyboard is { Selected: true } && _locationEntry is null;
        SetText(machineNameValue, hint ? name : name + (_locationEntry is null ? "|" : string.Empty));
        if (machineNameValue is not null)
        {
            _nameInk ??= machineNameValue.Color;
            machineNameValue.Color = hint ? NameHintColor : _nameInk.Value;
        }
        SetText(machineLocationValue, _location.Length == 0 && _locationEntry is null ? "Tap to enter the site (optional)" : _location + (_locationEntry is not null ? "|" : string.Empty));
        SetText(machineSpeedValue, _speedIndex == 0 ? "not entered" : SpeedSteps[_speedIndex].ToString(CultureInfo.CurrentCulture) + " rpm");
        TrySetActive(shortFlexibleCheck, _coupling == CouplingType.ShortFlexible);
        TrySetActive(spacerCheck, _coupling == CouplingType.Spacer);
        TrySetActive(spacerRow, _coupling == CouplingType.Spacer);
        SetText(machineSpacerValue, _spacerMm.ToString("0", CultureInfo.CurrentCulture) + " mm");
        SetText(machineToleranceHint, WrapWords("Tolerance: " + CurrentTolerance().Description, ToleranceHintLineLength));
    }

    // Characters of the machine card's tolerance line that fit the card's width; a label does not wrap by itself.
    private const int ToleranceHintLineLength = 52;

    /// <summary>
    /// <paramref name="text"/> broken into lines of at most <paramref name="width"/> characters at
    /// spaces; a word longer than that (a folder's path) is broken after a "/" where it can be,
    /// else where the line ends.
    /// </summary>
    public static string WrapWords(string text, int width)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        var b = new System.Text.StringBuilder(text.Length + 8);
        var line = 0;
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            while (word.Length > width)
            {
                var room = line == 0 ? width : width - line - 1;
                var cut = room >= 1 ? word.LastIndexOf('/', room - 1, room) + 1 : 0;
                if (cut <= 0)
                {
                    if (line > 0)
                    {
                        b.Append('\n');
                        line = 0;
                        continue;
                    }

                    cut = width;
                }

                b.Append(line > 0 ? " " : string.Empty).Append(word.AsSpan(0, cut)).Append('\n');
                line = 0;
                word = word[cut..];
            }

            if (line > 0 && line + 1 + word.Length > width)
            {
                b.Append('\n');
                line = 0;
            }
            else if (line > 0)
            {
                b.Append(' ');
                line++;
            }

            b.Append(word);
            line += word.Length;
        }

        return b.ToString();
    }

    /// <summary>The machine card's location line: the keys go to the location until Enter.</summary>
    public void EditLocation()
    {
        _locationEntry = Services.Keyboard.Open(_location, new KeyboardOptions(Multiline: false, Secure: false, Autocorrection: false, MaxLength: MaxLocationLength));
        WriteMachineCard();
    }

    public void SpeedDown() => StepSpeed(-1);

    public void SpeedUp() => StepSpeed(1);

    public void ChooseShortFlexible() => ChooseCoupling(CouplingType.ShortFlexible);

    public void ChooseSpacer() => ChooseCoupling(CouplingType.Spacer);

    public void SpacerShorter() => StepSpacer(-SpacerStepMm);

    public void SpacerLonger() => StepSpacer(SpacerStepMm);

    private void StepSpeed(int step)
    {
        _dutyTouched = true;
        _speedIndex = Math.Clamp(_speedIndex + step, 0, SpeedSteps.Length - 1);
        WriteMachineCard();
    }

    // Tapping the chosen coupling again clears it.
    private void ChooseCoupling(CouplingType coupling)
    {
        _dutyTouched = true;
        _coupling = _coupling == coupling ? null : coupling;
        WriteMachineCard();
    }

    private void StepSpacer(float step)
    {
        _dutyTouched = true;
        _spacerMm = Math.Clamp(_spacerMm + step, SpacerStepMm, MaxSpacerMm);
        WriteMachineCard();
    }

    // The result screen: the tolerance chosen for this machine, resolved once per showing.
    private AppliedTolerance ResultTolerance() => _tolerance ??= CurrentTolerance();

    private void WriteToleranceLine()
    {
        if (toleranceLabel is null)
        {
            return;
        }

        toleranceLabel.Text = "Tolerance: " + ResultTolerance().Description;
        TrySetActive(toleranceLabel.SceneObject, true);
    }

    /// <summary>A result is shown: saves it as a new job, or as the as-left result of this run's job for the same machine and set-up.</summary>
    public void RecordResult()
    {
        SetText(reportLabel, string.Empty);
        TrySetActive(resultReportButton, false);
        if (_records is null || orvanta is null || model is null)
        {
            return;
        }

        var tolerance = ResultTolerance();
        var result = AlignmentResult.FromEngine(orvanta, tolerance);
        var machine = CurrentMachine();
        var distances = new MachineDistances(
            (float)model.distanceS2MScreen.DistanceMm,
            (float)model.distanceC2MScreen.DistanceMm,
            (float)model.distanceM2FScreen.DistanceMm,
            (float)model.distanceF2FScreen.DistanceMm);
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
            if (!_records.AddAsLeft(job, result))
            {
                KeepUnsaved(new UnsavedResult(key, distances) { JobId = job, AsLeft = result });
                TellSaveFailed();
                return;
            }

            Services.Log.Info(AsLeftSavedLine + job.ToString(CultureInfo.InvariantCulture));
            FileSoftfootCheckWith(job);
        }
        else
        {
            var draft = new JobDraft(
                machine,
                RecordPreferences.getTechnician(Services.Settings),
                orvanta.getConnectedName(),
                distances,
                orvanta.Inch,
                ToleranceRecord.From(tolerance),
                result,
                SoftfootForNewJob(key),
                ShimSuggestionShown(),
                Services.Time.GetLocalNow());
            var id = _records.SaveJob(draft);
            if (id is null)
            {
                KeepUnsaved(new UnsavedResult(key, distances) { Draft = draft });
                TellSaveFailed();
                return;
            }

            (_sessionJobId, _sessionMachine, _sessionDistances) = (id, key, distances);
            Services.Log.Info(JobSavedLine + id.Value.ToString(CultureInfo.InvariantCulture));
            SoftfootSavedWithNewJob(draft.SoftFoot);
        }

        TrySetActive(resultReportButton, reportWriter is not null);
    }

    private ShimSuggestion ShimSuggestionShown()
    {
        var (front, rear) = ShimArrows();
        return new ShimSuggestion(Engine.Orvanta.roundToShim(orvanta!.getF1V(), false), front, Engine.Orvanta.roundToShim(orvanta.getF2V(), false), rear);
    }

    /// <summary>The result screen's report button: the report of this run's job.</summary>
    public void ReportResultButton()
    {
        if (_records is not null && _sessionJobId is { } id && _records.ReadJob(id) is { } job)
        {
            WriteReport(job, reportLabel);
        }
    }

    private void WriteReport(JobRecord job, Label? line)
    {
        if (reportWriter is null)
        {
            return;
        }

        try
        {
            var path = reportWriter.Write(job);
            Services.Log.Info(ReportSavedText + path);
            SetLine(line, ReportSavedText + path, false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Services.Log.Warning("Report of job " + job.Id.ToString(CultureInfo.InvariantCulture) + " not written: " + ex.Message);
            SetLine(line, ReportFailedText + ex.Message, true);
        }
    }

    private static void SetLine(Label? line, string text, bool problem)
    {
        if (line is null)
        {
            return;
        }

        line.Text = text;
        line.Color = problem ? ScreenshotProblemColor : new Platform.Mathematics.Rgba(0.10f, 0.12f, 0.15f);
        TrySetActive(line.SceneObject, true);
    }

    // --- the tolerance and records pop-up of the settings drawer ---

    /// <summary>The drawer's line: opens the pop-up with the tolerance choice and the technician.</summary>
    public void OpenRecordsSettings()
    {
        TrySetActive(recordsSettingsPanel, true);
        WriteRecordsSettings();
    }

    /// <summary>The pop-up's close button; a technician's name being typed is kept.</summary>
    public void CloseRecordsSettings()
    {
        _technicianEntry?.Submit();
        if (_technicianEntry is not null)
        {
            FinishTechnicianEntry();
        }

        TrySetActive(recordsSettingsPanel, false);
    }

    public void ChooseStandardTolerance() => StoreTolerance(ToleranceChoice.Standard);

    public void ChooseTableTolerance() => StoreTolerance(ToleranceChoice.MachineTable);

    /// <summary>Custom values start from the last ones stored, else from the fixed class's.</summary>
    public void ChooseCustomTolerance()
    {
        var (o, a) = CustomValues();
        StoreTolerance(ToleranceChoice.Custom(o, a));
    }

    public void CustomOffsetDown() => StepCustom(-CustomStep, 0f);

    public void CustomOffsetUp() => StepCustom(CustomStep, 0f);

    public void CustomAngleDown() => StepCustom(0f, -CustomStep);

    public void CustomAngleUp() => StepCustom(0f, CustomStep);

    /// <summary>The technician line: the keys go to the name until Enter.</summary>
    public void EditTechnician()
    {
        _technicianEntry = Services.Keyboard.Open(RecordPreferences.getTechnician(Services.Settings), new KeyboardOptions(Multiline: false, Secure: false, Autocorrection: false, MaxLength: RecordPreferences.MaxTechnicianLength));
        WriteRecordsSettings();
    }

    private void FinishTechnicianEntry()
    {
        var entry = _technicianEntry!;
        _technicianEntry = null;
        if (entry.Done)
        {
            RecordPreferences.setTechnician(Services.Settings, entry.Text);
        }

        WriteRecordsSettings();
        ResumeNameEntry();
    }

    private (float Offset, float Angle) CustomValues()
    {
        var s = Services.Settings;
        var o = Read(TolerancePreferences.KEY_TOLERANCE_CUSTOM_OFFSET);
        var a = Read(TolerancePreferences.KEY_TOLERANCE_CUSTOM_ANGLE);
        return ToleranceChoice.IsValidCustom(o, a) ? (o, a) : (0.1f, 0.08f);

        float Read(string key) =>
            float.TryParse(s.GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN;
    }

    private void StepCustom(float offset, float angle)
    {
        var (o, a) = CustomValues();
        // Whole hundredths, so that repeated steps do not gather float error.
        o = Math.Clamp(MathF.Round((o + offset) * 100f) / 100f, CustomStep, MaxCustomTolerance);
        a = Math.Clamp(MathF.Round((a + angle) * 100f) / 100f, CustomStep, MaxCustomTolerance);
        StoreTolerance(ToleranceChoice.Custom(o, a));
    }

    private void StoreTolerance(ToleranceChoice choice)
    {
        TolerancePreferences.setToleranceChoice(Services.Settings, choice);
        WriteRecordsSettings();
        if (ActiveId == DisplayScreenId.MachineName)
        {
            WriteMachineCard();
        }
    }

    private void WriteRecordsSettings()
    {
        var choice = TolerancePreferences.getToleranceChoice(Services.Settings);
        TrySetActive(standardToleranceCheck, choice.Mode == ToleranceMode.Standard);
        TrySetActive(tableToleranceCheck, choice.Mode == ToleranceMode.MachineTable);
        TrySetActive(customToleranceCheck, choice.Mode == ToleranceMode.Custom);
        TrySetActive(customToleranceRows, choice.Mode == ToleranceMode.Custom);
        var (o, a) = CustomValues();
        var c = CultureInfo.CurrentCulture;
        SetText(customOffsetValue, string.Create(c, $"{o:0.00} mm"));
        SetText(customAngleValue, string.Create(c, $"{a:0.00} mm/100 mm"));
        if (_technicianEntry is null)
        {
            var t = RecordPreferences.getTechnician(Services.Settings);
            SetText(technicianValue, t.Length == 0 ? "Tap to enter your name" : t);
        }
    }

    // --- values as the screens write them ---

    /// <summary>A coupling angle (a slope) in the unit of the job: mm/100 mm, or mils/inch.</summary>
    public static string AngleText(float slope, bool inch) =>
        NumberPattern.Format(slope * (inch ? 1000f : 100f), inch ? "+0.0;-0.0" : "+0.00;-0.00");

    /// <summary>A length in mm in the unit of the job: mm, or mils.</summary>
    public static string LengthText(float mm, bool inch) =>
        NumberPattern.Format(inch ? mm * 1000f / 25.4f : mm, inch ? "+0.0;-0.0" : "+0.00;-0.00");
}
