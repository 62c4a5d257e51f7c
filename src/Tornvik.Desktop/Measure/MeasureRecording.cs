namespace Tornvik.Desktop.Measure;

/// <summary>
/// <c>measure --record --machine NAME</c>: the records file the result is saved in as a job of
/// the machine named, and the settings folder whose technician and tolerance choice the job takes,
/// as the window's would.
/// </summary>
public sealed record MeasureRecording(string RecordsPath, string MachineName, string ConfigFolder);
