/*
 * Turns one report request into a PDF on disk and a process exit code. Run first checks the
 * request and both paths, so a refused request does not open the database; it then opens the
 * store, looks up one job and hands it to WriteAtomically while the store is still open. Failures
 * leave through Fail, which prints the line and passes the code back.
 */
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
        // The two tests are equal when both selectors are given or neither is. Job 5 with machine
        // "A" gives false == false and is refused; job 5 with a blank name gives false == true and
        // passes as a job request.
        if ((request.JobId is null) == string.IsNullOrWhiteSpace(request.MachineName))
        {
            return Fail(error, BadRequest, "report: give either --job ID or --machine NAME");
        }

        // A null JobId does not match this pattern, so machine requests pass on.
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
            // Both paths are made absolute before they are compared, so a relative name or one
            // containing ".." still matches the database it leads to.
            output = Path.GetFullPath(request.OutputPath);
            database = Path.GetFullPath(request.DatabasePath);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Fail(error, BadRequest, $"report: not a usable path: {ex.Message}");
        }

        // Writing the report over the records (or their journal files) would destroy them.
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        // With the database at /data/r.db, an output of /data/r.db-wal is refused; /data/R.DB is
        // refused too, except on Linux, where case counts.
        if (DatabaseFiles.Any(suffix => string.Equals(output, database + suffix, comparison)))
        {
            return Fail(error, BadRequest, $"report: {output} is the records database; choose another file");
        }

        if (Directory.Exists(output))
        {
            return Fail(error, CannotWrite, $"report: {output} is a folder; give a file name");
        }

        // The folder must exist already, because creating the temporary file in it does not create
        // folders.
        var folder = Path.GetDirectoryName(output);
        if (folder is null || !Directory.Exists(folder))
        {
            return Fail(error, CannotWrite, $"report: the folder {folder} does not exist");
        }

        var opening = RecordStore.Open(database, request.Time, new Log(request.Time), RecordOpenMode.ExistingOnly, TimeSpan.FromSeconds(2));
        // Without a store, Problem supplies the text of the error line; with one, the using block
        // below disposes it on every return.
        if (opening.Store is not { } store)
        {
            return Fail(error, RecordsUnavailable, $"report: {opening.Problem}");
        }

        using (store)
        {
            JobRecord? job;
            if (request.JobId is { } id)
            {
                job = store.ReadJob(id);
                if (job is null)
                {
                    // A null job alone is ambiguous: LastProblem tells a failed read (code 3) from
                    // a job that is not there (code 4).
                    return Fail(error, store.LastProblem is null ? NotFound : RecordsUnavailable, store.LastProblem is null ? $"report: no job {id} in {database}" : $"report: {store.LastProblem}");
                }
            }
            else
            {
                // The name cannot be null here: JobId is null, so the first check required a name
                // that is not blank.
                var name = request.MachineName!.Trim();
                if (store.FindMachine(name) is null)
                {
                    return Fail(error, store.LastProblem is null ? NotFound : RecordsUnavailable, store.LastProblem is null ? $"report: no machine named \"{JobReport.Clean(name, 80)}\" in {database}" : $"report: {store.LastProblem}");
                }

                job = store.LatestJob(name);
                if (job is null)
                {
                    return Fail(error, NotFound, $"report: the machine \"{JobReport.Clean(name, 80)}\" has no jobs");
                }
            }

            return WriteAtomically(job, output, error);
        }
    }

    // Through a temporary file in the same folder, renamed over the target: a failure never leaves half a PDF.
    private static int WriteAtomically(JobRecord job, string output, TextWriter error)
    {
        // For report.pdf this gives .report.pdf.<32 hex digits>.tmp; the fresh GUID keeps two runs
        // with the same target apart.
        var temp = Path.Combine(Path.GetDirectoryName(output)!, $".{Path.GetFileName(output)}.{Guid.NewGuid():N}.tmp");
        try
        {
            // The inner block closes the stream before the move, since Windows would refuse to
            // rename a file held open with FileShare.None.
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                JobReport.Write(job, stream);
                // The bytes are forced to disk before the rename, so that the final name is not
                // given to data still held in a cache.
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, output, overwrite: true);
            return Written;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Also reached when the temporary file was never created; File.Delete accepts a
            // missing file, and TryDelete swallows I/O and access errors so that the first failure
            // is the one reported.
            TryDelete(temp);
            return Fail(error, CannotWrite, $"report: {output} could not be written: {ex.Message}");
        }
    }

    private static int Fail(TextWriter error, int code, string line)
    {
        error.WriteLine(line);
        return code;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind, named as temporary.
        }
    }
}
