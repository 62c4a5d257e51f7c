using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Rig;

namespace Tornvik.Simulation.Scenarios;

/// <summary>
/// Everything a scenario puts in Bluetooth range: the kit on the rig, other kits lying in their
/// cases (their beams reach nothing), stray sensors of the kit's naming scheme, and devices of
/// other kinds that can be found but not talked to. Built from the scenario's seed, so that the
/// same file always gives the same tables, gains and noise.
/// </summary>
public sealed class SimulatedSite
{
    private readonly Dictionary<string, SensorFirmware> _sensors = new(StringComparer.Ordinal);
    private readonly List<string> _deviceNames = [];

    public SimulatedSite(Scenario scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        Scenario = scenario;
        var random = new Random(scenario.Seed);
        Rig = CreateRig(scenario);
        Kit = CreateKit(Rig, scenario.Kit, random.Next());
        Add(Kit.Movable);
        Add(Kit.Stationary);

        var nearbyKits = new List<SimulatedKit>();
        foreach (var other in scenario.NearbyKits)
        {
            var bench = new MachineRig(new RigDistances(300, 100, 150, 300)) { BeamBlocked = true };
            var kit = CreateKit(bench, other, random.Next());
            nearbyKits.Add(kit);
            Add(kit.Movable);
            Add(kit.Stationary);
        }

        NearbyKits = nearbyKits;
        foreach (var name in scenario.NearbyDevices)
        {
            if (TryStrayRole(name, out var role))
            {
                Add(SimulatedKit.CreateSensor(name, role, new Random(random.Next())));
            }
            else
            {
                _deviceNames.Add(name);
            }
        }

        LinkSeed = random.Next();
    }

    public Scenario Scenario { get; }

    public MachineRig Rig { get; }

    /// <summary>The kit clamped on <see cref="Rig"/>.</summary>
    public SimulatedKit Kit { get; }

    public IReadOnlyList<SimulatedKit> NearbyKits { get; }

    /// <summary>Every device in range, in the order a search finds them: the kit first.</summary>
    public IReadOnlyList<string> DeviceNames => _deviceNames;

    /// <summary>Seed for the link's own random choices (latency spread, faults).</summary>
    public int LinkSeed { get; }

    /// <summary>The sensor of that device name, or none for a device that is not a sensor of the kit's kind.</summary>
    public SensorFirmware? FindSensor(string deviceName) => _sensors.GetValueOrDefault(deviceName);

    public static MachineRig CreateRig(Scenario scenario)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        var setUp = scenario.Rig;
        var rig = new MachineRig(setUp.Distances, setUp.Alignment, scenario.Seed)
        {
            RotationLimits = setUp.RotationLimits,
            LooseBracket = setUp.LooseBracket,
            MovableSpotCentre = setUp.MovableSpotCentre,
            StationarySpotCentre = setUp.StationarySpotCentre,
            BeamBlocked = setUp.BeamBlocked,
            DetectorNoise = scenario.DetectorNoise,
            InclinometerNoise = scenario.InclinometerNoise,
        };
        rig.TurnShaftsTo(setUp.ShaftAngle);
        foreach (var (position, foot) in setUp.Feet)
        {
            rig.SetSoftFootGap(position, foot.Gap);
            if (foot.Loose)
            {
                rig.LoosenFoot(position);
            }
        }

        return rig;
    }

    private static SimulatedKit CreateKit(MachineRig rig, KitScenario kitScenario, int seed) =>
        SimulatedKit.Create(
            rig,
            kitScenario.PairCode,
            seed,
            kitScenario.MovableDigit,
            kitScenario.StationaryDigit,
            new SimulatedBattery(kitScenario.MovableBattery) { Charging = kitScenario.Charging },
            new SimulatedBattery(kitScenario.StationaryBattery) { Charging = kitScenario.Charging });

    /// <summary>A name of the kit's scheme with a position digit is a sensor of its own, lying about.</summary>
    private static bool TryStrayRole(string name, out SensorRole role)
    {
        role = SensorRole.Movable;
        if (!name.StartsWith(DeviceName.Prefix, StringComparison.Ordinal) || name.Length <= DeviceName.Prefix.Length)
        {
            return false;
        }

        var digit = name[DeviceName.Prefix.Length] - '0';
        if (DeviceName.IsMovableDigit(digit))
        {
            return true;
        }

        role = SensorRole.Stationary;
        return DeviceName.IsStationaryDigit(digit);
    }

    private void Add(SensorFirmware sensor)
    {
        _sensors.Add(sensor.DeviceName, sensor);
        _deviceNames.Add(sensor.DeviceName);
    }
}
