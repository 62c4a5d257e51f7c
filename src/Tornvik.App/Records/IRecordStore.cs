namespace Tornvik.Records;

/// <summary>
/// Machine records: the embedded file of one computer, or a plant's shared server. Both keep the
/// same schema and take the same calls; neither throws once open (a failure sets
/// <see cref="LastProblem"/> and returns nothing).
/// </summary>
public interface IRecordStore : IDisposable
{
    /// <summary>The file, or the server's address without a password.</summary>
    string FilePath { get; }

    /// <summary>What went wrong in the last operation that failed, or null.</summary>
    string? LastProblem { get; }

    /// <summary>The kind of <see cref="LastProblem"/>.</summary>
    RecordProblem LastProblemKind { get; }

    /// <summary>True when the records are read and never written (a newer program's server schema).</summary>
    bool ReadOnly { get; }

    long? SaveJob(JobDraft job);

    bool AddAsLeft(long jobId, AlignmentResult asLeft);

    bool SetSoftFoot(long jobId, SoftFootValues softFoot);

    IReadOnlyList<MachineRecord> ListMachines();

    MachineRecord? FindMachine(string name);

    IReadOnlyList<JobRecord> ListJobs(long machineId);

    JobRecord? ReadJob(long jobId);

    JobRecord? LatestJob(string machineName);
}
