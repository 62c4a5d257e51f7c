namespace Tornvik.Records;

/// <summary>
/// How opening the records database went: the store, or null when records cannot be kept this
/// session; what was wrong (for a pop-up or the command line); and where an unusable file was moved.
/// </summary>
public sealed record RecordStoreOpening(RecordStore? Store, string? Problem, string? SetAsidePath);
