using Tornvik.Engine.Methods;

namespace Tornvik.App.Tests.Engine.Methods;

public sealed class SweepCaptureTests
{
    private static readonly Sinusoid M = new(0.3, 0.08, 0.04);
    private static readonly Sinusoid S = new(-0.2, -0.05, 0.02);

    private double _time;

    /// <summary>
    /// One polling cycle, as the loop reads it: an angle, the movable detector, an angle, the
    /// stationary detector; the shafts at <paramref name="angle"/> for the movable reading and at
    /// <paramref name="stationaryAngle"/> for the stationary one. The next cycle's first angle places the last reading.
    /// </summary>
    private void Cycle(SweepCapture sweep, double angle, double? stationaryAngle = null, bool hit = true, bool overflow = false, bool movableY = true)
    {
        var s = stationaryAngle ?? angle;
        sweep.AngleReading(_time, angle);
        if (movableY)
        {
            sweep.MovableReading(_time + 0.1, M.At(angle), valid: true);
        }

        sweep.AngleReading(_time + 0.2, angle);
        sweep.AngleReading(_time + 0.3, s);
        sweep.StationaryReading(_time + 0.4, S.At(s), valid: true, hit, overflow);
        sweep.AngleReading(_time + 0.5, s);
        _time += 1;
    }

    [Fact]
    public void Pairs_are_kept_and_left_out_for_their_reasons()
    {
        var sweep = new SweepCapture();
        sweep.Start();
        Cycle(sweep, 0);
        Cycle(sweep, 1, hit: false);
        Cycle(sweep, 2, overflow: true);
        Cycle(sweep, 3, stationaryAngle: 5.5);
        Cycle(sweep, 4, movableY: false);
        Cycle(sweep, 5, stationaryAngle: 6.5);

        Assert.Equal(2, sweep.Kept);
        Assert.Equal((1, 1, 1, 1), (sweep.NoHit, sweep.Overflow, sweep.TooFast, sweep.Missing));
        Assert.Equal("4 left out: 1 no laser hit, 1 detector overflow, 1 turned too fast, 1 a reading missing", sweep.LeftOutText());
    }

    // Forwards, backwards, twice over, across 6 o'clock: the fit is right and the arc is the one covered.
    [Theory]
    [InlineData(new double[] { -30, 30 }, 60)]
    [InlineData(new double[] { 30, -30 }, 60)]
    [InlineData(new double[] { -30, 30, -30, 30 }, 60)]
    [InlineData(new double[] { 150, 240 }, 90)]
    [InlineData(new double[] { 0, 40, 10, 70 }, 70)]
    public void Any_path_through_the_arc_gives_the_fit_and_the_arc_covered(double[] legs, double arc)
    {
        var sweep = new SweepCapture();
        sweep.Start();
        for (var leg = 0; leg + 1 < legs.Length; leg++)
        {
            var step = Math.Sign(legs[leg + 1] - legs[leg]);
            for (var a = legs[leg]; step * (legs[leg + 1] - a) >= 0; a += step)
            {
                var wrapped = Math.IEEERemainder(a, 360);
                Cycle(sweep, wrapped);
            }
        }

        Assert.Equal(arc, sweep.Arc.Degrees, 9);
        Assert.Null(sweep.Lacking());
        Assert.True(sweep.MovableFit.TrySolve(out var m, out _));
        Assert.True(sweep.StationaryFit.TrySolve(out var s, out _));
        Assert.Equal(M.B, m.B, 9);
        Assert.Equal(S.C, s.C, 9);
    }

    [Theory]
    [InlineData(42, 50, "42\u00b0 of 60\u00b0")]
    [InlineData(80, 12, "12 of 20 pairs")]
    [InlineData(30, 5, "30\u00b0 of 60\u00b0, 5 of 20 pairs")]
    public void Too_small_an_arc_or_too_few_pairs_say_what_is_missing(double arc, int pairs, string lacking)
    {
        var sweep = new SweepCapture();
        sweep.Start();
        for (var i = 0; i < pairs; i++)
        {
            Cycle(sweep, arc * i / (pairs - 1));
        }

        Assert.Equal(lacking, sweep.Lacking());
    }

    [Fact]
    public void A_lost_sensor_pauses_the_sweep_and_nothing_from_before_is_paired_after()
    {
        var sweep = new SweepCapture();
        sweep.Start();
        Cycle(sweep, 0);
        sweep.AngleReading(10, 1);
        sweep.MovableReading(10.1, M.At(1), valid: true);
        sweep.SensorLost();

        // Back far along: the stationary sensor reads first; the movable reading from before the loss is not used.
        sweep.AngleReading(20, 20);
        sweep.StationaryReading(20.1, S.At(20), valid: true, bothHit: true, overflow: false);
        sweep.AngleReading(20.2, 20);
        Assert.True(sweep.Paused);
        Assert.Equal(1, sweep.Kept);

        _time = 21;
        Cycle(sweep, 21);
        Cycle(sweep, 22);
        Assert.False(sweep.Paused);
        Assert.Equal(3, sweep.Kept);
        Assert.Equal(0, sweep.LeftOut);
    }

    [Fact]
    public void Each_reading_takes_the_angle_of_the_moment_it_arrived()
    {
        // The shafts turn 1° per 0.1 s; readings halfway between two angle readings lie halfway between their angles.
        var sweep = new SweepCapture();
        sweep.Start();
        sweep.AngleReading(0.0, 10);
        sweep.MovableReading(0.05, M.At(10.5), valid: true);
        sweep.AngleReading(0.1, 11);
        sweep.AngleReading(0.2, 12);
        sweep.StationaryReading(0.25, S.At(12.5), valid: true, bothHit: true, overflow: false);
        sweep.AngleReading(0.3, 13);

        Assert.Equal(1, sweep.Kept);
        Assert.Equal(11.5, sweep.Arc.Last, 9);
    }
}
