using System.Globalization;
using System.Runtime.InteropServices;

namespace Tornvik.FrameBench;

/// <summary>The machine a figure was taken on: the CPU, its cores, and the OpenGL renderer of the open window.</summary>
internal static partial class Machine
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlVersion = 0x1F02;

    public static string Describe()
    {
        var cpu = Cpu() ?? RuntimeInformation.ProcessArchitecture.ToString();
        var gl = Gl(GlRenderer);
        var version = Gl(GlVersion);
        var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "none";
        return string.Create(CultureInfo.InvariantCulture, $"{cpu}, {Environment.ProcessorCount} logical cores; OpenGL {gl ?? "unknown"} ({version ?? "unknown version"}); DISPLAY {display}; {RuntimeInformation.FrameworkDescription}");
    }

    private static string? Cpu()
    {
        try
        {
            return File.ReadLines("/proc/cpuinfo")
                .FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal))?
                .Split(':', 2)[1].Trim();
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>A string of the current OpenGL context (the window's, on this thread), or null off Linux or without one.</summary>
    private static string? Gl(uint name)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            var p = GlGetString(name);
            return p == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(p);
        }
        catch (DllNotFoundException)
        {
            return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial IntPtr GlGetString(uint name);
}
