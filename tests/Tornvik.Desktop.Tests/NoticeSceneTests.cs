using Tornvik.Desktop.ProgramWindow;
using Tornvik.Platform.Input;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// What the window says when it cannot keep something: the settings a folder refuses, a picture
/// of the window that cannot be written; and where a picture went when it could be.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class NoticeSceneTests : IDisposable
{
    private const string Basic = ProgramDriver.Basic;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-notices-" + Guid.NewGuid().ToString("N"));
    private ProgramDriver _drive = new();
    private Main _main = null!;

    private TestPlatform _p => _drive.Platform;

    public void Dispose() => _drive.Finish(_folder);

    [Fact]
    public void A_settings_folder_that_refuses_the_settings_is_said_once_on_screen_and_once_in_the_log()
    {
        // The settings' folder is a file: nothing can be written into it.
        Directory.CreateDirectory(_folder);
        var blocked = Path.Combine(_folder, "config");
        File.WriteAllText(blocked, "not a folder");
        var storeLog = new CapturingLogSink();
        var store = new JsonFileSettingsStore(Path.Combine(blocked, "settings.json"), new Log(TimeProvider.System).AddSink(storeLog), TimeProvider.System);
        _drive = new ProgramDriver(new TestPlatform(store));
        Build();
        _p.RunFor(1.1);

        // The preferences written at the start were refused: said at once.
        Assert.True(_main.noticeCard!.ActiveInHierarchy, "the refusal was not said");
        var text = _main.noticeLabel!.Text;
        var words = text.ReplaceLineEndings(" ");
        Assert.Equal(Main.SettingsNoticeTitle, _main.noticeTitle!.Text);
        Assert.StartsWith("The settings cannot be saved: the folder ", words, StringComparison.Ordinal);
        Assert.EndsWith("choose another folder with --config-dir.", words, StringComparison.Ordinal);
        Assert.All(text.Split('\n'), l => Assert.True(l.Length <= Main.NoticeLineLength, l));
        Tap("Records Notice OK");
        _p.RunFor(0.6);

        // Each drawer close writes every option again: none of them brings the notice back.
        foreach (var line in new[] { "Inches Line", "Millimetres Line", "Inches Line" })
        {
            Tap("settingsButton");
            _p.RunFor(1.1);
            Tap(line);
            Tap("Close Settings");
            _p.RunFor(1.1);
            Assert.False(_main.noticeCard.ActiveInHierarchy);
        }

        // The unit holds for this run, and the refusal is in the log once, not once a value.
        Assert.Equal(LengthUnit.IMPERIAL, _main.model!.DisplayLenghtUnit);
        Assert.Single(storeLog.Entries, e => e.Message.StartsWith("Settings could not be saved", StringComparison.Ordinal));
    }

    [Fact]
    public void F10_says_where_the_picture_went_for_a_few_seconds_and_why_it_could_not_be_written()
    {
        Build();
        _p.RunFor(1.1);
        Assert.True(KeyBindings.DispatchTo(_p.Scene, Key.F10, KeyModifiers.None));
        _p.Capture.CompleteAll();
        _p.Step();
        var path = Assert.Single(_p.Capture.Requested);
        Assert.Equal(Main.PictureSavedText + path, _main.windowPictureLabel!.Text);
        Assert.True(_main.windowPictureLabel.SceneObject.ActiveInHierarchy);
        // The next picture must not show the line about this one.
        Assert.True(KeyBindings.DispatchTo(_p.Scene, Key.F10, KeyModifiers.None));
        Assert.False(_main.windowPictureLabel.SceneObject.ActiveInHierarchy);
        _p.Capture.LastProblem = "no space left on device";
        _p.Capture.CompleteAll(success: false);
        _p.Step();
        Assert.True(_main.noticeCard!.ActiveInHierarchy);
        Assert.Equal(Main.PictureNotSavedTitle, _main.noticeTitle!.Text);
        Assert.Equal(
            $"The picture of the window could not be saved in {Path.GetDirectoryName(path)}: no space left on device.".Replace(" ", "", StringComparison.Ordinal),
            _main.noticeLabel!.Text.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        Tap("Records Notice OK");

        // A saved picture's line goes by itself.
        _p.RunFor(0.6);
        Assert.True(KeyBindings.DispatchTo(_p.Scene, Key.F10, KeyModifiers.None));
        _p.Capture.CompleteAll();
        _p.Step();
        Assert.True(_main.windowPictureLabel.SceneObject.ActiveInHierarchy);
        _p.RunFor(Main.PictureNoticeSeconds + 0.1);
        Assert.False(_main.windowPictureLabel.SceneObject.ActiveInHierarchy);
    }

    private void Build()
    {
        _drive.Build(Basic, s => ProgramScene.Build(_p.Scene, s));
        _main = _drive.Main;
    }

    private void Tap(string name) => _drive.Tap(name);
}
