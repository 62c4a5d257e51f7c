using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;
using Tornvik.Platform.Widgets;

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

    // The notice's card, its title and its text.
    public SceneObject? noticeCard;
    public Label? noticeTitle, noticeLabel;

    private readonly Queue<(string Title, string Text, bool Problem)> _waitingNotices = new();
    private readonly HashSet<string> _toldProblems = new(StringComparer.Ordinal);
    private SettingsFlushProblem? _settingsProblemSeen;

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
    public void CloseNotice()
    {
        if (!IsShown(noticeCard))
        {
            return;
        }

        TrySetActive(noticeCard, false);
        if (_waitingNotices.TryDequeue(out var next))
        {
            Display(next.Title, next.Text, next.Problem);
        }
    }

    /// <summary>A problem is told once a run: the same words again are left to the log.</summary>
    internal void TellProblemOnce(string title, string text)
    {
        if (_toldProblems.Add(text))
        {
            ShowNotice(title, text, problem: true);
        }
    }

    private void ShowNotice(string title, string text, bool problem)
    {
        if (IsShown(noticeCard))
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
        SetText(noticeTitle, title);
        SetText(noticeLabel, Records.RecordTexts.WrapWords(text, NoticeLineLength));
        var card = noticeCard?.GetComponent<PanelWidget>();
        if (card is not null)
        {
            card.BorderColor = problem ? new Rgba(0.86f, 0.16f, 0.14f) : new Rgba(0.10f, 0.42f, 0.80f);
        }

        // Its own shade dims and holds what lies behind, the drawer and its pop-ups included.
        TrySetActive(noticeCard, true);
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
}
