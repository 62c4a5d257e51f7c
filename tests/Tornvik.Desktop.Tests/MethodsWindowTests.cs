using System.Text.RegularExpressions;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Ui;
using Tornvik.Ui.Methods;
using Tornvik.Workflow;
using static Tornvik.Desktop.Tests.ProgramWindowSteps;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// Free angles and a sweep in a real window with real input, on a rig whose shafts turn only 70°
/// (scenarios/limited-70.json): the method chosen on the review by a tap, the shafts turned with
/// the rig's keys (the clock's keys stop at the limits), the readings and the sweep by taps.
/// Points are window pixels of the 1280 × 720 layout.
/// </summary>
public sealed partial class MethodsWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private static readonly (int X, int Y) MenuPrimary = (240, 584);
    private static readonly (int X, int Y) Sample = (1106, 664);
    private static readonly (int X, int Y) Back = (114, 667);

    // On the result's method card, top right: its bottom-right button.
    private static readonly (int X, int Y) MeasureAgain = (1165, 519);

    // The method card under the live values, top right: its three chips.
    private static readonly (int X, int Y) FreeChip = (1106, 346), SweepChip = (1106, 402);

    [Fact]
    public void Free_angles_and_a_sweep_by_mouse_and_keys_on_shafts_that_turn_70_degrees()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "methods-" + Guid.NewGuid().ToString("N"));
        var scenario = Path.Combine(ScenariosFolder(), "limited-70.json");
        using var program = ProgramProcess.Start(
            ["--scenario", scenario, "--config-dir", Path.Combine(folder, "config"), "--data-dir", Path.Combine(folder, "data")],
            new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures") }, display: display);
        Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");
        var window = program.WindowId(Limit);
        ChooseMillimetresAndAwaitTheKit(program, window);
        program.AwaitSettledAfter(() => Press(window, MenuPrimary), DisplayScreenId.S2M); // "New measurement"
        foreach (var (_, digits, next) in Distances)
        {
            Type(program, window, digits, c => Xdo.Key(window, c.ToString()));
            program.AwaitSettledAfter(() => Xdo.Key(window, "Return"), next);
        }

        Xdo.Type(window, "Pump 9");
        var review = program.LogMark;
        Xdo.Key(window, "Return");
        program.AwaitLog(Main.LasersAdjustedLine + "yes");
        program.AwaitSettled(DisplayScreenId.Review, review);
        var shots = new List<(string Name, string Path)>();
        var n = 0;

        Press(window, FreeChip);
        Thread.Sleep(800);
        shots.Add(("review", Shot(program, window, ++n)));
        Press(window, MenuPrimary); // "Take the readings"
        Thread.Sleep(4000);
        // 9 o'clock is out of reach: the shafts stop at the limit, and the reading is taken there.
        foreach (var key in new[] { "F9", "F12", "F3" })
        {
            Xdo.Key(window, key);
            Thread.Sleep(3500);
            if (key == "F12")
            {
                shots.Add(("free", Shot(program, window, ++n)));
            }

            var before = Readings(program);
            Press(window, Sample);
            Assert.True(WaitFor(() => Readings(program) > before, Limit), $"the reading after {key} was not taken; stderr:\n{program.Stderr}");
            Thread.Sleep(800);
        }

        Thread.Sleep(2000);
        shots.Add(("free-result", Shot(program, window, ++n)));
        // F9 and F3 stopped the shafts at the limits: the readings were taken there.
        Assert.Contains(MethodScreens.ReadingsLine + "Free angles at -35\u00b0, 0\u00b0, +35\u00b0 (70\u00b0 arc)", program.Stderr, StringComparison.Ordinal);

        Press(window, Back);
        Thread.Sleep(2500);
        Press(window, SweepChip);
        Thread.Sleep(800);
        Press(window, MenuPrimary); // "Take the readings"
        Thread.Sleep(4000);
        Press(window, Sample); // "Start sweep", the shafts at +35°
        Thread.Sleep(1500);
        // Slowly: a degree at a time (Shift+←); the 5° steps of ← alone jump too far between the sensors' readings.
        for (var i = 0; i < 70; i++)
        {
            Xdo.Key(window, "shift+Left");
            Thread.Sleep(300);
            if (i == 45)
            {
                shots.Add(("sweep", Shot(program, window, ++n)));
            }
        }

        Thread.Sleep(1500);
        Press(window, Sample); // "Finish sweep"
        Thread.Sleep(3000);
        shots.Add(("sweep-result", Shot(program, window, ++n)));

        // Measured again, the machine untouched: a second sweep, back the other way; the card shows both results and the spreads.
        Press(window, MeasureAgain);
        Thread.Sleep(4000);
        Press(window, Sample); // "Start sweep", the shafts at -35°
        Thread.Sleep(1500);
        for (var i = 0; i < 70; i++)
        {
            Xdo.Key(window, "shift+Right");
            Thread.Sleep(300);
        }

        Thread.Sleep(1500);
        Press(window, Sample); // "Finish sweep"
        Thread.Sleep(3000);
        shots.Add(("repeat", Shot(program, window, ++n)));
        Xdo.RequestClose(window);
        Assert.Equal(0, program.WaitForExit(Limit));

        // The sweep's result is on the result screen: its card says the arc and the pairs; the second one too.
        Assert.Equal(2, SweepSaved().Count(program.Stderr));
        foreach (var (name, path) in shots)
        {
            Assert.True(new FileInfo(path).Length > 10_000, name);
            File.Copy(path, Path.Combine(ProgramProcess.Folder, $"program-methods-{name}.png"), overwrite: true);
        }
    }

    private static string ScenariosFolder()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tornvik.slnx")))
        {
            dir = dir.Parent;
        }

        return Path.Combine(dir?.FullName ?? throw new InvalidOperationException("repository root not found"), "scenarios");
    }

    private static void Press(Window window, (int X, int Y) at) => Xdo.Press(window, at.X, at.Y);

    private static int Readings(ProgramProcess program) => ReadingTaken().Count(program.Stderr);

    private static bool WaitFor(Func<bool> condition, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        while (DateTime.UtcNow < end)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(100);
        }

        return condition();
    }

    private static string Shot(ProgramProcess program, Window window, int n)
    {
        Xdo.Key(window, "F10");
        string? path = null;
        Assert.True(
            WaitFor(
                () =>
                {
                    var saved = SavedLine().Matches(program.Stderr);
                    path = saved.Count >= n ? saved[n - 1].Groups[1].Value.Trim() : null;
                    return path is not null;
                },
                Limit),
            $"picture {n} was not saved; stderr:\n{program.Stderr}");
        Thread.Sleep(300);
        return path!;
    }

    [GeneratedRegex("Window picture saved: (.*)")]
    private static partial Regex SavedLine();

    [GeneratedRegex("Reading taken")]
    private static partial Regex ReadingTaken();

    [GeneratedRegex("Readings: Sweep: (69|70)° arc, \\d+ pairs")]
    private static partial Regex SweepSaved();
}
