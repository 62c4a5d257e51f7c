namespace Tornvik.Records;

/// <summary>Writes a job's report file for the window; the host supplies it (the PDF writer lives with the window).</summary>
public interface IJobReportWriter
{
    /// <summary>
    /// Writes the report of <paramref name="job"/> under a new name (an existing file is never
    /// replaced) and returns the file's full path.
    /// </summary>
    /// <exception cref="IOException">The file or its folder could not be written.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    /// <exception cref="InvalidOperationException">The report could not be made (no font).</exception>
    string Write(JobRecord job);
}
