namespace Tornvik.Platform.Services;

/// <summary>Why a file could not be written, in the terms the user acts on.</summary>
public enum StorageFailure
{
    /// <summary>Anything else: the exception's text says what.</summary>
    Other,

    /// <summary>The folder, the file or the whole disk may not be written.</summary>
    ReadOnly,

    /// <summary>No space is left on the disk.</summary>
    DiskFull,
}

/// <summary>Sorts the exceptions of file operations into <see cref="StorageFailure"/>s.</summary>
public static class StorageFailures
{
    // errno values carried in an IOException's HResult on Linux and macOS.
    private const int ENOSPC = 28;
    private const int EROFS = 30;

    // Windows' codes for a full disk and a write-protected medium.
    private const int ERROR_DISK_FULL = 112;
    private const int ERROR_HANDLE_DISK_FULL = 39;
    private const int ERROR_WRITE_PROTECT = 19;

    /// <summary>The kind of <paramref name="ex"/>.</summary>
    public static StorageFailure Of(Exception ex) => ex switch
    {
        UnauthorizedAccessException => StorageFailure.ReadOnly,
        IOException io => Code(io) switch
        {
            ENOSPC when !OperatingSystem.IsWindows() => StorageFailure.DiskFull,
            EROFS when !OperatingSystem.IsWindows() => StorageFailure.ReadOnly,
            ERROR_DISK_FULL or ERROR_HANDLE_DISK_FULL when OperatingSystem.IsWindows() => StorageFailure.DiskFull,
            ERROR_WRITE_PROTECT when OperatingSystem.IsWindows() => StorageFailure.ReadOnly,
            _ => StorageFailure.Other,
        },
        _ => StorageFailure.Other,
    };

    private static int Code(IOException io) => io.HResult & 0xFFFF;
}
