using System.Runtime.InteropServices;

namespace Tornvik.FrameBench;

/// <summary>
/// The CPU time this thread has used, in milliseconds (Linux; NaN elsewhere). Under software
/// OpenGL the rasteriser's own threads do much of a frame's drawing, so the main thread's CPU
/// time shows what each path itself costs apart from the wait for the picture.
/// </summary>
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    public static double Milliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        return ClockGetTime(ThreadCpuTime, out var t) == 0 ? (t.Seconds * 1e3) + (t.Nanoseconds / 1e6) : double.NaN;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
