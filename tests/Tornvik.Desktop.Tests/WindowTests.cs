/*
 * Runs the desktop program as a separate process and judges it from outside: by exit code, output
 * lines and the files it leaves. The tests share the display of the class fixture, and each one
 * starts its own process and waits for its exit within Limit. The screenshot test also builds the
 * monitor panel in its own process, only to learn where in the saved picture to sample. The
 * expected exit codes are 0 for a normal end, 1 for an unwritable screenshot, 2 for an unusable
 * scenario and 3 for no display.
 */
using System.Diagnostics;
using Raylib_cs;
using Tornvik.Desktop.Hosting;
using Tornvik.Desktop.Monitor;
using Tornvik.Platform.Mathematics;
using Tornvik.SceneContent;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;

namespace Tornvik.Desktop.Tests;

public sealed class WindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    /// <summary>
    /// Bounds a single wait, not a whole test: the SIGTERM test waits twice, for the first frame
    /// and for the exit.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Attribute arguments must be constants, so this marker stands in the test data and is swapped
    /// for a free display number when the test runs.
    /// </summary>
    private const string UnusedDisplay = ":unused";

    // High and spread out, away from the numbers the servers of the other tests take from 0 up.
    private static int FreeDisplayNumber()
    {
        // Starts between 2000 and 4999, as Next excludes its upper bound, and counts up until a
        // number is free.
        for (var n = 2000 + Random.Shared.Next(3000); ; n++)
        {
            // An X server on display n has a socket Xn and a lock file .Xn-lock; either one marks
            // the number as taken.
            if (!File.Exists("/tmp/.X11-unix/X" + n.ToString(System.Globalization.CultureInfo.InvariantCulture)) && !File.Exists($"/tmp/.X{n.ToString(System.Globalization.CultureInfo.InvariantCulture)}-lock"))
            {
                return n;
            }
        }
    }

    /// <summary>
    /// Counts dark pixels, with all three channels below 90, as a sign that text was drawn: (89,
    /// 89, 89) counts, (90, 0, 0) does not. The right and bottom edges of the rectangle are
    /// exclusive.
    /// </summary>
    private static int InkPixels(Image image, (int X, int Y, int Width, int Height) r)
    {
        var n = 0;
        for (var y = r.Y; y < r.Y + r.Height; y++)
        {
            for (var x = r.X; x < r.X + r.Width; x++)
            {
                var c = Raylib.GetImageColor(image, x, y);
                n += c.R < 90 && c.G < 90 && c.B < 90 ? 1 : 0;
            }
        }

        return n;
    }

    /// <summary>
    /// Compares bytes without tolerance and demands full opacity, so the sampled point must lie on
    /// a flat area, away from smoothed edges.
    /// </summary>
    private static void AssertColor(Rgba expected, Color actual) =>
        Assert.Equal(
            (Rgba.ToByte(expected.R), Rgba.ToByte(expected.G), Rgba.ToByte(expected.B), (byte)255),
            (actual.R, actual.G, actual.B, actual.A));

    [Fact]
    public void From_any_folder_the_program_connects_the_built_in_kit_and_its_screenshot_shows_the_panel()
    {
        var shot = Path.Combine(ProgramProcess.Folder, "kit-monitor.png");
        // Removes the picture of an earlier run, which could otherwise pass for this one. A
        // missing file is no error here.
        File.Delete(shot);
        var platform = new TestPlatform();
        // This panel is never compared with the picture; it only supplies positions. They fit as
        // long as the program lays out the same panel in a 1280 by 720 window, which the size
        // check below confirms for the picture.
        var (panel, _) = KitMonitorScene.BuildLayer(platform.Scene, ScenarioLoader.BuiltInName, "mm", "");
        var layout = new WindowLayout(platform, 1280, 720);

        // The kit connects some seconds after the start; 15 s of frames leave time for the start-up commands too.
        using var program = ProgramProcess.Start(["--monitor", "--screenshot", shot, "--screenshot-after", "900"], workingDirectory: ProgramProcess.Folder, display: display);
        var exit = program.WaitForExit(Limit);

        Assert.True(exit == 0, $"exit {exit}; stderr:\n{program.Stderr}");
        Assert.Contains(WindowHost.FirstFrameLine, program.Stdout);
        Assert.Contains(KitMonitor.KitConnectedLine + "K7Q2", program.Stderr);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            Color At((int X, int Y) p) => Raylib.GetImageColor(image, p.X, p.Y);

            // The status light is green only while the kit is connected.
            var light = At(layout.Center(panel.Light));
            // Green must lead both other channels by more than 60: (40, 180, 60) passes, while a
            // grey or white light fails.
            Assert.True(light.G > light.R + 60 && light.G > light.B + 60, $"the light is not green: {light.R},{light.G},{light.B}");

            // The status and the loop state are written in the panel, on its paper.
            Assert.True(InkPixels(image, layout.Pixels(panel.Status)) > 200, "no status text");
            Assert.True(InkPixels(image, layout.Pixels(panel.MovableAngle)) > 100, "no angle reading");
            var card = layout.Pixels(panel.Card);
            // Samples 12 pixels in from the lower left corner of the card, then a point near the
            // right edge of the window, outside the panel.
            AssertColor(UiColors.Paper, At((card.X + 12, card.Y + card.Height - 12)));
            AssertColor(TornvikScene.Background, At((1275, 100)));
        }
        finally
        {
            // The pixels are native memory that the garbage collector does not free, so they are
            // released even when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_scenario_file_that_cannot_be_used_is_one_line_and_exit_code_2()
    {
        var bad = Path.Combine(ProgramProcess.Folder, "bad-scenario.json");
        // Valid JSON with a misspelt key, so the failure comes from the field check and not from
        // the parser.
        File.WriteAllText(bad, """{ "rig": { "distanse": {} } }""");

        using var program = ProgramProcess.Start(["--scenario", bad], display: display);

        Assert.Equal(2, program.WaitForExit(Limit));
        var line = Assert.Single(program.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("tornvik: " + bad + ": rig.distanse: unknown field", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row pairs a name with the reason expected in the message. The long name has 304
    /// characters, above the usual Linux limit of 255 bytes. The rooted /proc path replaces the
    /// program folder when the two are combined.
    /// </summary>
    public static TheoryData<string, string> UnwritableScreenshots => new()
    {
        { "no-such-folder/x.png", "the folder " },
        { ".", "it is a folder" },
        { new string('n', 300) + ".png", "the name is too long" },
        { "/proc/x.png", "the file system refuses the name" },
    };

    [Theory]
    [MemberData(nameof(UnwritableScreenshots))]
    public void A_screenshot_that_cannot_be_written_exits_non_zero_saying_why_in_one_line(string name, string why)
    {
        // The messages must quote this exact path, so it is made absolute before it is passed on;
        // "." becomes the program folder itself.
        var shot = Path.GetFullPath(Path.Combine(ProgramProcess.Folder, name));

        using var program = ProgramProcess.Start(["--screenshot", shot, "--screenshot-after", "1"], display: display);
        var exit = program.WaitForExit(Limit);

        Assert.Equal(1, exit);
        // Other lines may appear on stderr, but just one may start with this text.
        var line = Assert.Single(program.Stderr.Split('\n'), l => l.StartsWith("tornvik: the screenshot could not be written to " + shot + ": ", StringComparison.Ordinal));
        Assert.Contains(why, line, StringComparison.Ordinal);
        Assert.Contains("Screenshot could not be written to " + shot + ": ", program.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void A_settings_file_that_is_not_valid_UTF_8_is_set_aside_with_one_warning_and_the_program_starts()
    {
        var config = Path.Combine(ProgramProcess.Folder, "config-bad-settings");
        if (Directory.Exists(config))
        {
            // A set-aside copy from an earlier run would break the check for exactly one such
            // file.
            Directory.Delete(config, recursive: true);
        }

        Directory.CreateDirectory(config);
        var settings = Path.Combine(config, "settings.json");
        // The byte 0xFF cannot occur in UTF-8. It sits inside a key, and the text around it is
        // well-formed JSON, so the encoding alone makes the file unreadable.
        File.WriteAllBytes(settings, [.. "{\"key_length_unit\": 1, \"key_"u8, 0xFF, .. "\": 1}"u8]);
        var shot = Path.Combine(ProgramProcess.Folder, "bad-settings.png");

        using var program = ProgramProcess.Start(["--config-dir", config, "--screenshot", shot, "--screenshot-after", "3"], display: display);
        var exit = program.WaitForExit(Limit);

        Assert.True(exit == 0, $"exit {exit}; stderr:\n{program.Stderr}");
        Assert.True(File.Exists(shot));
        Assert.Single(Directory.GetFiles(config, "settings.json.bad-*"));
        var warnings = program.Stderr.Split('\n').Where(l => l.Contains("is unreadable", StringComparison.Ordinal)).ToList();
        Assert.Single(warnings);
        Assert.DoesNotContain("Unhandled exception", program.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Sigterm_runs_the_quit_hooks_and_exits_cleanly()
    {
        using var program = ProgramProcess.Start([], display: display, defaultSignals: "TERM");
        // The signal is sent only after a frame was drawn, so that it meets a running window and
        // not a program still starting.
        Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");

        // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
        // sends TERM instead.
        using (var kill = Process.Start("kill", ["-TERM", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.Equal(0, program.WaitForExit(Limit));
        Assert.Contains(WindowHost.QuitLine, program.Stderr);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData(UnusedDisplay, null)] // names a display no server runs: raylib would crash on it
    [InlineData(null, "wayland-0")] // the window needs X11 or XWayland
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_non_zero(string? name, string? wayland)
    {
        // The number is picked when the test runs: other tests start servers of their own meanwhile.
        name = name == UnusedDisplay ? ":" + FreeDisplayNumber().ToString(System.Globalization.CultureInfo.InvariantCulture) : name;
        using var program = ProgramProcess.Start([], new Dictionary<string, string?> { ["DISPLAY"] = name, ["WAYLAND_DISPLAY"] = wayland }, display: display);
        var exit = program.WaitForExit(Limit);

        Assert.Equal(3, exit);
        // Dropping empty entries removes the one after the final line break, so a single entry
        // means one line of text.
        var lines = program.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("display", lines[0]);
    }
}

