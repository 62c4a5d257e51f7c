/*
 * Turns a simulated rig's shafts and checks where they end, what the call returns and what
 * LimitStop reports. The limit tests build the rig through Limited, bring it to a start angle,
 * make one move and compare the result with the -35 to 35 degree range. The bracket test sets no
 * limits and instead watches how a spot reading changes from turn to turn.
 */
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Tests.Rig;

public sealed class RotationLimitTests
{
    private static MachineRig Limited(double from, double to) =>
        new(new RigDistances(400, 100, 150, 300)) { RotationLimits = new RotationLimits(from, to) };

    // A turn goes the short way round and stops at the first limit in its way.
    [Theory]
    [InlineData(0, 30, 30, true)]
    [InlineData(0, 90, 35, false)]
    [InlineData(0, -90, -35, false)]
    [InlineData(20, 180, 35, false)]
    [InlineData(-20, -170, -35, false)]
    [InlineData(30, -170, 35, false)]
    public void A_turn_past_a_limit_stops_at_it(double start, double target, double end, bool reached)
    {
        var rig = Limited(-35, 35);
        rig.TurnShaftsTo(start);

        Assert.Equal(reached, rig.TurnShaftsTo(target));

        Assert.Equal(end, rig.ShaftAngle, 9);
        Assert.Equal(reached, rig.LimitStop is null);
    }

    /// <summary>
    /// A step keeps its sign and isn't shortened to the nearest way round: 200 from 30 ends at 35.
    /// Landing exactly on the limit counts as reached, as 30 + 5 = 35 shows.
    /// </summary>
    [Theory]
    [InlineData(30, 5, 35, true)]
    [InlineData(30, 6, 35, false)]
    [InlineData(30, 200, 35, false)]
    [InlineData(-30, -200, -35, false)]
    public void A_step_stops_at_the_limit_in_its_own_direction(double start, double step, double end, bool reached)
    {
        var rig = Limited(-35, 35);
        rig.TurnShaftsTo(start);

        Assert.Equal(reached, rig.StepShafts(step));

        Assert.Equal(end, rig.ShaftAngle, 9);
    }

    [Fact]
    public void The_stop_says_where_and_why_and_a_clock_snap_is_stopped_too()
    {
        var rig = Limited(-35, 35);

        Assert.False(rig.SnapTo(ClockPosition.Three));

        Assert.Equal(35, rig.ShaftAngle);
        Assert.Equal("the shafts stop at +35\u00b0: they turn only from -35\u00b0 to +35\u00b0", rig.LimitStop);
        // A move that succeeds clears the stop text left by the refused one.
        Assert.True(rig.SnapTo(ClockPosition.Twelve));
        Assert.Null(rig.LimitStop);
    }

    [Fact]
    public void A_loose_bracket_shifts_the_movable_reading_at_each_turn_and_a_firm_one_never()
    {
        var loose = new MachineRig(new RigDistances(400, 100, 150, 300)) { LooseBracket = 0.02 };
        var firm = new MachineRig(new RigDistances(400, 100, 150, 300));
        var shifts = new List<double>();
        for (var i = 0; i < 20; i++)
        {
            loose.TurnShaftsTo(i % 2 == 0 ? 10 : 0);
            firm.TurnShaftsTo(i % 2 == 0 ? 10 : 0);
            shifts.Add(loose.SpotPosition(SensorRole.Movable, 0));
            Assert.Equal(0, firm.SpotPosition(SensorRole.Movable, 0));
        }

        // Twenty random shifts should differ; 19 leaves room for one coincidence.
        Assert.InRange(shifts.Distinct().Count(), 19, 20);
        var mean = shifts.Average();
        var sd = Math.Sqrt(shifts.Sum(s => (s - mean) * (s - mean)) / (shifts.Count - 1));
        // The sample deviation may lie between half and double the configured 0.02, as twenty
        // draws give only a rough estimate.
        Assert.InRange(sd, 0.01, 0.04);

        // Standing still, the bracket holds.
        var before = loose.SpotPosition(SensorRole.Movable, 0);
        // Turning to the present angle is no movement, so no new shift is drawn.
        loose.TurnShaftsTo(loose.ShaftAngle);
        Assert.Equal(before, loose.SpotPosition(SensorRole.Movable, 0));
    }
}
