/*
 * Runs the program as its own process on the fixture's display, sends it real mouse input and
 * judges it from outside: by its stderr log, by screenshots and by the settings file it leaves.
 * The one test is a single ordered session, in which waits on the log or on a settled screen
 * separate the steps, so a screenshot is not taken halfway through a change. The screenshots are
 * examined only after the process has exited, with AssertGreen looking for a green mark near a
 * given pixel.
 */
using Microsoft.Extensions.Time.Testing;
using Raylib_cs;
using Tornvik.Desktop.Hosting;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The program in a real window with real input: the first run, choosing millimetres, opening the
/// settings, the kit connected, five quick clicks, closing them. Points are window pixels of the
/// 1280 × 720 layout.
/// </summary>
public sealed class ProgramWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    /// <summary>
    /// Applies to each wait separately (first frame, window id, exit), so the whole test may take
    /// longer than this.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // 640 + (890 / 355 − 1280 / 720) × 360: the open drawer's right edge.
    private const int DrawerRight = 902;

    /// <summary>
    /// Clicks depend on the fixed layout: moving the dialog, the settings button or the autosave
    /// line means changing the pixel pairs here.
    /// </summary>
    [Fact]
    public void First_run_millimetres_settings_with_the_kit_connected_five_quick_clicks_and_closing()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "program-" + Guid.NewGuid().ToString("N"));
        var config = Path.Combine(folder, "config");
        var data = Path.Combine(folder, "data");
        using var program = ProgramProcess.Start(["--config-dir", config, "--data-dir", data], display: display);
        Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");
        var window = program.WindowId(Limit);
        program.AwaitSettled(DisplayScreenId.Start);
        var firstRun = program.Shot(window);

        Xdo.Press(window, 494, 390); // "Millimetres" in the first-run dialog
        program.AwaitLog(ProgramScene.KitConnectedLine + "K7Q2");
        program.AwaitSettledAfterLog(Main.LaserHitsLine + "both", DisplayScreenId.Start);
        program.AwaitSettledAfter(() => Xdo.Press(window, 48, 36), DisplayScreenId.Start); // the settings button

        // Five clicks on the autosave line, each press and release sent together.
        var clicks = program.LogMark;
        var (code, _) = Xdo.Run(
            window.Display,
            "mousemove", "--window", window.Id, "236", "354",
            "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1",
            "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1");
        Assert.Equal(0, code);
        // Only log text written after the mark counts. Splitting on the line gives one piece more
        // than its occurrences, so five switches make six pieces; a lost or merged click leaves
        // fewer and the wait does not succeed.
        ProgramProcess.AwaitState(() => program.Stderr[clicks..].Split(Main.AutosaveLine).Length - 1 == 5, "five switches of the autosave", program);
        var open = program.Shot(window);

        program.AwaitSettledAfter(() => Xdo.Press(window, DrawerRight - 99, 52), DisplayScreenId.Start); // "Close"
        var closed = program.Shot(window);
        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));

        // Read only after the process has ended, through a store of the test's own, so the values
        // come from the file and not from the program's memory.
        var store = new JsonFileSettingsStore(Path.Combine(config, DesktopServices.SettingsFileName), new Log(new FakeTimeProvider()), new FakeTimeProvider());
        Assert.Equal(LengthUnit.METRIC, PersistentUserPreferences.getLengthUnit(store));
        Assert.False(PersistentUserPreferences.getFirstTimeAppIsRunning(store));
        Assert.False(PersistentUserPreferences.getAutosave(store)); // on, toggled five times

        AssertGreen(firstRun, 1240, 36, expected: false);
        AssertGreen(open, DrawerRight - 234 + 178, 180, expected: true); // D1's check mark
        AssertGreen(closed, 1240, 36, expected: true); // the header's check mark
        foreach (var (name, path) in new[] { ("first-run", firstRun), ("settings", open), ("start", closed) })
        {
            // Reached only when the colour checks have passed, so a failing run leaves the earlier
            // copies in place.
            File.Copy(path, Path.Combine(ProgramProcess.Folder, $"program-{name}.png"), overwrite: true);
        }
    }

    /// <summary>
    /// Searches the 21 × 21 pixels centred on the point and stops at the first green one, which
    /// tolerates small shifts of a mark. Green must lead red by more than 60 and blue by more than
    /// 40: (120, 200, 150) counts, (150, 200, 150) does not.
    /// </summary>
    private static void AssertGreen(string png, int x, int y, bool expected)
    {
        var image = Raylib.LoadImage(png);
        try
        {
            var green = false;
            for (var dy = -10; dy <= 10 && !green; dy++)
            {
                for (var dx = -10; dx <= 10 && !green; dx++)
                {
                    var c = Raylib.GetImageColor(image, x + dx, y + dy);
                    green = c.G > c.R + 60 && c.G > c.B + 40;
                }
            }

            Assert.True(green == expected, $"{Path.GetFileName(png)} at ({x}, {y}): green {green}, expected {expected}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
