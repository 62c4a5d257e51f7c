using Tornvik.Engine;
using Tornvik.Engine.Methods;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// A whole measurement without a window over a stream link (<see cref="MeasurementProcedure"/>):
/// the real engine on a headless scene, talking to a kit on two byte streams (real sensors, or
/// the simulated kit's own process), in real time (<see cref="WallClockPacing"/>).
/// </summary>
/// <remarks>
/// <para>The sensors answer in their own time, so the clock cannot be stepped ahead of them: the
/// scene's clock is the injected (wall) clock, and every wait and time-out of the engine lasts
/// what it says. Nothing but the link's readers runs off this thread.</para>
/// <para>The link facade and the engine's instance are process-wide: one measurement at a time per
/// process. <see cref="Dispose"/> closes the streams and returns the facade to its start state.</para>
/// </remarks>
public sealed class LinkMeasurement : IDisposable
{
    private readonly MeasurementProcedure _procedure;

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
        var log = new Log(time).AddSink(LogSink);
        if (logSink is not null)
        {
            log.AddSink(logSink);
        }

        Scene = new Scene(PlatformServices.Headless(time, log, "tornvik-headless", new FixedApplicationInfo("headless")));
        Link = new StreamBluetoothService(stationary, movable, settings);
        Engine = new Orvanta();
        KitWiring.Attach(Scene, Link, Engine, text => _procedure!.Receive(text), StreamBluetoothService.ObjectName);
        _procedure = new MeasurementProcedure(Scene, Engine, shafts, new WallClockPacing(Link), new StreamLinkWatch(Link), distances, unit);
    }

    public Scene Scene { get; }

    public StreamBluetoothService Link { get; }

    public Orvanta Engine { get; }

    public CapturingLogSink LogSink { get; } = new();

    /// <summary>Seconds since the scene started.</summary>
    public double Now => _procedure.Now;

    /// <summary>Captures the engine aborted and that were started again.</summary>
    public int AbortedCaptures => _procedure.AbortedCaptures;

    /// <summary>Times the link lost a sensor's stream.</summary>
    public int LostStreams => _procedure.LostSensors;

    /// <summary>The whole measurement, in real time; with <paramref name="twelveAtSixOClock"/> the middle reading at 180 degrees.</summary>
    public MeasurementOutcome Measure(bool twelveAtSixOClock = false, MeasurementMethod method = MeasurementMethod.Clock) => _procedure.Measure(twelveAtSixOClock, method);

    /// <summary>Runs frames until <paramref name="condition"/> holds; false when <paramref name="seconds"/> pass first.</summary>
    public bool RunUntil(Func<bool> condition, double seconds) => _procedure.RunUntil(condition, seconds);

    /// <summary>One frame, once the link has posted something or a sixtieth of a second has passed.</summary>
    public void Step() => _procedure.Step();

    public void Dispose()
    {
        Link.Dispose();
        Bluetooth.Reset();
    }
}
