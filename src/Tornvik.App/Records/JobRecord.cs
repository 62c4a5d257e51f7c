namespace Tornvik.Records;

/// <summary>
/// A stored job: one alignment of a machine, with the local and UTC time it was saved, the unit
/// its values were shown in, the as-found result and, once measured after correcting, the as-left one.
/// </summary>
public sealed record JobRecord(
    long Id,
    long MachineId,
    MachineEntry Machine,
    DateTimeOffset LocalTime,
    DateTimeOffset UtcTime,
    string Technician,
    string KitPairCode,
    MachineDistances Distances,
    bool Inch,
    ToleranceRecord Tolerance,
    AlignmentResult AsFound,
    SoftFootValues SoftFoot,
    ShimSuggestion Shims,
    AlignmentResult? AsLeft,
    JobCorrections? Corrections = null)
{
    /// <summary>How the readings were taken, when the job's records say.</summary>
    public JobReadings? Readings { get; init; }

    /// <summary>The job's global id, made where it was measured; empty for none.</summary>
    public Guid Uid { get; init; }

    /// <summary>The computer the job was measured on; empty when not known.</summary>
    public string Computer { get; init; } = string.Empty;

    /// <summary>When the machine's details were last entered, or null when not known.</summary>
    public DateTimeOffset? MachineEditedAt { get; init; }
}
