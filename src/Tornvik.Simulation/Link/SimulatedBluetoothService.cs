using System.Globalization;
using Tornvik.Link;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Timing;
using Tornvik.Simulation.Firmware;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Link;

/// <summary>
/// The link to a simulated site: discovers the devices a scenario puts in range, connects the
/// sensors' sockets, carries each command to the sensor's firmware and hands its reply to the
/// receive path one latency later, injecting the scenario's faults on the way.
/// </summary>
/// <remarks>
/// <para>It is a component so that everything it sends arrives through the scene's tasks, on the
/// main thread, in simulated time: every outgoing text is scheduled with <c>Wait.Seconds</c> and
/// delivered whole, by one call of <see cref="Bluetooth.Deliver"/> to the receiver named in
/// <see cref="CreateBTInstance"/>. Add it to a scene object, then install it with
/// <see cref="Bluetooth.Install"/>. <see cref="NextDueTicks"/> tells a host that runs frames as fast
/// as it can when the next text is due, so that it can step the clock straight there.</para>
/// <para>Random choices (which replies fail, and how) come from the site's link seed, so a scenario
/// always plays out the same way for the same commands.</para>
/// <para>This is the simulator the program measures with, in the window and headless. The
/// <see cref="Tornvik.Link.DesktopBluetoothService"/> beside the engine is a different thing: a table
/// simulator of the general sensor family that answers none of the laser sensors' queries, so
/// with it the engine finds no kit.</para>
/// </remarks>
public sealed partial class SimulatedBluetoothService : Component, BluetoothService
{
    /// <summary>Name of the scene object a host puts the link on.</summary>
    public const string ObjectName = "Simulated link";

    public const string Acknowledged = "Ack";
    public const string NotCarried = "Nok";

    /// <summary>The text the link sends in place of a reply; it names the socket and holds no sensor marker.</summary>
    public const string TimeoutText = "timeout socket ";

    private const int DiscoveryGroup = -1;

    private readonly SimulatedSite _site;
    private readonly Random _random;
    private readonly List<Scheduled> _pending = [];
    private readonly Dictionary<int, Socket> _sockets = new() { [UnitAddress.StationarySocket] = new(), [UnitAddress.MovableSocket] = new() };
    private readonly HashSet<string> _outOfRange = new(StringComparer.Ordinal);
    private readonly List<string> _found = [];
    private readonly List<string> _bonded = [];
    private List<string> _filters = [];
    private List<string>? _verified;
    private bool _discovering;

    public SimulatedBluetoothService(SimulatedSite site)
    {
        ArgumentNullException.ThrowIfNull(site);
        _site = site;
        _random = new Random(site.LinkSeed);
        BluetoothOn = site.Scenario.Faults.BluetoothOffAt is not 0;
        Latency = site.Scenario.Latency;
        LinkTimeout = site.Scenario.LinkTimeout;
        _triggers = [.. site.Scenario.Faults.SensorLost.Where(f => f.AfterYReadings is not null).Select(f => new Trigger(f))];
    }

    public SimulatedSite Site => _site;

    /// <summary>Seconds from a command (or a request) to its answer on the receive path.</summary>
    public double Latency { get; set; }

    /// <summary>Seconds a connection attempt takes before it succeeds or fails.</summary>
    public double ConnectSeconds { get; set; } = 1;

    /// <summary>Seconds after which an unanswered command is reported as "timeout"; 0: never.</summary>
    public double LinkTimeout { get; set; }

    public bool BluetoothOn { get; private set; }

    /// <summary>The receiver named by the last <see cref="CreateBTInstance"/>, if any.</summary>
    public string? ReceiverName { get; private set; }

    /// <summary>Diagnostic output to the log is on.</summary>
    public bool DebugOutput { get; private set; }

    public LinkStatistics Statistics { get; } = new();

    /// <summary>Raised with each frame carried to a sensor, with its socket.</summary>
    public event Action<int, string>? CommandCarried;

    /// <summary>Raised with each sensor reply just before it is delivered.</summary>
    public event Action<DeliveredReply>? ReplyDelivered;

    /// <summary>Frame time (in ticks) at which the next scheduled text or event is due; null when nothing is.</summary>
    public long? NextDueTicks
    {
        get
        {
            long? next = null;
            foreach (var p in _pending)
            {
                if (!p.Cancelled && (next is null || p.DueTicks < next))
                {
                    next = p.DueTicks;
                }
            }

            return next;
        }
    }

    /// <summary>The name of the device connected on a socket, or null.</summary>
    public string? ConnectedDevice(int socket) =>
        _sockets.TryGetValue(socket, out var s) && s.State == SocketState.Connected ? s.DeviceName : null;

    /// <summary>Whether a device is out of range (lost and not yet found).</summary>
    public bool IsOutOfRange(string deviceName) => _outOfRange.Contains(deviceName);

    /// <summary>Created: the scenario's moments (losses, low batteries, Bluetooth off) are scheduled from now.</summary>
    protected override void Awake() => ScheduleTimedFaults();

    public bool RequestLocationTurnOn() => true;

    /// <summary>"discovery started" one latency from now, then one "found bt:" per device in range that passes the filter, spread over the search, then "discovery finished".</summary>
    public bool StartDiscovery()
    {
        if (!BluetoothOn || _discovering)
        {
            return false;
        }

        _discovering = true;
        _found.Clear();
        var devices = _site.DeviceNames.Where(n => !_outOfRange.Contains(n) && PassesFilter(n)).ToList();
        var seconds = _site.Scenario.DiscoverySeconds;
        Schedule(Latency, () => Deliver(LinkStatus.DiscoveryStarted), DiscoveryGroup);
        for (var i = 0; i < devices.Count; i++)
        {
            var name = devices[i];
            Schedule(Latency + (seconds * (i + 1) / (devices.Count + 2)), () =>
            {
                _found.Add(name);
                Deliver(LinkStatus.FoundDevice + name + ";");
            }, DiscoveryGroup);
        }

        Schedule(Latency + seconds, () =>
        {
            _discovering = false;
            Deliver(LinkStatus.DiscoveryFinished);
        }, DiscoveryGroup);
        return true;
    }

    /// <summary>Stops a running search; "discovery finished" follows. False when none runs.</summary>
    public bool CancelDiscovery()
    {
        if (!_discovering)
        {
            return false;
        }

        CancelGroup(DiscoveryGroup);
        _discovering = false;
        Schedule(Latency, () => Deliver(LinkStatus.DiscoveryFinished));
        return true;
    }

    public string GetBondedDevices() => string.Join(";", _bonded.Select(n => n + ";" + Address(n)));

    public string GetFoundDevices() => string.Join(";", _found.Select(n => n + ";" + Address(n)));

    /// <summary>Bonds a device in range; "bonded bt:" with its name follows.</summary>
    public bool BondDevice(string name)
    {
        if (!BluetoothOn || name is null || !InRange(name))
        {
            return false;
        }

        if (!_bonded.Contains(name))
        {
            _bonded.Add(name);
        }

        Schedule(Latency, () => Deliver(LinkStatus.BondedDevice + name));
        return true;
    }

    public bool UnbondDevice(string name) => name is not null && _bonded.Remove(name);

    public bool OpenSerialPorts() => true;

    public void SetVerifiedSensors(List<string> filter) => _verified = filter is null ? null : [.. filter];

    public List<string> GetVerifiedSensors() => _verified is null ? [] : [.. _verified];

    public void ComDebugOn(bool on) => DebugOutput = on;

    /// <summary>The simulated user always agrees: Bluetooth goes on and "BT state: on" follows.</summary>
    public void RequestBluetooth() => Schedule(Latency, () =>
    {
        BluetoothOn = true;
        Deliver(LinkStatus.StateOn);
    });

    public void SetBtUnitFilter(List<string> filters) => _filters = filters is null ? [] : [.. filters];

    /// <summary>Binds the receive path to <paramref name="name"/>; "Bluetooth enabled" follows, or "Error: Bluetooth not enabled" while it is off.</summary>
    public void CreateBTInstance(string name)
    {
        ReceiverName = name;
        Schedule(Latency, () => Deliver(BluetoothOn ? LinkStatus.Enabled : LinkStatus.NotEnabled));
    }

    /// <summary>Closes the socket if that device is connected on it; "disconnected bt: " with the name follows.</summary>
    public bool DisconnectDevice(string name, int socket)
    {
        if (!BluetoothOn || !_sockets.TryGetValue(socket, out var s) || s.State != SocketState.Connected || s.DeviceName != name)
        {
            return false;
        }

        Close(socket);
        Schedule(Latency, () => Deliver(DisconnectedText(name)));
        return true;
    }

    /// <summary>
    /// Carries one frame to the sensor connected on <paramref name="socket"/>; it answers at once
    /// and its reply (or the fault that takes its place) arrives one latency later. Returns "Ack",
    /// or "Nok" when nothing was carried (Bluetooth off, socket not connected).
    /// </summary>
    public string SendCommand(string command, int socket)
    {
        if (!BluetoothOn || command is null || !_sockets.TryGetValue(socket, out var s) || s.State != SocketState.Connected || s.Sensor is null)
        {
            return NotCarried;
        }

        Statistics.Commands++;
        CancelLinkTimeout(s);
        Trace("sent", socket, command);
        CommandCarried?.Invoke(socket, command);
        var sensor = s.Sensor;
        var reply = sensor.Answer(command);
        var reading = reply is not null && command.Contains("G(Y.RAW)", StringComparison.Ordinal) ? sensor.LastReading : null;
        var faults = _site.Scenario.Faults;
        var roll = _random.NextDouble();
        if (reply is null || roll < faults.DroppedReplies)
        {
            if (reply is not null)
            {
                Statistics.Dropped++;
            }

            ArmLinkTimeout(socket, s);
            return Acknowledged;
        }

        if (roll < faults.DroppedReplies + faults.TimeoutReplies)
        {
            Statistics.TimedOut++;
            Schedule(Latency, () => Deliver(TimeoutText + socket.ToString(CultureInfo.InvariantCulture)), socket);
            return Acknowledged;
        }

        var damaged = roll < faults.DroppedReplies + faults.TimeoutReplies + faults.CorruptedReplies;
        if (damaged)
        {
            Statistics.Corrupted++;
            reply = ReplyCorruption.Corrupt(reply, _random);
        }

        var delivered = new DeliveredReply(socket, reply, sensor, reading, damaged);
        Schedule(Latency, () => DeliverReply(delivered), socket);
        return Acknowledged;
    }

    /// <summary>
    /// Starts connecting a device on a socket; after <see cref="ConnectSeconds"/> "connected socket N"
    /// for a sensor in range, else "connect failed socket N"; asked again while that device is still
    /// connecting, it reports once. False while Bluetooth is off or another device holds the socket.
    /// </summary>
    public bool ConnectDevice(string name, int socket)
    {
        if (!BluetoothOn || name is null || !_sockets.TryGetValue(socket, out var s)
            || (s.State != SocketState.Free && s.DeviceName != name))
        {
            return false;
        }

        if (s.State == SocketState.Connected)
        {
            Schedule(Latency, () => Deliver(LinkStatus.ConnectedSocket + socket.ToString(CultureInfo.InvariantCulture)));
            return true;
        }

        if (s.State == SocketState.Connecting)
        {
            // Already on its way: the first attempt's completion answers this one too.
            return true;
        }

        s.State = SocketState.Connecting;
        s.DeviceName = name;
        Schedule(ConnectSeconds, () => FinishConnect(socket, s, name), socket);
        return true;
    }

    public string GetBuildTime() => "Tornvik simulated laser kit link";

    private void FinishConnect(int socket, Socket s, string name)
    {
        var sensor = _site.FindSensor(name);
        var number = socket.ToString(CultureInfo.InvariantCulture);
        if (sensor is null || _outOfRange.Contains(name))
        {
            s.Clear();
            Deliver(LinkStatus.ConnectFailedSocket + number);
            return;
        }

        s.State = SocketState.Connected;
        s.Sensor = sensor;
        if (!_bonded.Contains(name))
        {
            _bonded.Add(name);
        }

        Statistics.Connections++;
        Deliver(LinkStatus.ConnectedSocket + number);
    }

    private void DeliverReply(DeliveredReply reply)
    {
        Statistics.Replies++;
        ReplyDelivered?.Invoke(reply);
        Trace("received", reply.Socket, reply.Text);
        Deliver(reply.Text);
        if (reply.Reading is { DeliveredMicrometres: not null })
        {
            CountYReading(reply.Sensor);
        }
    }

    private void Deliver(string text)
    {
        if (ReceiverName is null || !Bluetooth.Deliver(ReceiverName, text))
        {
            Services.Log.Warning("Simulated link: nobody receives \"" + text + "\"");
        }
    }

    private void Close(int socket)
    {
        CancelGroup(socket);
        _sockets[socket].Clear();
    }

    private void ArmLinkTimeout(int socket, Socket s)
    {
        if (!(LinkTimeout > 0))
        {
            return;
        }

        s.LinkTimeout = Schedule(LinkTimeout, () =>
        {
            Statistics.LinkTimeouts++;
            Deliver(TimeoutText + socket.ToString(CultureInfo.InvariantCulture));
        }, socket);
    }

    private static void CancelLinkTimeout(Socket s)
    {
        if (s.LinkTimeout is { } t)
        {
            t.Cancelled = true;
            s.LinkTimeout = null;
        }
    }

    private bool InRange(string name) => _site.DeviceNames.Contains(name) && !_outOfRange.Contains(name);

    private bool PassesFilter(string name) =>
        _filters.Count == 0 || _filters.Exists(f => name.Contains(f, StringComparison.Ordinal));

    private void Trace(string what, int socket, string text)
    {
        if (DebugOutput)
        {
            Services.Log.Debug($"Simulated link {what} on socket {socket}: {text}");
        }
    }

    private static string DisconnectedText(string name) => LinkStatus.DisconnectedDevice + " " + name;

    /// <summary>A stable made-up hardware address per device name.</summary>
    private static string Address(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return string.Create(CultureInfo.InvariantCulture, $"02:00:{(hash >> 24) & 0xFF:X2}:{(hash >> 16) & 0xFF:X2}:{(hash >> 8) & 0xFF:X2}:{hash & 0xFF:X2}");
    }

    private Scheduled Schedule(double seconds, Action action, int group = 0)
    {
        seconds = Math.Max(0, seconds);
        var entry = new Scheduled(FrameClock.TicksAfter(Scene.Clock.TimeTicks, seconds), action, group);
        _pending.Add(entry);
        StartTask(Run(entry, seconds));
        return entry;
    }

    private IEnumerator<Wait> Run(Scheduled entry, double seconds)
    {
        yield return Wait.Seconds(seconds);
        _pending.Remove(entry);
        if (!entry.Cancelled)
        {
            entry.Action();
        }
    }

    private void CancelGroup(int group)
    {
        foreach (var p in _pending)
        {
            if (p.Group == group)
            {
                p.Cancelled = true;
            }
        }
    }

    private enum SocketState
    {
        Free,
        Connecting,
        Connected,
    }

    private sealed class Socket
    {
        public SocketState State { get; set; }

        public string? DeviceName { get; set; }

        public SensorFirmware? Sensor { get; set; }

        public Scheduled? LinkTimeout { get; set; }

        public void Clear()
        {
            State = SocketState.Free;
            DeviceName = null;
            Sensor = null;
            LinkTimeout = null;
        }
    }

    private sealed class Scheduled(long dueTicks, Action action, int group)
    {
        public long DueTicks { get; } = dueTicks;

        public Action Action { get; } = action;

        public int Group { get; } = group;

        public bool Cancelled { get; set; }
    }
}
