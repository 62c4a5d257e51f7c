/*
 * Sets a simulated rig to known positions, reads its sensors through their text replies and
 * compares the decoded values with the rig's own truth. The tests climb from single detector and
 * inclinometer readings to a complete three-position measurement, which passes decoded readings to
 * AlignmentFormulas.Compute. CsCheck draws the random rigs and angles and tries to shrink a
 * failing case to a simpler one. Both lasers have to be adjusted before a position is read, since
 * each detector is lit by the other sensor.
 */
using CsCheck;
using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Rig;
using static Tornvik.Simulation.Tests.Firmware.AlignmentFormulas;
using static Tornvik.Simulation.Tests.Firmware.KitFixture;

namespace Tornvik.Simulation.Tests.Firmware;

/// <summary>The replies, decoded as the application decodes them, give back the rig's truth.</summary>
public sealed class ReadingTruthTests
{
    [Fact]
    public void Detector_readings_decode_to_the_spot_the_rig_geometry_gives() =>
        Gen.Select(RigCase.Gen, Gen.Double[-180, 180]).Sample((rigCase, angle) =>
        {
            var rig = rigCase.Build();
            rig.TurnShaftsTo(angle);
            var kit = Kit(rig, rigCase.Seed);
            AdjustLaser(kit.Movable, rig.Distances.SensorToSensor);
            AdjustLaser(kit.Stationary, rig.Distances.SensorToSensor);

            foreach (var sensor in new[] { kit.Movable, kit.Stationary })
            {
                var y = ReadY(sensor);
                Assert.NotNull(y);

                // The detector's quantisation: one step of the electrode difference moves the
                // position by about 4225 / sum, some 2.5 um at the adjusted sum; half of it, plus
                // half a micrometre of rounding.
                Assert.InRange(y.Value - rig.SpotPosition(sensor.Role), -0.0025, 0.0025);
                // Both sides divide whole micrometres by 1000 in single precision, so they can be
                // compared exactly; dividing one of them in double precision would break the
                // equality.
                Assert.Equal(sensor.LastReading!.Value.DeliveredMicrometres / 1000f, y);
            }
        }, iter: 300);

    [Theory]
    [InlineData(-90)]
    [InlineData(0)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(-180)]
    [InlineData(-135.25)]
    [InlineData(2.99)]
    [InlineData(87.01)]
    public void Inclinometer_replies_decode_to_the_shaft_angle(double angle)
    {
        var rig = MakeRig();
        rig.TurnShaftsTo(angle);
        var kit = Kit(rig);
        // The decoder subtracts a remainder from 0 up to 360 from 180, so it can return 180 but
        // not -180. Both name the same shaft position.
        var expected = angle == -180 ? 180 : angle;

        // The address picks the sign of the divisor: a shaft angle of 0 corresponds to -90 degrees
        // from the arctangent at address 2 and to +90 at address 1.
        Assert.Equal(expected, ReplyDecoder.Angle(Send(kit.Movable, "G(R.RAW)"), "2"), 3);
        Assert.Equal(expected, ReplyDecoder.Angle(Send(kit.Stationary, "G(R.RAW)"), "1"), 3);
    }

    /// <summary>
    /// -18000 is left out because it decodes to +180. The tolerance is a tenth of the 0.01 step, so
    /// a neighbouring hundredth would fail. Each run samples 2000 of the 36000 values.
    /// </summary>
    [Fact]
    public void Every_hundredth_of_a_degree_round_trips_exactly() =>
        Gen.Int[-17999, 18000].Sample(hundredths =>
        {
            var rig = MakeRig();
            rig.TurnShaftsTo(hundredths / 100.0);
            var kit = Kit(rig);

            Assert.Equal(hundredths / 100f, ReplyDecoder.Angle(Send(kit.Movable, "G(R.RAW)"), "2"), 0.001f);
            Assert.Equal(hundredths / 100f, ReplyDecoder.Angle(Send(kit.Stationary, "G(R.RAW)"), "1"), 0.001f);
        }, iter: 2000);

    /// <summary>
    /// The pairs are twelveAt180 and noisy.
    /// </summary>
    public static TheoryData<bool, bool> ChainCases => new()
    {
        { false, false },
        { false, true },
        { true, false },
        { true, true },
    };

    /// <summary>
    /// Five readings of each sensor at 9, 12 (or 6, labelled 180) and 3 o'clock, averaged and fed
    /// through the result arithmetic, give the rig's true coupling and foot values.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChainCases))]
    public void Three_positions_measure_the_rigs_true_misalignment(bool twelveAt180, bool noisy) =>
        RigCase.Gen.Sample(rigCase =>
        {
            var rig = rigCase.Build();
            if (noisy)
            {
                rig.DetectorNoise = 0.001;
                rig.InclinometerNoise = 0.1;
            }

            var kit = Kit(rig, rigCase.Seed);
            var s2m = rig.Distances.SensorToSensor;
            AdjustLaser(kit.Movable, s2m);
            AdjustLaser(kit.Stationary, s2m);
            var mTable = ReplyDecoder.Calibration(Send(kit.Movable, "G(Y.CALIBFACTORS)"));
            var sTable = ReplyDecoder.Calibration(Send(kit.Stationary, "G(Y.CALIBFACTORS)"));

            // Turns the shafts, then averages five readings of each sensor to damp the noise. The
            // point carries the nominal label, not a decoded inclinometer angle. A reading outside
            // the light window is null, and taking its value throws, which fails the case.
            Point Capture(double angle, float label)
            {
                rig.TurnShaftsTo(angle);
                float my = 0, sy = 0;
                for (var i = 0; i < 5; i++)
                {
                    my += (float)ReplyDecoder.Y(Send(kit.Movable, "G(Y.RAW)"), mTable)!.Value;
                    sy += (float)ReplyDecoder.Y(Send(kit.Stationary, "G(Y.RAW)"), sTable)!.Value;
                }

                return new Point(my / 5, sy / 5, label);
            }

            // Either middle position suits the formulas: with -90 and 90 at the ends, their
            // divisor is -2 for 0 and +2 for 180.
            var middle = twelveAt180 ? 180 : 0;
            // C# evaluates arguments from left to right, so the three captures turn the rig in
            // this order before anything is computed.
            var r = Compute(
                Capture(-90, -90),
                Capture(middle, middle),
                Capture(90, 90),
                (float)s2m,
                (float)rig.Distances.CouplingToSensor,
                (float)rig.Distances.SensorToFrontFoot,
                (float)rig.Distances.FrontToRearFoot);

            var tolerance = noisy ? 0.01 : 0.005;
            var truth = rig.Alignment;
            var feet = rig.TrueFootValues;
            // Angles are compared as millimetres per 100 mm, so the limit of 0.005 is a slope
            // error of 0.00005.
            Assert.InRange(r.VA * 100 - (truth.VerticalAngle * 100), -tolerance, tolerance);
            Assert.InRange(r.HA * 100 - (truth.HorizontalAngle * 100), -tolerance, tolerance);
            Assert.InRange(r.VO - truth.VerticalOffset, -tolerance, tolerance);
            Assert.InRange(r.HO - truth.HorizontalOffset, -tolerance, tolerance);

            // Foot values are longer levers on the same angles; the angle limit scales with them.
            var footTolerance = tolerance * (1 + (rig.Distances.RearFootZ / 100));
            // With a rear foot at 1000 the limit is eleven times the base one, 0.055 without
            // noise.
            Assert.InRange(r.F1V - feet.FrontVertical, -footTolerance, footTolerance);
            Assert.InRange(r.F2V - feet.RearVertical, -footTolerance, footTolerance);
            Assert.InRange(r.F1H - feet.FrontHorizontal, -footTolerance, footTolerance);
            Assert.InRange(r.F2H - feet.RearHorizontal, -footTolerance, footTolerance);
        }, iter: 150);
}
