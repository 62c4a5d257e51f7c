using System.Runtime.InteropServices;
using Raylib_cs;
using Tornvik.Desktop.Capture;
using Tornvik.Platform;
using Tornvik.Platform.Cameras;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.SceneContent;

namespace Tornvik.Desktop.Hosting;

/// <summary>
/// The window: one scene frame per drawn frame; minimising or losing the focus pauses the
/// application and restoring resumes it; closing the window, SIGTERM or SIGINT quit it cleanly.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Printed on standard output once the first frame is on screen; tests wait for it.</summary>
    public const string FirstFrameLine = "tornvik: first frame drawn";

    /// <summary>Logged once the scene has quit and the window is closed.</summary>
    public const string QuitLine = "Tornvik quit cleanly";

    private readonly DesktopOptions _options;
    private volatile bool _quitRequested;

    public WindowHost(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public int Run()
    {
        var (services, capture, keyboard) = DesktopServices.Create(_options);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(_options.Width, _options.Height, "Tornvik");
        if (!Raylib.IsWindowReady())
        {
            services.Log.Error("The window could not be opened");
            return 1;
        }

        // Escape and F12 would otherwise close the window or drop files in the working folder.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        var scene = new Scene(services);
        TornvikScene.Build(scene);
        var exitCode = Loop(scene, services, capture, keyboard);

        scene.Quit();
        services.Settings.Flush();
        Raylib.CloseWindow();
        services.Log.Info(QuitLine);
        return exitCode;
    }

    private int Loop(Scene scene, PlatformServices services, RaylibScreenCapture capture, TextEntryKeyboard keyboard)
    {
        long frames = 0;
        var paused = false;
        var focused = true;
        var screenshotRequested = false;
        bool? screenshotResult = null;

        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            capture.ReportCompleted();
            if (screenshotResult.HasValue)
            {
                return screenshotResult.Value ? 0 : 1;
            }

            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                scene.SetFocused(focused);
            }

            var nowPaused = Raylib.IsWindowMinimized() || !focused;
            if (nowPaused != paused)
            {
                paused = nowPaused;
                scene.SetPaused(paused);
            }

            ReadKeys(keyboard);
            var camera = scene.MainCamera;
            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            if (camera is not null && width > 0 && height > 0)
            {
                camera.Aspect = width / (float)height;
            }

            scene.RunFrame();

            Raylib.BeginDrawing();
            Raylib.ClearBackground(ToColor(scene.MainCamera?.BackgroundColor ?? Rgba.Black));
            if (_options.ScreenshotPath is not null && !screenshotRequested && frames + 1 >= _options.ScreenshotAfterFrames)
            {
                screenshotRequested = true;
                services.ScreenCapture.CaptureScreenshot(_options.ScreenshotPath, ok => screenshotResult = ok);
            }

            capture.CaptureEndOfFrame();
            Raylib.EndDrawing();

            frames++;
            if (frames == 1)
            {
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
            }
        }

        // Let a capture that is still being encoded finish, so that no half-written file is left.
        while (capture.Pending > 0)
        {
            Thread.Yield();
        }

        capture.ReportCompleted();
        return screenshotResult == false ? 1 : 0;
    }

    private static void ReadKeys(TextEntryKeyboard keyboard)
    {
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (keyboard.IsTakingKeys && c <= char.MaxValue)
            {
                keyboard.Type((char)c);
            }
        }

        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (!keyboard.IsTakingKeys)
            {
                continue;
            }

            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Backspace: keyboard.Backspace(); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter: keyboard.Enter(); break;
                case KeyboardKey.Escape: keyboard.Escape(); break;
            }
        }
    }

    private static Color ToColor(Rgba c) => new(Rgba.ToByte(c.R), Rgba.ToByte(c.G), Rgba.ToByte(c.B), Rgba.ToByte(c.A));

    private void OnSignal(PosixSignalContext context)
    {
        // Quit through the frame loop so that the quit hooks run and the window closes cleanly.
        context.Cancel = true;
        _quitRequested = true;
    }
}
