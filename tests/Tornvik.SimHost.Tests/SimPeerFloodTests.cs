using System.Diagnostics;
using System.Net.Sockets;
using System.Text;

namespace Tornvik.SimHost.Tests;

/// <summary>Peers that misbehave at tornvik-sim's ports: the kit keeps serving the next client, and its memory stays bounded.</summary>
public sealed class SimPeerFloodTests
{
    private const double MemoryLimitMegabytes = 300;

    [Fact]
    public void Bursts_of_connections_a_client_that_never_reads_and_over_long_control_lines_leave_the_kit_serving()
    {
        var port = SimProcess.FreeBasePort();
        using var sim = SimProcess.Start(port, SimProcess.Scenario("basic.json"));
        var peak = 0.0;
        void Sample() => peak = Math.Max(peak, sim.ResidentMegabytes());

        // A hundred connect-and-close on each sensor port.
        for (var k = 0; k < 100; k++)
        {
            using (new TcpClient("127.0.0.1", port))
            {
            }

            using (new TcpClient("127.0.0.1", port + 1))
            {
            }
        }

        Assert.StartsWith("<<0:2:11:Battery=", BatteryReply(port + 1), StringComparison.Ordinal);
        Assert.False(sim.HasExited, sim.Stderr);

        // A client that sends long-reply commands as fast as it can and never reads; the control
        // port answers meanwhile, and the client is closed in the end.
        using (var greedy = new TcpClient { ReceiveBufferSize = 4096 })
        {
            greedy.Connect("127.0.0.1", port + 1);
            var command = Encoding.Latin1.GetBytes(string.Concat(Enumerable.Repeat("<<2:0:11:G(Y.CALIBFACTORS):1234:>>", 100)));
            var closed = false;
            var clock = Stopwatch.StartNew();
            using var control = Control(port + 2);
            while (!closed && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                try
                {
                    greedy.GetStream().Write(command);
                }
                catch (IOException)
                {
                    closed = true;
                }

                if (clock.ElapsedMilliseconds % 500 < 20)
                {
                    Assert.StartsWith("ok ", Ask(control, "angle"), StringComparison.Ordinal);
                    Sample();
                }
            }

            Assert.True(closed, "the client that never reads was not closed in 60 s");
            // The client sees the close before the kit's log line about it has reached our reader.
            // Its output filling up or a write that timed out: either way it was closed for not reading.
            bool Said() => sim.Stderr.Contains("does not read its replies", StringComparison.Ordinal)
                || sim.Stderr.Contains("failed (it read nothing for", StringComparison.Ordinal);
            var said = Stopwatch.StartNew();
            while (!Said() && said.Elapsed < TimeSpan.FromSeconds(10))
            {
                Thread.Sleep(20);
            }

            Assert.True(Said(), sim.Stderr[^Math.Min(2000, sim.Stderr.Length)..]);
        }

        // Six lines of 10 MB to the control port: each answered as too long without being read whole.
        for (var k = 0; k < 6; k++)
        {
            using var c = new TcpClient("127.0.0.1", port + 2) { ReceiveTimeout = 5000 };
            // One stream for both sides: once the kit has closed the connection the client will not
            // hand out a new one.
            var stream = c.GetStream();
            var sending = new Thread(() =>
            {
                var chunk = Encoding.ASCII.GetBytes(new string('t', 1 << 20));
                try
                {
                    for (var mb = 0; mb < 10; mb++)
                    {
                        stream.Write(chunk);
                    }
                }
                catch (Exception ex) when (ex is IOException or ObjectDisposedException)
                {
                    // Closed by the kit after its answer.
                }
            });
            sending.Start();
            using var reader = new StreamReader(stream, Encoding.ASCII);
            Assert.StartsWith("error line too long", reader.ReadLine(), StringComparison.Ordinal);
            Assert.True(sending.Join(TimeSpan.FromSeconds(30)));
            Sample();
        }

        Assert.InRange(peak, 1, MemoryLimitMegabytes);
        Assert.StartsWith("<<0:2:11:Battery=", BatteryReply(port + 1), StringComparison.Ordinal);
        using (var control = Control(port + 2))
        {
            Assert.Equal("ok 90", Ask(control, "turn 90"));
        }

        sim.Signal(SimProcess.SIGTERM);
        Assert.Equal(0, sim.WaitForExit(TimeSpan.FromSeconds(30)));
    }

    private static string BatteryReply(int port)
    {
        using var client = new TcpClient("127.0.0.1", port) { ReceiveTimeout = 5000 };
        client.GetStream().Write(Encoding.Latin1.GetBytes("<<2:0:11:G(Battery):1234:>>"));
        var buffer = new byte[256];
        var reply = new StringBuilder();
        while (!reply.ToString().EndsWith(">>", StringComparison.Ordinal))
        {
            var n = client.GetStream().Read(buffer);
            Assert.True(n > 0, "the kit closed the connection");
            reply.Append(Encoding.Latin1.GetString(buffer, 0, n));
        }

        return reply.ToString();
    }

    private static TcpClient Control(int port) => new("127.0.0.1", port) { ReceiveTimeout = 5000 };

    private static string Ask(TcpClient control, string line)
    {
        control.GetStream().Write(Encoding.ASCII.GetBytes(line + "\n"));
        var answer = new StringBuilder();
        var one = new byte[1];
        while (control.GetStream().Read(one) == 1 && one[0] != '\n')
        {
            answer.Append((char)one[0]);
        }

        return answer.ToString();
    }
}
