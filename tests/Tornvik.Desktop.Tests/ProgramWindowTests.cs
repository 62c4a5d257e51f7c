using System.Text.RegularExpressions;
using Microsoft.Extensions.Time.Testing;
using Raylib_cs;
using Tornvik.Desktop.Hosting;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The program in a real window with real input: the first run, choosing millimetres, opening the
/// settings, the kit connected, five quick clicks, closing them. Points are window pixels of the
/// 1280 × 720 layout.
/// </summary>
public sealed partial class ProgramWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    // 640 + (890 / 355 − 1280 / 720) × 360: the open drawer's right edge.
    private const int DrawerRight = 902;

    [Fact]
    public void First_run_millimetres_settings_with_the_kit_connected_five_quick_clicks_and_closing()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "program-" + Guid.NewGuid().ToString("N"));
        var config = Path.Combine(folder, "config");
        var data = Path.Combine(folder, "data");
        using var program = ProgramProcess.Start(["--config-dir", config, "--data-dir", data], display: display);
        Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");
        var window = program.WindowId(Limit);
        Thread.Sleep(1500);
        var firstRun = Shot(program, window, 1);

        Xdo.Press(window, 494, 390); // "Millimetres" in the first-run dialog
        Assert.True(program.WaitForLog(ProgramScene.KitConnectedLine + "K7Q2", Limit), program.Stderr);
        Thread.Sleep(1500);
        Xdo.Press(window, 48, 36); // the settings button
        Thread.Sleep(2500);

        // Five clicks on the autosave line, each press and release sent together.
        var (code, _) = Xdo.Run(
            window.Display,
            "mousemove", "--window", window.Id, "236", "354",
            "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1",
            "mousedown", "1", "mouseup", "1", "mousedown", "1", "mouseup", "1");
        Assert.Equal(0, code);
        Thread.Sleep(500);
        var open = Shot(program, window, 2);

        Xdo.Press(window, DrawerRight - 99, 52); // "Close"
        Thread.Sleep(2500);
        var closed = Shot(program, window, 3);
        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));

        var store = new JsonFileSettingsStore(Path.Combine(config, DesktopServices.SettingsFileName), new Log(new FakeTimeProvider()), new FakeTimeProvider());
        Assert.Equal(LengthUnit.METRIC, PersistentUserPreferences.getLengthUnit(store));
        Assert.False(PersistentUserPreferences.getFirstTimeAppIsRunning(store));
        Assert.False(PersistentUserPreferences.getAutosave(store)); // on, toggled five times

        AssertGreen(firstRun, 1240, 36, expected: false);
        AssertGreen(open, DrawerRight - 234 + 178, 180, expected: true); // D1's check mark
        AssertGreen(closed, 1240, 36, expected: true); // the header's check mark
        foreach (var (name, path) in new[] { ("first-run", firstRun), ("settings", open), ("start", closed) })
        {
            File.Copy(path, Path.Combine(ProgramProcess.Folder, $"program-{name}.png"), overwrite: true);
        }
    }

    private static string Shot(ProgramProcess program, Window window, int n)
    {
        Xdo.Key(window, "F10");
        var end = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < end)
        {
            var saved = SavedLine().Matches(program.Stderr);
            if (saved.Count >= n)
            {
                var path = saved[n - 1].Groups[1].Value.Trim();
                Thread.Sleep(300);
                return path;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"picture {n} was not saved; stderr:\n{program.Stderr}");
        return string.Empty;
    }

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

    [GeneratedRegex("Window picture saved: (.*)")]
    private static partial Regex SavedLine();
}
