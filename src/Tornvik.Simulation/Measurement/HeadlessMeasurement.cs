using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.Simulation.Timing;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// A whole measurement without a window (<see cref="MeasurementProcedure"/>): the real engine on
/// a headless scene, talking to the simulated kit of a scenario, with simulated time run as fast
/// as the machine can (<see cref="SteppedClockPacing"/>).
/// </summary>
/// <remarks>
/// The link facade and the engine's instance are process-wide: one measurement at a time per
/// process. <see cref="Dispose"/> returns the facade to its start state.
/// </remarks>
public sealed class HeadlessMeasurement : IDisposable
{
    public const int SamplesPerPoint = MeasurementProcedure.SamplesPerPoint;

    public const double KitLimit = MeasurementProcedure.KitLimit;

    public const double StartUpLimit = MeasurementProcedure.StartUpLimit;

    public const double AdjustmentLimit = MeasurementProcedure.AdjustmentLimit;

    public const double CaptureLimit = MeasurementProcedure.CaptureLimit;

    public const int SettleCycles = MeasurementProcedure.SettleCycles;

    private readonly SimulatedLinkWatch _watch;
    private readonly MeasurementProcedure _procedure;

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

        Scene = new Scene(PlatformServices.Headless(Time, log, "tornvik-headless", new FixedApplicationInfo("headless")));
        Site = new SimulatedSite(scenario);
        (Link, Engine) = SimulatedKitSetup.Attach(Scene, Site, text => _procedure!.Receive(text));
        _watch = new SimulatedLinkWatch(Site, Link, Engine);
        _procedure = new MeasurementProcedure(Scene, Engine, new RigShaftControl(Rig), new SteppedClockPacing(Time, Link), _watch, Rig.Distances, scenario.Unit);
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
    public double Now => _procedure.Now;

    /// <summary>Reply time-outs the engine counted in its polling loop (each one resends a command).</summary>
    public int EngineTimeouts => _procedure.EngineTimeouts;

    /// <summary>Captures the engine aborted (a lost hit or a lost sensor) and that were started again.</summary>
    public int AbortedCaptures => _procedure.AbortedCaptures;

    /// <summary>
    /// The whole measurement. With <paramref name="twelveAtSixOClock"/> the middle reading is
    /// taken with the shafts at 180 degrees, as with a sensor hanging below the shaft; without it,
    /// at the scenario's <see cref="Scenario.MiddleReadingAngle"/>.
    /// </summary>
    public MeasurementOutcome Measure(bool? twelveAtSixOClock = null) => _procedure.Measure(AtSix(twelveAtSixOClock), Scenario.Method);

    /// <summary>A new measurement on the connected, adjusted kit: clears the points and takes the three readings again.</summary>
    public MeasurementOutcome MeasureAgain(bool? twelveAtSixOClock = null) => _procedure.MeasureAgain(AtSix(twelveAtSixOClock), Scenario.Method);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="seconds"/> of simulated time pass first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => _procedure.RunUntil(condition, seconds);

    /// <summary>Runs frames for <paramref name="seconds"/> of simulated time.</summary>
    public void RunFor(double seconds) => _procedure.RunFor(seconds);

    /// <summary>One frame of the stepped clock.</summary>
    public void Step() => _procedure.Step();

    public void Dispose()
    {
        _watch.Dispose();
        Bluetooth.Reset();
    }

    /// <summary>What a search found that is not one kit, and what to do.</summary>
    public static string NoPairAmong(IEnumerable<string> deviceNames) => SimulatedLinkWatch.NoPairAmong(deviceNames);

    private bool AtSix(bool? twelveAtSixOClock) => twelveAtSixOClock ?? Scenario.MiddleReadingAngle == 180;
}
