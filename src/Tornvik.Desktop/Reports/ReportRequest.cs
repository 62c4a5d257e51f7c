namespace Tornvik.Desktop.Reports;

/// <summary>
/// What <c>tornvik report</c> was asked: the records file, the job by id or the latest job of a
/// machine by name (exactly one of the two), the PDF to write, and where to write the error line.
/// </summary>
public sealed record ReportRequest(string DatabasePath, long? JobId, string? MachineName, string OutputPath, TextWriter Error)
{
    /// <summary>The clock for opening the records; the system's when not given.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The plant's records server to read instead of the file, or null.</summary>
    public Records.Plant.PlantAddress? Server { get; init; }
}
