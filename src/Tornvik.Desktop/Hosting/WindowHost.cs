using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tornvik.Desktop.Capture;
using Tornvik.Desktop.Demo;
using Tornvik.Desktop.Input;
using Tornvik.Desktop.Monitor;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Desktop.Rendering;
using Tornvik.Desktop.Views;
using Tornvik.Link.Streams;
using Tornvik.Platform;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.SceneContent;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Scenarios;
using Tornvik.Simulation.Timing;

namespace Tornvik.Desktop.Hosting;

/// <summary>
/// The window: one scene frame per drawn frame; minimising or losing the focus pauses the
/// application and restoring resumes it; closing the window, SIGTERM or SIGINT quit it cleanly.
/// </summary>
public sealed class WindowHost
{
    /// <summary>Logged when the window's size is first known and each time it changes, followed by "WIDTHxHEIGHT" in pixels.</summary>
    public const string WindowSizeLine = "Window size: ";

    /// <summary>Printed on standard output once the first frame is on screen; tests wait for it.</summary>
    public const string FirstFrameLine = "tornvik: first frame drawn";

    /// <summary>Logged once the scene has quit and the window is closed.</summary>
    public const string QuitLine = "Tornvik quit cleanly";

    /// <summary>The length of one frame of the view tour.</summary>
    public static readonly TimeSpan TourFrame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <summary>Frames drawn before <c>--frame-stats</c> starts measuring: fonts load and caches fill in them.</summary>
    public const int WarmUpFrames = 60;

    /// <summary>
    /// Set to 1, the program prints <see cref="FirstFrameTimeLine"/> once the first frame is on
    /// screen, and exits: the cold-start measurement.
    /// </summary>
    public const string ExitAfterFirstFrameVariable = "TORNVIK_EXIT_AFTER_FIRST_FRAME";

    /// <summary>Followed by the milliseconds from the process's start to the end of its first frame and the monotonic clock's reading then.</summary>
    public const string FirstFrameTimeLine = "tornvik: first frame after ";

    private readonly DesktopOptions _options;
    private volatile bool _quitRequested;
    private Scene? _scene;
    private PlatformServices? _services;
    private RaylibScreenCapture? _capture;
    private SceneRenderer? _renderer;
    private MeasurementAutopilot? _autopilot;
    private InputRouter? _input;
    private bool _paused;
    private (int Width, int Height) _size;
    private bool _focused = true;
    private long _frames;
    private bool _screenshotRequested;
    private bool? _screenshotResult;
    private ViewTour? _tour;
    private ManualTimeProvider? _tourTime;
    private ProgramParts? _parts;
    private SimulatedKitSetup? _kit;
    private MemoryLog? _memoryLog;

    private readonly Scenario? _scenario;
    private readonly string? _scenarioName;

    /// <summary>A window on <paramref name="scenario"/>'s simulated kit (called <paramref name="scenarioName"/>), or on the demo with <c>--demo</c>.</summary>
    public WindowHost(DesktopOptions options, Scenario? scenario = null, string? scenarioName = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (!options.NeedsNoScenario && scenario is null)
        {
            throw new ArgumentException("The program's window needs a scenario.", nameof(scenario));
        }

        _options = options;
        _scenario = scenario;
        _scenarioName = scenarioName ?? ScenarioLoader.BuiltInName;
    }

    /// <summary>
    /// Runs in place of the window's own loop once the window, the scene and the renderer are up,
    /// and returns the exit code: the frame benchmark drives the program's frames through it.
    /// </summary>
    internal Func<WindowHost, int>? Driver { get; init; }

    /// <summary>The scene, once <see cref="Run()"/> has built it.</summary>
    internal Scene Scene => _scene ?? throw new InvalidOperationException("The window is not running.");

    /// <summary>The renderer, while the window is open.</summary>
    internal SceneRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not running.");

    /// <summary>The program's parts, on the simulated kit.</summary>
    internal ProgramParts? Parts => _parts;

    /// <summary>The simulated kit, when the program runs on one.</summary>
    internal SimulatedKitSetup? Kit => _kit;

    /// <summary>True once the window is to close (its close request, SIGTERM or SIGINT).</summary>
    internal bool StopRequested => _quitRequested || Raylib.WindowShouldClose();

    /// <summary>Runs until the window closes; returns the process exit code.</summary>
    public int Run()
    {
        // The view tour runs on frames of exactly 1/60 s, so that its pictures do not depend on
        // how busy the machine is.
        _tourTime = _options.ViewsFolder is null ? null : new ManualTimeProvider(DateTimeOffset.UnixEpoch);
        var (services, capture, keyboard) = DesktopServices.Create(_options, _tourTime);
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibMessages.Install(() => services.Log.Error("The window could not be opened: the display refused the connection"));
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        var f12Folder = OpenWindow();
        if (!Raylib.IsWindowReady())
        {
            services.Log.Error("The window could not be opened");
            return 1;
        }

        // Escape would close the window; F12 is pointed at a folder that does not exist (OpenWindow).
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 240);
        Raylib.SetTargetFPS(60);

        _services = services;
        _capture = capture;
        _memoryLog = MemoryLog.FromEnvironment(services.Log);
        _scene = new Scene(services);
        if (_options.ViewsFolder is not null)
        {
            Directory.CreateDirectory(_options.ViewsFolder);
            _tour = ViewTourScene.Build(_scene, _options.ViewsFolder, Raylib.GetScreenWidth() / (float)Math.Max(1, Raylib.GetScreenHeight()));
        }
        else if (_options.Demo)
        {
            DemoScene.Build(_scene);
        }
        else if (_options.Monitor)
        {
            if (_options.Link.Kind == LinkKind.Simulated)
            {
                KitMonitorScene.Build(_scene, _scenario!, _scenarioName!);
            }
            else
            {
                KitMonitorScene.BuildOverStream(_scene, _options.Link, _scenario!);
            }
        }
        else if (_options.Link.Kind == LinkKind.Simulated)
        {
            var (kit, parts) = ProgramScene.Build(_scene, _scenario!, _options.Width / (float)_options.Height, Records.RecordStore.DefaultPath(services.DataFolder));
            (_kit, _parts) = (kit, parts);
            UsePlantServer(parts);
            if (_options.DriveToAlignment)
            {
                _autopilot = MeasurementAutopilot.Attach(_scene, parts, kit);
            }
        }
        else
        {
            var (_, _, parts) = ProgramScene.BuildOverStream(_scene, _options.Link, _options.Width / (float)_options.Height, recordsPath: Records.RecordStore.DefaultPath(services.DataFolder));
            UsePlantServer(parts);
        }

        using var renderer = new SceneRenderer(services.Log);
        _renderer = renderer;
        using var windowInput = new RaylibWindowInput();
        if (!windowInput.SeesEveryButtonEvent)
        {
            services.Log.Info("Pointer buttons are read once a frame: a press and release within one frame may be missed");
        }

        _input = new InputRouter(_scene, keyboard, windowInput);
        _ = renderer.Fonts;

        var exitCode = Driver is not null ? Driver(this)
            : _options.FrameStatsFrames > 0 ? MeasureFrames(_options.FrameStatsFrames)
            : Loop();

        _scene.Quit();
        services.Settings.Flush();
        renderer.Dispose();
        Raylib.CloseWindow();
        TryDelete(f12Folder);
        services.Log.Info(QuitLine);
        return exitCode;
    }

    /// <summary>
    /// Opens the window. raylib's F12 key saves a screenshot into the folder that was the working
    /// folder when the window opened, and there is no switch for it; so the window opens inside a
    /// fresh empty folder, which is removed at once: F12 then has nowhere to write. The program's
    /// own working folder is restored before anything else runs.
    /// </summary>
    private string? OpenWindow()
    {
        var original = Directory.GetCurrentDirectory();
        string? folder = null;
        try
        {
            folder = Path.Combine(Path.GetTempPath(), "tornvik-f12-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            Directory.CreateDirectory(folder);
            Directory.SetCurrentDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            folder = null;
        }

        try
        {
            Raylib.InitWindow(_options.Width, _options.Height, "Tornvik");
        }
        finally
        {
            Directory.SetCurrentDirectory(original);
            TryDelete(folder);
        }

        return folder;
    }

    private static void TryDelete(string? folder)
    {
        try
        {
            if (folder is not null && Directory.Exists(folder))
            {
                Directory.Delete(folder, recursive: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind in the temporary folder; harmless.
        }
    }

    private int Loop()
    {
        while (!_quitRequested && !Raylib.WindowShouldClose())
        {
            _capture!.ReportCompleted();
            if (_screenshotResult.HasValue)
            {
                // Other captures the program asked for must be written whole before it exits.
                FinishCaptures();
                return ScreenshotExit();
            }

            if (_tour is { Finished: true })
            {
                FinishCaptures();
                return _tour.Failures > 0 ? 1 : 0;
            }

            DrawFrame();
            if (_frames == 1)
            {
                Console.Out.WriteLine(FirstFrameLine);
                if (Environment.GetEnvironmentVariable(ExitAfterFirstFrameVariable) == "1")
                {
                    Console.Out.WriteLine(FirstFrameTime());
                    Console.Out.Flush();
                    break;
                }

                Console.Out.Flush();
            }
        }

        FinishCaptures();
        return _screenshotResult == false ? ScreenshotExit() : 0;
    }

    /// <summary>
    /// <see cref="FirstFrameTimeLine"/> with the milliseconds since the process started (by the
    /// system's record of the start, to about 10 ms) and the monotonic clock's reading in
    /// <see cref="Stopwatch"/> ticks, which a parent process compares with its own from just
    /// before it started this one.
    /// </summary>
    internal static string FirstFrameTime()
    {
        var now = Stopwatch.GetTimestamp();
        using var self = Process.GetCurrentProcess();
        var sinceStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        return string.Create(CultureInfo.InvariantCulture, $"{FirstFrameTimeLine}{sinceStart:0.0} ms, monotonic {now}");
    }

    /// <summary>0 for a written <c>--screenshot</c>; else 1, with one line on standard error saying why.</summary>
    private int ScreenshotExit()
    {
        if (_screenshotResult != false)
        {
            return 0;
        }

        Console.Error.WriteLine($"tornvik: the screenshot could not be written to {_options.ScreenshotPath}: {_capture!.LastProblem ?? "unknown reason"}");
        return 1;
    }

    /// <summary><c>--screenshot</c>: asks for the capture of the frame being drawn once enough frames have been.</summary>
    private void RequestOptionScreenshot()
    {
        if (_options.ScreenshotPath is not null && !_screenshotRequested && _frames + 1 >= _options.ScreenshotAfterFrames)
        {
            _screenshotRequested = true;
            _services!.ScreenCapture.CaptureScreenshot(_options.ScreenshotPath, ok => _screenshotResult = ok);
        }
    }

    /// <summary>One frame of the window's loop: the finished captures reported, then <see cref="DrawFrame"/>.</summary>
    internal void ProgramFrame()
    {
        _capture!.ReportCompleted();
        DrawFrame();
    }

    /// <summary>One frame: window state, input, the scene's frame, drawing, end-of-frame captures.</summary>
    private void DrawFrame()
    {
        var scene = _scene!;
        var nowFocused = Raylib.IsWindowFocused();
        if (nowFocused != _focused)
        {
            _focused = nowFocused;
            if (!_focused)
            {
                _input!.CancelPress();
            }

            scene.SetFocused(_focused);
        }

        var nowPaused = Raylib.IsWindowMinimized() || !_focused;
        if (nowPaused != _paused)
        {
            _paused = nowPaused;
            scene.SetPaused(_paused);
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if ((width, height) != _size)
        {
            _size = (width, height);
            scene.Services.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{WindowSizeLine}{width}x{height}"));
        }

        _renderer!.FollowWindow(scene, width, height);
        _input!.Poll();
        _tourTime?.Advance(TourFrame);
        scene.RunFrame();

        Raylib.BeginDrawing();
        _renderer.Draw(scene, width, height);
        RequestOptionScreenshot();
        _capture!.CaptureEndOfFrame();
        Raylib.EndDrawing();
        _frames++;
        _memoryLog?.Tick();
    }

    private void FinishCaptures()
    {
        // Let a capture that is still being encoded finish, so that no half-written file is left.
        while (_capture!.Pending > 0)
        {
            Thread.Yield();
        }

        _capture.ReportCompleted();
    }

    /// <summary>
    /// <c>--frame-stats</c>: the scene's frames, then as many frames of a loop that only clears the
    /// window, both unthrottled, each after <see cref="WarmUpFrames"/> unmeasured frames.
    /// </summary>
    private int MeasureFrames(int frames)
    {
        Raylib.SetTargetFPS(0);
        var sceneStats = new FrameStatistics(frames);
        var emptyStats = new FrameStatistics(frames);
        Action sceneFrame = ProgramFrame;
        Action emptyFrame = static () =>
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.EndDrawing();
        };

        // Driven to the alignment screen first (real seconds: the kit connects, the lasers adjust).
        if (_autopilot is not null && !RunUntil(sceneFrame, () => _autopilot.Arrived, TimeSpan.FromMinutes(2)))
        {
            Console.Out.WriteLine("tornvik: the alignment screen was not reached; stopped on " + _autopilot.Where);
            return 1;
        }

        if (!Run(sceneFrame, WarmUpFrames, null) || !Run(sceneFrame, frames, sceneStats)
            || !Run(emptyFrame, WarmUpFrames, null) || !Run(emptyFrame, frames, emptyStats))
        {
            Console.Out.WriteLine("tornvik: frame statistics interrupted");
            return 1;
        }

        var size = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}");
        var ratio = sceneStats.MedianMilliseconds / emptyStats.MedianMilliseconds;
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"tornvik: frame statistics, {frames} frames at {size} after {WarmUpFrames} warm-up frames, unthrottled"));
        Console.Out.WriteLine($"  {(_options.Demo ? "demo scene" : _autopilot is not null ? "alignment" : "scene"),-11} {sceneStats.Summary()}");
        Console.Out.WriteLine($"  {"empty loop",-11} {emptyStats.Summary()}");
        Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  ratio of medians (scene / empty loop): {ratio:0.00}"));
        Console.Out.Flush();
        FinishCaptures();
        return 0;
    }

    private bool RunUntil(Action frame, Func<bool> done, TimeSpan limit)
    {
        var end = DateTime.UtcNow + limit;
        Raylib.SetTargetFPS(60);
        while (!done())
        {
            if (_quitRequested || Raylib.WindowShouldClose() || DateTime.UtcNow > end)
            {
                return false;
            }

            frame();
        }

        Raylib.SetTargetFPS(0);
        return true;
    }

    private bool Run(Action frame, int count, FrameStatistics? stats)
    {
        for (var i = 0; i < count; i++)
        {
            if (_quitRequested || Raylib.WindowShouldClose())
            {
                return false;
            }

            if (stats is null)
            {
                frame();
            }
            else
            {
                stats.Measure(frame);
            }
        }

        return true;
    }

    private void OnSignal(PosixSignalContext context)
    {
        // Quit through the frame loop so that the quit hooks run and the window closes cleanly.
        context.Cancel = true;
        _quitRequested = true;
    }

    // The plant's server of --records, for this session (the pop-up's choice is kept in the settings).
    private void UsePlantServer(ProgramParts parts)
    {
        if (_options.RecordsServer is { } server && parts.Main.GetComponent<Ui.Records.Plant.PlantRecords>() is { } plant)
        {
            plant.CommandLineServer = server;
        }
    }
}
