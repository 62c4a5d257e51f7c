/*
 * Runs HeadlessMeasurement over scenarios from MeasurementCases or a scenario file and judges the
 * outcome three ways: against formulas recomputed from the delivered readings, against the rig's
 * true geometry, and against time. The loops pick each rig by its index, so a failure message
 * naming the index is enough to find the case again. Most tests also keep the worst deviation and
 * write it to the test output, which shows how much margin is left when they pass. Durations are
 * simulated seconds of the scene, not real ones.
 */
using System.Globalization;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.Simulation.Tests.Scenarios;
using Tornvik.TestSupport;
using Xunit.Abstractions;

namespace Tornvik.Simulation.Tests.Measurement;

/// <summary>
/// Whole measurements through the real engine against the simulated kit: the results against the
/// formulas on the delivered readings and against the rig's truth, corrections applied to the rig,
/// measurements under faults, and the captures' duration against their floor.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class EndToEndTests(ITestOutputHelper output)
{
    private const int Rigs = 40;

    public static TheoryData<double, double, double> NoiseCases => new()
    {
        // detector noise (mm), inclinometer noise (degrees), allowed error against the truth
        { 0, 0, 0.005 },
        { 0.001, 0.1, 0.01 },
    };

    [Theory]
    [MemberData(nameof(NoiseCases))]
    public void Random_rigs_measure_as_the_formulas_on_the_delivered_readings_and_as_the_truth(double detectorNoise, double inclinometerNoise, double allowed)
    {
        var worstFormula = 0.0;
        var worstCoupling = 0.0;
        var worstFeet = 0.0;
        var worstFeetRaw = 0.0;
        // The index selects the rig and also, through MiddleAtSix, whether the middle reading is
        // taken at 180 or at 0 degrees, so both ways are covered.
        for (var i = 0; i < Rigs; i++)
        {
            using var m = new HeadlessMeasurement(MeasurementCases.Rig(i, detectorNoise, inclinometerNoise), LoggedErrors.NewWatch());
            var outcome = m.Measure(MeasurementCases.MiddleAtSix(i));
            Assert.True(outcome.Succeeded, $"rig {i}: {outcome.Message}");
            var r = outcome.Result!;
            Assert.Equal(MeasurementCases.MiddleAtSix(i) ? 180f : 0f, r.Points[1].Angle);

            // The formulas get the same readings the engine got, noise included. A difference here
            // is therefore the engine's arithmetic alone, which is why the limit is far tighter
            // than the one against the truth below.
            var formulas = MeasurementCases.Values(MeasurementCases.FromDelivered(m, r));
            var engine = MeasurementCases.Values(r);
            for (var k = 0; k < engine.Length; k++)
            {
                // Angles compared in mm/100 mm, as the results show them.
                var scale = k is 0 or 2 ? 100 : 1;
                var d = Math.Abs(engine[k] - formulas[k]) * scale;
                worstFormula = Math.Max(worstFormula, d);
                Assert.True(d <= 1e-4, $"rig {i}, value {k}: engine {engine[k]}, formulas {formulas[k]}");
            }

            var errors = MeasurementCases.Errors(r, m.Rig);
            var span = m.Rig.Distances.SensorToSensor - 16;
            for (var k = 0; k < errors.Length; k++)
            {
                var e = Math.Abs(errors[k]);
                // The first four errors belong to the coupling; after them front and rear foot
                // values alternate, the front ones at even indices.
                if (k < 4)
                {
                    worstCoupling = Math.Max(worstCoupling, e);
                    Assert.True(e <= allowed, $"rig {i}, coupling value {k}: off the truth by {e}");
                }
                else
                {
                    // A foot lies further out than the coupling: the angle's error grows with its lever.
                    var lever = k % 2 == 0 ? m.Rig.Distances.FrontFootZ : m.Rig.Distances.RearFootZ;
                    // With an allowed error of 0.005 and a foot twice the span away, the bound is
                    // 0.005 * (1 + 2) = 0.015.
                    var bound = allowed * (1 + (lever / span));
                    // Scales the error back to the coupling's lever, so that it compares directly
                    // with the allowed value: 0.009 against a bound of 0.015 counts as 0.003.
                    worstFeet = Math.Max(worstFeet, e / bound * allowed);
                    worstFeetRaw = Math.Max(worstFeetRaw, e);
                    Assert.True(e <= bound, $"rig {i}, foot value {k}: off the truth by {e}, allowed {bound}");
                }
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Rigs} rigs: engine against formulas {worstFormula:E2}; coupling off the truth at most {worstCoupling:0.0000}; feet at most {worstFeetRaw:0.0000} mm, {worstFeet:0.0000} scaled to the coupling's lever"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Suggested_shims_and_moves_by_the_horizontal_foot_values_align_the_machine(int index)
    {
        using var m = new HeadlessMeasurement(MeasurementCases.Rig(index), LoggedErrors.NewWatch());
        var first = m.Measure();
        Assert.True(first.Succeeded, first.Message);
        var r = first.Result!;
        // The shim thickness is in the result's own unit, so the rig must be told whether to read
        // it as mils.
        var mils = r.Unit == ScenarioUnit.Inch;
        m.Rig.ApplySuggestedShims(r.FrontShim.Thickness, r.FrontShim.Arrow, r.RearShim.Thickness, r.RearShim.Arrow, mils);
        // The foot values say how far the feet are off, so the correction is the same distance the
        // other way.
        m.Rig.MoveFeetSideways(-r.FrontHorizontal.Raw, -r.RearHorizontal.Raw);

        // Measures the same rig once more, now with the corrections in place; a new
        // HeadlessMeasurement would start from the misaligned rig.
        var again = m.MeasureAgain();
        Assert.True(again.Succeeded, again.Message);
        var a = again.Result!;
        // The vertical limit is wider than the horizontal one below because the feet were raised
        // or lowered by the suggested shim thickness, while the sideways moves used the raw
        // values.
        Assert.InRange(a.FrontVertical.Raw, -0.03f, 0.03f);
        Assert.InRange(a.RearVertical.Raw, -0.03f, 0.03f);
        // The angle is multiplied by 100 to give mm per 100 mm, so that one limit fits all four
        // values.
        foreach (var v in new[] { a.HorizontalOffset.Raw, a.FrontHorizontal.Raw, a.RearHorizontal.Raw, 100 * a.HorizontalAngle.Raw })
        {
            Assert.InRange(v, -0.005f, 0.005f);
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"after shims: feet vertical {a.FrontVertical.Raw:+0.000;-0.000} {a.RearVertical.Raw:+0.000;-0.000} mm; horizontal {a.FrontHorizontal.Raw:+0.0000;-0.0000} {a.RearHorizontal.Raw:+0.0000;-0.0000} mm"));
    }

    // The sensors turned back to 12 o'clock (or left at 3) on the unmoved machine: the live values
    // read the results of that plane, also with the middle reading taken upside down. They differ
    // only by the detector's quantisation of readings at a position not captured (about 2.5 µm).
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void On_the_unmoved_machine_the_live_values_read_the_results_of_the_plane_the_sensors_stand_in(bool middleAtSix)
    {
        var worst = 0.0;
        for (var i = 0; i < 8; i++)
        {
            using var m = new HeadlessMeasurement(MeasurementCases.Rig(i));
            var outcome = m.Measure(middleAtSix);
            Assert.True(outcome.Succeeded, $"rig {i}: {outcome.Message}");
            var e = m.Engine;
            foreach (var angle in new[] { 0.0, 90.0 })
            {
                m.Rig.TurnShaftsTo(angle);
                // Gives the engine time to take readings at the new position; until then the live
                // values still belong to the previous one.
                m.RunFor(3);
                // At 0 degrees the sensors stand in the vertical plane and at 90 in the horizontal
                // one. Both arrays keep the order angle, offset, front foot, rear foot, which the
                // index below relies on.
                float[] results = angle == 0
                    ? [100 * e.getVAResult(), e.getVOResult(), e.getF1V(), e.getF2V()]
                    : [100 * e.getHAResult(), e.getHOResult(), e.getF1H(), e.getF2H()];
                // Despite their names these getters give the live values of whichever plane the
                // sensors stand in, so the same four serve both positions.
                float[] live = [100 * e.getHoriAlignAngleFloat(), e.getHoriAlignOffsetFloat(), e.getHoriAlignF1Float(), e.getHoriAlignF2Float()];
                for (var k = 0; k < 4; k++)
                {
                    // A foot lies a lever further out: the angle's quantisation weighs on it that many times over.
                    var lever = k switch { 2 => e.c2mCalc + e.m2fCalc, 3 => e.c2mCalc + e.m2fCalc + e.f2fCalc, _ => 0 };
                    // Divides by how many times the angle's error weighs on the value. Angle and
                    // offset have lever 0 and are compared as they are; a foot one sensor distance
                    // out may deviate twice as far.
                    var d = Math.Abs(live[k] - results[k]) / (1 + (lever / e.s2mCalc));
                    worst = Math.Max(worst, d);
                    Assert.True(d <= 0.005, $"rig {i} at {angle}: live value {k} {live[k]}, result {results[k]}");
                }

                // The displayed text must hold a value too and not the dashes.
                Assert.NotEqual("-----", e.getHoriAlignOffset());
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"middle reading at {(middleAtSix ? 180 : 0)}: live against results at most {worst:0.00000} (mm, mm/100 mm; feet scaled to the coupling's lever)"));
    }

    [Fact]
    public void The_example_scenario_with_the_middle_reading_at_the_bottom_measures_the_truth()
    {
        var scenario = ScenarioLoader.Load(Path.Combine(ScenarioLoaderTests.ScenariosFolder(), "obstruction.json"));
        using var m = new HeadlessMeasurement(scenario);
        var outcome = m.Measure();
        Assert.True(outcome.Succeeded, outcome.Message);
        var r = outcome.Result!;
        // Checks the position the rig was really turned to as well as the angle the engine
        // recorded for the point.
        Assert.Equal((180.0, 180f), (r.Captures[1].ShaftAngle, r.Points[1].Angle));
        Assert.All(MeasurementCases.Errors(r, m.Rig).Take(4), e => Assert.InRange(e, -0.005, 0.005));
    }

    [Fact]
    public void Under_dropped_and_damaged_replies_and_a_sensor_lost_in_a_capture_every_measurement_completes()
    {
        const int runs = 100;
        var worst = 0.0;
        // Sums over all runs, used only for the output line, in the order dropped, damaged, engine
        // resends, link time-outs, aborted captures, reconnections.
        var totals = new int[6];
        var seconds = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            var faults = new FaultScenario
            {
                DroppedReplies = 0.05,
                CorruptedReplies = 0.01,
                SensorLost =
                [
                    new SensorLostFault(i % 2 == 0 ? SensorRole.Stationary : SensorRole.Movable, null, 1 + (i % 5))
                    {
                        // Counted from the turn: the capture's own readings come after the settling cycles.
                        AfterYReadings = HeadlessMeasurement.SettleCycles + 2 + (i % 4),
                        AtShaftAngle = i % 3 == 0 ? 90 : 0,
                    },
                ],
            };
            using var m = new HeadlessMeasurement(MeasurementCases.Rig(i, faults: faults), LoggedErrors.NewWatch());
            var outcome = m.Measure();
            Assert.True(outcome.Succeeded, $"run {i}: {outcome.Message}");
            // Together with the aborted capture and the extra connection checked below, this
            // proves that the fault really struck in a capture; otherwise a run could complete
            // without testing the recovery.
            Assert.True(m.Link.Statistics.SensorsLost == 1, $"run {i}: the sensor was lost {m.Link.Statistics.SensorsLost} times");
            var err = MeasurementCases.Errors(outcome.Result!, m.Rig).Take(4).Max(Math.Abs);
            worst = Math.Max(worst, err);
            var s = m.Link.Statistics;
            Assert.True(m.AbortedCaptures >= 1, $"run {i}: no capture was aborted by the lost sensor");
            // Two connections are the normal start, one for each sensor; any beyond them are
            // reconnections.
            Assert.True(s.Connections > 2, $"run {i}: the lost sensor was not connected again");
            totals[0] += s.Dropped;
            totals[1] += s.Corrupted;
            totals[2] += m.EngineTimeouts;
            totals[3] += s.LinkTimeouts;
            totals[4] += m.AbortedCaptures;
            totals[5] += s.Connections - 2;
            seconds.Add(outcome.SimulatedSeconds);
        }

        Assert.True(worst <= 0.01, $"worst coupling error {worst}");
        // With 100 runs the median is the element at index 50 of the sorted times, the upper of
        // the two middle ones.
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{runs} runs completed; worst coupling error {worst:0.0000}; dropped {totals[0]}, damaged {totals[1]}, engine resends {totals[2]}, link time-outs {totals[3]}, captures aborted {totals[4]}, reconnections {totals[5]}; simulated seconds median {seconds.Order().ElementAt(runs / 2):0} max {seconds.Max():0}"));
    }

    [Theory]
    [InlineData(0.02)]
    [InlineData(0.05)]
    [InlineData(0.3)]
    public void Captures_take_their_floor_of_five_cycles(double latency)
    {
        var worst = 0.0;
        for (var i = 0; i < 6; i++)
        {
            using var m = new HeadlessMeasurement(MeasurementCases.Rig(i) with { Latency = latency }, LoggedErrors.NewWatch());
            var outcome = m.Measure();
            Assert.True(outcome.Succeeded, outcome.Message);
            foreach (var c in outcome.Result!.Captures)
            {
                // Five cycles of ten commands, each answered one latency later, plus the battery
                // queries made in between. With 2 queries at 0.05 s that is 52 * 0.05 = 2.6 s.
                var floor = ((5 * 10) + c.BatteryQueries) * latency;
                var ratio = c.Duration / floor;
                worst = Math.Max(worst, ratio);
                // Below 1 a capture would have ended before its answers could arrive; the 1e-9
                // only absorbs rounding. Above, 5 % is left for overhead, so the 2.6 s of the
                // example may become 2.73 s.
                Assert.InRange(ratio, 1.0 - 1e-9, 1.05);
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"latency {latency} s: capture duration at most {worst:0.0000} of the floor"));
    }
}
