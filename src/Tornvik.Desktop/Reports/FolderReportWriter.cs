using System.Globalization;
using Tornvik.Records;

namespace Tornvik.Desktop.Reports;

/// <summary>
/// The window's report buttons: each report goes into one folder (the data folder's
/// <c>reports</c>) under the job's safe file name, with a number added when that name is taken,
/// written to a temporary file first so that a failed write leaves no half file behind.
/// </summary>
public sealed class FolderReportWriter(string folder) : IJobReportWriter
{
    /// <summary>The folder the reports go into.</summary>
    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>The reports folder inside a data folder.</summary>
    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, "reports");

    public string Write(JobRecord job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Directory.CreateDirectory(Folder);
        var name = JobReport.FileNameFor(job);
        var stem = Path.GetFileNameWithoutExtension(name);
        var target = Path.Combine(Folder, name);
        for (var n = 2; File.Exists(target); n++)
        {
            target = Path.Combine(Folder, string.Create(CultureInfo.InvariantCulture, $"{stem}-{n}.pdf"));
        }

        var temporary = target + ".part";
        try
        {
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JobReport.Write(job, stream);
            }

            // A report that appeared meanwhile under that name is not replaced.
            File.Move(temporary, target, overwrite: false);
            return target;
        }
        finally
        {
            if (File.Exists(temporary))
            {
                File.Delete(temporary);
            }
        }
    }
}
