using System.Diagnostics;
using Tornvik.Platform.Logging;

namespace Tornvik.Platform.Services;

/// <summary>
/// Opens web addresses with the desktop's handler (xdg-open, open, or the Windows shell). Only
/// http and https addresses are passed on, as one argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly Log _log;

    /// <summary>Logs refusals and failures to <paramref name="log"/>.</summary>
    public DesktopUrlOpener(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <inheritdoc/>
    public bool OpenUrl(string url)
    {
        if (!WebAddress.IsWebAddress(url, out var uri))
        {
            _log.Warning($"Refused to open \"{url}\": only http and https addresses are opened");
            return false;
        }

        try
        {
            var start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(uri!.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add(uri!.AbsoluteUri);
            }

            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {uri!.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
