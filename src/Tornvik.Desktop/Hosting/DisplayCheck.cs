using System.Runtime.InteropServices;

namespace Tornvik.Desktop.Hosting;

/// <summary>Whether a window can be opened at all: on Linux raylib kills the process without a display.</summary>
public static partial class DisplayCheck
{
    /// <summary>Null when a display is there, else a one-line reason.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var x = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
        {
            return string.IsNullOrEmpty(wayland)
                ? "no display: DISPLAY is not set (start it from a desktop session, or under xvfb-run)"
                : "no X display: DISPLAY is not set (the window needs X11 or XWayland)";
        }

        // A DISPLAY that names no running server crashes the window library too: try it first.
        try
        {
            var display = XOpenDisplay(x);
            if (display == IntPtr.Zero)
            {
                return CannotOpen(x);
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display: the X11 client library (libX11.so.6) is not installed";
        }
    }

    /// <summary>The reason given when the X server named <paramref name="display"/> does not take the program's connection.</summary>
    public static string CannotOpen(string display) => $"no display: cannot open display {display} (is the X server running?)";

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
