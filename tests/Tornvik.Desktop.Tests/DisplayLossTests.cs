/*
 * Puts a proxy socket between the program and the fixture's X server to imitate a display that
 * answers once and is then gone. The program is pointed at the proxy's display number and must
 * exit with 3 and a single message. FirstConnectionOnly accepts on a background thread, relays the
 * first connection with one thread per direction, and counts every connection, including those it
 * closes. The test reads that count after the exit to prove that the failure came from a later
 * connection.
 */
using System.Globalization;
using System.Net.Sockets;

namespace Tornvik.Desktop.Tests;

/// <summary>A display that takes the start-up check's connection and refuses the window's.</summary>
public sealed class DisplayLossTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_display_that_goes_away_before_the_window_opens_is_reported_as_missing_with_exit_3()
    {
        // Skips the leading colon, so ":7" gives 7.
        var server = int.Parse(display.Name.AsSpan(1), CultureInfo.InvariantCulture);
        // High and spread out, away from the numbers the other tests' servers take from 0 up.
        var proxied = FreeDisplay(5000 + Random.Shared.Next(3000));
        var serverSocket = SocketPath(server);
        // Listening before the program starts; the using order also ends the program before the
        // proxy.
        using var proxy = new FirstConnectionOnly(SocketPath(proxied), serverSocket);
        // WAYLAND_DISPLAY is cleared so that a desktop session's own display cannot stand in for
        // the proxy.
        using var program = ProgramProcess.Start([], new Dictionary<string, string?> { ["DISPLAY"] = ":" + Number(proxied), ["XAUTHORITY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(3, program.WaitForExit(Limit));
        // Exit code 3 alone could also mean that the very first connection failed, which is
        // another case.
        Assert.True(proxy.Connections >= 2, "the window never asked the display");
        // Only the program's own lines are compared, as libraries may write to standard error too;
        // the comparison also demands that there is just one.
        var lines = program.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries).Where(l => l.StartsWith("tornvik: ", StringComparison.Ordinal)).ToList();
        Assert.Equal(["tornvik: no display: cannot open display :" + Number(proxied) + " (is the X server running?)"], lines);
    }

    private static string Number(int display) => display.ToString(CultureInfo.InvariantCulture);

    private static string SocketPath(int display) => "/tmp/.X11-unix/X" + Number(display);

    /// <summary>
    /// Tries 200 numbers from the given one, passing over any with a socket or a lock file. It
    /// reserves nothing: the number is taken when the proxy binds its socket.
    /// </summary>
    private static int FreeDisplay(int from)
    {
        for (var n = from; n < from + 200; n++)
        {
            if (!File.Exists(SocketPath(n)) && !File.Exists($"/tmp/.X{Number(n)}-lock"))
            {
                return n;
            }
        }

        throw new InvalidOperationException("no free display number");
    }

    /// <summary>An X display socket that passes its first connection through to a real server and closes every later one at once.</summary>
    private sealed class FirstConnectionOnly : IDisposable
    {
        private readonly Socket _listener = new(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        private readonly string _path;
        private readonly string _server;
        /// <summary>
        /// Written by the accept thread and read by the test's, hence the Interlocked and Volatile
        /// access.
        /// </summary>
        private int _connections;

        public FirstConnectionOnly(string path, string server)
        {
            _path = path;
            _server = server;
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _listener.Bind(new UnixDomainSocketEndPoint(path));
            // From here on clients can connect and wait in the queue, even before the accept
            // thread runs.
            _listener.Listen(16);
            new Thread(Accept) { IsBackground = true }.Start();
        }

        public int Connections => Volatile.Read(ref _connections);

        public void Dispose()
        {
            // Closing the listener makes the blocked Accept throw, which ends its thread.
            _listener.Dispose();
            File.Delete(_path);
        }

        private void Accept()
        {
            while (true)
            {
                Socket client;
                try
                {
                    client = _listener.Accept();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }

                // Increment returns the new value, so the first client sees 1 and is relayed.
                // Counting comes before closing, so a client that notices the close has already
                // been counted.
                if (Interlocked.Increment(ref _connections) > 1)
                {
                    client.Dispose();
                    continue;
                }

                var upstream = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                upstream.Connect(new UnixDomainSocketEndPoint(_server));
                // Receive blocks, so each direction needs a thread of its own.
                new Thread(() => Pump(client, upstream)) { IsBackground = true }.Start();
                new Thread(() => Pump(upstream, client)) { IsBackground = true }.Start();
            }
        }

        private static void Pump(Socket from, Socket to)
        {
            var buffer = new byte[65536];
            try
            {
                int n;
                while ((n = from.Receive(buffer)) > 0)
                {
                    // Just the n bytes received; the rest of the buffer is left from earlier
                    // reads.
                    to.Send(buffer.AsSpan(0, n));
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // One side closed.
            }

            try
            {
                // Also wakes the opposite pump, which may be blocked receiving from this socket,
                // so both threads end together.
                to.Shutdown(SocketShutdown.Both);
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Already gone.
            }
        }
    }
}
