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
    JobCorrections? Corrections = null);
