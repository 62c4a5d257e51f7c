/*
 * Runs StreamBluetoothService against real loopback sockets and a pseudo-terminal, while scene
 * time comes from a fake clock. Background reads reach the test as texts in the fixture's Received
 * list, delivered as frames are stepped, so tests wait with RunUntil instead of asserting at once.
 * The usual path is to connect, wait for "connected socket n", exchange frames, then check
 * Received, Problem and the log. Lists are cleared before a step whose text may already have been
 * received.
 */
using System.Text;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform.Logging;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Link.Streams;

/// <summary>
/// The fixture installs its link in the static Bluetooth facade and resets it on disposal, so a
/// test running alongside would swap the link or receiver under this one.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class StreamLinkTests
{
    private const string Reply = "<<0:1:11:BATTERY=87,STATUS=OK:1234:>>";

    [Fact]
    public void Discovery_lists_both_devices_as_one_kit_and_finishes_by_itself()
    {
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", 1), new TcpEndpoint("127.0.0.1", 2));
        Assert.True(f.Link.StartDiscovery());
        // A second start is refused while the first discovery is still running.
        Assert.False(f.Link.StartDiscovery());
        f.Platform.Step();
        Assert.Equal([LinkStatus.Enabled, LinkStatus.DiscoveryStarted, "found bt:ORVANTINE1LINK;", "found bt:ORVANTINE2LINK;"], f.Received);
        // Names and addresses alternate in one flat list: name 1, address 1, name 2, address 2.
        Assert.Equal("ORVANTINE1LINK;127.0.0.1:1;ORVANTINE2LINK;127.0.0.1:2", f.Link.GetFoundDevices());

        f.Platform.RunFor(f.Link.Settings.DiscoverySeconds);
        Assert.Equal(LinkStatus.DiscoveryFinished, f.Received[^1]);
        f.AssertNoErrors();
    }

    [Fact]
    public void Replies_arrive_whole_on_the_frame_loop_and_commands_go_out_as_written()
    {
        using var server = new LoopbackServer();
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", server.Port), new TcpEndpoint("127.0.0.1", 1));
        // The name must belong to the socket: sensor 2's name on socket 1 is refused at once, with
        // no connection attempt to wait for.
        Assert.False(f.Link.ConnectDevice("ORVANTINE2LINK", 1));
        Assert.True(f.Link.ConnectDevice("ORVANTINE1LINK", 1));
        f.RunUntil(() => f.Received.Contains("connected socket 1"), "the connection");
        // Client and server learn of the connection on their own threads, so both sides are
        // awaited before data is sent.
        f.RunUntil(() => server.Accepted == 1, "the server's accept");

        Assert.Equal("Ack", f.Link.SendCommand("<<1:0:11:G(Battery):1234:>>", 1));
        // Socket 2 was never connected, so the command gets "Nok" instead of "Ack".
        Assert.Equal("Nok", f.Link.SendCommand("<<2:0:11:G(Battery):1234:>>", 2));
        f.RunUntil(() => server.Received == "<<1:0:11:G(Battery):1234:>>", "the command at the server");

        // Garbage first, then the reply in two pieces split inside its end marker.
        server.Send("\r\n~~" + Reply[..^1]);
        // Gives the reading thread time to take the first piece by itself; otherwise both pieces
        // could arrive in one read and the split would go untested.
        Thread.Sleep(20);
        var before = f.Received.Count;
        server.Send(Reply[^1..]);
        f.RunUntil(() => f.Received.Count > before, "the reply");
        Assert.Equal(Reply, f.Received[^1]);
        // Exactly one text starts with a marker, so the incomplete first piece was not delivered
        // as a frame of its own.
        Assert.Equal(1, f.Received.Count(t => t.StartsWith("<<", StringComparison.Ordinal)));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_stream_closed_mid_reply_is_a_lost_device_which_reconnects_when_asked()
    {
        using var server = new LoopbackServer();
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", 1), new TcpEndpoint("127.0.0.1", server.Port));
        f.Link.ConnectDevice("ORVANTINE2LINK", 2);
        f.RunUntil(() => f.Received.Contains("connected socket 2") && server.Accepted == 1, "the connection");

        // 20 of the reply's 37 characters: a start marker with no end, which must not reach the
        // receiver when the stream closes.
        server.Send(Reply[..20]);
        Thread.Sleep(20);
        server.DropClient();
        f.RunUntil(() => f.Received.Contains("disconnected bt:ORVANTINE2LINK"), "the loss");
        Assert.DoesNotContain(f.Received, t => t.StartsWith("<<", StringComparison.Ordinal));
        Assert.False(f.Link.IsConnected(2));
        Assert.Contains("connection lost", f.Link.Problem(2), StringComparison.Ordinal);

        // Drops the first "connected socket 2", which would otherwise satisfy the wait below
        // before the new connection exists.
        f.Received.Clear();
        Assert.True(f.Link.ConnectDevice("ORVANTINE2LINK", 2));
        f.RunUntil(() => f.Received.Contains("connected socket 2") && server.Accepted == 2, "the reconnection");
        Assert.Null(f.Link.Problem(2));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_refused_connection_fails_no_sooner_than_the_retry_interval_and_says_why_once()
    {
        int port;
        // Opening and disposing a server yields a port that was just free, so connecting to it is
        // refused.
        using (var closed = new LoopbackServer())
        {
            port = closed.Port;
        }

        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", port), new TcpEndpoint("127.0.0.1", 1));
        // The second round repeats the same failure, which lets the check below show that the
        // warning is logged once and not per attempt.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var started = f.Platform.Scene.Clock.Time;
            f.Received.Clear();
            // True means only that the attempt has begun; the refusal arrives later as a text,
            // held back until RetrySeconds of scene time have passed.
            Assert.True(f.Link.ConnectDevice("ORVANTINE1LINK", 1));
            f.RunUntil(() => f.Received.Contains("connect failed socket 1"), "the failure");
            Assert.True(f.Platform.Scene.Clock.Time - started >= f.Link.Settings.RetrySeconds);
        }

        Assert.Contains("connection refused", f.Link.Problem(1), StringComparison.Ordinal);
        Assert.Single(f.Platform.LogSink.At(LogLevel.Warning), e => e.Message.Contains("connection refused", StringComparison.Ordinal));
        f.AssertNoErrors();
    }

    [Fact]
    public void An_unanswered_command_is_reported_as_a_timeout_and_an_over_long_reply_is_dropped()
    {
        using var server = new LoopbackServer();
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", server.Port), new TcpEndpoint("127.0.0.1", 1), new StreamLinkSettings { ReplyTimeoutSeconds = 2 });
        f.Link.ConnectDevice("ORVANTINE1LINK", 1);
        f.RunUntil(() => f.Received.Contains("connected socket 1") && server.Accepted == 1, "the connection");

        f.Link.SendCommand("<<1:0:11:G(Y.RAW):1234:>>", 1);
        var sent = f.Platform.Scene.Clock.Time;
        // 5,017 characters, beyond the link's cap. The dropped frame does not count as an answer,
        // so the time-out still runs.
        server.Send("<<0:1:11:" + new string('9', 5000) + ":1234:>>");
        f.RunUntil(() => f.Link.OverlongFrames == 1, "the over-long reply");
        f.RunUntil(() => f.Received.Contains("timeout socket 1"), "the time-out");
        // Measured on the scene clock: no earlier than the 2 s set above, with 0.1 s of slack for
        // the frames that notice it.
        Assert.InRange(f.Platform.Scene.Clock.Time - sent, 2, 2.1);
        Assert.Single(f.Platform.LogSink.At(LogLevel.Warning), e => e.Message.Contains("longer than", StringComparison.Ordinal));

        f.Received.Clear();
        // Neither the time-out nor the dropped reply closes the connection, so the next reply
        // comes through without reconnecting.
        server.Send(Reply);
        f.RunUntil(() => f.Received.Contains(Reply), "the next reply");
        f.AssertNoErrors();
    }

    [Fact]
    public void A_serial_port_that_does_not_exist_fails_to_connect_with_the_reason()
    {
        using var f = new StreamLinkFixture(new SerialEndpoint("/dev/tornvik-no-such-port"), new TcpEndpoint("127.0.0.1", 1));
        f.Link.ConnectDevice("ORVANTINE1LINK", 1);
        f.RunUntil(() => f.Received.Contains("connect failed socket 1"), "the failure");
        Assert.Contains("does not exist", f.Link.Problem(1), StringComparison.Ordinal);
        f.AssertNoErrors();
    }

    [Fact]
    public void Over_a_serial_port_commands_and_replies_pass_and_a_second_user_of_the_port_is_refused()
    {
        using var pty = PseudoTerminal.TryCreate();
        Assert.NotNull(pty);
        // Both sensors name the same device on purpose, so the second connection meets a port that
        // is already open.
        using var f = new StreamLinkFixture(new SerialEndpoint(pty.DevicePath, 9600), new SerialEndpoint(pty.DevicePath, 9600));
        f.Link.ConnectDevice("ORVANTINE1LINK", 1);
        f.RunUntil(() => f.Received.Contains("connected socket 1"), "the serial connection");

        // The same port for the other sensor: already held by this link.
        f.Link.ConnectDevice("ORVANTINE2LINK", 2);
        f.RunUntil(() => f.Received.Contains("connect failed socket 2"), "the refusal");
        Assert.Contains("in use", f.Link.Problem(2), StringComparison.Ordinal);

        f.Link.SendCommand("<<1:0:11:G(Battery):1234:>>", 1);
        var buffer = new byte[64];
        var got = new StringBuilder();
        // A read may return just part of the command, so pieces are gathered until the end marker
        // shows up.
        while (!got.ToString().EndsWith(">>", StringComparison.Ordinal))
        {
            var n = pty.Controller.Read(buffer);
            got.Append(Encoding.Latin1.GetString(buffer, 0, n));
        }

        Assert.Equal("<<1:0:11:G(Battery):1234:>>", got.ToString());
        pty.Controller.Write(Encoding.Latin1.GetBytes(Reply));
        pty.Controller.Flush();
        f.RunUntil(() => f.Received.Contains(Reply), "the reply over the serial port");
        f.AssertNoErrors();
    }
}
