using System.Net.Sockets;

namespace Tornvik.SimHost;

/// <summary>
/// One client of a sensor's port: its stream, the commands it has sent that wait for the
/// simulation's loop, and the replies that wait for it to read them.
/// </summary>
/// <remarks>
/// The loop never writes to the socket itself: <see cref="TrySend"/> only queues, and a thread of
/// the client's own writes, each write with a time-out. Both directions are bounded: a client that
/// sends faster than the loop carries its commands waits in its own writes (<see cref="WaitToCarry"/>),
/// and one that does not read its replies fills <see cref="OutputLimitBytes"/> and is closed.
/// </remarks>
internal sealed class SimClient : IDisposable
{
    /// <summary>Reply bytes queued for a client at most: hundreds of replies, far more than one that reads ever has waiting.</summary>
    public const int OutputLimitBytes = 64 * 1024;

    /// <summary>How long one write to the client may block before the client counts as gone.</summary>
    public const int WriteTimeoutMilliseconds = 2000;

    /// <summary>Commands read from the client and not yet carried by the loop, at most.</summary>
    public const int InboundLimit = 64;

    private readonly TcpClient _client;
    private readonly object _gate = new();
    private readonly Queue<byte[]> _output = new();
    private readonly SemaphoreSlim _inbound = new(InboundLimit, InboundLimit);
    private readonly CancellationTokenSource _closed = new();
    private int _queuedBytes;
    private bool _disposed;

    /// <summary>Takes over an accepted connection; throws <see cref="SocketException"/> or <see cref="InvalidOperationException"/> when it is already gone.</summary>
    public SimClient(TcpClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        _client = client;
        client.NoDelay = true;
        client.SendTimeout = WriteTimeoutMilliseconds;
        From = client.Client.RemoteEndPoint?.ToString() ?? "?";
        // Taken here, once, on the loop's thread: the reader and the writer only use this stream.
        Stream = client.GetStream();
        Stream.WriteTimeout = WriteTimeoutMilliseconds;
    }

    public NetworkStream Stream { get; }

    public string From { get; }

    /// <summary>Reply bytes waiting to be written.</summary>
    public int QueuedBytes
    {
        get
        {
            lock (_gate)
            {
                return _queuedBytes;
            }
        }
    }

    /// <summary>On the reader's thread, before it posts a command: waits while <see cref="InboundLimit"/> are waiting. Throws <see cref="OperationCanceledException"/> once closed.</summary>
    public void WaitToCarry() => _inbound.Wait(_closed.Token);

    /// <summary>On the loop's thread, as it takes a posted command.</summary>
    public void Carried()
    {
        if (!_disposed)
        {
            _inbound.Release();
        }
    }

    /// <summary>Queues <paramref name="bytes"/> for the writer; false when that would pass <see cref="OutputLimitBytes"/>: the client does not read.</summary>
    public bool TrySend(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        lock (_gate)
        {
            if (_disposed || _queuedBytes + bytes.Length > OutputLimitBytes)
            {
                return false;
            }

            _output.Enqueue(bytes);
            _queuedBytes += bytes.Length;
            Monitor.Pulse(_gate);
            return true;
        }
    }

    /// <summary>Starts the writer; <paramref name="failed"/> is called on its thread, once, with the reason, when a write fails or times out.</summary>
    public void StartWriter(Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(failed);
        new Thread(() => Write(failed)) { IsBackground = true, Name = "tornvik-sim write" }.Start();
    }

    /// <summary>Closes the connection: the reader and the writer end.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
            _output.Clear();
            _queuedBytes = 0;
            Monitor.PulseAll(_gate);
        }

        _closed.Cancel();
        _client.Dispose();
        _closed.Dispose();
        _inbound.Dispose();
    }

    private void Write(Action<string> failed)
    {
        while (true)
        {
            byte[] bytes;
            lock (_gate)
            {
                while (_output.Count == 0 && !_disposed)
                {
                    Monitor.Wait(_gate);
                }

                if (_disposed)
                {
                    return;
                }

                bytes = _output.Peek();
            }

            try
            {
                Stream.Write(bytes);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException or InvalidOperationException or SocketException)
            {
                if (!_disposed)
                {
                    failed(ex.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut or SocketError.WouldBlock }
                        ? $"it read nothing for {WriteTimeoutMilliseconds / 1000} s"
                        : ex.Message);
                }

                return;
            }

            lock (_gate)
            {
                if (_disposed)
                {
                    return;
                }

                _output.Dequeue();
                _queuedBytes -= bytes.Length;
            }
        }
    }
}
