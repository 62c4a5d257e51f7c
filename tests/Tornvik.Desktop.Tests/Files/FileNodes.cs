using System.Diagnostics;
using Mono.Unix.Native;

namespace Tornvik.Desktop.Tests.Files;

/// <summary>Device nodes, pipes and a full disk of the tests' own, made with the system's tools.</summary>
internal static class FileNodes
{
    /// <summary>A character device node at <paramref name="path"/>: "null" (1, 3) or "full" (1, 7).</summary>
    public static void CharacterDevice(string path, string which) =>
        Run("mknod", path, "c", "1", which == "full" ? "7" : "3");

    public static void Fifo(string path) => Run("mkfifo", path);

    public static FilePermissions Type(string path)
    {
        Assert.Equal(0, Syscall.lstat(path, out var st));
        return st.st_mode & FilePermissions.S_IFMT;
    }

    /// <summary>
    /// Runs <paramref name="script"/> with sh in a mount namespace of its own, where $SPACE is a
    /// tmpfs of <paramref name="kilobytes"/> that is full but for what the script leaves; what the
    /// script prints on standard output and error, and its exit code.
    /// </summary>
    public static (int Exit, string Output) InFullSpace(string space, int kilobytes, string script, IDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo("unshare", ["-m", "--propagation", "private", "sh", "-c",
            $"mount -t tmpfs -o size={kilobytes}k tornvik-test \"$SPACE\" || exit 90\n{script}"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["SPACE"] = space;
        info.Environment["TORNVIK"] = Path.Combine(AppContext.BaseDirectory, "tornvik.dll");
        foreach (var (k, v) in environment ?? new Dictionary<string, string>())
        {
            info.Environment[k] = v;
        }

        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(120)), "the script did not end");
        return (p.ExitCode, stdout + stderr.Result);
    }

    private static void Run(string tool, params string[] args)
    {
        using var p = Process.Start(tool, args);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
