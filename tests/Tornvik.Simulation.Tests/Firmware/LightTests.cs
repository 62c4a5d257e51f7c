/*
 * Checks the sum of the two electrode values that one sensor reports while the other sensor's
 * laser shines on it. Some tests send commands to a whole kit and read the sum from the reply;
 * others call LaserPowerModel directly to check the curve behind it. The remaining ones run
 * AdjustmentSearch, which must bring the sum into its target band within range and give up beyond
 * it. The recurring limits 1020 and 2820 are the window in which ReplyDecoder.Y accepts a reading.
 */
using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Rig;
using static Tornvik.Simulation.Tests.Firmware.KitFixture;

namespace Tornvik.Simulation.Tests.Firmware;

/// <summary>The detector's light sum: the other laser's power, the distance, the beam and the detector's edges.</summary>
public sealed class LightTests
{
    /// <summary>
    /// The electrode values are 16-bit but are added as int, so the sum cannot wrap. A malformed
    /// reply fails inside the decoder.
    /// </summary>
    private static int Sum(SensorFirmware receiver) => ReplyDecoder.Electrodes(Send(receiver, "G(Y.RAW)")) is var (x1, x2) ? x1 + x2 : 0;

    public enum Situation
    {
        Adjusted,
        LaserOff,
        BeamBlocked,
        SpotOffTheDetector,
        FullPowerClose,
        BeyondRange,
    }

    /// <summary>
    /// Below 1020 counts as no hit and above 2820 as overflow, so the three ranges separate the
    /// outcomes without fixing the exact light.
    /// </summary>
    [Theory]
    [InlineData(Situation.Adjusted, 1020, 2820)]
    [InlineData(Situation.LaserOff, 0, 1019)]
    [InlineData(Situation.BeamBlocked, 0, 1019)]
    [InlineData(Situation.SpotOffTheDetector, 0, 1019)]
    [InlineData(Situation.FullPowerClose, 2821, 8190)]
    [InlineData(Situation.BeyondRange, 0, 1019)]
    public void Detector_sum_follows_the_situation(Situation situation, int lowest, int highest)
    {
        var distance = situation switch
        {
            Situation.FullPowerClose => 150,
            Situation.BeyondRange => 1100,
            _ => 400,
        };
        var rig = MakeRig(s2m: distance, c2m: 100);
        var kit = Kit(rig);
        // The laser is first set up correctly in each situation, and the switch then disturbs it,
        // so the sum can be put down to that one change.
        AdjustLaser(kit.Stationary, distance);
        switch (situation)
        {
            case Situation.LaserOff:
                Send(kit.Stationary, "S(Laser.Off)");
                break;
            case Situation.BeamBlocked:
                rig.BlockBeam();
                break;
            case Situation.SpotOffTheDetector:
                rig.MovableSpotCentre = 6;
                break;
            case Situation.FullPowerClose:
            case Situation.BeyondRange:
                // The same full 50k setting overshoots the window at 150 but stays below it at
                // 1100.
                Send(kit.Stationary, "S(Laser.POW[00,ff])");
                break;
        }

        Assert.InRange(Sum(kit.Movable), lowest, highest);
    }

    [Fact]
    public void A_sensors_own_laser_does_not_light_its_detector()
    {
        var kit = Kit(MakeRig());
        AdjustLaser(kit.Movable, 400);

        // Exact equality shows that the sensor's own laser adds nothing; the next line proves that
        // this laser is really on, as the other detector sees it.
        Assert.Equal(LaserPowerModel.AmbientLight, Sum(kit.Movable));
        Assert.InRange(Sum(kit.Stationary), 1020, 2820);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(150)]
    [InlineData(300)]
    [InlineData(600)]
    [InlineData(1000)]
    [InlineData(1045)]
    public void The_engines_first_setting_lands_near_the_target_for_a_nominal_detector(double distance)
    {
        var power = LaserPowerModel.EffectivePower((int)LaserPowerModel.FirstSetting(distance), 99);

        // The setting is truncated to a whole number: at most one step of the slope below.
        var sum = LaserPowerModel.DetectorSum(distance, power, 1);
        // The extra 1 on either side of the target 1920 leaves room for rounding to a whole sum.
        Assert.InRange(sum, 1920 - LaserPowerModel.Slope(distance) - 1, 1921);
    }

    [Fact]
    public void More_50k_gives_more_light_and_10k_99_more_than_0()
    {
        var previous = 0;
        for (var pot = 150; pot <= 255; pot += 5)
        {
            var sum = LaserPowerModel.DetectorSum(400, LaserPowerModel.EffectivePower(pot, 99), 1);
            // Neighbouring settings may give equal sums, but never a falling one.
            Assert.True(sum >= previous, $"50k {pot} gives less light than {pot - 5}");
            previous = sum;
        }

        Assert.True(LaserPowerModel.EffectivePower(200, 99) > LaserPowerModel.EffectivePower(200, 0));
        // A 10k setting of 160 must give the same power as 99.
        Assert.Equal(LaserPowerModel.EffectivePower(200, 99), LaserPowerModel.EffectivePower(200, 160));
    }

    /// <summary>
    /// Thirteen distances with six seeds give 78 cases; the seed varies the kit, so convergence is
    /// not shown for one detector alone.
    /// </summary>
    public static TheoryData<double, int> AdjustmentCases()
    {
        var cases = new TheoryData<double, int>();
        foreach (var distance in new[] { 20.0, 60, 100, 199, 200, 300, 449, 450, 600, 800, 1000, 1040, 1049 })
        {
            foreach (var seed in new[] { 1, 2, 3, 4, 5, 6 })
            {
                cases.Add(distance, seed);
            }
        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(AdjustmentCases))]
    public void The_engines_power_search_converges_over_the_working_range(double distance, int seed)
    {
        // Keeps the coupling distance 20 below the sensor distance when that is short: 60 gives
        // 40, and 20 gives 0.
        var kit = Kit(MakeRig(s2m: distance, c2m: Math.Min(100, distance - 20)), seed);

        var (result, sum) = AdjustmentSearch.Run(kit.Stationary, kit.Movable, distance);

        Assert.Equal(1, result);
        Assert.InRange(sum, 1501, 2399);
    }

    /// <summary>
    /// Takes the two extremes of the detector gain instead of seeds, so the weakest and the
    /// strongest detector are both met at each distance.
    /// </summary>
    public static TheoryData<double, double> PowerOnCases()
    {
        var cases = new TheoryData<double, double>();
        foreach (var distance in new[] { 20.0, 100, 199, 250, 300, 449, 450, 600, 800, 1000, LaserPowerModel.MaximumRange })
        {
            foreach (var gain in new[] { 1 - SimulatedKit.GainSpread, 1 + SimulatedKit.GainSpread })
            {
                cases.Add(distance, gain);
            }
        }

        return cases;
    }

    // The engine's start-up may skip a power command (a refused or unanswered step is not sent
    // again), so the power a sensor switches on with must already light the other detector:
    // the start screen needs both hits before the adjustment, which comes only after S2M.
    [Theory]
    [MemberData(nameof(PowerOnCases))]
    public void At_power_on_both_detectors_are_hit_and_the_adjustment_still_has_work(double distance, double gain)
    {
        var rig = MakeRig(s2m: distance, c2m: Math.Min(100, distance - 20));
        var random = new Random(11);
        // The sensors are built by hand because the gain must be exact. Both tables draw from one
        // random sequence, one after the other.
        var movable = new SensorFirmware("ORVANTINE2K7Q2", SensorRole.Movable, CalibrationTable.Generate(random), gain, new SimulatedBattery(), 1);
        var stationary = new SensorFirmware("ORVANTINE1K7Q2", SensorRole.Stationary, CalibrationTable.Generate(random), gain, new SimulatedBattery(), 2);
        var kit = new SimulatedKit(rig, movable, stationary);

        foreach (var (laser, receiver) in new[] { (kit.Stationary, kit.Movable), (kit.Movable, kit.Stationary) })
        {
            Send(laser, "S(Laser.On)");
            // There is no upper limit here: too much light still counts as a hit, and the
            // adjustment below has to bring it down.
            Assert.True(Sum(receiver) >= 1020, $"{receiver.Role} reads no hit at power-on");
            Send(laser, "S(Laser.Off)");
        }

        foreach (var (laser, receiver) in new[] { (kit.Stationary, kit.Movable), (kit.Movable, kit.Stationary) })
        {
            var (result, sum) = AdjustmentSearch.Run(laser, receiver, distance);
            Assert.Equal(1, result);
            Assert.InRange(sum, 1501, 2399);
        }
    }

    [Theory]
    [InlineData(1060)]
    [InlineData(2000)]
    public void Out_of_range_the_power_search_gives_up(double distance)
    {
        var kit = Kit(MakeRig(s2m: distance, c2m: 100));

        // The search reports -1 when it gives up and 1 when it converges.
        Assert.Equal(-1, AdjustmentSearch.Run(kit.Stationary, kit.Movable, distance).Result);
    }
}
