using Mono.Unix.Native;

namespace Tornvik.Desktop.Tests.Files;

/// <summary>
/// A test that makes device nodes or mounts a small file system of its own: it runs as root on
/// Linux (as ./test.sh and CI do) and is skipped, saying why, anywhere else.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || Syscall.geteuid() != 0)
        {
            Skip = "needs root on Linux: it makes device nodes and mounts a private tmpfs";
        }
    }
}
