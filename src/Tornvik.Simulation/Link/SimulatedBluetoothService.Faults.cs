using Tornvik.Link;
using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Link;

// The scenario's faults that are not about one reply: sensors that drop off and come back,
// batteries that run low, and Bluetooth switched off.
public sealed partial class SimulatedBluetoothService
{
    /// <summary>Shafts within this many degrees of a trigger's angle stand at it.</summary>
    private const double TriggerAngleWindow = 0.5;

    private readonly List<Trigger> _triggers;

    /// <summary>
    /// Takes a sensor of the kit off the link now: its socket closes, whatever it had in flight is
    /// lost, "disconnected bt: " with its name follows, and it cannot be found or connected until
    /// it comes back after <paramref name="foundAfter"/> seconds (never, when null).
    /// </summary>
    public void LoseSensor(SensorRole role, double? foundAfter)
    {
        var sensor = role == SensorRole.Movable ? _site.Kit.Movable : _site.Kit.Stationary;
        var name = sensor.DeviceName;
        Statistics.SensorsLost++;
        _outOfRange.Add(name);
        foreach (var (socket, s) in _sockets)
        {
            if (s.DeviceName == name && s.State != SocketState.Free)
            {
                var wasConnected = s.State == SocketState.Connected;
                Close(socket);
                if (wasConnected)
                {
                    Schedule(Latency, () => Deliver(DisconnectedText(name)));
                }
                else
                {
                    var number = socket.ToString(System.Globalization.CultureInfo.InvariantCulture);
                    Schedule(Latency, () => Deliver(LinkStatus.ConnectFailedSocket + number));
                }
            }
        }

        if (foundAfter is { } after)
        {
            Schedule(after, () => _outOfRange.Remove(name));
        }
    }

    /// <summary>Switches Bluetooth off now: "BT state: off", every open connection is lost and every connect on its way fails.</summary>
    public void SwitchBluetoothOff()
    {
        if (!BluetoothOn)
        {
            return;
        }

        BluetoothOn = false;
        CancelGroup(DiscoveryGroup);
        _discovering = false;
        Deliver(LinkStatus.StateOff);
        foreach (var (socket, s) in _sockets)
        {
            var name = s.DeviceName;
            var state = s.State;
            Close(socket);
            if (state == SocketState.Connected && name is not null)
            {
                Deliver(DisconnectedText(name));
            }
            else if (state == SocketState.Connecting)
            {
                // A connect on its way fails, as with a device bridge: without an answer the
                // engine would wait for it for ever.
                Deliver(LinkStatus.ConnectFailedSocket + socket.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
        }
    }

    private void ScheduleTimedFaults()
    {
        var faults = _site.Scenario.Faults;
        foreach (var lost in faults.SensorLost)
        {
            if (lost.At is { } at)
            {
                Schedule(at, () => LoseSensor(lost.Sensor, lost.FoundAfter));
            }
        }

        foreach (var low in faults.BatteryLow)
        {
            var battery = (low.Sensor == SensorRole.Movable ? _site.Kit.Movable : _site.Kit.Stationary).Battery;
            Schedule(low.At, () => battery.Level = Math.Min(battery.Level, low.Level));
        }

        if (faults.BluetoothOffAt is { } off and > 0)
        {
            Schedule(off, SwitchBluetoothOff);
        }
    }

    /// <summary>
    /// After each delivered Y reply with the spot on the detector: counts it for the losses tied to
    /// a shaft position. Readings without a hit (the beam blocked or off while the engine waits for
    /// it) are no part of a capture, so they do not bring the loss nearer.
    /// </summary>
    private void CountYReading(SensorFirmware sensor)
    {
        if (sensor.Kit != _site.Kit)
        {
            return;
        }

        var angle = _site.Rig.ShaftAngle;
        foreach (var t in _triggers)
        {
            if (t.Fired || t.Fault.Sensor != sensor.Role)
            {
                continue;
            }

            if (t.LastAngle != angle)
            {
                t.LastAngle = angle;
                t.Count = 0;
            }

            if (Math.Abs(Math.IEEERemainder(angle - t.Fault.AtShaftAngle, 360)) > TriggerAngleWindow)
            {
                continue;
            }

            t.Count++;
            if (t.Count >= t.Fault.AfterYReadings)
            {
                t.Fired = true;
                LoseSensor(t.Fault.Sensor, t.Fault.FoundAfter);
            }
        }
    }

    private sealed class Trigger(SensorLostFault fault)
    {
        public SensorLostFault Fault { get; } = fault;

        public double? LastAngle { get; set; }

        public int Count { get; set; }

        public bool Fired { get; set; }
    }
}
