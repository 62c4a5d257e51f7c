/*
 * Runs the report command in the real program as a child process and checks what a script would
 * see: the exit code, the start of stderr and the PDF on disk. SaveTwoJobs writes the records in
 * this process and closes the store, then Run starts the program on that data folder. xUnit makes
 * a new instance for each test case, so each works in its own temporary folder, which Dispose
 * deletes. The exit codes told apart are 0 for a written report, 2 for a bad request, 3 for
 * records that are not there and 4 for a job or machine not found.
 */
using Microsoft.Data.Sqlite;
using Tornvik.Platform.Logging;
using Tornvik.Records;
using Tornvik.Tolerances;

namespace Tornvik.Desktop.Tests.Reports;

/// <summary><c>tornvik report</c> as a script runs it: the real program as a child process, the records in its data folder.</summary>
public sealed class ReportCommandLineTests : IDisposable
{
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-report-cli-").FullName;

    private string DataDir => Path.Combine(_folder, "data");

    public void Dispose()
    {
        // Microsoft.Data.Sqlite can keep a pooled connection open after it is disposed, so the
        // pools are emptied before the folder holding the database goes.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_job_by_its_number_and_a_machines_latest_job_are_written_from_the_data_folders_records()
    {
        // Both jobs belong to one machine and differ only in the technician, so the name on page 1
        // tells which job a PDF was made from.
        var (first, latest) = SaveTwoJobs();
        var byId = Path.Combine(_folder, "by-id.pdf");
        var byName = Path.Combine(_folder, "by-name.pdf");

        using (var p = Run("report", "--job", first.ToString(System.Globalization.CultureInfo.InvariantCulture), "--out", byId, "--data-dir", DataDir))
        {
            // A tuple's parts are evaluated from left to right, so stderr is read only once the
            // program has exited.
            Assert.Equal((0, ""), (p.WaitForExit(TimeSpan.FromSeconds(60)), p.Stderr));
        }

        // The folder option stands before the command here and the machine's name is in lower
        // case, unlike the saved "P-101 feed pump"; neither may matter.
        using (var p = Run("--data-dir", DataDir, "report", "--machine", "p-101 feed pump", "--out", byName))
        {
            Assert.Equal((0, ""), (p.WaitForExit(TimeSpan.FromSeconds(60)), p.Stderr));
        }

        foreach (var (path, technician) in new[] { (byId, "A. Lindqvist"), (byName, "B. Okafor") })
        {
            using var document = UglyToad.PdfPig.PdfDocument.Open(path);
            Assert.Contains(technician, string.Join(" ", document.GetPage(1).GetWords().Select(w => w.Text)), StringComparison.Ordinal);
        }

        Assert.NotEqual(first, latest);
    }

    [Theory]
    [InlineData(new[] { "--job", "99" }, 4, "report: no job 99 in ")]
    [InlineData(new[] { "--machine", "Nobody's pump" }, 4, "report: no machine named \"Nobody's pump\"")]
    [InlineData(new[] { "--job", "1", "--machine", "P-101 feed pump" }, 2, "report: give either --job ID or --machine NAME")]
    [InlineData(new string[0], 2, "report: give either --job ID or --machine NAME")]
    [InlineData(new[] { "--job", "one" }, 2, "tornvik: --job takes a job number from 1 up, not \"one\"")]
    [InlineData(new[] { "--job", "0" }, 2, "tornvik: --job takes a job number from 1 up, not \"0\"")]
    public void A_report_that_cannot_be_written_exits_with_its_code_and_says_why_first(string[] what, int code, string message)
    {
        // With the jobs saved, the row that gives both --job and --machine names records that
        // exist, so its exit code 2 comes from the request alone.
        SaveTwoJobs();
        var output = Path.Combine(_folder, "r.pdf");
        using var p = Run(["report", .. what, "--out", output, "--data-dir", DataDir]);
        Assert.Equal(code, p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.StartsWith(message, p.Stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void Without_out_or_without_records_it_exits_2_or_3()
    {
        // No records exist at this point either, so exit code 2 rather than 3 shows that the
        // missing --out is reported ahead of them.
        using (var p = Run("report", "--job", "1", "--data-dir", DataDir))
        {
            Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.StartsWith("tornvik: report needs --out FILE.pdf", p.Stderr, StringComparison.Ordinal);
        }

        // A data folder that is not there: the command reads, it never creates the folder or the records.
        using (var p = Run("report", "--job", "1", "--out", Path.Combine(_folder, "r.pdf"), "--data-dir", DataDir))
        {
            Assert.Equal(3, p.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.StartsWith("report: ", p.Stderr, StringComparison.Ordinal);
        }

        Assert.False(Directory.Exists(DataDir));
    }

    private ProgramProcess Run(params string[] args) => ProgramProcess.Start(args, NoDisplay);

    private (long First, long Latest) SaveTwoJobs()
    {
        Directory.CreateDirectory(DataDir);
        var time = TimeProvider.System;
        // The store is disposed on return, before the child process opens the same database.
        using var store = RecordStore.Open(Path.Combine(DataDir, RecordStore.FileName), time, new Log(time)).Store!;
        var machine = new MachineEntry("P-101 feed pump", "Hall 2, bay 4", 1480f, CouplingType.ShortFlexible);
        var tolerance = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, machine.Duty, false);
        var result = new AlignmentResult(0.0007f, 0.084f, -0.00065f, -0.044f, 0.26f, 0.48f, -0.06f, -0.08f, tolerance.Classify(0.0007f, 0.084f, -0.00065f, -0.044f));
        JobDraft Draft(string technician) => new(
            machine, technician, "K7Q2", new MachineDistances(400f, 100f, 150f, 300f), false, ToleranceRecord.From(tolerance), result,
            new SoftFootValues(float.NaN, float.NaN, float.NaN, float.NaN), new ShimSuggestion(0.25f, -1, 0.5f, -1));
        var first = store.SaveJob(Draft("A. Lindqvist"))!.Value;
        var latest = store.SaveJob(Draft("B. Okafor"))!.Value;
        return (first, latest);
    }
}
