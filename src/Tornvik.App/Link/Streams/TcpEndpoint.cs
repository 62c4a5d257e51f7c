/*
 * Opens a blocking TCP connection to one host and port and hands it back as a StreamConnection.
 * The constructor checks both values once, and each call to Open starts with a fresh client. A
 * timeout or socket error disposes that client and surfaces as a StreamLinkException with two
 * wordings, a detailed one that includes the address and a short one.
 */
using System.Globalization;
using System.Net.Sockets;

namespace Tornvik.Link.Streams;

/// <summary>A sensor reached over TCP, through a serial-to-network bridge or the simulated kit's own process.</summary>
public sealed class TcpEndpoint : StreamEndpoint
{
    /// <summary>How long a connection attempt may take.</summary>
    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(3);

    /// <summary>How long one write may block before the connection counts as lost.</summary>
    public const int SendTimeoutMilliseconds = 2000;

    public TcpEndpoint(string host, int port)
    {
        ArgumentException.ThrowIfNullOrEmpty(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        Host = host;
        Port = port;
    }

    public string Host { get; }

    public int Port { get; }

    /// <summary>
    /// A host containing a colon is bracketed, as an IPv6 literal needs, to keep its colons apart
    /// from the port's: "::1" and 4000 give "[::1]:4000".
    /// </summary>
    public override string Address => (Host.Contains(':', StringComparison.Ordinal) ? "[" + Host + "]" : Host) + ":" + Port.ToString(CultureInfo.InvariantCulture);

    public override StreamConnection Open()
    {
        var client = new TcpClient { NoDelay = true };
        try
        {
            using var cancel = new CancellationTokenSource(ConnectTimeout);
            // Blocks the calling thread until the attempt ends; GetResult rethrows the original
            // exception, not an AggregateException, and the catch clauses below depend on that.
            client.ConnectAsync(Host, Port, cancel.Token).AsTask().GetAwaiter().GetResult();
            client.Client.SendTimeout = SendTimeoutMilliseconds;
            // The client stays undisposed on success, because the returned connection still uses
            // its stream.
            return new StreamConnection(client.GetStream(), client);
        }
        catch (OperationCanceledException ex)
        {
            client.Dispose();
            throw new StreamLinkException($"{Address}: no answer within {ConnectTimeout.TotalSeconds:0} s", "does not answer", ex);
        }
        catch (SocketException ex)
        {
            client.Dispose();
            var (why, plain) = ex.SocketErrorCode switch
            {
                SocketError.ConnectionRefused => ("connection refused (is the sensor's bridge or tornvik-sim running?)", "refuses the connection"),
                SocketError.HostNotFound or SocketError.NoData => ("unknown host", "names a host that is not known"),
                SocketError.TimedOut => ("no answer", "does not answer"),
                SocketError.NetworkUnreachable or SocketError.HostUnreachable => ("not reachable", "cannot be reached"),
                _ => (ex.Message, "cannot be opened"),
            };
            throw new StreamLinkException($"{Address}: {why}", plain, ex);
        }
    }
}
