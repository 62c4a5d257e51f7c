using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Tornvik.TestSupport;

/// <summary>
/// A TCP server on the loopback for stream link tests: it accepts one client at a time, keeps what
/// the client sent, sends what the test says, and can drop the client or stop listening.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    private readonly object _gate = new();
    private readonly StringBuilder _received = new();
    private TcpListener? _listener;
    private TcpClient? _client;
    private int _accepted;

    public LoopbackServer(int port = 0)
    {
        _listener = new TcpListener(IPAddress.Loopback, port);
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        new Thread(Accept) { IsBackground = true }.Start();
    }

    public int Port { get; }

    /// <summary>Clients accepted so far.</summary>
    public int Accepted => Volatile.Read(ref _accepted);

    /// <summary>Everything the clients sent, as Latin-1 text.</summary>
    public string Received
    {
        get
        {
            lock (_gate)
            {
                return _received.ToString();
            }
        }
    }

    /// <summary>Sends <paramref name="text"/> to the current client; false when there is none.</summary>
    public bool Send(string text)
    {
        var client = _client;
        if (client is null)
        {
            return false;
        }

        var bytes = Encoding.Latin1.GetBytes(text);
        client.GetStream().Write(bytes);
        return true;
    }

    /// <summary>Closes the current client's connection, as a cable pull or a sensor switched off.</summary>
    public void DropClient()
    {
        var client = Interlocked.Exchange(ref _client, null);
        client?.Dispose();
    }

    /// <summary>Stops listening and drops the client: new connections are refused.</summary>
    public void Dispose()
    {
        Interlocked.Exchange(ref _listener, null)?.Stop();
        DropClient();
    }

    private void Accept()
    {
        while (_listener is { } listener)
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

            Interlocked.Exchange(ref _client, client)?.Dispose();
            Interlocked.Increment(ref _accepted);
            new Thread(() => Read(client)) { IsBackground = true }.Start();
        }
    }

    private void Read(TcpClient client)
    {
        var buffer = new byte[1024];
        try
        {
            var stream = client.GetStream();
            int n;
            while ((n = stream.Read(buffer)) > 0)
            {
                lock (_gate)
                {
                    _received.Append(Encoding.Latin1.GetString(buffer, 0, n));
                }
            }
        }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The test dropped the client.
        }
    }
}
