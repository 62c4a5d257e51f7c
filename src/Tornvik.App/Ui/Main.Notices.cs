using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;
using Tornvik.Platform.Widgets;
using Tornvik.Records;

namespace Tornvik.Ui;

// The notice: a card over the dark mask that says, in the technician's words, what could not be
// kept (the records, the settings, a picture of the window) and what to do. Each problem is told
// once a run; the technical text stays in the log.
public sealed partial class Main
{
    /// <summary>The notice's titles.</summary>
    public const string RecordsNoticeTitle = "Records", SettingsNoticeTitle = "Settings", PictureNotSavedTitle = "Picture not saved";

    /// <summary>What the notice tells at most while one is up; more of them wait, and past this they are only in the log.</summary>
    public const int MaxWaitingNotices = 4;

    /// <summary>Characters of the notice's text on one line: its 620 units at 20 units a letter, with room for wide ones.</summary>
    public const int NoticeLineLength = 68;

    /// <summary>Seconds the line about a saved picture stays.</summary>
    public const double PictureNoticeSeconds = 5;

    public Label? recordsNoticeTitle;

    private readonly Queue<(string Title, string Text, bool Problem)> _waitingNotices = new();
    private readonly HashSet<string> _toldProblems = new(StringComparer.Ordinal);
    private SettingsFlushProblem? _settingsProblemSeen;

    /// <summary>What the records problem at opening means for the technician, and what to do.</summary>
    public static string RecordsOpeningText(RecordStoreOpening opening, string folder)
    {
        ArgumentNullException.ThrowIfNull(opening);
        const string off = "Results are shown but not recorded this time";
        return opening.Kind switch
        {
            RecordProblem.SetAside when opening.Store is not null =>
                $"The records file could not be read and is kept aside as {Path.GetFileName(opening.SetAsidePath)} in {folder}. A new one is started: the history begins again.",
            RecordProblem.ReadOnly => $"The records cannot be kept: the folder {folder} is read-only. {off}; choose another folder with --data-dir.",
            RecordProblem.DiskFull => $"The records cannot be kept: the disk of the folder {folder} is full. {off}; free some space, or choose another folder with --data-dir.",
            RecordProblem.InUse => $"The records cannot be kept: another program is using the records file in {folder}. {off}; close that program and start Tornvik again.",
            RecordProblem.Newer => $"The records cannot be kept: a newer version of Tornvik wrote them. {off}; use that version, or choose another folder with --data-dir.",
            _ => $"The records cannot be kept: the records file in {folder} cannot be used. {off}; choose another folder with --data-dir.",
        };
    }

    /// <summary>What a failed save means for the technician, and what to do.</summary>
    public static string RecordsSaveText(RecordProblem kind, string folder) => kind switch
    {
        RecordProblem.ReadOnly => $"The records cannot be saved: the folder {folder} is read-only. This result is kept until the program closes; choose another folder with --data-dir.",
        RecordProblem.DiskFull => $"The records cannot be saved: the disk of the folder {folder} is full. This result is kept until the program closes; free some space, or choose another folder with --data-dir.",
        RecordProblem.InUse => $"The records cannot be saved: another program is using the records file in {folder}. This result is kept until the program closes; close that program.",
        _ => $"The records cannot be saved: the records file in {folder} cannot be written. This result is kept until the program closes; choose another folder with --data-dir.",
    };

    /// <summary>What a settings folder that refuses the settings means, and what to do.</summary>
    public static string SettingsProblemText(SettingsFlushProblem problem)
    {
        ArgumentNullException.ThrowIfNull(problem);
        var why = problem.Kind switch
        {
            StorageFailure.ReadOnly => $"the folder {problem.Folder} is read-only",
            StorageFailure.DiskFull => $"the disk of the folder {problem.Folder} is full",
            _ => $"the folder {problem.Folder} cannot be written",
        };
        return $"The settings cannot be saved: {why}. Your changes hold until the program closes; choose another folder with --config-dir.";
    }

    /// <summary>Said before the path of a picture of the window that was saved.</summary>
    public const string PictureSavedText = "Picture saved: ";

    public Label? windowPictureLabel;

    private int _pictureShown;

    /// <summary>
    /// The window's picture was written: a line at the bottom says where, for a few seconds. It
    /// takes no taps, and goes with the screen or at the next picture, which must not show it.
    /// </summary>
    public void TellPictureSaved(string path)
    {
        SetText(windowPictureLabel, PictureSavedText + path);
        TrySetActive(windowPictureLabel?.SceneObject, true);
        StartTask(HidePictureLineLater(++_pictureShown));
    }

    /// <summary>A picture of the window is about to be taken: the line about the last one goes first.</summary>
    public void HidePictureLine() => TrySetActive(windowPictureLabel?.SceneObject, false);

    /// <summary>The window's picture could not be written: the notice says why.</summary>
    public void TellPictureNotSaved(string path, string? reason)
    {
        ArgumentNullException.ThrowIfNull(path);
        var folder = Path.GetDirectoryName(path) ?? path;
        var why = reason is null ? "it could not be written" : reason;
        HidePictureLine();
        ShowNotice(PictureNotSavedTitle, $"The picture of the window could not be saved in {folder}: {why}.", problem: true);
    }

    /// <summary>The notice's OK button: the next waiting notice follows.</summary>
    public void CloseRecordsNotice()
    {
        if (!IsShown(recordsNotice))
        {
            return;
        }

        TrySetActive(recordsNotice, false);
        if (_waitingNotices.TryDequeue(out var next))
        {
            Display(next.Title, next.Text, next.Problem);
        }
    }

    // A problem is told once a run: the same words again are left to the log.
    private void TellProblemOnce(string title, string text)
    {
        if (_toldProblems.Add(text))
        {
            ShowNotice(title, text, problem: true);
        }
    }

    private void ShowNotice(string title, string text, bool problem)
    {
        if (IsShown(recordsNotice))
        {
            if (_waitingNotices.Count < MaxWaitingNotices)
            {
                _waitingNotices.Enqueue((title, text, problem));
            }

            return;
        }

        Display(title, text, problem);
    }

    private void Display(string title, string text, bool problem)
    {
        SetText(recordsNoticeTitle, title);
        SetText(recordsNoticeLabel, WrapWords(text, NoticeLineLength));
        var card = recordsNotice?.GetComponent<PanelWidget>();
        if (card is not null)
        {
            card.BorderColor = problem ? new Rgba(0.86f, 0.16f, 0.14f) : new Rgba(0.10f, 0.42f, 0.80f);
        }

        // Its own shade dims and holds what lies behind, the drawer and its pop-ups included.
        TrySetActive(recordsNotice, true);
    }

    private IEnumerator<Platform.Tasks.Wait> HidePictureLineLater(int shown)
    {
        yield return Platform.Tasks.Wait.Seconds(PictureNoticeSeconds);
        if (_pictureShown == shown)
        {
            HidePictureLine();
        }
    }

    // Every frame: a settings folder that has just refused the settings is told, once.
    private void UpdateStorageNotices()
    {
        var problem = Services.Settings.FlushProblem;
        if (ReferenceEquals(problem, _settingsProblemSeen))
        {
            return;
        }

        _settingsProblemSeen = problem;
        if (problem is not null)
        {
            TellProblemOnce(SettingsNoticeTitle, SettingsProblemText(problem));
        }
    }

    // The folder of the records file: what the user can act on.
    private string FolderOfRecords() => Path.GetDirectoryName(Path.GetFullPath(recordsPath ?? ".")) ?? ".";
}
