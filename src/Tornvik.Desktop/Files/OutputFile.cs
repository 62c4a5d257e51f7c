using System.Globalization;

namespace Tornvik.Desktop.Files;

/// <summary>
/// Writes a file the user named, whole or not at all: a regular file (or a new one) through a
/// temporary file beside it, flushed to disk and then renamed over it, so a failed write leaves
/// what was there; a character device the user named (/dev/null, a terminal) in place, with the
/// device's errors reported; anything else (a folder, a pipe, a block device) never. A link is
/// followed: its target is written and the link stays.
/// </summary>
public static class OutputFile
{
    private const int ENOSPC = 28;
    private const int EDQUOT = 122;

    /// <summary>Why <paramref name="path"/> cannot be written to, in a few words ("it is a folder"); null when it can be tried.</summary>
    public static string? Refusal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var target = FileTarget.Of(path);
        switch (target.Kind)
        {
            case FileKind.Folder:
                return "it is a folder; give a file name";
            case FileKind.Other:
                return "it is not a regular file";
            case FileKind.CharacterDevice:
                return null;
        }

        var folder = Path.GetDirectoryName(Final(path));
        return folder is null || FileTarget.Of(folder).Kind != FileKind.Folder ? $"the folder {folder} does not exist" : null;
    }

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>; null when written, else why not, in a few words.</summary>
    public static string? Write(string path, ReadOnlySpan<byte> bytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        string final;
        try
        {
            if (Refusal(path) is { } refused)
            {
                return refused;
            }

            final = Final(path);
            if (FileTarget.Of(final).Kind == FileKind.CharacterDevice)
            {
                using var device = new FileStream(final, FileMode.Open, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
                device.Write(bytes);
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Describe(ex);
        }

        var temporary = Path.Combine(Path.GetDirectoryName(final)!, string.Create(CultureInfo.InvariantCulture, $".{Path.GetFileName(final)}.{Guid.NewGuid():N}.tmp"));
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                file.Write(bytes);
                file.Flush(flushToDisk: true);
            }

            // Looked at again just before: something put in the way meanwhile is not replaced.
            if (FileTarget.Of(final).Kind is not (FileKind.Missing or FileKind.RegularFile))
            {
                TryDelete(temporary);
                return "it is not a regular file";
            }

            File.Move(temporary, final, overwrite: true);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temporary);
            return Describe(ex);
        }
    }

    /// <summary>A write's failure in a few words.</summary>
    public static string Describe(Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        return ex switch
        {
            IOException { HResult: ENOSPC } => "no space left on the device",
            IOException { HResult: EDQUOT } => "the disk quota is used up",
            UnauthorizedAccessException => "permission denied",
            PathTooLongException => "the name is too long",
            DirectoryNotFoundException => "the folder does not exist",

            // The folder is there, yet the file cannot be made in it (as in /proc).
            FileNotFoundException or ArgumentException or NotSupportedException => "the file system refuses the name",
            _ => ex.Message.ReplaceLineEndings(" "),
        };
    }

    // The path with every link followed to the file it names, which need not exist yet.
    private static string Final(string path)
    {
        var full = Path.GetFullPath(path);
        try
        {
            return File.ResolveLinkTarget(full, returnFinalTarget: true)?.FullName ?? full;
        }
        catch (IOException)
        {
            // A loop of links: opening it fails, and says so.
            return full;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind under a hidden temporary name; the failure is reported anyway.
        }
    }
}
