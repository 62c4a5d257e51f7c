/*
 * Runs the whole program with a screenshot target that is awkward to write, then checks its exit
 * code, its message and what is left at the target. Exit code 0 means the picture was written and
 * 1 that it was not. The full disk exists only inside the mount namespace of
 * FileNodes.InFullSpace, so that test's script prints what it finds there and the assertions read
 * its output.
 */
using Mono.Unix.Native;

namespace Tornvik.Desktop.Tests.Files;

/// <summary><c>--screenshot</c> onto what is already there: a picture on a full disk, a device, a pipe.</summary>
public sealed class ScreenshotTargetTests(OwnDisplay display) : IClassFixture<OwnDisplay>, IDisposable
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-shot-target-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [RootFact]
    public void A_screenshot_that_does_not_fit_on_the_disk_leaves_the_picture_that_was_there()
    {
        var space = Directory.CreateDirectory(Path.Combine(_folder, "space")).FullName;
        // The old picture is stored first, then dd writes until the 256 KB are used up. The config
        // and data folders lie outside that space, so only the screenshot meets the full disk. C#
        // fills in the braces, the shell everything with a dollar sign.
        var (exit, output) = FileNodes.InFullSpace(space, 256, $"""
            printf 'the picture that was there' > "$SPACE/keep.png"
            dd if=/dev/zero of="$SPACE/fill" bs=1k 2>/dev/null
            dotnet "$TORNVIK" --config-dir "{_folder}/config" --data-dir "{_folder}/data" --screenshot "$SPACE/keep.png" --screenshot-after 1 2>&1
            echo "exit=$?"
            echo "kept=$(cat "$SPACE/keep.png")"
            echo "files=$(ls -A "$SPACE" | tr '\n' ' ')"
            """,
            new Dictionary<string, string> { ["DISPLAY"] = display.Name, ["XAUTHORITY"] = string.Empty, ["WAYLAND_DISPLAY"] = string.Empty });

        // This is the script's own exit code, 90 if the mount failed; the program's is in the line
        // "exit=1".
        Assert.True(exit == 0, output);
        Assert.Contains("exit=1", output, StringComparison.Ordinal);
        Assert.Contains("kept=the picture that was there", output, StringComparison.Ordinal);
        // The listing would show a half-written temporary file.
        Assert.Contains("files=fill keep.png \n", output, StringComparison.Ordinal);
        Assert.Contains($"tornvik: the screenshot could not be written to {space}/keep.png: no space left on the device", output, StringComparison.Ordinal);
    }

    [RootFact]
    public void A_character_device_is_written_in_place_and_its_errors_are_reported()
    {
        var nothing = Path.Combine(_folder, "null");
        var full = Path.Combine(_folder, "full");
        FileNodes.CharacterDevice(nothing, "null");
        FileNodes.CharacterDevice(full, "full");

        using (var program = ProgramProcess.Start(["--screenshot", nothing, "--screenshot-after", "1"], display: display))
        {
            Assert.True(program.WaitForExit(Limit) == 0, program.Stderr);
        }

        using (var program = ProgramProcess.Start(["--screenshot", full, "--screenshot-after", "1"], display: display))
        {
            Assert.Equal(1, program.WaitForExit(Limit));
            Assert.Contains($"tornvik: the screenshot could not be written to {full}: no space left on the device", program.Stderr, StringComparison.Ordinal);
        }

        // Still device nodes, so neither run put a regular file in their place.
        Assert.Equal((FilePermissions.S_IFCHR, FilePermissions.S_IFCHR), (FileNodes.Type(nothing), FileNodes.Type(full)));
    }

    [Fact]
    public void A_pipe_is_not_written_over()
    {
        var pipe = Path.Combine(_folder, "pipe.png");
        // Nobody reads from this pipe, so a program that opened it for writing would hang instead
        // of exiting.
        FileNodes.Fifo(pipe);

        using var program = ProgramProcess.Start(["--screenshot", pipe, "--screenshot-after", "1"], display: display);

        Assert.Equal(1, program.WaitForExit(Limit));
        Assert.Contains($"tornvik: the screenshot could not be written to {pipe}: it is not a regular file", program.Stderr, StringComparison.Ordinal);
        Assert.Equal(FilePermissions.S_IFIFO, FileNodes.Type(pipe));
    }
}
