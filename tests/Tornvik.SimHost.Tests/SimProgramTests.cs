/*
 * Checks the simulator program from outside and inside. One test starts it as a child process,
 * asks a sensor for its battery over TCP, stops it with a signal and reads its logs; the other
 * calls Program.Run in the test process with bad arguments and checks the exit code and message.
 */
using System.Net.Sockets;
using System.Text;

namespace Tornvik.SimHost.Tests;

public sealed class SimProgramTests
{
    [Theory]
    [InlineData(SimProcess.SIGINT)]
    [InlineData(SimProcess.SIGTERM)]
    public void It_logs_each_connection_and_stops_cleanly_on_a_signal(int signal)
    {
        var port = SimProcess.FreeBasePort();
        using var sim = SimProcess.Start(port, SimProcess.Scenario("basic.json"));
        Assert.Contains($"link: tcp:127.0.0.1:{port},127.0.0.1:{port + 1}", sim.Stdout, StringComparison.Ordinal);
        using (var client = new TcpClient("127.0.0.1", port + 1))
        {
            // The movable sensor answers its battery query over the wire.
            client.GetStream().Write(Encoding.Latin1.GetBytes("<<2:0:11:G(Battery):1234:>>"));
            // A missing reply makes Read throw after five seconds instead of hanging the test.
            client.ReceiveTimeout = 5000;
            var buffer = new byte[256];
            var reply = new StringBuilder();
            // TCP may deliver the reply in pieces, so reading goes on until the closing brackets
            // have arrived.
            while (!reply.ToString().EndsWith(">>", StringComparison.Ordinal))
            {
                // Zero bytes mean the other side closed the connection; without the check the loop
                // would spin.
                var n = client.GetStream().Read(buffer);
                Assert.True(n > 0, "the kit closed the connection");
                reply.Append(Encoding.Latin1.GetString(buffer, 0, n));
            }

            Assert.StartsWith("<<0:2:11:Battery=", reply.ToString(), StringComparison.Ordinal);
        }

        sim.Signal(signal);
        // Must come before the log checks: it also waits for the remaining output, including the
        // "stopped" line.
        Assert.Equal(0, sim.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("connection from 127.0.0.1", sim.Stderr, StringComparison.Ordinal);
        Assert.Contains("tornvik-sim: stopped", sim.Stdout, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--listen", "localhost")]
    [InlineData("--listen", "127.0.0.1:99999")]
    [InlineData("--scenario", "x.json")]
    [InlineData("--listen", "127.0.0.1:0", "--scenario", "/nonexistent/kit.json")]
    [InlineData("--listen", "127.0.0.1:0", "--bogus")]
    public void A_bad_command_line_or_scenario_exits_with_2_and_says_why(params string[] args)
    {
        // The writers stand in for the console, so no process is needed to see the message.
        using var output = new StringWriter();
        using var error = new StringWriter();
        Assert.Equal(Program.BadInput, Program.Run(args, output, error));
        Assert.StartsWith("tornvik-sim: ", error.ToString(), StringComparison.Ordinal);
    }
}
