using Mono.Unix.Native;

namespace Tornvik.Desktop.Files;

/// <summary>
/// A file as the file system knows it: its kind and, on Unix, its device and inode after every
/// link is followed, so two paths that reach one file (through a linked folder, a hard link, a
/// "..") are known to be the same.
/// </summary>
public readonly record struct FileTarget(FileKind Kind, ulong Device, ulong Inode)
{
    /// <summary>What is at <paramref name="path"/>.</summary>
    public static FileTarget Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsWindows())
        {
            // No inodes here; the kind is all that is known and paths are compared as text.
            return new(Directory.Exists(path) ? FileKind.Folder : File.Exists(path) ? FileKind.RegularFile : FileKind.Missing, 0, 0);
        }

        if (Syscall.stat(path, out var st) != 0)
        {
            return new(FileKind.Missing, 0, 0);
        }

        var kind = (st.st_mode & FilePermissions.S_IFMT) switch
        {
            FilePermissions.S_IFREG => FileKind.RegularFile,
            FilePermissions.S_IFDIR => FileKind.Folder,
            FilePermissions.S_IFCHR => FileKind.CharacterDevice,
            _ => FileKind.Other,
        };
        return new(kind, st.st_dev, st.st_ino);
    }

    /// <summary>Whether <paramref name="a"/> and <paramref name="b"/> are one existing file.</summary>
    public static bool Same(string a, string b)
    {
        var x = Of(a);
        if (x.Kind == FileKind.Missing)
        {
            return false;
        }

        if (OperatingSystem.IsWindows())
        {
            return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.OrdinalIgnoreCase);
        }

        var y = Of(b);
        return y.Kind != FileKind.Missing && x.Device == y.Device && x.Inode == y.Inode;
    }
}
