/*
 * Measures simulated rigs with restricted shaft rotation and compares the outcome with the
 * misalignment the rig was built with. Limited prepares the scenarios: it takes a seeded rig, then
 * sets the method, the limits and a start angle between them. The statistical test keeps one
 * HeadlessMeasurement for its repetitions, so the rig stays the same while the noise varies. The
 * others cover an arc too short for a sweep, a clock position out of reach, and a sensor that
 * drops out during a sweep.
 */
using Tornvik.Engine.Methods;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Xunit.Abstractions;

namespace Tornvik.Simulation.Tests.Measurement.Methods;

/// <summary>
/// Free angles and the sweep on seeded random rigs whose shafts turn only so far: each result lies
/// within the uncertainty it prints of the rig's truth, and the printed uncertainty matches the
/// spread of repeated measurements of the same rig.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class LimitedRotationTests(ITestOutputHelper output)
{
    /// <summary>
    /// Each repetition gives two values, vertical and horizontal, so 50 make 100 for the coverage
    /// check. A standard deviation from 50 samples is itself uncertain by about 10 %, which the
    /// wide ratio limits below allow for.
    /// </summary>
    private const int Repetitions = 50;

    private const double Noise = 0.001;

    /// <summary>A random rig of <see cref="MeasurementCases.Rig"/> whose shafts turn through <paramref name="arc"/> degrees about a random angle.</summary>
    internal static Scenario Limited(int index, double arc, MeasurementMethod method, double looseBracket = 0)
    {
        // This draws from its own generator, so choosing the limits below leaves the rig's
        // distances and misalignment as MeasurementCases.Rig made them for the index.
        var scenario = MeasurementCases.Rig(index, detectorNoise: Noise, inclinometerNoise: 0.005);
        // The upper bound of Next is exclusive, so the centre is a whole degree from -60 to 60.
        // With the widest arc used here, 120°, a centre of 60 gives limits of 0° and 120°.
        var centre = new Random(index + 101).Next(-60, 61);
        var limits = new RotationLimits(centre - (arc / 2), centre + (arc / 2));
        // Rig gives odd indexes inches and a start angle anywhere in the full turn; both are
        // replaced, as that angle could lie outside the limits.
        return scenario with
        {
            Unit = ScenarioUnit.Millimetre,
            Method = method,
            Rig = scenario.Rig with { RotationLimits = limits, ShaftAngle = centre, LooseBracket = looseBracket },
        };
    }

    [Theory]
    [InlineData(MeasurementMethod.Free, 40, 0)]
    [InlineData(MeasurementMethod.Free, 60, 1)]
    [InlineData(MeasurementMethod.Free, 90, 2)]
    [InlineData(MeasurementMethod.Free, 120, 3)]
    [InlineData(MeasurementMethod.Sweep, 60, 4)]
    [InlineData(MeasurementMethod.Sweep, 90, 5)]
    [InlineData(MeasurementMethod.Sweep, 120, 6)]
    public void The_result_lies_within_the_printed_uncertainty_and_that_matches_the_spread(MeasurementMethod method, double arc, int index)
    {
        var scenario = Limited(index, arc, method);
        using var m = new HeadlessMeasurement(scenario, LoggedErrors.NewWatch());
        var truth = m.Rig.Alignment;
        var offsets = new List<(double V, double H)>();
        var printed = new List<double>();
        var within = 0;
        for (var i = 0; i < Repetitions; i++)
        {
            // The first pass has to be a full Measure, which connects and sets up the kit; the
            // later ones repeat on the same instance, so truth stays valid for the whole loop.
            var outcome = i == 0 ? m.Measure() : m.MeasureAgain();
            Assert.True(outcome.Succeeded, outcome.Message);
            var r = outcome.Result!;
            Assert.Equal(method, r.Method);
            var u = r.Uncertainty!.Value;
            double v = r.VerticalOffset.Raw - truth.VerticalOffset, h = r.HorizontalOffset.Raw - truth.HorizontalOffset;
            offsets.Add((v, h));
            printed.Add(u.Offset);
            // Adds 0, 1 or 2 per repetition, because the one printed offset uncertainty is held
            // against both directions. The check below asks for 85 to 100 hits out of 100.
            within += (Math.Abs(v) <= u.Offset ? 1 : 0) + (Math.Abs(h) <= u.Offset ? 1 : 0);
        }

        // Two standard deviations cover about 95 % of the results of each value (vertical and horizontal offset).
        Assert.InRange(within, (int)(0.85 * 2 * Repetitions), 2 * Repetitions);
        // Doubled to stand on the same footing as the printed figure, which covers two standard
        // deviations. The larger direction is taken because one printed number has to serve both.
        var spread = 2 * Math.Max(StandardDeviation(offsets.Select(o => o.V)), StandardDeviation(offsets.Select(o => o.H)));
        var uncertainty = printed.Average();
        output.WriteLine(FormattableString.Invariant($"{method} over {arc}°: printed ±{uncertainty:0.00000} mm, twice the spread {spread:0.00000} mm, ratio {uncertainty / spread:0.00}, {within} of {2 * Repetitions} values within"));
        // The printed figure may be at most twice or at least half the observed one, so an
        // uncertainty that is far too cautious fails as well as one that is too small.
        Assert.InRange(uncertainty / spread, 0.5, 2.0);
    }

    [Fact]
    public void A_sweep_through_40_degrees_gives_no_result_and_says_what_is_missing()
    {
        // The expression accepts 39 or 40 because the arc comes from noisy angle readings and may
        // round to just below the 40° the shafts can turn.
        using var m = new HeadlessMeasurement(Limited(7, 40, MeasurementMethod.Sweep), LoggedErrors.NewWatch());

        var outcome = m.Measure();

        Assert.Equal(MeasurementFailure.CaptureFailed, outcome.Failure);
        Assert.Matches(@"^the sweep gives no result: (39|40)° of 60° \(", outcome.Message);
    }

    [Fact]
    public void The_clock_method_on_a_limited_rig_says_the_shafts_stop_at_the_limit()
    {
        // An arc of 70° cannot hold both 9 and 3 o'clock, which lie 180° apart. The expected
        // message is built from the rig's own limits, so it follows the random centre.
        using var m = new HeadlessMeasurement(Limited(8, 70, MeasurementMethod.Clock), LoggedErrors.NewWatch());
        var limits = m.Rig.RotationLimits!.Value;

        var outcome = m.Measure();

        Assert.Equal(MeasurementFailure.CaptureFailed, outcome.Failure);
        Assert.Equal($"the shafts could not be turned to 9 o'clock: the shafts stop at {MethodText.Degrees(limits.From)}: they turn only from {limits}", outcome.Message);
    }

    [Fact]
    public void A_sensor_lost_mid_sweep_pauses_it_and_the_sweep_goes_on_when_it_is_back()
    {
        var scenario = Limited(9, 90, MeasurementMethod.Sweep);
        double started;
        using (var clean = new HeadlessMeasurement(scenario, LoggedErrors.NewWatch()))
        {
            var outcome = clean.Measure();
            Assert.True(outcome.Succeeded, outcome.Message);
            // The start of the sweep is known only after a run. The same scenario plays out the
            // same way up to the fault, so the time measured here can place the loss in the second
            // run.
            started = outcome.Result!.Captures[0].Started;
        }

        // The same run, the movable sensor lost 15 s into the sweep and found 10 s later.
        var lost = scenario with { Faults = new FaultScenario { SensorLost = [new SensorLostFault(SensorRole.Movable, started + 15, 10)] } };
        using var m = new HeadlessMeasurement(lost, LoggedErrors.NewWatch());
        var result = m.Measure();

        Assert.True(result.Succeeded, result.Message);
        var sweep = result.Result!.Sweep!.Value;
        // Nearly the full 90° must be covered although the sensor was away for 10 s, so the sweep
        // cannot have ended at the loss.
        Assert.InRange(sweep.Arc, 89, 90.5);
        var u = result.Result.Uncertainty!.Value;
        Assert.InRange(Math.Abs(result.Result.VerticalOffset.Raw - m.Rig.Alignment.VerticalOffset), 0, u.Offset);
        Assert.InRange(Math.Abs(result.Result.HorizontalOffset.Raw - m.Rig.Alignment.HorizontalOffset), 0, u.Offset);
        Assert.Equal(1, m.Engine.sweep.Pauses);
        Assert.False(m.Engine.sweep.Paused);
    }

    /// <summary>
    /// Sample standard deviation, dividing by n - 1: 49 for 50 repetitions. It needs at least two
    /// values, since one gives 0 / 0, which is NaN.
    /// </summary>
    private static double StandardDeviation(IEnumerable<double> values)
    {
        var list = values.ToList();
        var mean = list.Average();
        return Math.Sqrt(list.Sum(x => (x - mean) * (x - mean)) / (list.Count - 1));
    }
}
