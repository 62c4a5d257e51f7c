using System.Diagnostics;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Workflow;
using static Tornvik.Desktop.Tests.ProgramWindowSteps;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The records in a real window with real input: a measurement, the shims put in and a second
/// measurement (the job's as-left result), the report from the result screen; then the program
/// again on the same folders, its history, the job and its report. The report's pages are
/// rendered to pictures. Points are window pixels of the 1280 × 720 layout.
/// </summary>
public sealed class RecordsWindowTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(90);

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
            ChooseMillimetresAndAwaitTheKit(program, window);
            program.AwaitSettledAfter(() => Press(window, MenuPrimary), DisplayScreenId.S2M); // "New measurement"
            foreach (var (_, digits, next) in Distances)
            {
                Type(program, window, digits);
                program.AwaitSettledAfter(() => Press(window, Ok), next);
            }

            for (var i = 0; i < "Machine Name".Length; i++)
            {
                Xdo.Key(window, "BackSpace");
            }

            Xdo.Type(window, "Pump 7");
            // The machine card: the speed's "+" twice (600, then 750 rpm) and "Short flexible".
            // The entry takes every key, F10 included, so there is no picture of this screen.
            Press(window, (400, 376));
            Press(window, (400, 376));
            Press(window, (142, 456));
            var review = program.LogMark;
            Xdo.Key(window, "Return");
            program.AwaitLog(Main.LasersAdjustedLine + "yes");
            program.AwaitSettled(DisplayScreenId.Review, review);
            var result = TakeReadings(program, window);
            program.AwaitLog(RecordKeeper.JobSavedLine + "1", result);
            program.AwaitSettled(DisplayScreenId.Result, result);
            shots.Add(("result", program.Shot(window)));

            // Correct: the suggested shims in (F5), back to the review, and the readings again.
            Xdo.Key(window, "F5");
            program.AwaitSettledAfter(() => Press(window, Back), DisplayScreenId.Review);
            result = TakeReadings(program, window);
            program.AwaitLog(RecordKeeper.AsLeftSavedLine + "1", result);
            program.AwaitSettled(DisplayScreenId.Result, result);
            program.AwaitLogAfter(() => Press(window, ResultReport), RecordKeeper.ReportSavedText);
            shots.Add(("as-left", program.Shot(window)));
            Xdo.RequestClose(window);
            Assert.Equal(0, program.WaitForExit(Limit));
        }

        string report;
        using (var program = ProgramProcess.Start(args, env, display: display))
        {
            Assert.True(program.WaitForFirstFrame(Limit), $"no first frame; stderr:\n{program.Stderr}");
            var window = program.WindowId(Limit);
            // The history is opened while the kit is still being looked for, as the pictures show.
            program.AwaitSettled(DisplayScreenId.Start);
            program.AwaitLogAfter(() => Press(window, History), HistoryPanel.OpenedLine + "1");
            shots.Add(("history", program.Shot(window)));
            program.AwaitLogAfter(() => Press(window, FirstJob), HistoryPanel.JobOpenedLine);
            report = program.AwaitLogAfter(() => Press(window, JobReport), RecordKeeper.ReportSavedText).Trim();
            shots.Add(("job", program.Shot(window)));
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

}
