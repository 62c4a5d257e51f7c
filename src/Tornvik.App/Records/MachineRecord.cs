namespace Tornvik.Records;

/// <summary>A stored machine with its row id and the number of jobs recorded for it.</summary>
public sealed record MachineRecord(long Id, MachineEntry Machine, int JobCount)
{
    /// <summary>The machine's global id; empty when not known.</summary>
    public Guid Uid { get; init; }

    /// <summary>When its details were last entered, or null when not known.</summary>
    public DateTimeOffset? EditedAt { get; init; }
}
