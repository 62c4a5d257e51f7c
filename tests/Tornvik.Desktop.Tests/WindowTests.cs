using System.Diagnostics;
using Raylib_cs;
using Tornvik.Desktop.Hosting;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;

namespace Tornvik.Desktop.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_program_draws_the_camera_background_and_its_screenshot_shows_it()
    {
        ProgramProcess.RequireDisplay();
        var shot = Path.Combine(ProgramProcess.Folder, "background.png");
        File.Delete(shot);

        using var program = ProgramProcess.Start(["--screenshot", shot, "--screenshot-after", "5"]);
        var exit = program.WaitForExit(Limit);

        Assert.True(exit == 0, $"exit {exit}; stderr:\n{program.Stderr}");
        Assert.Contains(WindowHost.FirstFrameLine, program.Stdout);
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var expected = new Camera().BackgroundColor;
            foreach (var (x, y) in new[] { (0, 0), (640, 360), (1279, 719), (100, 650) })
            {
                var c = Raylib.GetImageColor(image, x, y);
                Assert.Equal(
                    (Rgba.ToByte(expected.R), Rgba.ToByte(expected.G), Rgba.ToByte(expected.B), (byte)255),
                    (c.R, c.G, c.B, c.A));
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_fails_with_a_log_line_and_a_non_zero_exit()
    {
        ProgramProcess.RequireDisplay();
        var shot = Path.Combine(ProgramProcess.Folder, "no-such-folder", "x.png");

        using var program = ProgramProcess.Start(["--screenshot", shot, "--screenshot-after", "1"]);
        var exit = program.WaitForExit(Limit);

        Assert.Equal(1, exit);
        Assert.Contains("Screenshot could not be written", program.Stderr);
    }

    [Fact]
    public void Sigterm_runs_the_quit_hooks_and_exits_cleanly()
    {
        ProgramProcess.RequireDisplay();
        using var program = ProgramProcess.Start([]);
        Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");

        using (var kill = Process.Start("kill", ["-TERM", program.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
        {
            kill.WaitForExit();
        }

        Assert.Equal(0, program.WaitForExit(Limit));
        Assert.Contains(WindowHost.QuitLine, program.Stderr);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_in_one_line_and_exits_non_zero()
    {
        using var program = ProgramProcess.Start([], new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });
        var exit = program.WaitForExit(Limit);

        Assert.Equal(3, exit);
        var lines = program.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("no display", lines[0]);
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
