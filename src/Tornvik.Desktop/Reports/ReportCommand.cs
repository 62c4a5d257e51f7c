using Tornvik.Desktop.Files;
using Tornvik.Platform.Logging;
using Tornvik.Records;

namespace Tornvik.Desktop.Reports;

/// <summary>
/// <c>tornvik report --job ID --out FILE.pdf</c> and <c>tornvik report --machine NAME --out FILE.pdf</c>
/// (the machine's latest job): reads the records without changing them and writes the job's report.
/// Exit codes: 0 written; 2 bad request; 3 the records cannot be opened; 4 no such job, machine or
/// job of that machine; 5 the report cannot be written. Each failure is one line on the error writer.
/// </summary>
public static class ReportCommand
{
    public const int Written = 0;
    public const int BadRequest = 2;
    public const int RecordsUnavailable = 3;
    public const int NotFound = 4;
    public const int CannotWrite = 5;

    /// <summary>
    /// Appended in turn to the database path to give the names the report must not take; -wal, -shm
    /// and -journal are the endings SQLite gives its side files.
    /// </summary>
    private static readonly string[] DatabaseFiles = ["", "-wal", "-shm", "-journal"];

    public static int Run(ReportRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var error = request.Error;
        if ((request.JobId is null) == string.IsNullOrWhiteSpace(request.MachineName))
        {
            return Fail(error, BadRequest, "report: give either --job ID or --machine NAME");
        }

        if (request.JobId is <= 0)
        {
            return Fail(error, BadRequest, "report: --job takes a job number from 1 up");
        }

        if (string.IsNullOrWhiteSpace(request.OutputPath) || string.IsNullOrWhiteSpace(request.DatabasePath))
        {
            return Fail(error, BadRequest, "report: --out FILE.pdf is required");
        }

        string output, database;
        try
        {
            output = Path.GetFullPath(request.OutputPath);
            database = Path.GetFullPath(request.DatabasePath);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Fail(error, BadRequest, $"report: not a usable path: {ex.Message}");
        }

        if (request.Server is { } server)
        {
            if (OutputFile.Refusal(output) is { } refusedHere)
            {
                return Fail(error, CannotWrite, $"report: {output} cannot be written: {refusedHere}");
            }

            var plant = RecordStore.OpenServer(server, request.Time, new Log(request.Time), reader: true);
            return plant.Store is { } plantStore ? Report(plantStore, request, server.Display, output, error) : Fail(error, RecordsUnavailable, $"report: {plant.Problem}");
        }

        // Writing the report over the records (or their journal files) would destroy them. The
        // files themselves are compared, so a linked folder or a hard link cannot hide them; SQLite
        // keeps the journal files of a linked records file beside the file it links to.
        var real = RealPath(database);
        if (DatabaseFiles.Any(suffix => IsSameFile(output, database + suffix) || IsSameFile(output, real + suffix)))
        {
            return Fail(error, BadRequest, $"report: {output} is the records database; choose another file");
        }

        if (OutputFile.Refusal(output) is { } refused)
        {
            return Fail(error, CannotWrite, $"report: {output} cannot be written: {refused}");
        }

        var opening = RecordStore.Open(database, request.Time, new Log(request.Time), RecordOpenMode.ExistingOnly, TimeSpan.FromSeconds(2));
        if (opening.Store is not { } store)
        {
            return Fail(error, RecordsUnavailable, $"report: {opening.Problem}");
        }

        return Report(store, request, database, output, error);
    }

    // The job asked for, from either store, and its report written.
    private static int Report(RecordStore store, ReportRequest request, string database, string output, TextWriter error)
    {
        using (store)
        {
            JobRecord? job;
            if (request.JobId is { } id)
            {
                job = store.ReadJob(id);
                if (job is null)
                {
                    return store.LastProblem is { } problem
                        ? Fail(error, RecordsUnavailable, $"report: {problem}")
                        : Fail(error, NotFound, $"report: no job {id} in {database}");
                }
            }
            else
            {
                var name = request.MachineName!.Trim();
                if (store.FindMachine(name) is null)
                {
                    return store.LastProblem is { } problem
                        ? Fail(error, RecordsUnavailable, $"report: {problem}")
                        : Fail(error, NotFound, $"report: no machine named \"{JobReport.Clean(name, 80)}\" in {database}");
                }

                job = store.LatestJob(name);
                if (job is null)
                {
                    // Jobs that are there but cannot be read are not "no jobs".
                    return store.LastProblem is { } problem
                        ? Fail(error, RecordsUnavailable, $"report: {problem}")
                        : Fail(error, NotFound, $"report: the machine \"{JobReport.Clean(name, 80)}\" has no jobs");
                }
            }

            return Write(job, output, error);
        }
    }

    // Rendered in memory first, then written whole or not at all.
    private static int Write(JobRecord job, string output, TextWriter error)
    {
        byte[] pdf;
        try
        {
            using var memory = new MemoryStream();
            JobReport.Write(job, memory);
            pdf = memory.ToArray();
        }
        catch (InvalidOperationException ex)
        {
            return Fail(error, CannotWrite, $"report: the report cannot be made: {ex.Message}");
        }

        return OutputFile.Write(output, pdf) is { } problem
            ? Fail(error, CannotWrite, $"report: {output} could not be written: {problem}")
            : Written;
    }

    private static string RealPath(string path)
    {
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A loop of links: opening the records fails and says so.
            return path;
        }
    }

    private static bool IsSameFile(string output, string databaseFile)
    {
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (string.Equals(output, databaseFile, comparison) || FileTarget.Same(output, databaseFile))
        {
            return true;
        }

        // A journal file that is not there now may be made later under that name, in that folder.
        return string.Equals(Path.GetFileName(output), Path.GetFileName(databaseFile), comparison)
            && FileTarget.Same(Path.GetDirectoryName(output)!, Path.GetDirectoryName(databaseFile)!);
    }

    // One line, whatever the message holds (SQLite's texts can run over several).
    private static int Fail(TextWriter error, int code, string line)
    {
        error.WriteLine(string.Join(' ', line.Split((char[])['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)));
        return code;
    }
}
