using System.Diagnostics;
using System.Text.RegularExpressions;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Ui;
using Tornvik.Ui.Records;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The records in a real window with real input: a measurement, the shims put in and a second
/// measurement (the job's as-left result), the report from the result screen; then the program
/// again on the same folders, its history, the job and its report. The report's pages are
/// rendered to pictures. Points are window pixels of the 1280 × 720 layout.
/// </summary>
public sealed partial class RecordsWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

    private static readonly Dictionary<char, (int X, int Y)> Keys = new()
    {
        ['1'] = (920, 416),
        ['0'] = (920, 512),
        ['4'] = (920, 320),
        ['5'] = (1016, 320),
        ['3'] = (1112, 416),
    };

    private static readonly (int X, int Y) Ok = (1164, 512);
    private static readonly (int X, int Y) MenuPrimary = (240, 584);
    private static readonly (int X, int Y) Sample = (1106, 664);
    private static readonly (int X, int Y) Back = (114, 668);
    private static readonly (int X, int Y) ResultReport = (910, 664);
    private static readonly (int X, int Y) History = (240, 504);
    private static readonly (int X, int Y) FirstJob = (620, 234);
    private static readonly (int X, int Y) JobReport = (1105, 616);

    [Fact]
    public void Measure_correct_measure_again_then_the_history_and_the_report()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "records-" + Guid.NewGuid().ToString("N"));
        string[] args = ["--config-dir", Path.Combine(folder, "config"), "--data-dir", Path.Combine(folder, "data")];
        var env = new Dictionary<string, string?> { ["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures") };
        var shots = new List<(string Name, string Path)>();
        using (var program = ProgramProcess.Start(args, env, display: display))
        {
            Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");
            var window = program.WindowId(Limit);
            Thread.Sleep(1500);
            Press(window, (494, 390)); // "Millimetres"
            Assert.True(program.WaitForLog(ProgramScene.KitConnectedLine + "K7Q2", Limit), program.Stderr);
            Thread.Sleep(3000);
            Press(window, MenuPrimary); // "New measurement"
            foreach (var (name, digits) in new[] { ("s2m", "400"), ("c2m", "100"), ("m2f", "150"), ("f2f", "300") })
            {
                Thread.Sleep(name == "s2m" ? 4000 : 3000);
                foreach (var c in digits)
                {
                    Press(window, Keys[c]);
                    Thread.Sleep(150);
                }

                Press(window, Ok);
            }

            Thread.Sleep(2500);
            for (var i = 0; i < "Machine Name".Length; i++)
            {
                Xdo.Key(window, "BackSpace");
            }

            Xdo.Type(window, "Pump 7");
            Thread.Sleep(500);
            // The machine card: the speed's "+" twice (600, then 750 rpm) and "Short flexible".
            // The entry takes every key, F10 included, so there is no picture of this screen.
            Press(window, (400, 376));
            Press(window, (400, 376));
            Press(window, (142, 456));
            Thread.Sleep(500);
            Xdo.Key(window, "Return");
            Assert.True(program.WaitForLog(Main.LasersAdjustedLine + "yes", Limit), program.Stderr);
            Thread.Sleep(3000);
            TakeReadings(program, window);
            Assert.True(program.WaitForLog(RecordKeeper.JobSavedLine + "1", Limit), program.Stderr);
            Thread.Sleep(1500);
            shots.Add(("result", Shot(program, window, 1)));

            // Correct: the suggested shims in (F5), back to the review, and the readings again.
            Xdo.Key(window, "F5");
            Thread.Sleep(500);
            Press(window, Back);
            Thread.Sleep(3000);
            TakeReadings(program, window);
            Assert.True(program.WaitForLog(RecordKeeper.AsLeftSavedLine + "1", Limit), program.Stderr);
            Thread.Sleep(1500);
            Press(window, ResultReport);
            Assert.True(program.WaitForLog(RecordKeeper.ReportSavedText, Limit), program.Stderr);
            Thread.Sleep(500);
            shots.Add(("as-left", Shot(program, window, 2)));
            Xdo.RequestClose(window);
            Assert.Equal(0, program.WaitForExit(Limit));
        }

        string report;
        using (var program = ProgramProcess.Start(args, env, display: display))
        {
            Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");
            var window = program.WindowId(Limit);
            Thread.Sleep(2500);
            Press(window, History);
            Thread.Sleep(1000);
            shots.Add(("history", Shot(program, window, 1)));
            Press(window, FirstJob);
            Thread.Sleep(800);
            Press(window, JobReport);
            Assert.True(program.WaitForLog(RecordKeeper.ReportSavedText, Limit), program.Stderr);
            report = ReportLine().Match(program.Stderr).Groups[1].Value.Trim();
            Thread.Sleep(500);
            shots.Add(("job", Shot(program, window, 2)));
            Xdo.RequestClose(window);
            Assert.Equal(0, program.WaitForExit(Limit));
        }

        Assert.True(File.Exists(report), report);
        Assert.Equal(Path.Combine(folder, "data", "reports"), Path.GetDirectoryName(report));
        // The result screen's report came first; this one takes the next name.
        Assert.Equal(2, Directory.GetFiles(Path.GetDirectoryName(report)!, "*.pdf").Length);
        foreach (var (name, path) in shots)
        {
            File.Copy(path, Path.Combine(ProgramProcess.Folder, $"records-{name}.png"), overwrite: true);
        }

        // The pages as pictures, where poppler's pdftoppm is installed.
        try
        {
            using var render = Process.Start(new ProcessStartInfo("pdftoppm", ["-png", "-r", "60", report, Path.Combine(ProgramProcess.Folder, "records-report")]) { UseShellExecute = false })!;
            render.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception)
        {
        }
    }

    private static void TakeReadings(ProgramProcess program, Window window)
    {
        Press(window, MenuPrimary); // "Take the readings"
        foreach (var key in new[] { "F9", "F12", "F3" })
        {
            Xdo.Key(window, key);
            // The ghost turns for 3 s before the button comes; a loaded machine draws the heavier scene slowly.
            Thread.Sleep(7000);
            var before = ReadingTaken().Count(program.Stderr);
            Press(window, Sample);
            var end = DateTime.UtcNow + Limit;
            while (ReadingTaken().Count(program.Stderr) <= before && DateTime.UtcNow < end)
            {
                Thread.Sleep(100);
            }

            Assert.True(ReadingTaken().Count(program.Stderr) > before, $"the reading at {key} was not taken; stderr:\n{program.Stderr}");
            Thread.Sleep(500);
        }
    }

    private static void Press(Window window, (int X, int Y) at) => Xdo.Press(window, at.X, at.Y);

    private static string Shot(ProgramProcess program, Window window, int n)
    {
        Xdo.Key(window, "F10");
        var end = DateTime.UtcNow + Limit;
        while (DateTime.UtcNow < end)
        {
            var saved = SavedLine().Matches(program.Stderr);
            if (saved.Count >= n)
            {
                Thread.Sleep(300);
                return saved[n - 1].Groups[1].Value.Trim();
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"picture {n} was not saved; stderr:\n{program.Stderr}");
        return string.Empty;
    }

    [GeneratedRegex("Window picture saved: (.*)")]
    private static partial Regex SavedLine();

    [GeneratedRegex("Reading taken")]
    private static partial Regex ReadingTaken();

    [GeneratedRegex("Report saved: (.*)")]
    private static partial Regex ReportLine();
}
