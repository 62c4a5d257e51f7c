using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Tornvik.TestSupport;

/// <summary>
/// A pseudo-terminal pair for serial-port tests: the program opens <see cref="DevicePath"/> as its
/// serial port; the test reads and writes the other end through <see cref="Controller"/>.
/// Linux and macOS only (<see cref="TryCreate"/> returns null elsewhere).
/// </summary>
public sealed class PseudoTerminal : IDisposable
{
    private const int OpenReadWrite = 2;
    private const int NoControllingTerminal = 0x100;

    private PseudoTerminal(FileStream controller, string devicePath)
    {
        Controller = controller;
        DevicePath = devicePath;
    }

    /// <summary>The end the program under test opens, for example "/dev/pts/3".</summary>
    public string DevicePath { get; }

    /// <summary>The other end: what the program writes comes out here, and what is written here reaches the program.</summary>
    public FileStream Controller { get; }

    public static PseudoTerminal? TryCreate()
    {
        if (OperatingSystem.IsWindows())
        {
            return null;
        }

        var fd = posix_openpt(OpenReadWrite | NoControllingTerminal);
        if (fd < 0 || grantpt(fd) != 0 || unlockpt(fd) != 0)
        {
            return null;
        }

        var name = Marshal.PtrToStringAnsi(ptsname(fd));
        if (name is null)
        {
            return null;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        return new PseudoTerminal(new FileStream(handle, FileAccess.ReadWrite, 1, isAsync: false), name);
    }

    public void Dispose() => Controller.Dispose();

#pragma warning disable SYSLIB1054, CA5392 // plain libc calls
    [DllImport("libc", SetLastError = true)]
    private static extern int posix_openpt(int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int grantpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int unlockpt(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern IntPtr ptsname(int fd);
#pragma warning restore SYSLIB1054, CA5392
}
