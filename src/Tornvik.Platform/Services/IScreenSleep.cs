namespace Tornvik.Platform.Services;

/// <summary>Controls whether the screen may dim and sleep while the program runs.</summary>
public interface IScreenSleep
{
    /// <summary>Seconds of inactivity before the screen sleeps; <see cref="NeverSleep"/> keeps it on, <see cref="SystemSetting"/> follows the system.</summary>
    int SleepTimeout { get; set; }

    /// <summary>The value that keeps the screen on.</summary>
    public const int NeverSleep = -1;

    /// <summary>The value that follows the system's setting.</summary>
    public const int SystemSetting = -2;
}
