using System.Collections.Concurrent;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.SimHost;

/// <summary>
/// The simulated kit of a scenario served over TCP: the stationary sensor on the base port, the
/// movable sensor on the next, and a control port after them for turning the simulated shafts.
/// </summary>
/// <remarks>
/// <para>Behind the ports runs exactly the in-process simulated link: its scene, in real time, with
/// the scenario's latency and faults. A client that connects to a sensor's port connects that
/// sensor on the simulated link; each command frame the client writes is carried to the sensor, and
/// its reply (or whatever the faults make of it) is written back one latency later. A dropped reply
/// is not written; a reply the simulated link replaces by a "timeout" text is not written either,
/// so the client's own reply time-out sees what a real link would. While a sensor is out of range
/// (lost by a fault and not yet back) or Bluetooth is off, its port does not listen, so a client is
/// refused; a sensor lost while connected closes its client's connection.</para>
/// <para>Threads: one accepts per port, one reads and one writes per client; they only post to a
/// queue that the main loop, the one thread that touches the scene, drains before every frame. The
/// loop never blocks on a client: replies go to the client's bounded output (<see cref="SimClient"/>),
/// and a client that does not read them is closed and logged while the kit goes on for the next
/// one. What a peer can make wait is bounded too: commands per client, connections waiting to be
/// taken per port, control clients, and the length of a control line.</para>
/// </remarks>
public sealed class SimServer : IDisposable
{
    public const string ReceiverName = "tornvik-sim";

    /// <summary>The line written to standard output once every port listens.</summary>
    public const string ReadyLine = "tornvik-sim: ready";

    /// <summary>The longest control line; reading stops there and the line is answered as too long.</summary>
    public const int ControlLineLimit = 200;

    /// <summary>Control clients served at once; more are told so and closed.</summary>
    public const int ControlClientLimit = 8;

    /// <summary>Accepted connections of one port not yet taken by the loop; past that the oldest are closed.</summary>
    public const int PendingConnectionLimit = 16;

    private int _controlClients;

    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly Port[] _ports;
    private readonly TcpListener _control;
    private readonly Scene _scene;
    private readonly SimulatedBluetoothService _link;
    private readonly SimulatedSite _site;
    private readonly Log _log;
    private bool _askedForBluetooth;

    public SimServer(Scenario scenario, IPAddress address, int basePort, TextWriter? logWriter = null)
    {
        ArgumentNullException.ThrowIfNull(scenario);
        ArgumentNullException.ThrowIfNull(address);
        var time = TimeProvider.System;
        _log = new Log(time).AddSink(new ConsoleLogSink(logWriter ?? Console.Error));
        var services = PlatformServices.Headless(time, _log, "tornvik-sim", FixedApplicationInfo.FromAssembly(typeof(SimServer).Assembly));
        _scene = new Scene(services);
        _site = new SimulatedSite(scenario);
        // A client's connection is the connection; there is no pairing delay on top of it.
        _link = new SimulatedBluetoothService(_site) { ConnectSeconds = 0 };
        KitWiring.Attach(_scene, _link, ReceiverName, OnLinkText, SimulatedBluetoothService.ObjectName);
        _link.CreateBTInstance(ReceiverName);
        _link.ReplyDelivered += OnReply;

        _ports =
        [
            new Port(UnitAddress.StationarySocket, _site.Kit.Stationary.DeviceName, "stationary", new IPEndPoint(address, basePort)),
            new Port(UnitAddress.MovableSocket, _site.Kit.Movable.DeviceName, "movable", new IPEndPoint(address, basePort == 0 ? 0 : basePort + 1)),
        ];
        foreach (var p in _ports)
        {
            Listen(p);
        }

        _control = new TcpListener(address, basePort == 0 ? 0 : basePort + 2);
        _control.Start();
        ControlPort = ((IPEndPoint)_control.LocalEndpoint).Port;
        new Thread(AcceptControl) { IsBackground = true, Name = "tornvik-sim control" }.Start();
    }

    /// <summary>The port of a sensor's socket (1: stationary, 2: movable).</summary>
    public int SensorPort(int socket) => _ports[socket - 1].EndPoint.Port;

    public int ControlPort { get; }

    /// <summary>The link string the program is given to reach this kit.</summary>
    public string LinkString => string.Create(CultureInfo.InvariantCulture, $"tcp:{Host(_ports[0])},{Host(_ports[1])}");

    /// <summary>Runs the simulated kit until <paramref name="stop"/> is cancelled.</summary>
    public void Run(CancellationToken stop)
    {
        using var registration = stop.Register(() => _wake.Set());
        while (!stop.IsCancellationRequested)
        {
            // Frames about every millisecond keep the scenario's latency close to its value.
            _wake.WaitOne(1);
            while (_posted.TryDequeue(out var action))
            {
                action();
            }

            _scene.RunFrame();
            KeepPortsInStep();
        }
    }

    public void Dispose()
    {
        foreach (var p in _ports)
        {
            StopListening(p);
            p.Client?.Dispose();
            p.Client = null;
        }

        _control.Stop();
        while (_posted.TryDequeue(out _))
        {
        }

        _link.ReplyDelivered -= OnReply;
        Bluetooth.Reset();
    }

    private static string Host(Port p) => p.EndPoint.Address.AddressFamily == AddressFamily.InterNetworkV6
        ? $"[{p.EndPoint.Address}]:{p.EndPoint.Port}"
        : $"{p.EndPoint.Address}:{p.EndPoint.Port}";

    // A sensor that cannot be reached does not listen, so a client is refused as by a switched-off device.
    private void KeepPortsInStep()
    {
        if (!_link.BluetoothOn && !_askedForBluetooth)
        {
            // The simulated user switches Bluetooth on when asked, as in the program.
            _askedForBluetooth = true;
            _link.RequestBluetooth();
        }

        if (_link.BluetoothOn)
        {
            _askedForBluetooth = false;
        }

        foreach (var p in _ports)
        {
            var reachable = _link.BluetoothOn && !_link.IsOutOfRange(p.DeviceName);
            if (reachable && p.Listener is null)
            {
                Listen(p);
                _log.Info($"tornvik-sim: the {p.Role} sensor {p.DeviceName} is back in range: port {p.EndPoint.Port} listens again");
            }
            else if (!reachable && p.Listener is not null)
            {
                StopListening(p);
                _log.Info($"tornvik-sim: the {p.Role} sensor {p.DeviceName} is out of range: port {p.EndPoint.Port} refuses connections");
            }
        }
    }

    private void Listen(Port p)
    {
        var listener = new TcpListener(p.EndPoint);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        p.EndPoint = (IPEndPoint)listener.LocalEndpoint;
        p.Listener = listener;
        new Thread(() => Accept(p, listener)) { IsBackground = true, Name = "tornvik-sim accept " + p.Socket }.Start();
    }

    private static void StopListening(Port p)
    {
        p.Listener?.Stop();
        p.Listener = null;
    }

    private void Accept(Port p, TcpListener listener)
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = listener.AcceptTcpClient();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            // Each connection replaces the one before it, so of a burst faster than the loop only the newest counts.
            p.Pending.Enqueue(client);
            while (p.Pending.Count > PendingConnectionLimit && p.Pending.TryDequeue(out var replaced))
            {
                replaced.Dispose();
            }

            Post(() => TakePending(p));
        }
    }

    private void TakePending(Port p)
    {
        while (p.Pending.TryDequeue(out var client))
        {
            if (p.Pending.IsEmpty)
            {
                Connect(p, client);
            }
            else
            {
                client.Dispose();
            }
        }
    }

    private void Connect(Port p, TcpClient tcp)
    {
        SimClient client;
        try
        {
            client = new SimClient(tcp);
        }
        catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException or IOException)
        {
            // Closed again before the loop took it.
            tcp.Dispose();
            return;
        }

        if (p.Client is not null)
        {
            _log.Info($"tornvik-sim: socket {p.Socket} ({p.DeviceName}): a new client replaces the one from {p.Client.From}");
            DropClient(p, "replaced");
        }

        if (!_link.ConnectDevice(p.DeviceName, p.Socket))
        {
            _log.Info($"tornvik-sim: socket {p.Socket} ({p.DeviceName}): refused {client.From}, the sensor cannot be reached");
            client.Dispose();
            return;
        }

        p.Client = client;
        _log.Info($"tornvik-sim: socket {p.Socket} ({p.Role} sensor {p.DeviceName}): connection from {client.From}");
        client.StartWriter(why => Post(() =>
        {
            if (p.Client == client)
            {
                _log.Info($"tornvik-sim: socket {p.Socket} ({p.DeviceName}): writing to {client.From} failed ({why}); closing its connection");
                DropClient(p, "write failed");
            }
        }));
        new Thread(() => Read(p, client)) { IsBackground = true, Name = "tornvik-sim read " + p.Socket }.Start();
    }

    // Ends quietly however the client goes: closed by its peer, or replaced and closed by the loop.
    private void Read(Port p, SimClient client)
    {
        var framer = new StreamFramer();
        var frames = new List<string>();
        var buffer = new byte[4096];
        try
        {
            int n;
            while ((n = client.Stream.Read(buffer)) > 0)
            {
                framer.Push(buffer.AsSpan(0, n), frames);
                foreach (var f in frames)
                {
                    client.WaitToCarry();
                    Post(() =>
                    {
                        client.Carried();
                        Carry(p, client, f);
                    });
                }

                frames.Clear();
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException or SocketException)
        {
            // Closed by either side; handled below.
        }

        Post(() =>
        {
            if (p.Client == client)
            {
                _log.Info($"tornvik-sim: socket {p.Socket} ({p.DeviceName}): the client from {client.From} left");
                DropClient(p, "left");
            }
        });
    }

    // A command that comes before the simulated link has the sensor connected waits for it, a few at most.
    private void Carry(Port p, SimClient client, string frame)
    {
        if (p.Client != client)
        {
            return;
        }

        if (!p.LinkConnected)
        {
            if (p.Waiting.Count < SimClient.InboundLimit)
            {
                p.Waiting.Add(frame);
            }

            return;
        }

        _link.SendCommand(frame, p.Socket);
    }

    private void DropClient(Port p, string why)
    {
        p.LinkConnected = false;
        p.Waiting.Clear();
        p.Client?.Dispose();
        p.Client = null;
        if (why != "lost" && _link.DisconnectDevice(p.DeviceName, p.Socket))
        {
            p.OwnDisconnects++;
        }
    }

    private void OnReply(DeliveredReply reply)
    {
        var p = Array.Find(_ports, x => x.Socket == reply.Socket);
        if (p?.Client is not { } client)
        {
            return;
        }

        if (!client.TrySend(Encoding.Latin1.GetBytes(reply.Text)))
        {
            _log.Warning($"tornvik-sim: socket {p.Socket} ({p.DeviceName}): the client from {client.From} does not read its replies "
                + $"({client.QueuedBytes} bytes unread); closing its connection");
            DropClient(p, "not reading");
        }
    }

    // The simulated link's status texts: a sensor lost, or a connection that failed, ends its client's connection.
    private void OnLinkText(string text)
    {
        foreach (var p in _ports)
        {
            if (text == LinkStatus.ConnectedSocket + p.Socket.ToString(CultureInfo.InvariantCulture) && p.Client is not null && !p.LinkConnected)
            {
                p.LinkConnected = true;
                foreach (var frame in p.Waiting)
                {
                    _link.SendCommand(frame, p.Socket);
                }

                p.Waiting.Clear();
            }

            var lost = text.Contains(LinkStatus.DisconnectedDevice, StringComparison.Ordinal) && text.Contains(p.DeviceName, StringComparison.Ordinal);
            if (lost && p.OwnDisconnects > 0)
            {
                // The late report of a client's own leaving; the client after it stays.
                p.OwnDisconnects--;
                lost = false;
            }

            var failed = text == LinkStatus.ConnectFailedSocket + p.Socket.ToString(CultureInfo.InvariantCulture);
            if ((lost || failed) && p.Client is not null)
            {
                _log.Info($"tornvik-sim: socket {p.Socket} ({p.DeviceName}): the sensor dropped off the link; closing the connection from {p.Client.From}");
                DropClient(p, "lost");
            }
        }
    }

    private void AcceptControl()
    {
        while (true)
        {
            TcpClient client;
            try
            {
                client = _control.AcceptTcpClient();
            }
            catch (Exception ex) when (ex is SocketException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            if (Interlocked.Increment(ref _controlClients) > ControlClientLimit)
            {
                Interlocked.Decrement(ref _controlClients);
                RefuseControl(client);
                continue;
            }

            new Thread(() =>
            {
                try
                {
                    Control(client);
                }
                finally
                {
                    Interlocked.Decrement(ref _controlClients);
                }
            })
            { IsBackground = true, Name = "tornvik-sim control client" }.Start();
        }
    }

    private static void RefuseControl(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.SendTimeout = SimClient.WriteTimeoutMilliseconds;
                client.GetStream().Write("error too many control connections\n"u8);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException or SocketException)
            {
                // It went away first.
            }
        }
    }

    // One command a line: "turn DEGREES" turns the shafts, "angle" reports them; answered "ok DEGREES"
    // (followed by what stopped them when a rotation limit did) or "error ...".
    private void Control(TcpClient client)
    {
        using (client)
        {
            try
            {
                client.SendTimeout = SimClient.WriteTimeoutMilliseconds;
                using var stream = new BufferedStream(client.GetStream());
                using var writer = new StreamWriter(client.GetStream(), Encoding.ASCII) { AutoFlush = true, NewLine = "\n" };
                var line = new StringBuilder(ControlLineLimit);
                while (ReadControlLine(stream, line) is var complete && (complete || line.Length > 0))
                {
                    if (line.Length > ControlLineLimit)
                    {
                        writer.WriteLine("error line too long (at most " + ControlLineLimit.ToString(CultureInfo.InvariantCulture) + " characters)");
                        return;
                    }

                    var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
                    var command = line.ToString().Trim();
                    Post(() => done.SetResult(Execute(command)));
                    writer.WriteLine(done.Task.GetAwaiter().GetResult());
                    if (!complete)
                    {
                        return;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException or SocketException)
            {
                // The controller went away.
            }
        }
    }

    /// <summary>
    /// Reads one line into <paramref name="line"/>, without its end ("\n", or "\r\n"); true when it
    /// ended, false at the end of the stream. It stops one character past the limit, so a longer
    /// line is never read whole.
    /// </summary>
    private static bool ReadControlLine(Stream stream, StringBuilder line)
    {
        line.Clear();
        while (line.Length <= ControlLineLimit)
        {
            var b = stream.ReadByte();
            if (b < 0)
            {
                return false;
            }

            if (b == '\n')
            {
                if (line.Length > 0 && line[^1] == '\r')
                {
                    line.Length--;
                }

                return true;
            }

            line.Append((char)b);
        }

        return true;
    }

    private string Execute(string command)
    {
        var parts = command.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2 && parts[0] == "turn"
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var degrees) && double.IsFinite(degrees))
        {
            if (!_site.Rig.TurnShaftsTo(degrees))
            {
                // The answer still starts "ok": the shafts turned, only not as far as asked.
                _log.Info("tornvik-sim: " + _site.Rig.LimitStop);
                // The port speaks ASCII: the limits in words, without the degree sign.
                var l = _site.Rig.RotationLimits!.Value;
                return "ok " + _site.Rig.ShaftAngle.ToString("R", CultureInfo.InvariantCulture)
                    + string.Create(CultureInfo.InvariantCulture, $" stopped at a limit: the shafts turn only from {l.From:R} to {l.To:R} degrees");
            }

            _log.Info($"tornvik-sim: shafts turned to {degrees.ToString(CultureInfo.InvariantCulture)}°");
        }
        else if (parts is not ["angle"])
        {
            return "error unknown command (turn DEGREES, angle)";
        }

        return "ok " + _site.Rig.ShaftAngle.ToString("R", CultureInfo.InvariantCulture);
    }

    private void Post(Action action)
    {
        _posted.Enqueue(action);
        try
        {
            _wake.Set();
        }
        catch (ObjectDisposedException)
        {
            // Shutting down.
        }
    }

    private sealed class Port(int socket, string deviceName, string role, IPEndPoint endPoint)
    {
        public int Socket { get; } = socket;

        public string DeviceName { get; } = deviceName;

        public string Role { get; } = role;

        public IPEndPoint EndPoint { get; set; } = endPoint;

        public TcpListener? Listener { get; set; }

        public SimClient? Client { get; set; }

        /// <summary>Accepted connections not yet taken by the loop, the newest last.</summary>
        public ConcurrentQueue<TcpClient> Pending { get; } = new();

        /// <summary>Disconnects the loop asked of the simulated link whose "disconnected bt:" has not come yet.</summary>
        public int OwnDisconnects { get; set; }

        /// <summary>The simulated link reported the sensor connected for the current client.</summary>
        public bool LinkConnected { get; set; }

        /// <summary>Commands of the current client that came before the sensor was connected.</summary>
        public List<string> Waiting { get; } = [];
    }
}
