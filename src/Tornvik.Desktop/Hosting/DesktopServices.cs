/*
 * Wires up the platform services from the parsed options, in order of need: the data folder gives
 * the log file its place, and the log is then handed to the services that report through it. One
 * clock is shared by the log, the settings store and the services object, so replacing it moves
 * all three.
 */
using Tornvik.Desktop.Capture;
using Tornvik.Platform;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;

namespace Tornvik.Desktop.Hosting;

/// <summary>Builds the platform services of the desktop program.</summary>
public static class DesktopServices
{
    /// <summary>Settings file name inside the config folder.</summary>
    public const string SettingsFileName = "settings.json";

    /// <summary>Log file name inside the data folder.</summary>
    public const string LogFileName = "tornvik.log";

    /// <summary>The desktop's services; <paramref name="time"/> replaces the wall clock (the view tour steps its own).</summary>
    public static (PlatformServices Services, RaylibScreenCapture Capture, TextEntryKeyboard Keyboard) Create(DesktopOptions options, TimeProvider? time = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        time ??= TimeProvider.System;
        var dataFolder = new DesktopDataFolder(options.DataDir ?? DesktopPaths.DataFolder());
        var log = new Log(time).AddSink(new ConsoleLogSink());
        var file = new FileLogSink(Path.Combine(dataFolder.PersistentDataPath, LogFileName));
        log.AddSink(file);
        // A log file that cannot be opened does not stop the program: the sink keeps the reason,
        // and the warning can still reach the console sink added before it.
        if (file.OpenError is not null)
        {
            log.Warning($"Log file {file.Path} cannot be written: {file.OpenError}");
        }

        var configFolder = options.ConfigDir ?? DesktopPaths.ConfigFolder();
        var settings = new JsonFileSettingsStore(Path.Combine(configFolder, SettingsFileName), log, time);
        var capture = new RaylibScreenCapture(log);
        var keyboard = new TextEntryKeyboard();
        var services = new PlatformServices
        {
            Time = time,
            Log = log,
            Settings = settings,
            ScreenCapture = capture,
            DataFolder = dataFolder,
            Photos = new DesktopPhotoFolder(),
            Platform = new DesktopPlatformInfo(),
            Application = FixedApplicationInfo.FromAssembly(typeof(DesktopServices).Assembly),
            Browser = new DesktopUrlOpener(log),
            ScreenSleep = new DesktopScreenSleep(log),
            Keyboard = keyboard,
        };
        // The capture and the keyboard are also returned under their concrete types, because
        // WindowHost drives the capture every frame and gives the keyboard to its input router.
        return (services, capture, keyboard);
    }
}
