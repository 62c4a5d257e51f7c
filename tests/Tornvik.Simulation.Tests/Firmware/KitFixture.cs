using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Tests.Firmware;

/// <summary>Sends commands to a kit's sensors the way the application frames them.</summary>
internal static class KitFixture
{
    public static string Frame(SensorFirmware sensor, string command) => "<<" + sensor.UnitAddress + ":0:11:" + command + ":1234:>>";

    public static string Send(SensorFirmware sensor, string command) =>
        sensor.Answer(Frame(sensor, command)) ?? throw new InvalidOperationException("no reply");

    public static SimulatedKit Kit(MachineRig rig, int seed = 7) => SimulatedKit.Create(rig, "K7Q2", seed);

    /// <summary>Sets a laser to the engine's first setting for the rig's distance, at 10k 99, and switches it on.</summary>
    public static void AdjustLaser(SensorFirmware laser, double distance)
    {
        var setting = (int)LaserPowerModel.FirstSetting(distance);
        Send(laser, "S(Laser.POW[00," + setting.ToString("x2") + "])");
        Send(laser, "S(Laser.POW[01,63])");
        Send(laser, "S(Laser.On)");
    }

    /// <summary>The Y reading (mm) of <paramref name="receiver"/>, decoded with the table it sent.</summary>
    public static double? ReadY(SensorFirmware receiver)
    {
        var table = ReplyDecoder.Calibration(Send(receiver, "G(Y.CALIBFACTORS)"));
        return ReplyDecoder.Y(Send(receiver, "G(Y.RAW)"), table);
    }

    public static MachineRig MakeRig(double s2m = 400, double c2m = 100, double m2f = 150, double f2f = 300, Misalignment alignment = default) =>
        new(new RigDistances(s2m, c2m, m2f, f2f), alignment);
}
