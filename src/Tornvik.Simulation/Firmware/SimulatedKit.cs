using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Firmware;

/// <summary>
/// A kit of two laser sensors clamped on one rig: the movable sensor's detector reads the
/// stationary sensor's laser and the other way round.
/// </summary>
public sealed class SimulatedKit
{
    /// <summary>Spread of the detectors' gains about 1, so that the laser adjustment has work to do.</summary>
    public const double GainSpread = 0.15;

    public SimulatedKit(MachineRig rig, SensorFirmware movable, SensorFirmware stationary)
    {
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(movable);
        ArgumentNullException.ThrowIfNull(stationary);
        if (movable.Role != SensorRole.Movable || stationary.Role != SensorRole.Stationary)
        {
            throw new ArgumentException("A kit has one movable and one stationary sensor.");
        }

        if (movable.Kit is not null || stationary.Kit is not null)
        {
            throw new ArgumentException("A sensor belongs to one kit.");
        }

        Rig = rig;
        Movable = movable;
        Stationary = stationary;
        movable.Kit = this;
        stationary.Kit = this;
    }

    public MachineRig Rig { get; }

    public SensorFirmware Movable { get; }

    public SensorFirmware Stationary { get; }

    /// <summary>
    /// A kit named by <paramref name="pairCode"/> with its own calibration tables and detector
    /// gains drawn from <paramref name="seed"/>.
    /// </summary>
    public static SimulatedKit Create(
        MachineRig rig,
        string pairCode,
        int seed,
        int movableDigit = 2,
        int stationaryDigit = 1,
        SimulatedBattery? movableBattery = null,
        SimulatedBattery? stationaryBattery = null)
    {
        if (!DeviceName.IsMovableDigit(movableDigit))
        {
            throw new ArgumentOutOfRangeException(nameof(movableDigit), movableDigit, "A movable sensor's digit is 2 or 3.");
        }

        if (!DeviceName.IsStationaryDigit(stationaryDigit))
        {
            throw new ArgumentOutOfRangeException(nameof(stationaryDigit), stationaryDigit, "A stationary sensor's digit is 1 or 4.");
        }

        var random = new Random(seed);
        var movable = CreateSensor(DeviceName.Build(movableDigit, pairCode), SensorRole.Movable, random, movableBattery);
        var stationary = CreateSensor(DeviceName.Build(stationaryDigit, pairCode), SensorRole.Stationary, random, stationaryBattery);
        return new SimulatedKit(rig, movable, stationary);
    }

    /// <summary>A sensor of its own, drawing its table, gain and noise seed from <paramref name="random"/>.</summary>
    public static SensorFirmware CreateSensor(string deviceName, SensorRole role, Random random, SimulatedBattery? battery = null)
    {
        ArgumentNullException.ThrowIfNull(random);
        var table = CalibrationTable.Generate(random);
        var gain = 1 + (GainSpread * ((2 * random.NextDouble()) - 1));
        return new SensorFirmware(deviceName, role, table, gain, battery ?? new SimulatedBattery(), random.Next());
    }

    public SensorFirmware Partner(SensorFirmware sensor) =>
        ReferenceEquals(sensor, Movable) ? Stationary
        : ReferenceEquals(sensor, Stationary) ? Movable
        : throw new ArgumentException("Not a sensor of this kit.", nameof(sensor));

    /// <summary>The electrode sum the detector of <paramref name="receiver"/> sees from its partner's laser.</summary>
    public int LightSum(SensorFirmware receiver)
    {
        var laser = Partner(receiver);
        if (Rig.BeamBlocked || !laser.LaserOn)
        {
            return LaserPowerModel.AmbientLight;
        }

        return LaserPowerModel.DetectorSum(Rig.Distances.SensorToSensor, laser.EffectivePower, receiver.DetectorGain);
    }
}
