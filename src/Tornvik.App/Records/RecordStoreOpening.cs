namespace Tornvik.Records;

/// <summary>
/// How opening the records database went: the store, or null when records cannot be kept this
/// session; what was wrong (for the log or the command line); where an unusable file was moved;
/// and the kind of problem, for the words a pop-up gives.
/// </summary>
public sealed record RecordStoreOpening(RecordStore? Store, string? Problem, string? SetAsidePath, RecordProblem Kind = RecordProblem.None);
