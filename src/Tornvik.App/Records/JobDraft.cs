namespace Tornvik.Records;

/// <summary>
/// What the program knows of a job when its first result is shown; the store adds the id, and the
/// times unless <see cref="MeasuredAt"/> gives them (a job saved later than it was measured).
/// </summary>
public sealed record JobDraft(
    MachineEntry Machine,
    string Technician,
    string KitPairCode,
    MachineDistances Distances,
    bool Inch,
    ToleranceRecord Tolerance,
    AlignmentResult AsFound,
    SoftFootValues SoftFoot,
    ShimSuggestion Shims,
    DateTimeOffset? MeasuredAt = null,
    JobCorrections? Corrections = null)
{
    /// <summary>The job's global id; null: a new one is made when it is saved.</summary>
    public Guid? Id { get; init; }

    /// <summary>The machine's global id, for a machine not yet in the records; null: a new one.</summary>
    public Guid? MachineId { get; init; }

    /// <summary>When the machine's details were entered; null: when the job is saved.</summary>
    public DateTimeOffset? MachineEditedAt { get; init; }

    /// <summary>The computer the job was measured on.</summary>
    public string Computer { get; init; } = string.Empty;
}
