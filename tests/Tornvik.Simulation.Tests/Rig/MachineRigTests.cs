/*
 * Checks the geometry and the movements of the simulated machine: where detectors and feet lie
 * along the shaft, how misalignment becomes foot values and spot positions, and how shims,
 * sideways moves and loose feet change them. Most tests build a rig through Make, act on it, and
 * compare its properties with values worked out by hand. Lengths are in mm, angles of misalignment
 * are slopes (mm per mm), and shaft angles are in degrees with 0 at 12 o'clock.
 */
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Tests.Rig;

public sealed class MachineRigTests
{
    /// <summary>
    /// Without an argument the rig is perfectly aligned, so its foot values start at 0 and whatever
    /// a test reads afterwards comes from its own moves.
    /// </summary>
    private static MachineRig Make(Misalignment alignment = default) => new(new RigDistances(400, 100, 150, 300), alignment);

    [Fact]
    public void Detectors_and_feet_sit_where_the_distances_put_them()
    {
        var d = new RigDistances(400, 100, 150, 300);

        // Positions count from z = 0, with the movable side positive. Each detector sits 8 mm
        // inside its distance: 100 - 8 = 92 and -(400 - 100) + 8 = -292. The feet follow at 100 +
        // 150 = 250 and 250 + 300 = 550.
        Assert.Equal(92, d.MovableDetectorZ);
        Assert.Equal(-292, d.StationaryDetectorZ);
        Assert.Equal(250, d.FrontFootZ);
        Assert.Equal(550, d.RearFootZ);
    }

    [Fact]
    public void Foot_values_lie_on_the_movable_axis()
    {
        var rig = Make(new Misalignment(0.1, 0.0004, -0.2, -0.0002));

        // A foot value is offset + slope * z. Vertical: 0.1 + 0.0004 * 250 = 0.2 and 0.1 + 0.0004
        // * 550 = 0.32; horizontal: -0.2 - 0.0002 * 250 = -0.25 and -0.2 - 0.0002 * 550 = -0.31.
        Assert.Equal(new FootValues(0.2, 0.32, -0.25, -0.31), rig.TrueFootValues, new FootComparer());
    }

    [Theory]
    [InlineData(ClockPosition.Nine, -90)]
    [InlineData(ClockPosition.Twelve, 0)]
    [InlineData(ClockPosition.Three, 90)]
    public void Snap_turns_both_shafts_exactly_to_the_clock_position(ClockPosition position, double angle)
    {
        var rig = Make();
        rig.TurnShaftsTo(33.3);

        rig.SnapTo(position);

        // No tolerance: snapping must set the angle itself, not add a step to 33.3 that could
        // leave a rounding error.
        Assert.Equal(angle, rig.ShaftAngle);
    }

    /// <summary>
    /// The range is above -180 up to and including 180: 170 + 20 = 190 becomes -170, and -90 - 90 =
    /// -180 becomes 180. Steps of more than one turn wrap as well.
    /// </summary>
    [Theory]
    [InlineData(0, 45, 45)]
    [InlineData(170, 20, -170)]
    [InlineData(-170, -20, 170)]
    [InlineData(90, 90, 180)]
    [InlineData(-90, -90, 180)]
    [InlineData(0, 720.5, 0.5)]
    public void Stepping_the_shafts_wraps_into_the_sensors_range(double start, double step, double end)
    {
        var rig = Make();
        rig.TurnShaftsTo(start);

        rig.StepShafts(step);

        Assert.Equal(end, rig.ShaftAngle, 9);
    }

    [Theory]
    [InlineData(0.3, 0.0008, 0, 0)]
    [InlineData(-0.5, -0.002, 0, 0)]
    [InlineData(0, 0, 0.7, -0.001)]
    [InlineData(1, 0.003, -1, 0.003)]
    public void Shims_of_minus_the_vertical_and_moves_of_minus_the_horizontal_foot_values_align_the_machine(double vo, double va, double ho, double ha)
    {
        var rig = Make(new Misalignment(vo, va, ho, ha));
        // Taken before either correction, so both are computed from the starting position. In the
        // first case the feet stand at 0.5 and 0.74 mm, and shims of -0.5 and -0.74 bring offset
        // and angle to 0.
        var feet = rig.TrueFootValues;

        rig.ApplyShims(-feet.FrontVertical, -feet.RearVertical);
        rig.MoveFeetSideways(-feet.FrontHorizontal, -feet.RearHorizontal);

        var after = rig.Alignment;
        Assert.Equal(0, after.VerticalOffset, 12);
        Assert.Equal(0, after.VerticalAngle, 12);
        Assert.Equal(0, after.HorizontalOffset, 12);
        Assert.Equal(0, after.HorizontalAngle, 12);
    }

    [Fact]
    public void A_shim_under_one_foot_raises_that_foot_only()
    {
        var rig = Make();

        rig.ApplyShims(0, 0.4);

        // The axis pivots about the front foot, so its slope becomes 0.4 / 300 while the value at
        // z = 250 stays 0.
        Assert.Equal(0, rig.TrueFootValues.FrontVertical, 12);
        Assert.Equal(0.4, rig.TrueFootValues.RearVertical, 12);
        Assert.Equal(0, rig.TrueFootValues.FrontHorizontal);
    }

    [Fact]
    public void Sideways_moves_of_front_and_rear_feet_add_up()
    {
        var rig = Make();

        rig.MoveFrontFeetSideways(0.2);
        rig.MoveRearFeetSideways(-0.1);

        // The rear move must not disturb what the front move has set, although both change the
        // same offset and angle.
        Assert.Equal(0.2, rig.TrueFootValues.FrontHorizontal, 12);
        Assert.Equal(-0.1, rig.TrueFootValues.RearHorizontal, 12);
    }

    [Theory]
    // The result screen's worked example: feet +0.2632 and +0.4780 mm; shims 0.25 and 0.50, both to remove.
    [InlineData(0.25, -1, 0.50, -1, false, 0.0132, -0.0220)]
    [InlineData(10, -1, 19, -1, true, 0.0092, -0.0046)]
    [InlineData(0.25, 1, 0.50, 2, false, 0.5132, 0.9780)]
    [InlineData(0.25, 0, 0.50, 0, false, 0.2632, 0.4780)]
    public void Suggested_shims_go_in_the_direction_of_their_arrows(
        double front, int frontArrow, double rear, int rearArrow, bool mils, double frontAfter, double rearAfter)
    {
        var rig = Make();
        rig.ApplyShims(0.2632, 0.4780);

        // The arrow gives only the sign: -1 removes, 0 ignores the shim, and 2 adds 0.50 once, not
        // twice. Mils are converted at 0.0254 mm: 0.2632 - 10 * 0.0254 = 0.0092.
        rig.ApplySuggestedShims(front, frontArrow, rear, rearArrow, mils);

        Assert.Equal(frontAfter, rig.TrueFootValues.FrontVertical, 4);
        Assert.Equal(rearAfter, rig.TrueFootValues.RearVertical, 4);
    }

    [Theory]
    [InlineData(FootPosition.FrontNear, 0.1, 0)]
    [InlineData(FootPosition.FrontFar, 0.1, 0)]
    [InlineData(FootPosition.RearNear, 0, 0.1)]
    [InlineData(FootPosition.RearFar, 0, 0.1)]
    public void A_loose_foot_lifts_its_end_by_half_its_gap_until_tightened(FootPosition foot, double frontLift, double rearLift)
    {
        var rig = Make(new Misalignment(0.05, 0.0001, 0, 0));
        var before = rig.EffectiveAlignment;
        rig.SetSoftFootGap(foot, 0.2);
        // A gap has no effect while the foot is still tight.
        Assert.Equal(before, rig.EffectiveAlignment);

        rig.LoosenFoot(foot);

        var lifted = rig.EffectiveAlignment;
        var d = rig.Distances;
        Assert.Equal(frontLift, lifted.Vertical(d.FrontFootZ) - before.Vertical(d.FrontFootZ), 12);
        Assert.Equal(rearLift, lifted.Vertical(d.RearFootZ) - before.Vertical(d.RearFootZ), 12);
        // The lift shows in EffectiveAlignment alone; Alignment keeps the tightened position, to
        // which the rig returns below.
        Assert.Equal(before, rig.Alignment);

        rig.TightenFoot(foot);
        Assert.Equal(before, rig.EffectiveAlignment);
    }

    [Fact]
    public void A_loose_foot_moves_the_spot_the_detectors_see_at_twelve_only()
    {
        var rig = Make();
        rig.SetSoftFootGap(FootPosition.FrontNear, 0.2);
        rig.LoosenFoot(FootPosition.FrontNear);

        // Lift (g/2)(L2 - z)/F2F at each detector.
        Assert.Equal(0.1 * (550 - 92) / 300, rig.SpotPosition(SensorRole.Movable, 0), 12);
        Assert.Equal(0.1 * (550 + 292) / 300, rig.SpotPosition(SensorRole.Stationary, 0), 12);
        // At 3 o'clock the detector sees horizontal displacement, and the lift is purely vertical.
        Assert.Equal(0, rig.SpotPosition(SensorRole.Movable, 90), 12);
    }

    [Theory]
    [InlineData(0, 1.0)]
    [InlineData(180, -1.0)]
    [InlineData(90, 0.5)]
    [InlineData(-90, -0.5)]
    public void The_spot_follows_the_axis_round_the_shaft(double angle, double expected)
    {
        // The slopes are 0, so the spot is 1.0 * cos(angle) + 0.5 * sin(angle) wherever the
        // detector lies.
        var rig = new MachineRig(new RigDistances(400, 8, 150, 300), new Misalignment(1.0, 0, 0.5, 0));

        Assert.Equal(expected, rig.SpotPosition(SensorRole.Movable, angle), 12);
    }

    /// <summary>
    /// At 16 mm the two 8 mm insets would put both detectors at the same z, and a foot spacing of 0
    /// leaves no slope between the feet. NaN needs its own case because it makes ordinary
    /// comparisons false.
    /// </summary>
    [Theory]
    [InlineData(16, 100, 150, 300)]
    [InlineData(400, 100, 150, 0)]
    [InlineData(double.NaN, 100, 150, 300)]
    [InlineData(400, double.PositiveInfinity, 150, 300)]
    public void Impossible_distances_are_refused(double s2m, double c2m, double m2f, double f2f) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new MachineRig(new RigDistances(s2m, c2m, m2f, f2f)));

    /// <summary>
    /// Allows for rounding in sums such as 0.1 + 0.0004 * 250, which need not hit 0.2 exactly.
    /// </summary>
    private sealed class FootComparer : IEqualityComparer<FootValues>
    {
        public bool Equals(FootValues a, FootValues b) =>
            Math.Abs(a.FrontVertical - b.FrontVertical) < 1e-12 && Math.Abs(a.RearVertical - b.RearVertical) < 1e-12
            && Math.Abs(a.FrontHorizontal - b.FrontHorizontal) < 1e-12 && Math.Abs(a.RearHorizontal - b.RearHorizontal) < 1e-12;

        /// <summary>
        /// Values within the tolerance count as equal and so must share a hash code; a constant
        /// ensures that.
        /// </summary>
        public int GetHashCode(FootValues obj) => 0;
    }
}
