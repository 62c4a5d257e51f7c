namespace Tornvik.Records;

/// <summary>A value in a records file that the store cannot take as it is; the row it is in is skipped and reported.</summary>
internal sealed class UnreadableRecordException(string message) : Exception(message);
