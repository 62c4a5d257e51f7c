using Tornvik.Platform.Logging;

namespace Tornvik.Platform.Services;

/// <summary>
/// Keeps the requested screen sleep time-out. A desktop's power management belongs to the user,
/// so the value is noted, not imposed.
/// </summary>
public sealed class DesktopScreenSleep : IScreenSleep
{
    private readonly Log _log;
    private int _timeout = IScreenSleep.SystemSetting;

    /// <summary>Logs changes to <paramref name="log"/>.</summary>
    public DesktopScreenSleep(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
    }

    /// <inheritdoc/>
    public int SleepTimeout
    {
        get => _timeout;
        set
        {
            if (_timeout == value)
            {
                return;
            }

            _timeout = value;
            _log.Debug($"Screen sleep time-out set to {value}");
        }
    }
}
