/*
 * Drives the real program scene headless and checks which file a screenshot ends up in and what
 * the filename label tells the user. The constructor builds the scene on the driver's platform,
 * and each test then calls TakeScreenshot or DelayedScreenshot on Main. A request puts a name on
 * the label at once, but the file appears only when the test completes the pending capture and
 * steps frames. Tests use that gap to put a rival file in place or to make the capture fail.
 */
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Platform.Logging;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>Pictures of the result through the real scene's controller: names, the album, no overwriting, and a failure the user sees.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ScreenshotSceneTests : IDisposable
{
    private const string Basic = ProgramDriver.Basic;

    private readonly ProgramDriver _drive = new();
    private readonly Main _main;
    private readonly Model _model;
    private readonly string _album;

    public ScreenshotSceneTests()
    {
        // Attach must come first: the next line reads Main and Model from the driver.
        _drive.Attach(ProgramScene.Build(_p.Scene, ScenarioLoader.Parse(Basic)));
        (_main, _model) = (_drive.Main, _drive.Model);
        _p.Step();
        _album = Path.Combine(_p.Services.Photos.PicturesPath, Model.ALBUM_NAME);
    }

    /// <summary>
    /// Reads through to the driver, whose field initializer has already run when the constructor
    /// body uses this.
    /// </summary>
    private TestPlatform _p => _drive.Platform;

    public void Dispose() => _drive.Finish(_p.Services.Photos.PicturesPath);

    [Fact]
    public void A_hostile_machine_name_gives_a_safe_file_inside_the_album_and_a_second_picture_does_not_overwrite_the_first()
    {
        _model.MachineName = "../../etc/pass\nwd/" + new string('x', 300);
        var first = Shoot();
        var second = Shoot();

        // The first 27 characters are the date and underscore (9), six underscores for "../../",
        // then "etc_pass_wd_" (12), where the slashes and the newline have each become one
        // underscore.
        Assert.Equal("20260314_______etc_pass_wd_", first[..27]);
        Assert.Matches(@"^20260314_[A-Za-z0-9 _-]+_1\.png$", first);
        // The 300 x's must have been cut for the name to fit this limit.
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(first) < 160, first);
        Assert.EndsWith("_2.png", second, StringComparison.Ordinal);
        // Dropping the last six characters removes "_1.png" and "_2.png", so only the number may
        // differ.
        Assert.Equal(first[..^6], second[..^6]);
        // GetFiles lists dot files too, so this also shows that no hidden capture file was left
        // behind.
        Assert.Equal([first, second], Directory.GetFiles(_album).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Equal(2, _p.Settings.GetInt(ScreenshotManager.KEY_SCREENSHOT_NUMBER));
        Assert.Equal(second, _main.filenameLabel!.Text);

        // Every capture went to a hidden file inside the album, never straight to its name.
        Assert.All(_p.Capture.Requested, r => Assert.Equal(_album, Path.GetDirectoryName(r)));
        Assert.All(_p.Capture.Requested, r => Assert.StartsWith(".", Path.GetFileName(r), StringComparison.Ordinal));
    }

    /// <summary>
    /// Replaced characters are not merged, so ".." gives two underscores, yet the emoji, two UTF-16
    /// units, gives one.
    /// </summary>
    [Theory]
    [InlineData("Pump 3", "Pump 3")]
    [InlineData("", ScreenshotManager.UnnamedMachine)]
    [InlineData("..", "__")]
    [InlineData("a/b\\c:d*e?f\"g<h>i|j\tk", "a_b_c_d_e_f_g_h_i_j_k")]
    [InlineData("Pumpe Ø-2_å", "Pumpe Ø-2_å")]
    [InlineData("\U0001F600", "_")]
    public void Safe_names_keep_letters_digits_spaces_dashes_and_underscores(string name, string safe) =>
        Assert.Equal(safe, ScreenshotManager.SafeName(name));

    [Fact]
    public void Names_already_in_the_album_are_skipped_and_a_name_taken_during_the_capture_gets_the_next_number()
    {
        _model.MachineName = "Pump";
        Directory.CreateDirectory(_album);
        File.WriteAllText(Path.Combine(_album, "20260314_Pump_1.png"), "older");
        Assert.Equal("20260314_Pump_2.png", Shoot());

        _main.TakeScreenshot();
        Assert.Equal("20260314_Pump_3.png", _main.filenameLabel!.Text);
        // Number 3 was free at the request and is taken only now, so the clash must be noticed
        // when the capture completes.
        File.WriteAllText(Path.Combine(_album, "20260314_Pump_3.png"), "someone else's");
        _p.Capture.CompleteAll();
        _p.Step(2);
        Assert.Equal("20260314_Pump_4.png", _main.filenameLabel.Text);
        Assert.Equal("older", File.ReadAllText(Path.Combine(_album, "20260314_Pump_1.png")));
        Assert.Equal("someone else's", File.ReadAllText(Path.Combine(_album, "20260314_Pump_3.png")));
        Assert.True(File.Exists(Path.Combine(_album, "20260314_Pump_4.png")));
        // The setting holds the last number used, not a count: only two pictures were saved here.
        Assert.Equal(4, _p.Settings.GetInt(ScreenshotManager.KEY_SCREENSHOT_NUMBER));
    }

    [Fact]
    public void A_picture_that_cannot_be_written_is_said_on_screen_and_leaves_nothing_behind()
    {
        _main.TakeScreenshot();
        // Read before the capture fails, while the label still has its usual colour.
        var normal = _main.filenameLabel!.Color;
        _p.Capture.CompleteAll(success: false);
        _p.Step(2);
        Assert.Equal(Main.ScreenshotFailedText + _album, _main.filenameLabel.Text);
        Assert.Equal(Main.ScreenshotProblemColor, _main.filenameLabel.Color);
        Assert.True(_main.filenameLabel.SceneObject.ActiveInHierarchy);
        Assert.Empty(Directory.GetFiles(_album));
        Assert.Contains(_p.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("not saved", StringComparison.Ordinal));

        // A folder that cannot be made (a file stands where the album should be) is said too.
        Directory.Delete(_album);
        File.WriteAllText(_album, "");
        _main.TakeScreenshot();
        _p.Step();
        Assert.Equal(Main.ScreenshotFailedText + _album, _main.filenameLabel.Text);

        // The next picture that works shows its name in the usual colour again.
        File.Delete(_album);
        var name = Shoot();
        Assert.Equal((name, normal), (_main.filenameLabel.Text, _main.filenameLabel.Color));
    }

    [Fact]
    public void A_delayed_screenshot_names_its_file_after_the_delay()
    {
        _model.MachineName = "Fan";
        _main.StartTask(_main.DelayedScreenshot(1f));
        // The two runs straddle the one-second delay: nothing is requested at 0.95 s, one capture
        // by 1.05 s.
        _p.RunFor(0.95);
        Assert.Empty(_p.Capture.Requested);
        _p.RunFor(0.1);
        Assert.Single(_p.Capture.Requested);
        Assert.Equal("20260314_Fan_1.png", _main.filenameLabel!.Text);
    }

    // One picture: the name is shown in the frame of the request; the capture completes at the end of it.
    private string Shoot()
    {
        _main.TakeScreenshot();
        // Read before the capture completes, so a picture renumbered on completion would not
        // match; the test of that case completes its capture itself.
        var shown = _main.filenameLabel!.Text;
        _p.Capture.CompleteAll();
        _p.Step(2);
        Assert.True(File.Exists(Path.Combine(_album, shown)), shown);
        return shown;
    }
}
