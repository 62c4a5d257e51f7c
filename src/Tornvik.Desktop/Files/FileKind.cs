namespace Tornvik.Desktop.Files;

/// <summary>What stands at a path that output is to go to, links followed.</summary>
public enum FileKind
{
    /// <summary>Nothing yet.</summary>
    Missing,

    /// <summary>A regular file, replaced whole.</summary>
    RegularFile,

    /// <summary>A folder.</summary>
    Folder,

    /// <summary>A character device (a terminal, /dev/null): written in place.</summary>
    CharacterDevice,

    /// <summary>A block device, a pipe or a socket: never written.</summary>
    Other,
}
