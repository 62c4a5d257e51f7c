/*
 * Runs the program's measure command as a separate process, floods both of its links and watches
 * its resident memory until 2 GiB have been sent. Two FloodingPeers and a ShaftControl listen on
 * loopback ports chosen by the system and serve their clients on background threads. They have to
 * be listening before the process starts, because their ports go on its command line. The test
 * thread polls the peers' byte counters and samples memory from /proc, so it needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Xunit.Abstractions;

namespace Tornvik.SimHost.Tests;

/// <summary>Peers at the program's stream link that send frames as fast as they can: its memory stays bounded.</summary>
public sealed class LinkFloodTests(ITestOutputHelper output)
{
    /// <summary>
    /// 2,147,483,648 bytes; the L matters, since the same shift on an int would overflow to a
    /// negative number. It is the goal for both peers together and also the cap for one peer alone.
    /// </summary>
    private const long FloodBytes = 2L << 30;
    private const double MemoryLimitMegabytes = 300;

    [Fact]
    public async Task Measure_over_a_link_whose_peers_flood_it_with_frames_stays_under_300_MB()
    {
        using var stationary = new FloodingPeer("<<0:1:11:Battery=FFFF,STATUS=0x00:1234:>>");
        using var movable = new FloodingPeer("<<0:2:11:Battery=FFFF,STATUS=0x00:1234:>>");
        using var control = new ShaftControl();
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "tornvik.dll"), "measure", "--scenario", SimProcess.Scenario("basic.json"), "--link", $"tcp:127.0.0.1:{stationary.Port},127.0.0.1:{movable.Port}", "--sim-control", $"127.0.0.1:{control.Port}" })
        {
            info.ArgumentList.Add(a);
        }

        using var tornvik = Process.Start(info)!;
        // Gives the program an end of input, so a read from standard input cannot leave it
        // waiting.
        tornvik.StandardInput.Close();
        // Both outputs are read all the time, or a full pipe would block the program and stall the
        // measurement. Only the error text is kept, for the failure message.
        var error = tornvik.StandardError.ReadToEndAsync();
        _ = tornvik.StandardOutput.ReadToEndAsync();
        var peak = 0.0;
        var clock = Stopwatch.StartNew();
        try
        {
            // The loop ends when enough is sent, when the program exits or after three minutes;
            // the first assertion tells the good end from the other two.
            while (stationary.Sent + movable.Sent < FloodBytes && !tornvik.HasExited && clock.Elapsed < TimeSpan.FromMinutes(3))
            {
                peak = Math.Max(peak, ResidentMegabytes(tornvik.Id));
                Thread.Sleep(100);
            }

            // Read once, because the peers go on sending and the check and its message should use
            // the same number.
            var sent = stationary.Sent + movable.Sent;
            // The error text is complete only when the program has closed its end, so awaiting it
            // while the program runs could hang.
            var ended = tornvik.HasExited ? "it exited: " + await error : "";
            Assert.True(sent >= FloodBytes, $"{sent >> 20} MB sent in {clock.Elapsed.TotalSeconds:0} s; {ended}");
            // The lower bound fails the test if no sample succeeded, as the peak would then be 0
            // and look like a good result.
            Assert.InRange(peak, 1, MemoryLimitMegabytes);
        }
        finally
        {
            if (!tornvik.HasExited)
            {
                // The usual way out, as the program is normally still measuring when the flood is
                // complete.
                tornvik.Kill(entireProcessTree: true);
            }

            await tornvik.WaitForExitAsync();
        }

        output.WriteLine($"{FloodBytes >> 20} MB in {clock.Elapsed.TotalSeconds:0.0} s; resident memory at most {peak:0} MB");
    }

    private static double ResidentMegabytes(int pid)
    {
        try
        {
            // The second field is the size in kB, so 204800 becomes 200 MB. First throws
            // InvalidOperationException when the line is missing, and a vanished process gives an
            // IOException; both count as 0, which cannot raise the peak.
            var line = File.ReadLines($"/proc/{pid}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            // The process has just ended.
            return 0;
        }
    }

    /// <summary>A control port that turns nothing and says it did: the measurement goes on waiting for readings, frame after frame.</summary>
    private sealed class ShaftControl : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

        public ShaftControl()
        {
            // Port 0 lets the system choose, and the number is known only once the listener has
            // started, so this comes before any use of Port.
            _listener.Start();
            new Thread(Accept) { IsBackground = true }.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        /// <summary>
        /// Stopping the listener makes the waiting accept throw, which is how the Accept thread
        /// ends.
        /// </summary>
        public void Dispose() => _listener.Stop();

        private void Accept()
        {
            try
            {
                while (true)
                {
                    var client = _listener.AcceptTcpClient();
                    // Each client has its own thread, so one that stays connected does not hold up
                    // the next.
                    new Thread(() => Answer(client)) { IsBackground = true }.Start();
                }
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                // Stopped.
            }
        }

        private static void Answer(TcpClient client)
        {
            using (client)
            {
                try
                {
                    using var reader = new StreamReader(client.GetStream(), Encoding.ASCII);
                    // Without AutoFlush the answer would stay in the buffer while the client waits
                    // for it.
                    using var writer = new StreamWriter(client.GetStream(), Encoding.ASCII) { AutoFlush = true, NewLine = "\n" };
                    while (reader.ReadLine() is { } line)
                    {
                        // Echoes the angle asked for: "turn 20" gets "ok 20", and any other line
                        // gets "ok 0".
                        writer.WriteLine("ok " + (line.StartsWith("turn ", StringComparison.Ordinal) ? line[5..] : "0"));
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    // The measurement ended.
                }
            }
        }
    }

    /// <summary>Accepts clients one after another; sends each the frame over and over, and reads and forgets what it sends.</summary>
    private sealed class FloodingPeer : IDisposable
    {
        private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
        private readonly byte[] _chunk;
        /// <summary>
        /// Shared by the Flood threads of this peer's connections and read by the test thread,
        /// hence the Interlocked calls.
        /// </summary>
        private long _sent;
        private volatile bool _stopped;

        public FloodingPeer(string frame)
        {
            // The division rounds down, so the chunk holds whole frames only and sending it
            // repeatedly never cuts one. A frame of 41 characters fits 1598 times, 65,518 bytes.
            _chunk = Encoding.Latin1.GetBytes(string.Concat(Enumerable.Repeat(frame, (64 * 1024) / frame.Length)));
            _listener.Start();
            new Thread(Accept) { IsBackground = true }.Start();
        }

        public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

        public long Sent => Interlocked.Read(ref _sent);

        public void Dispose()
        {
            // Set before the listener stops, so that loops which look at it from now on end.
            _stopped = true;
            _listener.Stop();
        }

        private void Accept()
        {
            while (!_stopped)
            {
                TcpClient client;
                try
                {
                    client = _listener.AcceptTcpClient();
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }

                // Reading and sending run side by side, so what the program sends is taken up even
                // while Flood is blocked in a write.
                new Thread(() => Drain(client)) { IsBackground = true }.Start();
                new Thread(() => Flood(client)) { IsBackground = true }.Start();
            }
        }

        private void Flood(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var stream = client.GetStream();
                    // The count runs over all connections of this peer, so a program that
                    // reconnects continues the flood rather than starting it again.
                    while (!_stopped && Interlocked.Read(ref _sent) < FloodBytes)
                    {
                        // Blocks once the socket buffers are full, so the count grows about as
                        // fast as the program takes the data in.
                        stream.Write(_chunk);
                        Interlocked.Add(ref _sent, _chunk.Length);
                    }
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
                {
                    // The program closed this connection; it may open another.
                }
            }
        }

        private static void Drain(TcpClient client)
        {
            var buffer = new byte[4096];
            try
            {
                var stream = client.GetStream();
                // A read of 0 means the other side has closed. If Flood disposes the client first,
                // the exception caught below ends the thread instead.
                while (stream.Read(buffer) > 0)
                {
                }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException)
            {
                // Closed.
            }
        }
    }
}
