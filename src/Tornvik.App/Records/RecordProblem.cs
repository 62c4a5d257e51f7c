namespace Tornvik.Records;

/// <summary>What kept the records from being opened or written, in the terms the user acts on.</summary>
public enum RecordProblem
{
    /// <summary>Nothing went wrong.</summary>
    None,

    /// <summary>The folder or the file cannot be written (a read-only folder, file or disk).</summary>
    ReadOnly,

    /// <summary>The disk holding the records is full.</summary>
    DiskFull,

    /// <summary>Another program holds the file.</summary>
    InUse,

    /// <summary>A newer version of the program wrote the file.</summary>
    Newer,

    /// <summary>The file was unusable (damaged, or another program's) and was kept aside.</summary>
    SetAside,

    /// <summary>A plant's server cannot be reached, or refused the connection.</summary>
    Unreachable,

    /// <summary>Anything else; the log says what.</summary>
    Other,
}
