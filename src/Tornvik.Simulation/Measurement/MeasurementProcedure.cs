using System.Globalization;
using Tornvik.Engine;
using Tornvik.Engine.Methods;
using Tornvik.Link;
using Tornvik.Platform.Scenes;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// A whole measurement as a technician drives the program, on the real engine of a headless
/// scene: find and connect the kit, let the start-up commands run, enter the distances, adjust
/// the lasers, start the polling loop and take the readings at 9, 12 and 3 o'clock; or, when it
/// cannot complete, one line that says why and what to do.
/// </summary>
/// <remarks>
/// <para>What the procedure does not know it is given: the shafts are turned by an
/// <see cref="IShaftControl"/>, the frames are paced by an <see cref="IMeasurementPacing"/> (a
/// stepped clock, or the wall clock for sensors that answer in their own time), and an
/// <see cref="ILinkWatch"/> says what can be told about the link beside the engine's view.</para>
/// <para>Every text on the receive path goes through <see cref="Receive"/>: the host binds it as
/// the engine's receiver. The procedure takes the engine's sampling-stop and laser-adjusted
/// events.</para>
/// </remarks>
public sealed partial class MeasurementProcedure
{
    /// <summary>Readings averaged into each point, as the program's sample button asks.</summary>
    public const int SamplesPerPoint = 5;

    /// <summary>Seconds allowed to find and connect the kit.</summary>
    public const double KitLimit = 60;

    /// <summary>Seconds allowed for the start-up commands.</summary>
    public const double StartUpLimit = 90;

    /// <summary>Seconds allowed for the laser adjustment.</summary>
    public const double AdjustmentLimit = 900;

    /// <summary>Seconds allowed for the reading at one position, retries included.</summary>
    public const double CaptureLimit = 600;

    /// <summary>
    /// Polling cycles let pass after the shafts are turned before a capture starts: the movable
    /// sensor's average reaches back before the capture when one of its readings is lost, and
    /// must then still find readings taken at the new position.
    /// </summary>
    public const int SettleCycles = 2;

    /// <summary>Seconds a kit that came back may go without both laser hits, or flooded, before its lasers are adjusted again.</summary>
    public const double ReadjustAfter = 3;

    private readonly Scene _scene;
    private readonly Orvanta _engine;
    private readonly IShaftControl _shafts;
    private readonly IMeasurementPacing _pacing;
    private readonly ILinkWatch _link;
    private readonly RigDistances _distances;
    private readonly ScenarioUnit _unit;
    private bool _captureArmed;
    private int _settleCycles;
    private bool _captureDone;
    private int _aborts;
    private double _captureStarted;
    private bool _adjustmentEnded;
    private bool _adjustmentFailed;
    private int _lastTimeoutCounter;
    private double _wantedAngle;
    private bool _turnAgain;
    private bool _lostSinceAdjustment;
    private double? _backSince;
    private bool _turnFailed;

    /// <param name="scene">The headless scene the engine and the link are on.</param>
    /// <param name="engine">The engine, whose receiver the host binds to <see cref="Receive"/>.</param>
    /// <param name="shafts">What turns the shafts to each clock position.</param>
    /// <param name="pacing">What lets the time of each frame pass.</param>
    /// <param name="link">What can be told about the link beside the engine's view.</param>
    /// <param name="distances">The set-up's four distances (millimetres), entered as a technician types them.</param>
    /// <param name="unit">The unit they are entered and the result is read in.</param>
    public MeasurementProcedure(Scene scene, Orvanta engine, IShaftControl shafts, IMeasurementPacing pacing, ILinkWatch link, RigDistances distances, ScenarioUnit unit)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(shafts);
        ArgumentNullException.ThrowIfNull(pacing);
        ArgumentNullException.ThrowIfNull(link);
        (_scene, _engine, _shafts, _pacing, _link, _distances, _unit) = (scene, engine, shafts, pacing, link, distances, unit);
        engine.OnSamplingStop = OnSamplingStop;
        engine.OnLaserAdjusted = adjusted =>
        {
            _adjustmentFailed |= !adjusted;
            _adjustmentEnded |= adjusted;
        };
    }

    /// <summary>Seconds since the scene started.</summary>
    public double Now => _scene.Clock.Time;

    /// <summary>Reply time-outs the engine counted in its polling loop (each one resends a command).</summary>
    public int EngineTimeouts { get; private set; }

    /// <summary>Captures the engine aborted (a lost hit or a lost sensor) and that were started again.</summary>
    public int AbortedCaptures { get; private set; }

    /// <summary>Times the link said it lost a sensor.</summary>
    public int LostSensors { get; private set; }

    /// <summary>
    /// The whole measurement, from the search for the kit to the result. With
    /// <paramref name="twelveAtSixOClock"/> the middle reading is taken with the shafts at 180
    /// degrees, as with a sensor hanging below the shaft.
    /// </summary>
    public MeasurementOutcome Measure(bool twelveAtSixOClock, MeasurementMethod method = MeasurementMethod.Clock)
    {
        if (!RunUntil(_engine.sensorsConnected, KitLimit))
        {
            return Fail(MeasurementFailure.KitNotFound, _link.KitNotFound());
        }

        // The program starts polling as soon as the kit connects, then stops when a measurement begins.
        // A step of the start-up that times out is skipped, so the start-up ends even when no reply comes.
        var replies = _link.ReadableReplies;
        _engine.startSensorLoop();
        if (!RunUntil(() => _engine.sensorsStarted && _engine.comState == 2, StartUpLimit) || NoReplySince(replies))
        {
            return Fail(MeasurementFailure.KitNotFound, replies is null
                ? $"the kit connected but did not answer its start-up commands within {StartUpLimit:0} s"
                : $"the kit connected but does not answer: no readable reply to its start-up commands within {StartUpLimit:0} s");
        }

        DistanceEntry.Enter(_engine, _distances, _unit == ScenarioUnit.Inch);
        if (AdjustLasers() is { } failed)
        {
            return Fail(failed.Failure, failed.Message);
        }

        _engine.startSensorLoop();
        return MeasureAgain(twelveAtSixOClock, method);
    }

    /// <summary>A new measurement on the connected, adjusted kit: clears the points and takes the three readings again.</summary>
    public MeasurementOutcome MeasureAgain(bool twelveAtSixOClock, MeasurementMethod method = MeasurementMethod.Clock)
    {
        _engine.freeAngles = method == MeasurementMethod.Free;
        if (method == MeasurementMethod.Free)
        {
            return MeasureAtFreeAngles();
        }

        if (method == MeasurementMethod.Sweep)
        {
            return MeasureBySweep();
        }

        _engine.remeasure();
        var captures = new List<CaptureRecord>();
        foreach (var position in new[] { ClockPosition.Nine, ClockPosition.Twelve, ClockPosition.Three })
        {
            var angle = position switch
            {
                ClockPosition.Nine => -90.0,
                ClockPosition.Twelve => twelveAtSixOClock ? 180.0 : 0.0,
                _ => 90.0,
            };
            var replies = _link.ReadableReplies;
            var capture = Capture(position, angle, out var problem);
            if (capture is null)
            {
                return NoReplySince(replies) && !_turnFailed
                    ? Fail(MeasurementFailure.KitNotFound, $"the kit stopped answering: no readable reply while the {Name(position)} reading was tried ({CaptureLimit:0} s)")
                    : Fail(MeasurementFailure.CaptureFailed, problem!);
            }

            captures.Add(capture);
        }

        return Outcome(MeasurementMethod.Clock, captures);
    }

    private MeasurementOutcome Outcome(MeasurementMethod method, List<CaptureRecord> captures) =>
        new() { Result = ResultReading.Read(_engine, _unit, captures, method), SimulatedSeconds = Now };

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

    /// <summary>Runs frames for <paramref name="seconds"/>.</summary>
    public void RunFor(double seconds)
    {
        var end = Now + seconds;
        while (Now < end)
        {
            Step();
        }
    }

    /// <summary>One frame, once the pacing has let its time pass.</summary>
    public void Step()
    {
        _pacing.AwaitFrame();
        _scene.RunFrame();
        CountEngineTimeouts();
    }

    /// <summary>Every text on the receive path goes to the engine; right after a detector reading of the stationary sensor an armed capture starts.</summary>
    public void Receive(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var afterStationaryY = _link.IsStationaryReading(text);
        if (text.Contains(LinkStatus.DisconnectedDevice, StringComparison.Ordinal))
        {
            LostSensors++;
            if (_link.KitMayRestart)
            {
                _turnAgain = true;
                _lostSinceAdjustment = true;
            }
        }

        _engine.MainRxHandler(text);
        if (afterStationaryY && _captureArmed && _settleCycles > 0)
        {
            _settleCycles--;
        }
        else if (afterStationaryY && _captureArmed && _engine.startPointCapture(SamplesPerPoint))
        {
            // Starting right after the stationary sensor's reading makes every sample of the
            // capture one taken with the shafts at rest in the new position.
            _captureArmed = false;
            _captureStarted = Now;
            _link.CaptureStarted();
        }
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

    /// <summary>The laser adjustment with the polling loop stopped; null when it succeeded, else why not.</summary>
    private (MeasurementFailure Failure, string Message)? AdjustLasers()
    {
        _engine.stopSensorLoop();
        RunUntil(() => !_engine.TDM.waitingforresponse && !_engine.TDS.waitingforresponse, _link.QuietSeconds);
        _adjustmentEnded = _adjustmentFailed = false;
        _lostSinceAdjustment = false;
        if (!_engine.startLaserAdjustment())
        {
            return (MeasurementFailure.LasersNotAdjusted, "the laser adjustment could not be started");
        }

        var replies = _link.ReadableReplies;
        // A failed adjustment reports its end too, right after the failure.
        if (!RunUntil(() => _adjustmentEnded || _adjustmentFailed, AdjustmentLimit))
        {
            return NoReplySince(replies)
                ? (MeasurementFailure.KitNotFound, $"the kit stopped answering: no readable reply during the laser adjustment ({AdjustmentLimit:0} s)")
                : (MeasurementFailure.LasersNotAdjusted, $"the laser adjustment did not finish within {AdjustmentLimit:0} s");
        }

        // A kit that may be switched off and on goes on to its readings after an adjustment the
        // engine ended with a failure: they fail with their own reason while the light stays
        // unusable, and a kit that comes back is adjusted again.
        if (!_adjustmentFailed || (_adjustmentEnded && _link.KitMayRestart))
        {
            return null;
        }

        foreach (var (sensor, name) in new[] { (_engine.TDM, "movable"), (_engine.TDS, "stationary") })
        {
            if (!_engine.calibrationTableLoaded(sensor))
            {
                return (MeasurementFailure.LasersNotAdjusted, $"the lasers cannot be adjusted: the {name} sensor's calibration table could not be read");
            }
        }

        return (MeasurementFailure.LasersNotAdjusted, NoUsableLight(_distances.SensorToSensor, _unit));
    }

    private CaptureRecord? Capture(ClockPosition position, double angle, out string? problem, bool stopAtLimit = false, string? readingName = null)
    {
        var name = readingName ?? Name(position);
        _turnFailed = false;
        _wantedAngle = angle;
        if (!_shafts.TurnTo(angle, out problem) && !stopAtLimit)
        {
            problem = $"the shafts could not be turned to {name}: {problem}";
            _turnFailed = true;
            return null;
        }

        var end = Now + CaptureLimit;
        _aborts = 0;
        _captureDone = false;
        _captureArmed = true;
        _turnAgain = false;
        _settleCycles = SettleCycles;
        while (!_captureDone)
        {
            if (Now >= end)
            {
                _captureArmed = false;
                problem = $"the {name} reading could not be taken within {CaptureLimit:0} s: {WhyNoCapture()}";
                return null;
            }

            if (!Readjusted(out problem))
            {
                _captureArmed = false;
                problem = $"the {name} reading could not be taken: {problem}";
                return null;
            }

            if (_turnAgain && _engine.sensorsConnected())
            {
                // A kit that came back may have been switched off and on (or its process restarted):
                // tell the shafts where they stand again before the reading is taken anew.
                _turnAgain = false;
                _shafts.TurnTo(_wantedAngle, out _);
            }

            Step();
        }

        problem = null;
        return _link.Completed(new CaptureRecord(position, angle, _captureStarted, Now, _aborts + 1, 0, 0, [], []));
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
        if (!_lostSinceAdjustment || !_engine.sensorsConnected())
        {
            _backSince = null;
            return true;
        }

        _backSince ??= Now;
        if (_engine.TDM.laserhit && _engine.TDS.laserhit && !_engine.checkLaserOverflow())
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
        problem = AdjustLasers()?.Message;
        _engine.startSensorLoop();
        _captureArmed = armed || problem is null;
        _settleCycles = SettleCycles;
        return problem is null;
    }

    private void OnSamplingStop(bool finished)
    {
        if (finished)
        {
            _captureDone = true;
            _link.CaptureFinished();
            return;
        }

        // Aborted: take the reading again once both sensors see the beam.
        AbortedCaptures++;
        _aborts++;
        _captureArmed = true;
        if (_link.KitMayRestart)
        {
            // The abort may be the kit going away, to come back with its shafts turned again.
            _settleCycles = SettleCycles;
        }
    }

    private bool NoReplySince(int? replies) => replies is { } before && _link.ReadableReplies == before;

    private void CountEngineTimeouts()
    {
        var c = _engine.timeoutcounter;
        EngineTimeouts += c >= _lastTimeoutCounter ? c - _lastTimeoutCounter : c + 1;
        _lastTimeoutCounter = c;
    }

    private MeasurementOutcome Fail(MeasurementFailure failure, string message)
    {
        _captureArmed = false;
        return new MeasurementOutcome { Failure = failure, Message = message, SimulatedSeconds = Now };
    }

    private string WhyNoCapture()
    {
        var e = _engine;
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
