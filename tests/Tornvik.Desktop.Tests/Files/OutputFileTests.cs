/*
 * Tries OutputFile.Write and FileTarget.Same on real links, pipes, folders and device nodes. Write
 * returns null on success and otherwise the reason as text, so the tests check that answer and
 * then what is left on disk. Each test has a temporary folder of its own, removed in Dispose, and
 * FileNodes.Type reads a path's type without following links.
 */
using Mono.Unix.Native;
using Tornvik.Desktop.Files;

namespace Tornvik.Desktop.Tests.Files;

public sealed class OutputFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-output-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_file_is_replaced_whole_and_a_link_to_it_stays_a_link()
    {
        var real = Path.Combine(_folder, "real.pdf");
        var link = Path.Combine(_folder, "link.pdf");
        // Longer than the new text, so a tail left by overwriting in place would show.
        File.WriteAllText(real, "the old report, longer than the new one");
        File.CreateSymbolicLink(link, real);

        Assert.Null(OutputFile.Write(link, "new"u8));

        Assert.Equal("new", File.ReadAllText(real));
        Assert.Equal(FilePermissions.S_IFLNK, FileNodes.Type(link));
        // The full listing also proves that no temporary file stays behind; it is sorted because
        // the system promises no order.
        Assert.Equal(["link.pdf", "real.pdf"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_a_pipe_or_a_missing_folder_is_refused_and_left_as_it_is()
    {
        var pipe = Path.Combine(_folder, "pipe");
        FileNodes.Fifo(pipe);

        // Opening a pipe for writing blocks until someone reads, so the refusal has to come before
        // any open.
        Assert.Equal("it is not a regular file", OutputFile.Write(pipe, "x"u8));
        Assert.Equal("it is a folder; give a file name", OutputFile.Write(_folder, "x"u8));
        Assert.StartsWith("the folder ", OutputFile.Write(Path.Combine(_folder, "none", "a.pdf"), "x"u8), StringComparison.Ordinal);

        Assert.Equal(FilePermissions.S_IFIFO, FileNodes.Type(pipe));
        // The missing folder was not created either.
        Assert.Equal(["pipe"], Directory.GetFileSystemEntries(_folder).Select(Path.GetFileName));
    }

    [RootFact]
    public void A_character_device_is_written_in_place_and_its_errors_are_reported()
    {
        var nothing = Path.Combine(_folder, "null");
        var full = Path.Combine(_folder, "full");
        FileNodes.CharacterDevice(nothing, "null");
        FileNodes.CharacterDevice(full, "full");

        Assert.Null(OutputFile.Write(nothing, "x"u8));
        // Every write to this device fails as on a full disk, with no disk to fill.
        Assert.Equal("no space left on the device", OutputFile.Write(full, "x"u8));

        // Replacing the node by a renamed file would have left a regular file here.
        Assert.Equal((FilePermissions.S_IFCHR, FilePermissions.S_IFCHR), (FileNodes.Type(nothing), FileNodes.Type(full)));
        Assert.Equal(2, Directory.GetFileSystemEntries(_folder).Length);
    }

    [Fact]
    public void Two_paths_to_one_file_are_one_file()
    {
        var file = Path.Combine(_folder, "a.db");
        File.WriteAllText(file, "records");
        var linkedFolder = Path.Combine(_folder, "linked");
        Directory.CreateSymbolicLink(linkedFolder, _folder);
        var hard = Path.Combine(_folder, "hard.db");
        // A hard link has its own path and nothing to resolve, so comparing resolved paths would
        // not recognise it.
        Assert.Equal(0, Syscall.link(file, hard));

        Assert.True(FileTarget.Same(Path.Combine(linkedFolder, "a.db"), file));
        Assert.True(FileTarget.Same(hard, file));
        // A path with no file behind it gives false and no exception.
        Assert.False(FileTarget.Same(Path.Combine(_folder, "b.db"), file));
        // Equal contents do not make two files one.
        File.WriteAllText(Path.Combine(_folder, "c.db"), "records");
        Assert.False(FileTarget.Same(Path.Combine(_folder, "c.db"), file));
    }
}
