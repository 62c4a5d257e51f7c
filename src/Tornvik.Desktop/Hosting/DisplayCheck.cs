namespace Tornvik.Desktop.Hosting;

/// <summary>Whether a window can be opened at all: on Linux raylib kills the process without a display.</summary>
public static class DisplayCheck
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
        return string.IsNullOrEmpty(x) && string.IsNullOrEmpty(wayland)
            ? "no display: DISPLAY is not set (start it from a desktop session, or under xvfb-run)"
            : null;
    }
}
