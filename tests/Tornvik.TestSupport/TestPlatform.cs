using Microsoft.Extensions.Time.Testing;
using Tornvik.Platform;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;
using Tornvik.Platform.Widgets;

namespace Tornvik.TestSupport;

/// <summary>
/// A headless platform for tests: a fake clock stepped by hand, an in-memory settings store, a
/// capturing log and recording doubles for the other services. An error entry in the log fails
/// the running test (see <see cref="LoggedErrors"/>) unless the test expects it with
/// <see cref="ExpectError"/>.
/// </summary>
public sealed class TestPlatform
{
    /// <summary>Frame length used by <see cref="Step"/> when none is given: 60 frames a second.</summary>
    public static readonly TimeSpan DefaultFrame = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 60);

    /// <param name="settings">The settings store; an in-memory one when null.</param>
    /// <param name="sceneClock">What the scene reads time from, made from the fake clock; the fake itself when null.</param>
    public TestPlatform(ISettingsStore? settings = null, Func<FakeTimeProvider, TimeProvider>? sceneClock = null)
    {
        // A fixed local offset keeps date-dependent output the same on every machine.
        Time = new FakeTimeProvider(new DateTimeOffset(2026, 3, 14, 9, 26, 53, TimeSpan.Zero));
        Time.SetLocalTimeZone(TimeZoneInfo.Utc);
        LogSink = new CapturingLogSink();
        Errors = LoggedErrors.NewWatch();
        Log = new Log(Time) { MinimumLevel = LogLevel.Debug }.AddSink(LogSink).AddSink(Errors);
        Settings = settings ?? new MemorySettingsStore();
        Capture = new RecordingScreenCapture();
        Browser = new RecordingUrlOpener();
        Keyboard = new TextEntryKeyboard();
        Services = new PlatformServices
        {
            Time = sceneClock?.Invoke(Time) ?? Time,
            Log = Log,
            Settings = Settings,
            ScreenCapture = Capture,
            DataFolder = new DesktopDataFolder(Path.Combine(Path.GetTempPath(), "tornvik-tests-data")),
            // Each platform its own pictures folder: tests that save pictures never meet.
            Photos = new DesktopPhotoFolder(Path.Combine(Path.GetTempPath(), "tornvik-tests-pictures", Guid.NewGuid().ToString("N"))),
            Platform = new DesktopPlatformInfo(),
            Application = new FixedApplicationInfo("0.0.0-test"),
            Browser = Browser,
            ScreenSleep = new DesktopScreenSleep(Log),
            Keyboard = Keyboard,
        };
        Scene = new Scene(Services);
    }

    public FakeTimeProvider Time { get; }

    public CapturingLogSink LogSink { get; }

    public Log Log { get; }

    /// <summary>The error entries of <see cref="Log"/>, checked after the test.</summary>
    public ErrorWatchSink Errors { get; }

    public ISettingsStore Settings { get; }

    public RecordingScreenCapture Capture { get; }

    public RecordingUrlOpener Browser { get; }

    public TextEntryKeyboard Keyboard { get; }

    public PlatformServices Services { get; }

    public Scene Scene { get; }

    /// <summary>The test provokes an error containing <paramref name="fragment"/> on purpose, and it must come.</summary>
    public void ExpectError(string fragment) => Errors.Expect(fragment);

    /// <summary>Advances the clock by one frame length and runs a frame.</summary>
    public void Step(TimeSpan? frame = null)
    {
        Time.Advance(frame ?? DefaultFrame);
        Scene.RunFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frame"/> each.</summary>
    public void Step(int frames, TimeSpan? frame = null)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(frame);
        }
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="seconds"/> of clock time passed first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Time.GetUtcNow() + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (Time.GetUtcNow() >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>
    /// Runs frames until the widget layer of <paramref name="o"/> takes taps, as a person waits for a
    /// new screen to settle before tapping on it; false when it still holds them after 5 s.
    /// </summary>
    public bool AwaitTaps(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var root = o.GetComponentInParent<UiRoot>();
        return root is null || RunUntil(() => !root.Taps.IsHeld(Scene.Clock.UnscaledTime), 5);
    }

    /// <summary>Runs frames of <paramref name="frame"/> until <paramref name="seconds"/> of clock time have passed.</summary>
    public void RunFor(double seconds, TimeSpan? frame = null)
    {
        var end = Time.GetUtcNow() + TimeSpan.FromSeconds(seconds);
        while (Time.GetUtcNow() < end)
        {
            Step(frame);
        }
    }
}
