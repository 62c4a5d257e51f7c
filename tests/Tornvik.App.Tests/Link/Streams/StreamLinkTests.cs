/*
 * Drives a stream link over real loopback sockets and a pseudo-terminal, and checks the texts its
 * receiver gets. Each test builds a fixture, connects a socket and then waits in one of two ways:
 * RunUntil steps frames, so events are delivered, while AwaitBytes and the flood's own loop watch
 * the byte counter and run no frame. Bytes are read off the frame loop in wall time, but retry,
 * time-out and quiet intervals are checked on the scene's fake clock. A test therefore awaits the
 * server's accept before it sends, and runs a frame before it looks for a reply.
 */
using System.Text;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform.Logging;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Link.Streams;

/// <summary>
/// Every fixture resets the static Bluetooth facade and installs its own link there, so two of
/// these tests running side by side would replace each other's link and receiver.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class StreamLinkTests
{
    /// <summary>
    /// A well-formed reply of 37 characters, all ASCII, so its length is also its byte count. The
    /// tests cut it by index: the first 20 characters end just after "BATTERY=87,", and leaving off
    /// the last one splits the end marker.
    /// </summary>
    private const string Reply = "<<0:1:11:BATTERY=87,STATUS=OK:1234:>>";

    /// <summary>
    /// Nothing has to listen on ports 1 and 2, because the devices found are simply the two
    /// endpoints the link was given, under fixed names.
    /// </summary>
    [Fact]
    public void Discovery_lists_both_devices_as_one_kit_and_finishes_by_itself()
    {
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", 1), new TcpEndpoint("127.0.0.1", 2));
        Assert.True(f.Link.StartDiscovery());
        // A start during a running discovery is turned down. The exact list below also shows that
        // the refused call added no second status text.
        Assert.False(f.Link.StartDiscovery());
        f.Platform.Step();
        Assert.Equal([LinkStatus.Enabled, LinkStatus.DiscoveryStarted, "found bt:ORVANTINE1LINK;", "found bt:ORVANTINE2LINK;"], f.Received);
        Assert.Equal("ORVANTINE1LINK;127.0.0.1:1;ORVANTINE2LINK;127.0.0.1:2", f.Link.GetFoundDevices());

        f.Platform.RunFor(f.Link.Settings.DiscoverySeconds);
        Assert.Equal(LinkStatus.DiscoveryFinished, f.Received[^1]);
        f.AssertNoErrors();
    }

    /// <summary>
    /// Covers both directions on one socket. The device name must belong to the socket: the second
    /// device's name is refused on socket 1 before any connection is tried.
    /// </summary>
    [Fact]
    public void Replies_arrive_whole_on_the_frame_loop_and_commands_go_out_as_written()
    {
        using var server = new LoopbackServer();
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", server.Port), new TcpEndpoint("127.0.0.1", 1));
        Assert.False(f.Link.ConnectDevice("ORVANTINE2LINK", 1));
        Assert.True(f.Link.ConnectDevice("ORVANTINE1LINK", 1));
        f.RunUntil(() => f.Received.Contains("connected socket 1"), "the connection");
        // The client can see its connection complete before the server's accept has run, so the
        // two are awaited separately.
        f.RunUntil(() => server.Accepted == 1, "the server's accept");

        Assert.Equal("Ack", f.Link.SendCommand("<<1:0:11:G(Battery):1234:>>", 1));
        // Socket 2 was never connected, so the command is answered "Nok" at once, and the exact
        // comparison at the server shows that it did not slip out through socket 1.
        Assert.Equal("Nok", f.Link.SendCommand("<<2:0:11:G(Battery):1234:>>", 2));
        f.RunUntil(() => server.Received == "<<1:0:11:G(Battery):1234:>>", "the command at the server");

        // Garbage first, then the reply in two pieces split inside its end marker.
        var read = f.Link.BytesRead;
        server.Send("\r\n~~" + Reply[..^1]);
        // The first piece read on its own, so that the reply is put together across two reads.
        AwaitBytes(f, read + 4 + Reply.Length - 1, "the first piece");
        // No frame has run since the first piece was sent, so the list cannot have grown from it.
        // Any growth after this count comes from frames run once the last ">" is sent.
        var before = f.Received.Count;
        server.Send(Reply[^1..]);
        f.RunUntil(() => f.Received.Count > before, "the reply");
        Assert.Equal(Reply, f.Received[^1]);
        // One text with a frame's opening means that neither the garbage nor the unfinished first
        // piece was delivered as a reply of its own.
        Assert.Equal(1, f.Received.Count(t => t.StartsWith("<<", StringComparison.Ordinal)));
        f.AssertNoErrors();
    }

    /// <summary>
    /// A half-received reply must vanish with its connection. The loss is reported by device name,
    /// the reason stays readable through Problem, and a later successful connect clears it.
    /// </summary>
    [Fact]
    public void A_stream_closed_mid_reply_is_a_lost_device_which_reconnects_when_asked()
    {
        using var server = new LoopbackServer();
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", 1), new TcpEndpoint("127.0.0.1", server.Port));
        f.Link.ConnectDevice("ORVANTINE2LINK", 2);
        f.RunUntil(() => f.Received.Contains("connected socket 2") && server.Accepted == 1, "the connection");

        var read = f.Link.BytesRead;
        server.Send(Reply[..20]);
        // The start must have been read before the client is dropped. Otherwise the close could
        // come with nothing pending, and the mid-reply case would go untested.
        AwaitBytes(f, read + 20, "the reply's start");
        server.DropClient();
        f.RunUntil(() => f.Received.Contains("disconnected bt:ORVANTINE2LINK"), "the loss");
        Assert.DoesNotContain(f.Received, t => t.StartsWith("<<", StringComparison.Ordinal));
        Assert.False(f.Link.IsConnected(2));
        Assert.Contains("connection lost", f.Link.Problem(2), StringComparison.Ordinal);

        // The old "connected socket 2" is still in the list and would satisfy the next wait at
        // once, so it is cleared. The accept count of 2 confirms a new connection.
        f.Received.Clear();
        Assert.True(f.Link.ConnectDevice("ORVANTINE2LINK", 2));
        f.RunUntil(() => f.Received.Contains("connected socket 2") && server.Accepted == 2, "the reconnection");
        Assert.Null(f.Link.Problem(2));
        f.AssertNoErrors();
    }

    [Fact]
    public void A_refused_connection_fails_no_sooner_than_the_retry_interval_and_says_why_once()
    {
        // Opening a server and disposing it gives a port that was free a moment ago and has no
        // listener now, so connecting to it is refused.
        int port;
        using (var closed = new LoopbackServer())
        {
            port = closed.Port;
        }

        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", port), new TcpEndpoint("127.0.0.1", 1));
        // Both attempts must take at least RetrySeconds on the scene clock, although a loopback
        // refusal comes back almost at once. The second attempt also shows that an unchanged
        // problem is not logged again: one warning covers both.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            var started = f.Platform.Scene.Clock.Time;
            f.Received.Clear();
            Assert.True(f.Link.ConnectDevice("ORVANTINE1LINK", 1));
            f.RunUntil(() => f.Received.Contains("connect failed socket 1"), "the failure");
            Assert.True(f.Platform.Scene.Clock.Time - started >= f.Link.Settings.RetrySeconds);
        }

        Assert.Contains("connection refused", f.Link.Problem(1), StringComparison.Ordinal);
        Assert.Single(f.Platform.LogSink.At(LogLevel.Warning), e => e.Message.Contains("socket 1: 127.0.0.1", StringComparison.Ordinal));
        Assert.Equal($"The stationary sensor's link 127.0.0.1:{port} refuses the connection", f.Link.SensorProblem(1));

        // The other socket, which nobody tried, was checked on the side: it refuses too.
        f.RunUntil(() => f.Link.SensorProblem(2) is not null, "the side check of socket 2");
        Assert.Equal("The movable sensor's link 127.0.0.1:1 refuses the connection", f.Link.SensorProblem(2));
        // The side check shows only in SensorProblem. It sends the engine no event for a socket
        // that it never asked to connect.
        Assert.DoesNotContain(f.Received, t => t.Contains("socket 2", StringComparison.Ordinal));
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
        // The clock moves only when a frame is stepped, so this is exactly the time at which the
        // command went out.
        var sent = f.Platform.Scene.Clock.Time;
        server.Send("<<0:1:11:" + new string('9', 5000) + ":1234:>>");
        // The 5000 digits exceed the frame limit, so the text is counted and dropped. It does not
        // count as an answer either, and the command still times out.
        f.RunUntil(() => f.Link.OverlongFrames == 1, "the over-long reply");
        f.RunUntil(() => f.Received.Contains("timeout socket 1"), "the time-out");
        // The lower bound is the two-second setting; the extra 0.1 s allows for about six frames
        // of 1/60 s.
        Assert.InRange(f.Platform.Scene.Clock.Time - sent, 2, 2.1);
        Assert.Single(f.Platform.LogSink.At(LogLevel.Warning), e => e.Message.Contains("longer than", StringComparison.Ordinal));

        f.Received.Clear();
        // A normal reply after the dropped one shows that the reader found the start of the next
        // frame again and that the time-out left the connection open.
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

    /// <summary>
    /// Both sensors are given the same device path, so the second connect meets a port already held
    /// by the first, while the first goes on working.
    /// </summary>
    [Fact]
    public void Over_a_serial_port_commands_and_replies_pass_and_a_second_user_of_the_port_is_refused()
    {
        using var pty = PseudoTerminal.TryCreate();
        Assert.NotNull(pty);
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
        // A read may return only part of the command, so pieces are joined until the end marker.
        // Latin-1 turns each byte into one character, which keeps the comparison exact.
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

    [Fact]
    public void Status_texts_and_the_other_sensors_replies_on_a_sensors_stream_never_reach_the_engine()
    {
        using var server = new LoopbackServer();
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", 1), new TcpEndpoint("127.0.0.1", server.Port));
        f.Link.ConnectDevice("ORVANTINE2LINK", 2);
        f.RunUntil(() => f.Received.Contains("connected socket 2") && server.Accepted == 1, "the connection");
        f.Received.Clear();

        const string own = "<<0:2:11:BATTERY=87,STATUS=OK:1234:>>";
        // Seven texts that look like frames but are not sensor 2's replies: link statuses, a reply
        // from sensor 1, and two with a second "<" inside. Passed on, "<<disconnected
        // bt:ORVANTINE2LINK>>" could pass for a real link event.
        string[] foreign = ["<<discovery started>>", "<<disconnected bt:ORVANTINE2LINK>>", "<<connect failed socket 2>>", "<<timeout>>", "<<0:1:11:BATTERY=50:1234:>>", "<<x<0:2:11:B:1234:>>", "<<0:2:11:<0:1:B:1234:>>"];
        server.Send(string.Concat(foreign) + own);
        f.RunUntil(() => f.Received.Contains(own), "the sensor's own reply");

        Assert.Equal([own], f.Received);
        Assert.Equal(foreign.Length, f.Link.ForeignFrames);
        Assert.True(f.Link.IsConnected(2));
        Assert.Single(f.Platform.LogSink.At(LogLevel.Warning), e => e.Message.Contains("not its sensor's reply", StringComparison.Ordinal));
        f.AssertNoErrors();
    }

    /// <summary>
    /// When the queue is full the oldest frame gives way. With 20,000 sent and 64 kept, 19,936 are
    /// dropped and Y=19936 to Y=19999 arrive in order.
    /// </summary>
    [Fact]
    public void A_flood_of_frames_is_held_to_the_queue_bound_and_the_newest_frames_get_through()
    {
        using var server = new LoopbackServer();
        const int queued = 64, sent = 20_000;
        using var f = new StreamLinkFixture(new TcpEndpoint("127.0.0.1", server.Port), new TcpEndpoint("127.0.0.1", 1), new StreamLinkSettings { QueuedFramesPerSocket = queued });
        f.Link.ConnectDevice("ORVANTINE1LINK", 1);
        f.RunUntil(() => f.Received.Contains("connected socket 1") && server.Accepted == 1, "the connection");
        f.Received.Clear();

        static string Frame(int k) => $"<<0:1:11:Y={k}:1234:>>";

        // No frame of the scene runs while the reader takes a flood in.
        void Flood(int count, long droppedAfter)
        {
            var read = f.Link.BytesRead;
            server.Send(string.Concat(Enumerable.Range(0, count).Select(Frame)));
            var deadline = DateTime.UtcNow.AddSeconds(10);
            var bytes = Enumerable.Range(0, count).Sum(k => Frame(k).Length);
            // The byte count shows that the whole flood was read, the drop count that its surplus
            // was discarded. The deadline only ends the loop; the assertion on the drop count is
            // what fails.
            while ((f.Link.DroppedFrames < droppedAfter || f.Link.BytesRead < read + bytes) && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(10);
            }

            f.Platform.Step();
            Assert.Equal(droppedAfter, f.Link.DroppedFrames);
        }

        int FloodWarnings() => f.Platform.LogSink.At(LogLevel.Warning).Count(e => e.Message.Contains("faster than the program reads", StringComparison.Ordinal));

        // The second argument is the running total, not this flood's share: 19,936 here, then 64
        // more for each flood of 128, giving 20,000 and 20,064.
        Flood(sent, sent - queued);
        Assert.Equal(Enumerable.Range(sent - queued, queued).Select(Frame), f.Received);
        Assert.Equal(1, FloodWarnings());

        // A second flood soon after is the same episode; one after a quiet spell is logged again.
        Flood(queued * 2, sent);
        Assert.Equal(1, FloodWarnings());
        f.Platform.RunFor(f.Link.Settings.FloodQuietSeconds);
        Flood(queued * 2, sent + queued);
        Assert.Equal(2, FloodWarnings());
        Assert.Equal(Frame(queued * 2 - 1), f.Received[^1]);
        f.AssertNoErrors();
    }

    // Until the link's readers have taken in at least total bytes; fails naming what was awaited.
    private static void AwaitBytes(StreamLinkFixture f, long total, string what)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (f.Link.BytesRead < total)
        {
            Assert.True(DateTime.UtcNow < deadline, $"{what} was not read in 10 s: {f.Link.BytesRead} of {total} bytes");
            Thread.Sleep(1);
        }
    }
}
