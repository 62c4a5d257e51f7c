using System.Globalization;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// A whole measurement without a window over a stream link: the real engine on a headless scene,
/// talking to a kit on two byte streams (real sensors, or the simulated kit's own process), driven
/// as <see cref="HeadlessMeasurement"/> drives the in-process kit.
/// </summary>
/// <remarks>
/// <para>Time is real here: the sensors answer in their own time, so the clock cannot be stepped
/// ahead of them. The scene's clock is the injected (wall) clock, and each frame first waits until
/// the link's readers have posted something or a sixtieth of a second has passed; so a reply is
/// handed to the engine in the frame right after it arrives, and every wait and time-out of the
/// engine lasts what it says. Nothing but the link's readers runs off this thread.</para>
/// <para>The link facade and the engine's instance are process-wide: one measurement at a time per
/// process. <see cref="Dispose"/> closes the streams and returns the facade to its start state.</para>
/// </remarks>
public sealed class LinkMeasurement : IDisposable
{
    public const string EngineObjectName = HeadlessMeasurement.EngineObjectName;

    /// <summary>Seconds allowed to find and connect the kit.</summary>
    public const double KitLimit = 60;

    /// <summary>Seconds a kit that came back may go without both laser hits, or flooded, before its lasers are adjusted again.</summary>
    public const double ReadjustAfter = 3;

    private static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(1.0 / 60);

    private readonly IShaftControl _shafts;
    private readonly RigDistances _distances;
    private readonly ScenarioUnit _unit;
    private bool _captureArmed;
    private int _settleCycles;
    private bool _captureDone;
    private int _aborts;
    private double _captureStarted;
    private bool _adjustmentEnded;
    private bool _adjustmentFailed;
    private double _wantedAngle;
    private bool _turnAgain;
    private bool _lostSinceAdjustment;
    private double? _backSince;

    public LinkMeasurement(
        StreamEndpoint stationary,
        StreamEndpoint movable,
        RigDistances distances,
        ScenarioUnit unit,
        IShaftControl shafts,
        TimeProvider time,
        ILogSink? logSink = null,
        StreamLinkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(shafts);
        ArgumentNullException.ThrowIfNull(time);
        _shafts = shafts;
        _distances = distances;
        _unit = unit;
        var log = new Log(time).AddSink(LogSink);
        if (logSink is not null)
        {
            log.AddSink(logSink);
        }

        Scene = new Scene(new PlatformServices
        {
            Time = time,
            Log = log,
            Settings = new MemorySettingsStore(),
            ScreenCapture = new HeadlessScreenCapture(log),
            DataFolder = new DesktopDataFolder(Path.Combine(Path.GetTempPath(), "tornvik-headless")),
            Photos = new DesktopPhotoFolder(Path.Combine(Path.GetTempPath(), "tornvik-headless", "pictures")),
            Platform = new DesktopPlatformInfo(),
            Application = new FixedApplicationInfo("headless"),
            Browser = new DesktopUrlOpener(log),
            ScreenSleep = new DesktopScreenSleep(log),
            Keyboard = new TextEntryKeyboard(),
        });
        Bluetooth.Reset();
        Link = Scene.CreateObject("Stream link").AddComponent(new StreamBluetoothService(stationary, movable, settings));
        Bluetooth.Install(Link);
        Engine = Scene.CreateObject(EngineObjectName).AddComponent(new Orvanta());
        Bluetooth.BindReceiver(EngineObjectName, Receive);
        Engine.OnSamplingStop = OnSamplingStop;
        Engine.OnLaserAdjusted = adjusted =>
        {
            _adjustmentFailed |= !adjusted;
            _adjustmentEnded |= adjusted;
        };
    }

    public Scene Scene { get; }

    public StreamBluetoothService Link { get; }

    public Orvanta Engine { get; }

    public CapturingLogSink LogSink { get; } = new();

    /// <summary>Seconds since the scene started.</summary>
    public double Now => Scene.Clock.Time;

    /// <summary>Captures the engine aborted and that were started again.</summary>
    public int AbortedCaptures { get; private set; }

    /// <summary>Times the link lost a sensor's stream.</summary>
    public int LostStreams { get; private set; }

    /// <summary>The same phases as <see cref="HeadlessMeasurement.Measure"/>, in real time.</summary>
    public MeasurementOutcome Measure(bool twelveAtSixOClock = false)
    {
        if (!RunUntil(Engine.sensorsConnected, KitLimit))
        {
            return Fail(MeasurementFailure.KitNotFound, KitNotFoundMessage());
        }

        Engine.startSensorLoop();
        if (!RunUntil(() => Engine.sensorsStarted && Engine.comState == 2, HeadlessMeasurement.StartUpLimit))
        {
            return Fail(MeasurementFailure.KitNotFound, $"the kit connected but did not answer its start-up commands within {HeadlessMeasurement.StartUpLimit:0} s");
        }

        EnterDistances();
        var adjustmentProblem = AdjustLasers();
        if (adjustmentProblem is not null)
        {
            return Fail(MeasurementFailure.LasersNotAdjusted, adjustmentProblem);
        }

        Engine.startSensorLoop();
        Engine.remeasure();
        var captures = new List<CaptureRecord>();
        foreach (var position in new[] { ClockPosition.Nine, ClockPosition.Twelve, ClockPosition.Three })
        {
            var angle = position switch
            {
                ClockPosition.Nine => -90.0,
                ClockPosition.Twelve => twelveAtSixOClock ? 180.0 : 0.0,
                _ => 90.0,
            };
            var capture = Capture(position, angle, out var problem);
            if (capture is null)
            {
                return Fail(MeasurementFailure.CaptureFailed, problem!);
            }

            captures.Add(capture);
        }

        return new MeasurementOutcome { Result = ResultReading.Read(Engine, _unit, captures), SimulatedSeconds = Now };
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="seconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var end = Now + seconds;
        while (!condition())
        {
            if (Now >= end)
            {
                return false;
            }

            Step();
        }

        return true;
    }

    /// <summary>One frame, once the link has posted something or a sixtieth of a second has passed.</summary>
    public void Step()
    {
        Link.WaitForInput(FrameWait);
        Scene.RunFrame();
    }

    public void Dispose()
    {
        Link.Dispose();
        Bluetooth.Reset();
    }

    /// <summary>The laser adjustment with the polling loop stopped; null when it succeeded, else why not.</summary>
    private string? AdjustLasers()
    {
        Engine.stopSensorLoop();
        RunUntil(() => !Engine.TDM.waitingforresponse && !Engine.TDS.waitingforresponse, Link.Settings.ReplyTimeoutSeconds + 5);
        _adjustmentEnded = _adjustmentFailed = false;
        _lostSinceAdjustment = false;
        if (!Engine.startLaserAdjustment())
        {
            return "the laser adjustment could not be started";
        }

        if (!RunUntil(() => _adjustmentEnded || _adjustmentFailed, HeadlessMeasurement.AdjustmentLimit))
        {
            return $"the laser adjustment did not finish within {HeadlessMeasurement.AdjustmentLimit:0} s";
        }

        return _adjustmentFailed && !_adjustmentEnded ? HeadlessMeasurement.NoUsableLight(_distances.SensorToSensor, _unit) : null;
    }

    private void EnterDistances()
    {
        var inch = _unit == ScenarioUnit.Inch;
        Engine.inch = inch;
        var scale = inch ? 25.4 : 1.0;
        Engine.s2m = (float)(_distances.SensorToSensor / scale);
        Engine.c2m = (float)(_distances.CouplingToSensor / scale);
        Engine.m2f = (float)(_distances.SensorToFrontFoot / scale);
        Engine.f2f = (float)(_distances.FrontToRearFoot / scale);
    }

    private CaptureRecord? Capture(ClockPosition position, double angle, out string? problem)
    {
        _wantedAngle = angle;
        if (!_shafts.TurnTo(angle, out problem))
        {
            problem = $"the shafts could not be turned to {Name(position)}: {problem}";
            return null;
        }

        var end = Now + HeadlessMeasurement.CaptureLimit;
        _aborts = 0;
        _captureDone = false;
        _captureArmed = true;
        _turnAgain = false;
        _settleCycles = HeadlessMeasurement.SettleCycles;
        while (!_captureDone)
        {
            if (Now >= end)
            {
                _captureArmed = false;
                problem = $"the {Name(position)} reading could not be taken within {HeadlessMeasurement.CaptureLimit:0} s";
                return null;
            }

            if (!Readjusted(out problem))
            {
                _captureArmed = false;
                problem = $"the {Name(position)} reading could not be taken: {problem}";
                return null;
            }

            if (_turnAgain && Engine.sensorsConnected())
            {
                // A kit that came back may have been switched off and on (or its process restarted):
                // tell the shafts where they stand again before the reading is taken anew.
                _turnAgain = false;
                _shafts.TurnTo(_wantedAngle, out _);
            }

            Step();
        }

        problem = null;
        return new CaptureRecord(position, angle, _captureStarted, Now, _aborts + 1, 0, 0, [], []);
    }

    /// <summary>
    /// A kit that was lost and came back without a laser hit, or with a flooded detector, was
    /// switched off and on: its lasers lost their power settings and started at full power. A
    /// technician adjusts them again, and so does this; the reading is then taken anew. False with
    /// the reason when the adjustment fails.
    /// </summary>
    private bool Readjusted(out string? problem)
    {
        problem = null;
        if (!_lostSinceAdjustment || !Engine.sensorsConnected())
        {
            _backSince = null;
            return true;
        }

        _backSince ??= Now;
        if (Engine.TDM.laserhit && Engine.TDS.laserhit && !Engine.checkLaserOverflow())
        {
            _lostSinceAdjustment = false;
            _backSince = null;
            return true;
        }

        if (Now - _backSince < ReadjustAfter)
        {
            return true;
        }

        _backSince = null;
        var armed = _captureArmed;
        _captureArmed = false;
        problem = AdjustLasers();
        Engine.startSensorLoop();
        _captureArmed = armed || problem is null;
        _settleCycles = HeadlessMeasurement.SettleCycles;
        return problem is null;
    }

    /// <summary>Every text goes to the engine; right after a detector reading of the stationary sensor an armed capture starts.</summary>
    private void Receive(string text)
    {
        var afterStationaryY = text.Contains("<0:1:", StringComparison.Ordinal) && text.Contains("Y1.RAW=", StringComparison.Ordinal);
        if (text.Contains(LinkStatus.DisconnectedDevice, StringComparison.Ordinal))
        {
            LostStreams++;
            _turnAgain = true;
            _lostSinceAdjustment = true;
        }

        Engine.MainRxHandler(text);
        if (afterStationaryY && _captureArmed && _settleCycles > 0)
        {
            _settleCycles--;
        }
        else if (afterStationaryY && _captureArmed && Engine.startPointCapture(HeadlessMeasurement.SamplesPerPoint))
        {
            _captureArmed = false;
            _captureStarted = Now;
        }
    }

    private void OnSamplingStop(bool finished)
    {
        if (finished)
        {
            _captureDone = true;
            return;
        }

        AbortedCaptures++;
        _aborts++;
        _captureArmed = true;
        _settleCycles = HeadlessMeasurement.SettleCycles;
    }

    private MeasurementOutcome Fail(MeasurementFailure failure, string message)
    {
        _captureArmed = false;
        return new MeasurementOutcome { Failure = failure, Message = message, SimulatedSeconds = Now };
    }

    private string KitNotFoundMessage()
    {
        var problems = string.Join("; ", new[] { Link.Problem(1), Link.Problem(2) }.Where(p => p is not null));
        var connected = Link.IsConnected(1) || Link.IsConnected(2);
        return string.Create(CultureInfo.InvariantCulture, $"the laser kit did not connect within {KitLimit:0} s")
            + (connected ? ": only one sensor answered" : "")
            + (problems.Length > 0 ? ": " + problems : "");
    }

    private static string Name(ClockPosition position) => position switch
    {
        ClockPosition.Nine => "9 o'clock",
        ClockPosition.Twelve => "12 o'clock",
        _ => "3 o'clock",
    };
}
