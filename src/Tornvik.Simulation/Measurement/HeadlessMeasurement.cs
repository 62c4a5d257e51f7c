using System.Globalization;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Settings;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.Simulation.Timing;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// A whole measurement without a window: the real engine on a headless scene, talking to the
/// simulated kit of a scenario, driven the way a technician drives the program, with simulated
/// time run as fast as the machine can.
/// </summary>
/// <remarks>
/// <para>The clock is stepped frame by frame, 60 frames a simulated second, and straight to the
/// moment the link's next text is due when that comes sooner, so every reply arrives exactly one
/// latency after its command and every wait and time-out of the engine keeps its length.</para>
/// <para>The link facade and the engine's instance are process-wide: one measurement at a time per
/// process. <see cref="Dispose"/> returns the facade to its start state.</para>
/// </remarks>
public sealed class HeadlessMeasurement : IDisposable
{
    /// <summary>Name of the engine's scene object, and so of the receiver on the link.</summary>
    public const string EngineObjectName = SimulatedKitSetup.EngineObjectName;

    /// <summary>Readings averaged into each point, as the program's sample button asks.</summary>
    public const int SamplesPerPoint = 5;

    /// <summary>Simulated seconds allowed to find and connect the kit.</summary>
    public const double KitLimit = 60;

    /// <summary>Simulated seconds allowed for the start-up commands.</summary>
    public const double StartUpLimit = 90;

    /// <summary>Simulated seconds allowed for the laser adjustment.</summary>
    public const double AdjustmentLimit = 900;

    /// <summary>Simulated seconds allowed for the reading at one position, retries included.</summary>
    public const double CaptureLimit = 600;

    /// <summary>
    /// Polling cycles let pass after the shafts are turned before a capture starts: the movable
    /// sensor's average reaches back before the capture when one of its readings is lost, and
    /// must then still find readings taken at the new position.
    /// </summary>
    public const int SettleCycles = 2;

    private static readonly long FrameTicks = TimeSpan.TicksPerSecond / 60;

    /// <summary>
    /// The least a frame moves the clock: a reply due at once (a latency of 0, or of a few ticks)
    /// would otherwise let a run take billions of frames to reach its limit.
    /// </summary>
    private static readonly long MinimumStepTicks = TimeSpan.TicksPerMillisecond;

    private readonly SimulatedKitSetup _kit;
    private readonly List<(double Time, int? Micrometres)> _movableY = [];
    private readonly List<(double Time, int? Micrometres)> _stationaryY = [];
    private bool _stationaryYDelivered;
    private bool _captureArmed;
    private int _settleCycles;
    private bool _captureDone;
    private int _aborts;
    private double _captureStarted;
    private int _commandsAtStart;
    private int _commandsAtEnd;
    private int _batteryAtEnd;
    private int _batteryAtStart;
    private int _commands;
    private int _batteryQueries;
    private int _lastTimeoutCounter;
    private bool _adjustmentEnded;
    private bool _adjustmentFailed;
    private int _readableReplies;

    public HeadlessMeasurement(Scenario scenario, ILogSink? logSink = null)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        Scenario = scenario;
        Time = new ManualTimeProvider(new DateTimeOffset(2026, 1, 1, 8, 0, 0, TimeSpan.Zero));
        var log = new Log(Time).AddSink(LogSink);
        if (logSink is not null)
        {
            log.AddSink(logSink);
        }

        var services = new PlatformServices
        {
            Time = Time,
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
        };
        Scene = new Scene(services);
        Site = new SimulatedSite(scenario);

        _kit = SimulatedKitSetup.Attach(Scene, Site, Receive);
        (Link, Engine) = _kit;
        Link.ReplyDelivered += OnReplyDelivered;
        Link.CommandCarried += OnCommandCarried;
        Engine.OnSamplingStop = OnSamplingStop;
        Engine.OnLaserAdjusted = adjusted =>
        {
            _adjustmentFailed |= !adjusted;
            _adjustmentEnded |= adjusted;
        };
    }

    public Scenario Scenario { get; }

    public ManualTimeProvider Time { get; }

    public Scene Scene { get; }

    public SimulatedSite Site { get; }

    public MachineRig Rig => Site.Rig;

    public SimulatedBluetoothService Link { get; }

    public Orvanta Engine { get; }

    /// <summary>Everything the scene logged.</summary>
    public CapturingLogSink LogSink { get; } = new();

    /// <summary>Simulated seconds since the scene started.</summary>
    public double Now => Scene.Clock.Time;

    /// <summary>Reply time-outs the engine counted in its polling loop (each one resends a command).</summary>
    public int EngineTimeouts { get; private set; }

    /// <summary>Captures the engine aborted (a lost hit or a lost sensor) and that were started again.</summary>
    public int AbortedCaptures { get; private set; }

    /// <summary>
    /// The whole measurement: find and connect the kit, let the start-up commands run, enter the
    /// distances in the scenario's unit, adjust the lasers, start the polling loop and take the
    /// readings at 9, 12 and 3 o'clock. With <paramref name="twelveAtSixOClock"/> the middle reading
    /// is taken with the shafts at 180 degrees, as with a sensor hanging below the shaft; without it,
    /// at the scenario's <see cref="Scenario.MiddleReadingAngle"/>.
    /// </summary>
    public MeasurementOutcome Measure(bool? twelveAtSixOClock = null)
    {
        if (!RunUntil(Engine.sensorsConnected, KitLimit))
        {
            return Fail(MeasurementFailure.KitNotFound, KitNotFoundMessage());
        }

        // The program starts polling as soon as the kit connects, then stops when a measurement begins.
        // A step of the start-up that times out is skipped, so the start-up ends even when no reply comes.
        var replies = _readableReplies;
        Engine.startSensorLoop();
        if (!RunUntil(() => Engine.sensorsStarted && Engine.comState == 2, StartUpLimit) || _readableReplies == replies)
        {
            return Fail(MeasurementFailure.KitNotFound, $"the kit connected but does not answer: no readable reply to its start-up commands within {StartUpLimit:0} s");
        }

        Engine.stopSensorLoop();
        RunUntil(() => !Engine.TDM.waitingforresponse && !Engine.TDS.waitingforresponse, Math.Max(5, Scenario.LinkTimeout + 1));

        _kit.EnterDistances();
        _adjustmentEnded = _adjustmentFailed = false;
        if (!Engine.startLaserAdjustment())
        {
            return Fail(MeasurementFailure.LasersNotAdjusted, "the laser adjustment could not be started");
        }

        replies = _readableReplies;
        if (!RunUntil(() => _adjustmentEnded, AdjustmentLimit))
        {
            return _readableReplies == replies
                ? Fail(MeasurementFailure.KitNotFound, $"the kit stopped answering: no readable reply during the laser adjustment ({AdjustmentLimit:0} s)")
                : Fail(MeasurementFailure.LasersNotAdjusted, $"the laser adjustment did not finish within {AdjustmentLimit:0} s");
        }

        if (_adjustmentFailed)
        {
            foreach (var (sensor, name) in new[] { (Engine.TDM, "movable"), (Engine.TDS, "stationary") })
            {
                if (!Engine.calibrationTableLoaded(sensor))
                {
                    return Fail(MeasurementFailure.LasersNotAdjusted, $"the lasers cannot be adjusted: the {name} sensor's calibration table could not be read");
                }
            }

            return Fail(MeasurementFailure.LasersNotAdjusted, NoUsableLight(Rig.Distances.SensorToSensor, Scenario.Unit));
        }

        Engine.startSensorLoop();
        return MeasureAgain(twelveAtSixOClock);
    }

    /// <summary>A new measurement on the connected, adjusted kit: clears the points and takes the three readings again.</summary>
    public MeasurementOutcome MeasureAgain(bool? twelveAtSixOClock = null)
    {
        var atSix = twelveAtSixOClock ?? Scenario.MiddleReadingAngle == 180;
        Engine.remeasure();
        var captures = new List<CaptureRecord>();
        foreach (var position in new[] { ClockPosition.Nine, ClockPosition.Twelve, ClockPosition.Three })
        {
            var angle = position switch
            {
                ClockPosition.Nine => -90.0,
                ClockPosition.Twelve => atSix ? 180.0 : 0.0,
                _ => 90.0,
            };
            var replies = _readableReplies;
            var capture = Capture(position, angle, out var problem);
            if (capture is null)
            {
                return _readableReplies == replies
                    ? Fail(MeasurementFailure.KitNotFound, $"the kit stopped answering: no readable reply while the {Name(position)} reading was tried ({CaptureLimit:0} s)")
                    : Fail(MeasurementFailure.CaptureFailed, problem!);
            }

            captures.Add(capture);
        }

        return new MeasurementOutcome { Result = ReadResult(captures), SimulatedSeconds = Now };
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="seconds"/> of simulated time pass first.</summary>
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

    /// <summary>Runs frames for <paramref name="seconds"/> of simulated time.</summary>
    public void RunFor(double seconds)
    {
        var end = Now + seconds;
        while (Now < end)
        {
            Step();
        }
    }

    /// <summary>
    /// One frame: the clock moves on by a frame, or to the link's next due text if that is sooner
    /// (or less than a millisecond later), but never by less than a millisecond: a text due
    /// sooner arrives a millisecond after the last.
    /// </summary>
    public void Step()
    {
        var now = Time.Elapsed.Ticks;
        var target = now + FrameTicks;

        // A frame that would stop just short of a due text takes it in, instead of leaving a
        // sliver the least step would overshoot.
        if (Link.NextDueTicks is { } due && due < target + MinimumStepTicks)
        {
            target = Math.Max(due, now + MinimumStepTicks);
        }

        Time.Advance(TimeSpan.FromTicks(target - now));
        Scene.RunFrame();
        CountEngineTimeouts();
    }

    public void Dispose()
    {
        Link.ReplyDelivered -= OnReplyDelivered;
        Link.CommandCarried -= OnCommandCarried;
        Bluetooth.Reset();
    }

    private CaptureRecord? Capture(ClockPosition position, double angle, out string? problem)
    {
        Rig.TurnShaftsTo(angle);
        var end = Now + CaptureLimit;
        _aborts = 0;
        _captureDone = false;
        _captureArmed = true;
        _settleCycles = SettleCycles;
        while (!_captureDone)
        {
            if (Now >= end)
            {
                _captureArmed = false;
                problem = $"the {Name(position)} reading could not be taken within {CaptureLimit:0} s: {WhyNoCapture()}";
                return null;
            }

            Step();
        }

        problem = null;
        return new CaptureRecord(
            position,
            Rig.ShaftAngle,
            _captureStarted,
            Now,
            _aborts + 1,
            _commandsAtEnd - _commandsAtStart,
            _batteryAtEnd - _batteryAtStart,
            Newest(_movableY),
            Newest(_stationaryY));
    }

    private static List<int?> Newest(List<(double Time, int? Micrometres)> readings) =>
        [.. readings.Skip(Math.Max(0, readings.Count - SamplesPerPoint)).Select(r => r.Micrometres)];

    /// <summary>Every text on the receive path goes to the engine; right after a reading of the stationary sensor an armed capture starts.</summary>
    private void Receive(string text)
    {
        var afterStationaryY = _stationaryYDelivered;
        _stationaryYDelivered = false;
        var (commands, battery) = (_commands, _batteryQueries);
        Engine.MainRxHandler(text);
        if (afterStationaryY && _captureArmed && _settleCycles > 0)
        {
            _settleCycles--;
        }
        else if (afterStationaryY && _captureArmed && Engine.startPointCapture(SamplesPerPoint))
        {
            // Starting right after the stationary sensor's reading makes every sample of the
            // capture one taken with the shafts at rest in the new position.
            _captureArmed = false;
            _captureStarted = Now;
            // Counted from before this reply, whose handling already sent the capture's first command.
            _commandsAtStart = commands;
            _batteryAtStart = battery;
        }
    }

    private void OnReplyDelivered(DeliveredReply reply)
    {
        if (reply.Sensor.Kit == Site.Kit && !reply.Damaged)
        {
            _readableReplies++;
        }

        if (reply.Reading is not { } reading || reply.Sensor.Kit != Site.Kit)
        {
            return;
        }

        if (reply.Sensor.Role == SensorRole.Stationary)
        {
            _stationaryYDelivered = true;
        }

        if (!reply.Damaged)
        {
            (reply.Sensor.Role == SensorRole.Movable ? _movableY : _stationaryY).Add((Now, reading.DeliveredMicrometres));
        }
    }

    private void OnCommandCarried(int socket, string frame)
    {
        _commands++;
        if (frame.Contains("G(Battery)", StringComparison.Ordinal))
        {
            _batteryQueries++;
        }
    }

    private void OnSamplingStop(bool finished)
    {
        if (finished)
        {
            _captureDone = true;
            _commandsAtEnd = _commands;
            _batteryAtEnd = _batteryQueries;
            return;
        }

        // Aborted: take the reading again once both sensors see the beam.
        AbortedCaptures++;
        _aborts++;
        _captureArmed = true;
    }

    private void CountEngineTimeouts()
    {
        var c = Engine.timeoutcounter;
        EngineTimeouts += c >= _lastTimeoutCounter ? c - _lastTimeoutCounter : c + 1;
        _lastTimeoutCounter = c;
    }

    private MeasurementResult ReadResult(List<CaptureRecord> captures) => ResultReading.Read(Engine, Scenario.Unit, captures);

    private MeasurementOutcome Fail(MeasurementFailure failure, string message)
    {
        _captureArmed = false;
        return new MeasurementOutcome { Failure = failure, Message = message, SimulatedSeconds = Now };
    }

    /// <summary>Why the laser adjustment found no power at which both detectors see a usable amount of light, and what to do.</summary>
    public static string NoUsableLight(double sensorToSensorMillimetres, ScenarioUnit unit)
    {
        var s2m = unit == ScenarioUnit.Inch
            ? string.Create(CultureInfo.InvariantCulture, $"{sensorToSensorMillimetres / 25.4:0.00} in")
            : string.Create(CultureInfo.InvariantCulture, $"{sensorToSensorMillimetres:0.#} mm");
        return $"the lasers cannot be adjusted: at {s2m} between the sensors no laser power gives both detectors a usable amount of light. "
            + "Aim each laser at the other sensor's detector, clear the beams and shade the detectors from strong light; "
            + "sensors farther apart than the kit reaches must be brought closer";
    }

    /// <summary>What a search found that is not one kit, and what to do: "found only the stationary sensor of kit K7Q2: switch on its movable sensor …".</summary>
    public static string NoPairAmong(IEnumerable<string> deviceNames)
    {
        ArgumentNullException.ThrowIfNull(deviceNames);
        var sensors = new List<(string Role, string Kit)>();
        var strangers = new List<string>();
        foreach (var name in deviceNames.Where(n => n.Length > 0).Distinct(StringComparer.Ordinal))
        {
            var role = name.Length > 10 && name.StartsWith(Orvanta.UNIT_FILTER, StringComparison.Ordinal)
                ? name[9] switch { '2' or '3' => "movable", '1' or '4' => "stationary", _ => null }
                : null;
            if (role is null)
            {
                strangers.Add(name);
            }
            else
            {
                sensors.Add((role, name[10..]));
            }
        }

        if (sensors.Count == 0)
        {
            return $"found no sensor of a laser kit, only {string.Join(", ", strangers)}: switch both sensors on and keep them near, then measure again";
        }

        var described = string.Join(" and ", sensors.Select(x => $"the {x.Role} sensor of kit {x.Kit}"));
        var kits = sensors.Select(x => x.Kit).Distinct(StringComparer.Ordinal).ToList();
        if (kits.Count == 1 && sensors.Select(x => x.Role).Distinct(StringComparer.Ordinal).Count() == 1)
        {
            var missing = sensors[0].Role == "movable" ? "stationary" : "movable";
            return $"found only {described}: switch on its {missing} sensor and keep both near, then measure again";
        }

        return $"found {described}, which are not one kit: use the two sensors of one kit, both switched on and near, then measure again";
    }

    private string KitNotFoundMessage()
    {
        if (!Link.BluetoothOn)
        {
            return "no laser kit found: Bluetooth is off";
        }

        var found = Link.GetFoundDevices();
        var kit = Site.Kit.Movable.DeviceName + " and " + Site.Kit.Stationary.DeviceName;
        return Engine.TDM.connectStatus == Orvanta.isconnected || Engine.TDS.connectStatus == Orvanta.isconnected
            ? $"the laser kit {kit} did not connect within {KitLimit:0} s: only one sensor answered"
            : $"no laser kit found within {KitLimit:0} s" + (found.Length == 0 ? "" : ": " + NoPairAmong(found.Split(';').Where((_, i) => i % 2 == 0)));
    }

    private string WhyNoCapture()
    {
        var e = Engine;
        if (!e.sensorsConnected())
        {
            return "a sensor is not connected";
        }

        if (!e.TDM.laserhit || !e.TDS.laserhit)
        {
            return "no laser hit on " + (!e.TDM.laserhit && !e.TDS.laserhit ? "either sensor" : !e.TDM.laserhit ? "the movable sensor" : "the stationary sensor");
        }

        return e.checkLaserOverflow() ? "a detector is overflowing" : "the sensors stopped answering";
    }

    private static string Name(ClockPosition position) => position switch
    {
        ClockPosition.Nine => "9 o'clock",
        ClockPosition.Twelve => "12 o'clock",
        _ => "3 o'clock",
    };
}
