/*
 * Runs whole simulated measurements without a screen and checks how they end: with the right
 * failure and message, with the same numbers on a second run, or with success after Bluetooth is
 * switched on. The scenarios start from MeasurementCases.Rig and are altered with a record copy,
 * then handed to a HeadlessMeasurement, whose outcome carries the failure, the message and the
 * simulated time. The failure cases are tied together by a text key, which the Failures table
 * pairs with the expected message and the test's switch turns into a scenario. Messages are
 * compared by their beginning, so the tests leave their endings open.
 */
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;

namespace Tornvik.Simulation.Tests.Measurement;

/// <summary>
/// xUnit runs the tests of one collection one after another, so these measurements do not overlap
/// with other tests that carry the same collection name.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class HeadlessMeasurementTests
{
    /// <summary>
    /// The first column is the key that the switch in the failure test looks up, so a new row needs
    /// an arm there: a key without one gets the off-the-detector rig, as "off the detector" itself
    /// does. The inch row is the millimetre row converted, 1300 / 25.4 = 51.18.
    /// </summary>
    public static TheoryData<string, MeasurementFailure, string> Failures => new()
    {
        { "lost", MeasurementFailure.KitNotFound, "no laser kit found within 60 s: found only the stationary sensor of kit K7Q2: switch on its movable sensor and keep both near, then measure again" },
        { "bluetooth", MeasurementFailure.KitNotFound, "no laser kit found: Bluetooth is off" },
        { "far", MeasurementFailure.LasersNotAdjusted, "the lasers cannot be adjusted: at 1300 mm between the sensors no laser power gives both detectors a usable amount of light. Aim each laser" },
        { "far, in inches", MeasurementFailure.LasersNotAdjusted, "the lasers cannot be adjusted: at 51.18 in between the sensors no laser power" },
        { "off the detector", MeasurementFailure.CaptureFailed, "the 12 o'clock reading could not be taken within 600 s: no laser hit" },
        { "off the detector, replies at once", MeasurementFailure.CaptureFailed, "the 12 o'clock reading could not be taken within 600 s: no laser hit" },
        { "off the detector, replies a tick later", MeasurementFailure.CaptureFailed, "the 12 o'clock reading could not be taken within 600 s: no laser hit" },
        { "lost in a capture, found in 30000 years", MeasurementFailure.CaptureFailed, "the 12 o'clock reading could not be taken within 600 s: a sensor is not connected" },
        { "every reply dropped", MeasurementFailure.KitNotFound, "the kit connected but does not answer" },
        { "every reply damaged", MeasurementFailure.KitNotFound, "the kit connected but does not answer" },
    };

    /// <summary>
    /// The found names are joined with semicolons because an attribute takes constants; Split turns
    /// them back into the array that NoPairAmong receives. No measurement runs here.
    /// </summary>
    [Theory]
    [InlineData("ORVANTINE2K7Q2", "found only the movable sensor of kit K7Q2: switch on its stationary sensor and keep both near, then measure again")]
    [InlineData("ORVANTINE1K7Q2;ORVANTINE2K7Q3", "found the stationary sensor of kit K7Q2 and the movable sensor of kit K7Q3, which are not one kit: use the two sensors of one kit")]
    [InlineData("ORVANTINE;ORVANTINE9ABC", "found no sensor of a laser kit, only ORVANTINE, ORVANTINE9ABC: switch both sensors on")]
    public void A_search_without_a_pair_says_what_it_found_and_what_to_do(string found, string message) =>
        Assert.StartsWith(message, HeadlessMeasurement.NoPairAmong(found.Split(';')), StringComparison.Ordinal);

    /// <summary>The longest a measurement may run in simulated time: each phase's limit, and the wait for the last replies.</summary>
    private static double LongestRun(Scenario s) =>
        HeadlessMeasurement.KitLimit + HeadlessMeasurement.StartUpLimit + Math.Max(5, s.LinkTimeout + 1)
        + HeadlessMeasurement.AdjustmentLimit + (3 * HeadlessMeasurement.CaptureLimit) + 1;

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_measurement_that_cannot_complete_says_why(string what, MeasurementFailure failure, string message)
    {
        // Rig 0 has an even index and therefore millimetres, and it has no noise, so what differs
        // from a good measurement is the change made below.
        var scenario = MeasurementCases.Rig(0);
        // A lost sensor is given by when it goes and how many seconds it stays away. The capture
        // case has no start time but a trigger, after 3 Y readings at shaft angle 0, and 1e12 s is
        // about 31,700 years, so the sensor cannot return within the 600 s limit. Reply faults are
        // fractions: 1 hits every reply.
        scenario = what switch
        {
            "lost" => scenario with { Faults = new FaultScenario { SensorLost = [new SensorLostFault(SensorRole.Movable, 0, null)] } },
            "bluetooth" => scenario with { Faults = new FaultScenario { BluetoothOffAt = 0.5 } },
            "far" => scenario with { Rig = scenario.Rig with { Distances = new RigDistances(1300, 400, 250, 600) } },
            "far, in inches" => scenario with { Unit = ScenarioUnit.Inch, Rig = scenario.Rig with { Distances = new RigDistances(1300, 400, 250, 600) } },
            "off the detector, replies at once" => OffTheDetector(scenario) with { Latency = 0 },
            "off the detector, replies a tick later" => OffTheDetector(scenario) with { Latency = 1e-7 },
            "lost in a capture, found in 30000 years" => scenario with
            {
                Faults = new FaultScenario { SensorLost = [new SensorLostFault(SensorRole.Movable, null, 1e12) { AfterYReadings = 3, AtShaftAngle = 0 }] },
            },
            "every reply dropped" => scenario with { Faults = new FaultScenario { DroppedReplies = 1 } },
            "every reply damaged" => scenario with { Faults = new FaultScenario { CorruptedReplies = 1 } },
            _ => OffTheDetector(scenario),
        };
        using var m = new HeadlessMeasurement(scenario, LoggedErrors.NewWatch());

        // A measurement that never ends fails here instead of stopping the test run.
        var outcome = await Task.Run(() => m.Measure()).WaitAsync(TimeSpan.FromMinutes(3));
        // This bound is in simulated seconds, unlike the three minutes of real time above: a phase
        // that overran its own limit would show here even if the run ended quickly.
        Assert.InRange(outcome.SimulatedSeconds, 0, LongestRun(scenario));
        Assert.Equal(failure, outcome.Failure);
        Assert.StartsWith(message, outcome.Message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', outcome.Message!);
    }

    /// <summary>
    /// Sets the first misalignment value to 6, where Rig draws it between -1 and 1, and zeroes the
    /// other three. The start angle is fixed too, so the failing reading does not depend on the
    /// random one.
    /// </summary>
    private static Scenario OffTheDetector(Scenario s) => s with { Rig = s.Rig with { ShaftAngle = -90, Alignment = new Misalignment(6, 0, 0, 0) } };

    [Fact]
    public void The_same_scenario_plays_out_the_same_way()
    {
        // Noise and reply faults are both switched on, because they are what could differ between
        // runs; they have to follow from the scenario and its seed for the comparison to hold.
        var scenario = MeasurementCases.Rig(5, 0.001, 0.1, new FaultScenario { DroppedReplies = 0.05, CorruptedReplies = 0.01, TimeoutReplies = 0.01 });
        (float[], double, int) Run()
        {
            using var m = new HeadlessMeasurement(scenario, LoggedErrors.NewWatch());
            var outcome = m.Measure();
            Assert.True(outcome.Succeeded, outcome.Message);
            return (MeasurementCases.Values(outcome.Result!), outcome.SimulatedSeconds, m.Link.Statistics.Commands);
        }

        var (a, b) = (Run(), Run());
        // The values are compared exactly, with no tolerance. Equal simulated time and command
        // counts also show that the retries fell in the same places, which equal results alone
        // would not prove.
        Assert.Equal(a.Item1, b.Item1);
        Assert.Equal((a.Item2, a.Item3), (b.Item2, b.Item3));
    }

    /// <summary>
    /// Off at 0 s is recoverable, while the "bluetooth" failure case above switches it off at 0.5 s
    /// and ends without a kit. The final check reads the simulated link, so success cannot come
    /// from ignoring the switch.
    /// </summary>
    [Fact]
    public void A_bluetooth_switched_off_at_the_start_is_asked_on_by_the_engine_and_the_measurement_completes()
    {
        using var m = new HeadlessMeasurement(MeasurementCases.Rig(2) with { Faults = new FaultScenario { BluetoothOffAt = 0 } }, LoggedErrors.NewWatch());
        var outcome = m.Measure();
        Assert.True(outcome.Succeeded, outcome.Message);
        Assert.True(m.Link.BluetoothOn);
    }
}
