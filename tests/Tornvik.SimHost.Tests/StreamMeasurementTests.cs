/*
 * Measures a scenario twice, once with HeadlessMeasurement in this process and once with
 * LinkMeasurement over TCP against a tornvik-sim child, and requires the same result from both.
 * InProcess supplies the expected values, OverStream runs the other side, and AssertSameResult
 * compares them. The shafts are turned through the child's control port; the restart test wraps
 * that control in TurnHook so that it can kill the child at a chosen turn. Runs over the stream
 * take real time, since they use the system clock.
 */
using System.Globalization;
using Tornvik.Link.Streams;
using Tornvik.Platform.Logging;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Scenarios;
using Xunit.Abstractions;

namespace Tornvik.SimHost.Tests;

/// <summary>
/// Whole measurements over the stream link against tornvik-sim on the loopback, in real time,
/// against the same measurement over the in-process kit.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class StreamMeasurementTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("basic.json")]
    [InlineData("stream-faults.json")]
    public void A_measurement_over_tcp_against_the_kit_process_equals_the_in_process_one(string scenarioName)
    {
        var file = SimProcess.Scenario(scenarioName);
        var scenario = ScenarioLoader.Load(file);
        // Computed before the child exists, so a scenario that fails even in process is reported
        // without the link being involved.
        var expected = InProcess(scenario);

        var port = SimProcess.FreeBasePort();
        using var sim = SimProcess.Start(port, file);
        using var shafts = new SimulatorShaftControl("127.0.0.1", port + 2);
        var (outcome, m) = OverStream(port, scenario, shafts);
        using (m)
        {
            Assert.True(outcome.Succeeded, outcome.Message + "\n" + sim.Stderr);
            AssertSameResult(expected, outcome.Result!);
            Assert.Empty(m.LogSink.At(LogLevel.Error));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{scenarioName}: {outcome.SimulatedSeconds:0.0} s over the stream, {m.AbortedCaptures} captures aborted, {m.LostStreams} streams lost"));
            if (scenario.Faults.SensorLost.Count > 0)
            {
                // Guards against a run that passes only because the fault never happened: a
                // scenario that lists sensor losses must have cost at least one stream.
                Assert.True(m.LostStreams >= 1, "the scenario's sensor loss should have closed a stream");
            }
        }

        Assert.Contains("connection from 127.0.0.1", sim.Stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void The_kit_process_killed_and_restarted_mid_run_is_reconnected_and_the_measurement_completes()
    {
        var file = SimProcess.Scenario("basic.json");
        var scenario = ScenarioLoader.Load(file);
        var expected = InProcess(scenario);

        var port = SimProcess.FreeBasePort();
        // Not a using declaration, because the restarter thread replaces the variable with the
        // second process; the finally block disposes whichever one it then holds.
        var sim = SimProcess.Start(port, file);
        using var control = new SimulatorShaftControl("127.0.0.1", port + 2);
        Thread? restarter = null;
        // The hook runs inside TurnTo, on the measuring side's call. It therefore only starts a
        // thread and returns; killing, sleeping and restarting here would hold up the measurement
        // that is meant to carry on meanwhile.
        var shafts = new TurnHook(control, turn =>
        {
            if (turn != 2)
            {
                return;
            }

            // Once the shafts stand at 12 o'clock, with the polling loop running: the process dies
            // and a new one comes up on the same ports three seconds later, while the engine goes on.
            restarter = new Thread(() =>
            {
                sim.Kill();
                Thread.Sleep(3000);
                // The variable keeps pointing at the killed process until Start has returned the
                // new one, and only then is the old one disposed.
                var old = sim;
                sim = SimProcess.Start(port, file);
                old.Dispose();
            });
            restarter.Start();
        });
        try
        {
            var (outcome, m) = OverStream(port, scenario, shafts);
            using (m)
            {
                Assert.NotNull(restarter);
                // Joined before sim is read below, so that its Stderr is that of the second
                // process.
                Assert.True(restarter.Join(TimeSpan.FromSeconds(30)));
                Assert.True(outcome.Succeeded, outcome.Message + "\n" + sim.Stderr);
                // There is one stream per sensor and the kill cuts both, so fewer than two losses
                // would mean that the restart missed a live connection.
                Assert.True(m.LostStreams >= 2, $"both streams should have been lost, {m.LostStreams} were");
                // Shows that the link tried to connect while nothing was listening, in the gap
                // between the two processes.
                Assert.Contains(m.LogSink.Entries, e => e.Message.Contains("connection refused", StringComparison.Ordinal));
                AssertSameResult(expected, outcome.Result!);
                Assert.Empty(m.LogSink.At(LogLevel.Error));
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"restart: {outcome.SimulatedSeconds:0.0} s, {m.AbortedCaptures} captures aborted, {m.LostStreams} streams lost"));
            }
        }
        finally
        {
            // When an assertion or the measurement throws early, the restarter may still be about
            // to start the second process. Disposing without the join could hit the old process
            // and leave the new one running.
            restarter?.Join(TimeSpan.FromSeconds(30));
            sim.Dispose();
        }
    }

    private static MeasurementResult InProcess(Scenario scenario)
    {
        using var m = new HeadlessMeasurement(scenario);
        var outcome = m.Measure();
        Assert.True(outcome.Succeeded, outcome.Message);
        return outcome.Result!;
    }

    /// <summary>
    /// The measurement is returned undisposed together with its outcome, because the tests still
    /// read its log and counters. The caller must dispose it.
    /// </summary>
    private static (MeasurementOutcome, LinkMeasurement) OverStream(int port, Scenario scenario, IShaftControl shafts)
    {
        var m = new LinkMeasurement(
            new TcpEndpoint("127.0.0.1", port),
            new TcpEndpoint("127.0.0.1", port + 1),
            scenario.Rig.Distances,
            scenario.Unit,
            shafts,
            TimeProvider.System,
            settings: new StreamLinkSettings { ReplyTimeoutSeconds = 1 });
        return (m.Measure(), m);
    }

    /// <summary>
    /// Eight values are compared by shown text, tolerance class and raw number, and the two shims
    /// by plain equality.
    /// </summary>
    private static void AssertSameResult(MeasurementResult expected, MeasurementResult actual)
    {
        var pairs = new (string Name, ResultValue E, ResultValue A)[]
        {
            ("vertical angle", expected.VerticalAngle, actual.VerticalAngle),
            ("vertical offset", expected.VerticalOffset, actual.VerticalOffset),
            ("horizontal angle", expected.HorizontalAngle, actual.HorizontalAngle),
            ("horizontal offset", expected.HorizontalOffset, actual.HorizontalOffset),
            ("front vertical", expected.FrontVertical, actual.FrontVertical),
            ("rear vertical", expected.RearVertical, actual.RearVertical),
            ("front horizontal", expected.FrontHorizontal, actual.FrontHorizontal),
            ("rear horizontal", expected.RearHorizontal, actual.RearHorizontal),
        };
        foreach (var (name, e, a) in pairs)
        {
            Assert.True(e.Text == a.Text && e.Tolerance == a.Tolerance, $"{name}: in process {e.Text} (class {e.Tolerance}), over the stream {a.Text} (class {a.Tolerance})");
            // The raw numbers may differ slightly even where the shown text agrees: 0.084100
            // against 0.084105 passes with a difference of 0.000005, while 0.084100 against
            // 0.084120 fails with 0.00002.
            Assert.True(Math.Abs(e.Raw - a.Raw) <= 1e-5, $"{name}: in process {e.Raw}, over the stream {a.Raw}");
        }

        Assert.Equal(expected.FrontShim, actual.FrontShim);
        Assert.Equal(expected.RearShim, actual.RearShim);
    }

    /// <summary>Forwards every turn, then tells the test which turn it was (1: 9 o'clock, 2: 12 o'clock, ...).</summary>
    private sealed class TurnHook(IShaftControl inner, Action<int> after) : IShaftControl
    {
        /// <summary>
        /// Counts calls of TurnTo, not distinct positions, so a repeated turn moves the number on
        /// as well.
        /// </summary>
        private int _turns;

        public bool TurnTo(double degrees, out string? problem)
        {
            var done = inner.TurnTo(degrees, out problem);
            // Called after the inner turn has returned, whether or not it succeeded, so on a
            // successful turn the shafts already stand at the new position. The inner result and
            // problem text go back to the caller unchanged.
            after(++_turns);
            return done;
        }
    }
}
