/*
 * Runs the demo as a process of its own on the fixture's display, drives its window with real
 * presses and keys, and judges it by log lines, exit code and screenshots. DemoLayout builds the
 * same scene headless in the test process to learn which pixels to press or look at. A windowed
 * test starts the program, waits for its first frame, finds the window, sends input and asks it to
 * close; each input is followed by a wait for its log line before anything relies on its effect.
 * The program numbers its screenshots itself, so tests that take them begin with an empty data
 * folder and count from 1.
 */
using Raylib_cs;
using Tornvik.Desktop.Demo;
using Tornvik.Desktop.Hosting;
using Tornvik.Platform.Widgets;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// xUnit makes one display for the class and runs the tests of a class one after another, so their
/// windows do not compete for the keyboard focus or cover each other.
/// </summary>
public sealed class DemoWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    /// <summary>
    /// Bounds each single wait, not the whole test.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_real_press_on_the_tap_button_changes_the_counter_in_the_screenshot()
    {
        // Must be the size the program opens its window with, or the press and the compared region
        // land beside their widgets.
        var layout = new DemoLayout(1280, 720);
        var counter = layout.Pixels(layout.Controller.Panel.Counter);
        var button = layout.Center(layout.Controller.Panel.Tap.GetComponent<Widget>()!);
        var dataDir = FreshFolder("tap");

        using var program = ProgramProcess.Start(["--demo", "--data-dir", dataDir], display: display);
        Assert.True(program.WaitForFirstFrame(Limit), program.Stderr);
        var window = program.WindowId(Limit);

        var before = SaveScreenshot(program, window, dataDir, 1);
        Xdo.Press(window, button.X, button.Y);
        // Without this wait the second screenshot could show a frame from before the tap was
        // handled.
        Assert.True(program.WaitForLog("Taps: 1", Limit), program.Stderr);
        var after = SaveScreenshot(program, window, dataDir, 2);
        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));

        var (changed, total) = CompareRegion(before, after, counter);
        // More than a fiftieth must differ: a region of 200 by 50 pixels needs over 200 changed
        // ones, so a few stray pixels do not count as a new number.
        Assert.True(changed > total / 50, $"the counter's pixels barely changed ({changed} of {total})");

        // The title bar, away from anything that moves, is the same in both.
        var (titleChanged, _) = CompareRegion(before, after, (20, 10, 300, 60));
        Assert.Equal(0, titleChanged);
    }

    [Fact]
    public void Typed_text_reaches_the_text_entry_of_the_name_field()
    {
        var layout = new DemoLayout(1280, 720);
        var field = layout.Center(layout.Controller.Panel.NameField);

        using var program = ProgramProcess.Start(["--demo"], display: display);
        Assert.True(program.WaitForFirstFrame(Limit), program.Stderr);
        var window = program.WindowId(Limit);

        // Typing starts only once the entry is reported open; keys sent earlier could miss it.
        program.AwaitLogAfter(() => Xdo.Press(window, field.X, field.Y), DemoController.NameEntryOpenedLine);
        Xdo.Type(window, "Pump 7b");
        // Takes the "b" off again, which shows that editing keys arrive as well as characters.
        Xdo.Key(window, "BackSpace");
        Xdo.Key(window, "Return");
        Assert.True(program.WaitForLog(DemoController.NameEnteredLine + "Pump 7", Limit), program.Stderr);

        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));
        // "Pump 7" is also the beginning of "Pump 7b", so a match on part of a line could not tell
        // them apart; this rules out the unedited name.
        Assert.DoesNotContain(DemoController.NameEnteredLine + "Pump 7b", program.Stderr);
    }

    [Fact]
    public void Escape_and_F12_do_nothing_by_surprise_and_a_close_request_exits_cleanly()
    {
        // The working directory is kept apart from the data folder, so that a file dropped there
        // by accident shows.
        var work = FreshFolder("cwd");
        var dataDir = FreshFolder("keys");

        using var program = ProgramProcess.Start(["--demo", "--data-dir", dataDir], workingDirectory: work, display: display);
        Assert.True(program.WaitForFirstFrame(Limit), program.Stderr);
        var window = program.WindowId(Limit);

        // By default raylib closes the window on Escape and writes a screenshot to the working
        // directory on F12; neither may happen here.
        Xdo.Key(window, "Escape");
        Xdo.Key(window, "F12");
        SaveScreenshot(program, window, dataDir, 1); // still running and taking keys

        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));
        Assert.Contains(WindowHost.QuitLine, program.Stderr);
        Assert.Empty(Directory.GetFiles(work));
        // Just the one picture asked for with "s", so F12 added none here either.
        Assert.Equal(["demo-001.png"], Directory.GetFiles(dataDir, "*.png").Select(Path.GetFileName));
    }

    [Fact]
    public void The_layout_follows_a_resized_window()
    {
        var dataDir = FreshFolder("resize");
        // Laid out for the size after the resize, 4:3 where the window starts at 16:9, so a layout
        // that kept its old aspect would put the shelf elsewhere.
        var layout = new DemoLayout(1024, 768);
        var shelf = layout.Root.SceneObject.FindDescendant("Sprite Shelf")!.GetComponent<Widget>()!;
        var (x, y, w, h) = layout.Pixels(shelf);

        using var program = ProgramProcess.Start(["--demo", "--data-dir", dataDir], display: display);
        Assert.True(program.WaitForFirstFrame(Limit), program.Stderr);
        var window = program.WindowId(Limit);
        // The program must have reported the new size before the picture is taken, or it could
        // still show the old one.
        program.AwaitLogAfter(() => Xdo.Resize(window, 1024, 768), WindowHost.WindowSizeLine + "1024x768");
        var shot = SaveScreenshot(program, window, dataDir, 1);
        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1024, 768), (image.Width, image.Height));

            // The shelf is anchored to the bottom-right corner: its dark fill is where the layout puts it.
            var inside = Raylib.GetImageColor(image, x + (w / 2), y + h - 8);
            Assert.True(inside.R < 90 && inside.G < 90 && inside.B < 100, $"shelf colour {inside.R},{inside.G},{inside.B}");
            Assert.Equal(255, inside.A); // translucent on screen, opaque in the file, as the screen shows it
            var outside = Raylib.GetImageColor(image, x - 6, y + h - 8);
            Assert.True(outside.R > 150, $"left of the shelf {outside.R},{outside.G},{outside.B}");
        }
        finally
        {
            // The pixels are native memory, which the garbage collector does not free.
            Raylib.UnloadImage(image);
        }
    }

    [Fact]
    public void Frame_statistics_compare_the_scene_with_an_empty_loop()
    {
        // No close request here: with this option the program has to end by itself after
        // measuring.
        using var program = ProgramProcess.Start(["--demo", "--frame-stats", "20"], display: display);
        Assert.Equal(0, program.WaitForExit(Limit));
        Assert.Contains("frame statistics, 20 frames at 1280x720", program.Stdout);
        // Times are checked for their form only, since their values depend on the machine.
        Assert.Matches(@"demo scene +median \d+\.\d{3} ms, p99 \d+\.\d{3} ms, [\d.]+ B allocated per frame", program.Stdout);

        // Steady frames allocate nothing: texts are converted only when they change.
        var bytes = System.Text.RegularExpressions.Regex.Match(program.Stdout, @"demo scene .* B allocated per frame \(median (\d+) B");
        Assert.True(bytes.Success, program.Stdout);
        // The median and not the first figure is held to zero, so a single odd frame that
        // allocates does not fail the test.
        Assert.Equal("0", bytes.Groups[1].Value);
        Assert.Matches(@"empty loop +median \d+\.\d{3} ms", program.Stdout);
        Assert.Matches(@"ratio of medians \(scene / empty loop\): \d+\.\d\d", program.Stdout);
    }

    /// <summary>
    /// Presses "s" and waits for the log line with the full path, so the file is not read before it
    /// is reported saved. The number n does not choose the name: it must be the one the program has
    /// reached in this folder, 1 for the first picture, or the wait fails.
    /// </summary>
    private static string SaveScreenshot(ProgramProcess program, Window window, string dataDir, int n)
    {
        var path = Path.Combine(dataDir, $"demo-{n:000}.png");
        Xdo.Key(window, "s");
        Assert.True(program.WaitForLog(DemoController.ScreenshotSavedLine + path, Limit), program.Stderr);
        return path;
    }

    /// <summary>
    /// Counts the pixels whose red, green and blue differences add up to more than 30: 10 levels in
    /// each channel make 30 and do not count, 11 in each make 33 and do. Alpha is ignored. The
    /// rectangle must lie inside both pictures.
    /// </summary>
    private static (int Changed, int Total) CompareRegion(string a, string b, (int X, int Y, int Width, int Height) r)
    {
        var ia = Raylib.LoadImage(a);
        var ib = Raylib.LoadImage(b);
        try
        {
            var changed = 0;
            for (var y = r.Y; y < r.Y + r.Height; y++)
            {
                for (var x = r.X; x < r.X + r.Width; x++)
                {
                    var ca = Raylib.GetImageColor(ia, x, y);
                    var cb = Raylib.GetImageColor(ib, x, y);
                    if (Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B) > 30)
                    {
                        changed++;
                    }
                }
            }

            return (changed, r.Width * r.Height);
        }
        finally
        {
            Raylib.UnloadImage(ia);
            Raylib.UnloadImage(ib);
        }
    }

    /// <summary>
    /// Pictures left by an earlier run would upset the expected numbers and file lists, so the
    /// folder is emptied first. Tests must use different names, because all the folders share one
    /// parent.
    /// </summary>
    private static string FreshFolder(string name)
    {
        var f = Path.Combine(ProgramProcess.Folder, name);
        if (Directory.Exists(f))
        {
            Directory.Delete(f, recursive: true);
        }

        Directory.CreateDirectory(f);
        return f;
    }
}
