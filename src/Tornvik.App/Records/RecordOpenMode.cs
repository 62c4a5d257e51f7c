namespace Tornvik.Records;

/// <summary>How <see cref="RecordStore.Open"/> treats a missing or unusable file.</summary>
public enum RecordOpenMode
{
    /// <summary>The program: create a missing file; move an unusable one aside and start a new one.</summary>
    CreateAndRepair,

    /// <summary>A reader such as the report command: the file must exist, and nothing is moved or created.</summary>
    ExistingOnly,
}
