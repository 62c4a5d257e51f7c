using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;

namespace Tornvik.Link.Streams;

/// <summary>
/// A link service over one byte stream per socket: socket 1 to the stationary sensor, socket 2 to
/// the movable one, each a serial port or a TCP connection.
/// </summary>
/// <remarks>
/// <para>Threads: opening an endpoint and reading a stream block, so each runs on a thread of its
/// own; a reader cuts its bytes into whole frames (<see cref="StreamFramer"/>) and posts them to its
/// socket's queue, which holds a few seconds of the fastest kit and past that drops the oldest
/// (<see cref="DroppedFrames"/>; logged once per flood). Nothing else happens off the main thread:
/// every frame of the scene <see cref="Update"/> drains the queues and delivers each text, whole,
/// to the receiver named in
/// <see cref="CreateBTInstance"/>, together with the status messages the operations queued. So no
/// text ever reaches the engine from inside one of its own calls, and nothing touches engine state
/// on another thread. Writes happen on the main thread with a short time-out.</para>
/// <para>Status messages are this service's own. Whatever arrives on a socket's stream is that
/// socket's sensor's reply: a frame that does not carry that sensor's reply marker (or carries the
/// other sensor's) would reach the engine as a status message or as the other sensor's reply, so it
/// is dropped, counted in <see cref="ForeignFrames"/> and logged once per connection; the command
/// stays unanswered and the reply time-out acts.</para>
/// <para>The two configured devices are named as a kit the engine pairs: "ORVANTINE1" and
/// "ORVANTINE2" followed by <see cref="StreamLinkSettings.PairCode"/>. Discovery lists them; a
/// connect opens the endpoint; a stream that ends or fails reports "disconnected bt:" with the
/// name, and the engine's reconnection opens it again. A failed open reports
/// "connect failed socket N" no sooner than <see cref="StreamLinkSettings.RetrySeconds"/> after the
/// attempt began, since the engine retries at once; the reason is logged once per change and kept
/// in <see cref="Problem"/>, and in a technician's words in <see cref="SensorProblem"/>. The engine
/// tries the movable sensor until it connects and only then the stationary one; so that the user
/// learns about both, a failed attempt on one socket has the other, while nobody uses it, opened and
/// closed again on the side (no more often than <see cref="StreamLinkSettings.ProbeSeconds"/>).</para>
/// <para>Time (the reply time-out, the retry pacing) is the scene's clock, which runs in real time
/// wherever a stream link is used.</para>
/// </remarks>
public sealed class StreamBluetoothService : Component, BluetoothService, ILinkDiagnosis, IDisposable
{
    /// <summary>Name of the scene object a host puts the link on.</summary>
    public const string ObjectName = "Stream link";

    public const string Acknowledged = "Ack";
    public const string NotCarried = "Nok";

    /// <summary>The text sent when a command got no reply in time; it names the socket and holds no sensor marker.</summary>
    public const string TimeoutText = "timeout socket ";

    private static readonly Encoding Latin1 = Encoding.Latin1;

    private readonly Channel[] _channels;
    private readonly ConcurrentQueue<LinkEvent> _incoming = new();
    private readonly Queue<string> _ready = new();
    private readonly AutoResetEvent _arrived = new(false);
    private List<string> _filters = [];
    private List<string>? _verified;
    private bool _discovering;
    private int _discoveryRun;
    private bool _disposed;

    public StreamBluetoothService(StreamEndpoint stationary, StreamEndpoint movable, StreamLinkSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(stationary);
        ArgumentNullException.ThrowIfNull(movable);
        Settings = settings ?? new StreamLinkSettings();
        _channels =
        [
            new Channel(UnitAddress.StationarySocket, "ORVANTINE1" + Settings.PairCode, stationary, Settings.QueuedFramesPerSocket),
            new Channel(UnitAddress.MovableSocket, "ORVANTINE2" + Settings.PairCode, movable, Settings.QueuedFramesPerSocket),
        ];
    }

    public StreamLinkSettings Settings { get; }

    /// <summary>The receiver named by the last <see cref="CreateBTInstance"/>, if any.</summary>
    public string? ReceiverName { get; private set; }

    /// <summary>Diagnostic output to the log is on.</summary>
    public bool DebugOutput { get; private set; }

    /// <summary>The device names, socket 1 first.</summary>
    public IReadOnlyList<string> DeviceNames => [_channels[0].Name, _channels[1].Name];

    /// <summary>Frames dropped for being longer than any real reply, both sockets together.</summary>
    public long OverlongFrames => Interlocked.Read(ref _channels[0].Overlong) + Interlocked.Read(ref _channels[1].Overlong);

    /// <summary>Frames dropped because their socket's queue was full, both sockets together.</summary>
    public long DroppedFrames => _channels[0].Frames.Dropped + _channels[1].Frames.Dropped;

    /// <summary>Bytes both readers have taken from their streams and framed, since the link was made.</summary>
    public long BytesRead => Interlocked.Read(ref _channels[0].BytesRead) + Interlocked.Read(ref _channels[1].BytesRead);

    /// <summary>Frames dropped because they were not their socket's sensor's reply, both sockets together.</summary>
    public int ForeignFrames { get; private set; }

    /// <summary>Why the last attempt on a socket failed or its stream was lost; null while it works.</summary>
    public string? Problem(int socket) => Find(socket)?.Problem;

    public int ProblemVersion { get; private set; }

    public string? SensorProblem(int socket) => Find(socket) is { Problem: not null } c
        ? $"The {(c.Socket == UnitAddress.StationarySocket ? "stationary" : "movable")} sensor's link {c.Endpoint.Address} {c.Plain}"
        : null;

    /// <summary>Whether a socket's stream is open.</summary>
    public bool IsConnected(int socket) => Find(socket)?.State == ChannelState.Connected;

    /// <summary>
    /// Blocks the calling thread until a reader or an open attempt has posted something, or
    /// <paramref name="timeout"/> passes. For a host that runs frames only as often as needed.
    /// </summary>
    public bool WaitForInput(TimeSpan timeout) => _arrived.WaitOne(timeout);

    public bool RequestLocationTurnOn() => true;

    /// <summary>"discovery started", one "found bt:" per configured device, and "discovery finished" after <see cref="StreamLinkSettings.DiscoverySeconds"/>.</summary>
    public bool StartDiscovery()
    {
        if (_discovering)
        {
            return false;
        }

        _discovering = true;
        var run = ++_discoveryRun;
        Queue(LinkStatus.DiscoveryStarted);
        foreach (var c in _channels)
        {
            if (PassesFilter(c.Name))
            {
                Queue(LinkStatus.FoundDevice + c.Name + ";");
            }
        }

        StartTask(EndDiscoveryLater(run));
        return true;
    }

    public bool CancelDiscovery()
    {
        if (!_discovering)
        {
            return false;
        }

        _discovering = false;
        _discoveryRun++;
        Queue(LinkStatus.DiscoveryFinished);
        return true;
    }

    /// <summary>The configured devices count as bonded: a Bluetooth serial port is bound to its device beforehand.</summary>
    public string GetBondedDevices() => FoundList();

    public string GetFoundDevices() => FoundList();

    public bool BondDevice(string name)
    {
        if (FindByName(name) is null)
        {
            return false;
        }

        Queue(LinkStatus.BondedDevice + name);
        return true;
    }

    public bool UnbondDevice(string name) => false;

    public bool OpenSerialPorts() => true;

    public void SetVerifiedSensors(List<string> filter) => _verified = filter is null ? null : [.. filter];

    public List<string> GetVerifiedSensors() => _verified is null ? [] : [.. _verified];

    public void ComDebugOn(bool on) => DebugOutput = on;

    /// <summary>There is no radio to switch on here: "BT state: on" follows at once.</summary>
    public void RequestBluetooth() => Queue(LinkStatus.StateOn);

    public void SetBtUnitFilter(List<string> filters) => _filters = filters is null ? [] : [.. filters];

    /// <summary>Binds the receive path to <paramref name="name"/>; "Bluetooth enabled" follows.</summary>
    public void CreateBTInstance(string name)
    {
        ReceiverName = name;
        Queue(LinkStatus.Enabled);
    }

    /// <summary>Closes the device's stream; "disconnected bt:" with its name follows. False when it is not connected on that socket.</summary>
    public bool DisconnectDevice(string name, int socket)
    {
        var c = Find(socket);
        if (c is null || c.State != ChannelState.Connected || c.Name != name)
        {
            return false;
        }

        Close(c);
        Queue(LinkStatus.DisconnectedDevice + name);
        return true;
    }

    /// <summary>
    /// Writes one frame to the socket's stream. "Ack" when written; "Nok" when the socket is not
    /// connected or the write fails, which loses the connection ("disconnected bt:" follows).
    /// </summary>
    public string SendCommand(string command, int socket)
    {
        var c = Find(socket);
        if (command is null || c?.Connection is not { } connection || c.State != ChannelState.Connected)
        {
            return NotCarried;
        }

        try
        {
            var bytes = Latin1.GetBytes(command);
            connection.Stream.Write(bytes);
            connection.Stream.Flush();
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or TimeoutException or InvalidOperationException or UnauthorizedAccessException)
        {
            Lose(c, "writing failed: " + ex.Message);
            return NotCarried;
        }

        Trace("sent", socket, command);
        c.ReplyDue = Settings.ReplyTimeoutSeconds > 0 ? Scene.Clock.Time + Settings.ReplyTimeoutSeconds : null;
        return Acknowledged;
    }

    /// <summary>
    /// Opens the configured device's endpoint off the main thread; "connected socket N" or, no
    /// sooner than the retry interval, "connect failed socket N" follows. Asked again while that
    /// attempt runs, it reports once; asked while connected, "connected socket N" follows again.
    /// False for a name that is not the device configured on that socket.
    /// </summary>
    public bool ConnectDevice(string name, int socket)
    {
        var c = Find(socket);
        if (c is null || _disposed || c.Name != name)
        {
            return false;
        }

        if (c.State == ChannelState.Connected)
        {
            Queue(LinkStatus.ConnectedSocket + Number(socket));
            return true;
        }

        if (c.State == ChannelState.Connecting)
        {
            return true;
        }

        c.State = ChannelState.Connecting;
        c.AttemptStarted = Scene.Clock.Time;
        c.PendingFailure = null;
        var generation = ++c.Generation;
        var endpoint = c.Endpoint;
        var thread = new Thread(() => OpenEndpoint(socket, generation, endpoint))
        {
            IsBackground = true,
            Name = "Tornvik link open " + Number(socket),
        };
        thread.Start();
        return true;
    }

    public string GetBuildTime() => "Tornvik stream link";

    /// <summary>Closes both streams; nothing is delivered afterwards.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var c in _channels)
        {
            Close(c);
        }

        while (_incoming.TryDequeue(out var e))
        {
            e.Connection?.Dispose();
        }

        _arrived.Dispose();
    }

    /// <summary>Every frame: hands what the readers and open attempts posted, and the queued status messages, to the receive path.</summary>
    protected override void Update()
    {
        if (_disposed)
        {
            return;
        }

        var now = Scene.Clock.Time;
        while (_incoming.TryDequeue(out var e))
        {
            Handle(e);
        }

        foreach (var c in _channels)
        {
            TakeFrames(c);
            WatchFlood(c, now);
            if (c.State == ChannelState.Connecting && c.PendingFailure is not null && now >= c.AttemptStarted + Settings.RetrySeconds)
            {
                c.State = ChannelState.Free;
                c.PendingFailure = null;
                Queue(LinkStatus.ConnectFailedSocket + Number(c.Socket));
            }

            if (c.State == ChannelState.Connected && c.ReplyDue is { } due && now >= due)
            {
                c.ReplyDue = null;
                Queue(TimeoutText + Number(c.Socket));
            }
        }

        // Texts queued while these are delivered go out on the next frame.
        for (var n = _ready.Count; n > 0 && _ready.Count > 0; n--)
        {
            Deliver(_ready.Dequeue());
        }
    }

    /// <summary>Destroyed with its object: both streams close.</summary>
    protected override void OnDestroy() => Dispose();

    /// <summary>The application quits: both streams close.</summary>
    protected override void OnApplicationQuit() => Dispose();

    private void Handle(LinkEvent e)
    {
        var c = Find(e.Socket)!;
        var current = e.Generation == c.Generation;
        switch (e.Kind)
        {
            case EventKind.Opened when current && c.State == ChannelState.Connecting && e.Connection is not null:
                c.State = ChannelState.Connected;
                c.Connection = e.Connection;
                c.ReplyDue = null;
                c.ForeignLogged = false;
                c.OverlongLogged = false;
                StartReader(c, e.Connection);
                if (c.Problem is not null)
                {
                    Services.Log.Info($"Stream link: socket {c.Socket} works again ({c.Endpoint.Address})");
                }

                ClearProblem(c);
                Services.Log.Info($"Stream link: socket {c.Socket} connected to {c.Endpoint.Address} as {c.Name}");
                Queue(LinkStatus.ConnectedSocket + Number(c.Socket));
                break;
            case EventKind.Opened:
                // Too late: the attempt was given up or the link closed meanwhile.
                e.Connection?.Dispose();
                break;
            case EventKind.OpenFailed when current && c.State == ChannelState.Connecting:
                c.PendingFailure = e.Text;
                SetProblem(c, e.Text!, e.Plain!);
                Probe(Array.Find(_channels, o => o != c)!);
                break;
            case EventKind.Probed:
                c.Probing = false;
                // Connected or being connected meanwhile, the attempt itself tells.
                if (c.State == ChannelState.Free && e.Text is null)
                {
                    ClearProblem(c);
                }
                else if (c.State == ChannelState.Free)
                {
                    SetProblem(c, e.Text!, e.Plain!);
                }

                break;
            case EventKind.Closed when current && c.State == ChannelState.Connected:
                // What the stream carried before it ended comes first.
                TakeFrames(c);
                Lose(c, e.Text!);
                break;
        }
    }

    private void TakeFrames(Channel c)
    {
        var overlong = Interlocked.Read(ref c.Overlong);
        if (overlong != c.OverlongSeen)
        {
            c.OverlongSeen = overlong;
            if (!c.OverlongLogged)
            {
                c.OverlongLogged = true;
                Services.Log.Warning($"Stream link: dropped a frame longer than {StreamFramer.DefaultMaxLength} characters on socket {c.Socket}; later ones on this connection are dropped silently");
            }
        }

        while (c.Frames.TryTake(out var generation, out var frame))
        {
            if (generation != c.Generation || c.State != ChannelState.Connected)
            {
                continue;
            }

            if (!IsOwnReply(c.Socket, frame))
            {
                ForeignFrames++;
                if (!c.ForeignLogged)
                {
                    c.ForeignLogged = true;
                    var shown = frame.Length > 80 ? frame[..80] + "\u2026" : frame;
                    Services.Log.Warning($"Stream link: socket {c.Socket} carried \"{shown}\", which is not its sensor's reply; such texts are dropped");
                }

                continue;
            }

            c.ReplyDue = null;
            Trace("received", c.Socket, frame);
            _ready.Enqueue(frame);
        }
    }

    // A reply names its sender right after the start marker; the engine routes by these markers.
    private static bool IsOwnReply(int socket, string frame)
    {
        var (own, other) = socket == UnitAddress.StationarySocket
            ? (UnitAddress.TdsReplyMarker, UnitAddress.TdmReplyMarker)
            : (UnitAddress.TdmReplyMarker, UnitAddress.TdsReplyMarker);
        return frame.AsSpan(1).StartsWith(own, StringComparison.Ordinal) && !frame.Contains(other, StringComparison.Ordinal);
    }

    private void WatchFlood(Channel c, double now)
    {
        var dropped = c.Frames.Dropped;
        if (dropped == c.DroppedSeen)
        {
            if (c.Flooding && now >= c.LastDrop + Settings.FloodQuietSeconds)
            {
                c.Flooding = false;
            }

            return;
        }

        c.DroppedSeen = dropped;
        c.LastDrop = now;
        if (!c.Flooding)
        {
            c.Flooding = true;
            Services.Log.Warning($"Stream link: socket {c.Socket} ({c.Endpoint.Address}) sends faster than the program reads; "
                + $"the oldest frames are dropped beyond {c.Frames.Capacity} waiting");
        }
    }

    private void Lose(Channel c, string why)
    {
        Close(c);
        SetProblem(c, $"{c.Endpoint.Address}: connection lost ({why})", "lost its connection");
        Queue(LinkStatus.DisconnectedDevice + c.Name);
    }

    private void SetProblem(Channel c, string problem, string plain)
    {
        if (c.Problem != problem)
        {
            c.Problem = problem;
            c.Plain = plain;
            ProblemVersion++;
            Services.Log.Warning($"Stream link: socket {c.Socket}: {problem}");
        }
    }

    private void ClearProblem(Channel c)
    {
        if (c.Problem is not null)
        {
            c.Problem = null;
            ProblemVersion++;
        }
    }

    // Opens and closes a socket nobody uses, to learn whether its sensor can be reached.
    private void Probe(Channel c)
    {
        var now = Scene.Clock.Time;
        if (_disposed || c.State != ChannelState.Free || c.Probing || (c.LastProbe is { } last && now < last + Settings.ProbeSeconds))
        {
            return;
        }

        c.Probing = true;
        c.LastProbe = now;
        var endpoint = c.Endpoint;
        var socket = c.Socket;
        new Thread(() =>
        {
            var (text, plain) = TryOpen(endpoint, out var connection);
            connection?.Dispose();
            Post(new LinkEvent(socket, 0, EventKind.Probed, text, Plain: plain));
        })
        {
            IsBackground = true,
            Name = "Tornvik link probe " + Number(socket),
        }.Start();
    }

    private void Close(Channel c)
    {
        c.Generation++;
        c.State = ChannelState.Free;
        c.ReplyDue = null;
        c.PendingFailure = null;
        c.Connection?.Dispose();
        c.Connection = null;
        c.Frames.Clear();
    }

    private void OpenEndpoint(int socket, int generation, StreamEndpoint endpoint)
    {
        var (text, plain) = TryOpen(endpoint, out var connection);
        Post(connection is not null
            ? new LinkEvent(socket, generation, EventKind.Opened, null, connection)
            : new LinkEvent(socket, generation, EventKind.OpenFailed, text, Plain: plain));
    }

    /// <summary>Opens <paramref name="endpoint"/>; on failure the reason for the log and the plain words for the user.</summary>
    private static (string? Text, string? Plain) TryOpen(StreamEndpoint endpoint, out StreamConnection? connection)
    {
        connection = null;
        try
        {
            connection = endpoint.Open();
            return (null, null);
        }
        catch (StreamLinkException ex)
        {
            return (ex.Message, ex.Plain ?? "cannot be opened");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or System.Net.Sockets.SocketException)
        {
            return ($"{endpoint.Address}: {ex.Message}", "cannot be opened");
        }
    }

    private void StartReader(Channel c, StreamConnection connection)
    {
        var generation = c.Generation;
        var thread = new Thread(() => Read(c, generation, connection))
        {
            IsBackground = true,
            Name = "Tornvik link reader " + Number(c.Socket),
        };
        thread.Start();
    }

    // Touches only the channel's thread-safe queue and the posted events.
    private void Read(Channel c, int generation, StreamConnection connection)
    {
        var socket = c.Socket;
        var framer = new StreamFramer();
        var frames = new List<string>();
        var buffer = new byte[4096];
        string why;
        try
        {
            while (true)
            {
                var n = connection.Stream.Read(buffer, 0, buffer.Length);
                if (n <= 0)
                {
                    why = "the stream ended";
                    break;
                }

                var overlong = framer.Overlong;
                framer.Push(buffer.AsSpan(0, n), frames);
                if (framer.Overlong != overlong)
                {
                    Interlocked.Add(ref c.Overlong, framer.Overlong - overlong);
                    Wake();
                }

                foreach (var f in frames)
                {
                    c.Frames.Add(generation, f);
                }

                // Counted once its frames are queued: whoever waits on the count finds them there.
                Interlocked.Add(ref c.BytesRead, n);

                if (frames.Count > 0)
                {
                    Wake();
                }

                frames.Clear();
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException or UnauthorizedAccessException)
        {
            why = ex.Message;
        }

        Post(new LinkEvent(socket, generation, EventKind.Closed, why));
    }

    private void Post(LinkEvent e)
    {
        _incoming.Enqueue(e);
        Wake();
    }

    private void Wake()
    {
        try
        {
            _arrived.Set();
        }
        catch (ObjectDisposedException)
        {
            // The link closed while this thread was finishing; nobody waits any more.
        }
    }

    private void Queue(string text) => _ready.Enqueue(text);

    private void Deliver(string text)
    {
        try
        {
            if (ReceiverName is null || !Bluetooth.Deliver(ReceiverName, text))
            {
                Services.Log.Warning("Stream link: nobody receives \"" + text + "\"");
            }
        }
        catch (Exception ex)
        {
            // One failing receiver must not stop the texts behind it.
            Services.Log.Error($"Stream link: the receive path failed on \"{text}\": {ex}");
        }
    }

    private IEnumerator<Wait> EndDiscoveryLater(int run)
    {
        yield return Wait.Seconds(Settings.DiscoverySeconds);
        if (_discovering && run == _discoveryRun)
        {
            _discovering = false;
            Queue(LinkStatus.DiscoveryFinished);
        }
    }

    private string FoundList() => string.Join(";", _channels.Where(c => PassesFilter(c.Name)).Select(c => c.Name + ";" + c.Endpoint.Address));

    private bool PassesFilter(string name) =>
        _filters.Count == 0 || _filters.Exists(f => name.Contains(f, StringComparison.Ordinal));

    private Channel? Find(int socket) => Array.Find(_channels, c => c.Socket == socket);

    private Channel? FindByName(string name) => Array.Find(_channels, c => c.Name == name);

    private void Trace(string what, int socket, string text)
    {
        if (DebugOutput)
        {
            Services.Log.Debug($"Stream link {what} on socket {socket}: {text}");
        }
    }

    private static string Number(int socket) => socket.ToString(CultureInfo.InvariantCulture);

    private enum ChannelState
    {
        Free,
        Connecting,
        Connected,
    }

    private enum EventKind
    {
        Opened,
        OpenFailed,
        Probed,
        Closed,
    }

    private sealed record LinkEvent(int Socket, int Generation, EventKind Kind, string? Text, StreamConnection? Connection = null, string? Plain = null);

    private sealed class Channel(int socket, string name, StreamEndpoint endpoint, int queuedFrames)
    {
        /// <summary>Filled by the reader thread, emptied on the main thread.</summary>
        public BoundedFrameQueue Frames { get; } = new(queuedFrames);

        public long DroppedSeen { get; set; }

        public double LastDrop { get; set; }

        public bool Flooding { get; set; }

        public bool ForeignLogged { get; set; }

        /// <summary>Frames the reader dropped for their length; added to on the reader's thread.</summary>
        public long Overlong;

        /// <summary>Bytes the reader has taken from the stream, framed and queued; added to on the reader's thread.</summary>
        public long BytesRead;

        public long OverlongSeen { get; set; }

        public bool OverlongLogged { get; set; }

        public int Socket { get; } = socket;

        public string Name { get; } = name;

        public StreamEndpoint Endpoint { get; } = endpoint;

        public ChannelState State { get; set; }

        /// <summary>Counts attempts and closes; a posted event of an older one is stale.</summary>
        public int Generation { get; set; }

        public StreamConnection? Connection { get; set; }

        public double AttemptStarted { get; set; }

        public string? PendingFailure { get; set; }

        public double? ReplyDue { get; set; }

        public string? Problem { get; set; }

        /// <summary>What <see cref="Problem"/> says in a technician's words, after the address.</summary>
        public string Plain { get; set; } = "";

        public bool Probing { get; set; }

        public double? LastProbe { get; set; }
    }
}
