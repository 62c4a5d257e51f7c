using Tornvik.Platform.Logging;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;

namespace Tornvik.Platform;

/// <summary>Everything the scene and the application get from the platform, in one place.</summary>
public sealed class PlatformServices
{
    /// <summary>The one source of time.</summary>
    public required TimeProvider Time { get; init; }

    /// <summary>The log.</summary>
    public required Log Log { get; init; }

    /// <summary>The key-value settings store.</summary>
    public required ISettingsStore Settings { get; init; }

    /// <summary>Screen capture to PNG.</summary>
    public required IScreenCapture ScreenCapture { get; init; }

    /// <summary>The persistent data folder.</summary>
    public required IDataFolder DataFolder { get; init; }

    /// <summary>The user's pictures folder, home of the screenshot album.</summary>
    public required IPhotoFolder Photos { get; init; }

    /// <summary>The platform check.</summary>
    public required IPlatformInfo Platform { get; init; }

    /// <summary>The application's version.</summary>
    public required IApplicationInfo Application { get; init; }

    /// <summary>Opening web addresses.</summary>
    public required IUrlOpener Browser { get; init; }

    /// <summary>The screen sleep time-out.</summary>
    public required IScreenSleep ScreenSleep { get; init; }

    /// <summary>The on-screen keyboard.</summary>
    public required IOnScreenKeyboard Keyboard { get; init; }

    /// <summary>
    /// The services of a process without a window (a headless measurement, the simulated kit
    /// served to other processes): settings in memory, captures that only log, a data folder
    /// called <paramref name="folderName"/> in the temporary folder with its pictures below it.
    /// </summary>
    public static PlatformServices Headless(TimeProvider time, Log log, string folderName, IApplicationInfo application)
    {
        ArgumentNullException.ThrowIfNull(log);
        var folder = Path.Combine(Path.GetTempPath(), folderName);
        return new PlatformServices
        {
            Time = time,
            Log = log,
            Settings = new MemorySettingsStore(),
            ScreenCapture = new HeadlessScreenCapture(log),
            DataFolder = new DesktopDataFolder(folder),
            Photos = new DesktopPhotoFolder(Path.Combine(folder, "pictures")),
            Platform = new DesktopPlatformInfo(),
            Application = application,
            Browser = new DesktopUrlOpener(log),
            ScreenSleep = new DesktopScreenSleep(log),
            Keyboard = new TextEntryKeyboard(),
        };
    }
}
