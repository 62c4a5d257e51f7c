/*
 * Checks the simulated Bluetooth service on its own: discovery, connecting, commands, injected
 * faults and the adapter being switched off. Each test builds a LinkFixture from a scenario, calls
 * the link, runs the scene's clock to just before or just after a due moment, and compares the
 * delivered texts. Return values tell whether a request was accepted, while its outcome arrives
 * later as a text. The run lengths are therefore part of each test and depend on the latency and
 * the fault times in its scenario.
 */
using Tornvik.Link;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.Simulation.Tests.Firmware;
using Tornvik.Simulation.Tests.Measurement;

namespace Tornvik.Simulation.Tests.Link;

/// <summary>
/// The link's receiver is static, so these tests share a collection with the other users of it;
/// xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class SimulatedLinkTests
{
    private const string Movable = "ORVANTINE2K7Q2";
    private const string Stationary = "ORVANTINE1K7Q2";

    [Fact]
    public void Discovery_reports_each_device_in_range_that_passes_the_filter_and_finishes_after_its_seconds()
    {
        using var f = new LinkFixture(LinkFixture.Scenario());
        f.Link.SetBtUnitFilter(["ORVANTINE"]);
        f.Run(0.2);
        Assert.Equal(["Bluetooth enabled"], f.Texts);
        Assert.True(f.Link.StartDiscovery());
        // A second search is refused while the first is running.
        Assert.False(f.Link.StartDiscovery());
        // Brings the clock to 4.25 s, just short of the finish at 4.3 s, so all four sensors are
        // listed but the closing text is not. The speaker is missing because the filter lets
        // through only names with the given prefix.
        f.Run(4.05);
        Assert.Equal(
            ["Bluetooth enabled", "discovery started", "found bt:" + Movable + ";", "found bt:" + Stationary + ";", "found bt:ORVANTINE2Q4Z1;", "found bt:ORVANTINE1Q4Z1;"],
            f.Texts);
        f.Run(0.1);
        Assert.Equal("discovery finished", f.Received[^1].Text);
        // Started at 0.2 s, reported one latency (0.1 s) later, and finished 4 s after that: 4.3
        // s.
        Assert.Equal(0.2 + 0.1 + 4, f.Received[^1].Time, 3);
        Assert.StartsWith(Movable + ";02:00:", f.Link.GetFoundDevices(), StringComparison.Ordinal);
        // Four devices give a name and an address each, all joined by semicolons: eight fields,
        // with no trailing separator.
        Assert.Equal(4 * 2, f.Link.GetFoundDevices().Split(';').Length);
    }

    [Fact]
    public void A_cancelled_search_finishes_at_once_and_finds_nothing_more()
    {
        using var f = new LinkFixture(LinkFixture.Scenario());
        Assert.False(f.Link.CancelDiscovery());
        f.Link.StartDiscovery();
        f.Run(1.0);
        Assert.True(f.Link.CancelDiscovery());
        // Longer than the 4 s a full search lasts, so a device still scheduled after the cancel
        // would show up here.
        f.Run(5);
        Assert.Equal(["Bluetooth enabled", "discovery started", "found bt:" + Movable + ";", "discovery finished"], f.Texts);
    }

    [Fact]
    public void A_connected_sensor_answers_each_command_one_latency_later_and_a_closed_socket_carries_nothing()
    {
        using var f = new LinkFixture(LinkFixture.Scenario(latency: 0.25));
        Assert.True(f.Link.ConnectDevice(Movable, 2));
        // The socket is taken as soon as an attempt is pending, so another device is refused
        // before the first has connected.
        Assert.False(f.Link.ConnectDevice(Stationary, 2));
        f.Run(0.99);
        Assert.DoesNotContain("connected socket 2", f.Texts);
        f.Run(0.02);
        Assert.Equal("connected socket 2", f.Received[^1].Text);

        var sentAt = f.P.Scene.Clock.Time;
        Assert.Equal("Ack", f.Link.SendCommand("<<2:0:11:G(Battery):1234:>>", 2));
        // Socket 1 was never opened; the refusal comes back at once as the return value and not as
        // a text.
        Assert.Equal("Nok", f.Link.SendCommand("<<1:0:11:G(Battery):1234:>>", 1));
        f.Run(0.3);
        // The reply swaps the two addresses, 2:0 becoming 0:2, and repeats the command's number
        // 11.
        Assert.Equal("<<0:2:11:Battery=FFFF,STATUS=0x00:1234:>>", f.Received[^1].Text);
        Assert.Equal(sentAt + 0.25, f.Received[^1].Time, 3);

        Assert.True(f.Link.DisconnectDevice(Movable, 2));
        Assert.False(f.Link.DisconnectDevice(Movable, 2));
        Assert.Equal("Nok", f.Link.SendCommand("<<2:0:11:G(Battery):1234:>>", 2));
        // Longer than the latency of 0.25 s, so a reply to the refused command would have arrived
        // and replaced the disconnect as the last text.
        f.Run(0.3);
        Assert.Equal("disconnected bt: " + Movable, f.Received[^1].Text);
    }

    [Fact]
    public void Asking_again_while_the_device_is_still_connecting_completes_it_once()
    {
        using var f = new LinkFixture(LinkFixture.Scenario());
        Assert.True(f.Link.ConnectDevice(Movable, 2));
        f.Run(0.5);
        // The same device on the same socket is accepted again, unlike a different device on a
        // taken socket.
        Assert.True(f.Link.ConnectDevice(Movable, 2));
        f.Run(2);
        Assert.Single(f.Texts, t => t == "connected socket 2");
        // Counted from the first request at 0 s. Had the second one at 0.5 s restarted the
        // attempt, this would read 1.5.
        Assert.Equal(1.0, f.Received.Single(r => r.Text == "connected socket 2").Time, 2);
        Assert.Equal(1, f.Link.Statistics.Connections);
    }

    [Theory]
    [InlineData("Workshop speaker")]
    [InlineData("ORVANTINE2NONE")]
    public void Connecting_to_a_device_that_is_no_sensor_in_range_fails(string name)
    {
        using var f = new LinkFixture(LinkFixture.Scenario());
        // Even an unknown name is accepted at first; the failure is reported only when the attempt
        // runs out.
        Assert.True(f.Link.ConnectDevice(name, 1));
        f.Run(1.1);
        Assert.Equal("connect failed socket 1", f.Received[^1].Text);
        // The failed attempt must have released the socket, or this request would be refused.
        Assert.True(f.Link.ConnectDevice(Stationary, 1));
    }

    [Fact]
    public void Dropped_replies_are_reported_as_a_timeout_unless_another_command_goes_out_first()
    {
        // A rate of 1 drops every reply, so nothing but the link's own timeout can answer.
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { DroppedReplies = 1 }) with { LinkTimeout = 5 });
        f.Connect(Movable, 2);
        f.Link.SendCommand("<<2:0:11:G(R.RAW):1234:>>", 2);
        f.Run(4);
        f.Link.SendCommand("<<2:0:11:G(R.RAW):1234:>>", 2);
        // The first command goes out at 1.01 s and would time out at 6.01 s, but the second, at
        // 5.01 s, moves the deadline to 10.01 s. The clock now stands at 9.91 s, past the first
        // deadline and short of the second.
        f.Run(4.9);
        Assert.DoesNotContain(f.Texts, t => t.Contains("timeout", StringComparison.Ordinal));
        f.Run(0.2);
        Assert.Equal("timeout socket 2", f.Received[^1].Text);
        // Both replies were dropped, but only the later command ran into a timeout.
        Assert.Equal((2, 1), (f.Link.Statistics.Dropped, f.Link.Statistics.LinkTimeouts));
    }

    [Fact]
    public void Replies_replaced_by_a_timeout_text_carry_no_sensor_marker()
    {
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { TimeoutReplies = 1 }));
        f.Connect(Stationary, 1);
        f.Link.SendCommand("<<1:0:11:G(Y.RAW):1234:>>", 1);
        f.Run(0.2);
        Assert.Equal("timeout socket 1", f.Received[^1].Text);
        // Without the marker the text cannot be taken for an answer from a sensor, although it
        // arrives in place of one.
        Assert.False(UnitAddress.IsSensorReply(f.Received[^1].Text));
    }

    [Fact]
    public void A_lost_sensor_disconnects_cannot_be_connected_and_comes_back_when_found()
    {
        // Lost at 2 s and back in range 3 s after that, at 5 s.
        var lost = new SensorLostFault(SensorRole.Stationary, 2, 3);
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { SensorLost = [lost] }));
        f.Connect(Stationary, 1);
        // Moves to 1.95 s whatever the connect took. The command's reply would be due at 2.05 s,
        // so the loss at 2 s falls between the two and must discard the reply on its way.
        f.Run(1.95 - f.P.Scene.Clock.Time);
        f.Link.SendCommand("<<1:0:11:G(R.RAW):1234:>>", 1);
        f.Run(0.2);
        Assert.Equal("disconnected bt: " + Stationary, f.Received[^1].Text);
        Assert.DoesNotContain(f.Texts, t => t.Contains("RX.RAW", StringComparison.Ordinal));
        f.Link.ConnectDevice(Stationary, 1);
        f.Run(1.1);
        Assert.Equal("connect failed socket 1", f.Received[^1].Text);
        // From about 3.25 s to 5.25 s, past the return at 5 s, so the next connect succeeds.
        f.Run(2);
        f.Connect(Stationary, 1);
    }

    [Theory]
    [InlineData(1e12)]
    [InlineData(double.MaxValue)]
    public void A_sensor_found_only_in_the_far_future_is_due_then_not_in_the_past(double foundAfter)
    {
        using var f = new LinkFixture(LinkFixture.Scenario());
        f.Run(0.5);
        f.Link.LoseSensor(SensorRole.Stationary, foundAfter);
        f.Run(1);
        Assert.True(f.Link.NextDueTicks is null or > 0 && f.Link.NextDueTicks >= f.P.Scene.Clock.TimeTicks, $"due at {f.Link.NextDueTicks}");
        Assert.True(f.Link.IsOutOfRange(Stationary));
    }

    [Fact]
    public void A_loss_tied_to_a_shaft_position_comes_after_that_many_readings_there()
    {
        // No moment and no return are given: the loss is triggered by the third counted reading at
        // 90 degrees, and the sensor stays away.
        var lost = new SensorLostFault(SensorRole.Movable, null, null) { AfterYReadings = 3, AtShaftAngle = 90 };
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { SensorLost = [lost] }));
        f.Connect(Movable, 2);
        void Read()
        {
            f.Link.SendCommand("<<2:0:11:G(Y.RAW):1234:>>", 2);
            // Longer than the latency of 0.1 s, so each reading is answered before the next
            // command goes out.
            f.Run(0.15);
        }

        // The stationary sensor's laser is still off: readings without a hit do not count.
        f.Site.Rig.TurnShaftsTo(90);
        Read();
        Read();
        Read();
        KitFixture.AdjustLaser(f.Site.Kit.Stationary, 400);
        f.Site.Rig.TurnShaftsTo(0);
        // These two have a hit but are taken at 0 degrees, so they must not count either.
        Read();
        Read();
        f.Site.Rig.TurnShaftsTo(90);
        Read();
        Read();
        // Five readings with a hit so far, but only two of them at 90 degrees, so the sensor still
        // answers. The next one is the third and loses it.
        Assert.Equal("<<0:2:", f.Received[^1].Text[..6]);
        Read();
        f.Run(0.15);
        Assert.Equal("disconnected bt: " + Movable, f.Received[^1].Text);
        Assert.True(f.Link.IsOutOfRange(Movable));
    }

    [Fact]
    public void Bluetooth_off_from_the_start_is_reported_until_requested_on()
    {
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { BluetoothOffAt = 0 }));
        f.Run(0.2);
        Assert.Equal(["Error: Bluetooth not enabled"], f.Texts);
        Assert.False(f.Link.StartDiscovery());
        Assert.False(f.Link.ConnectDevice(Movable, 2));
        f.Link.RequestBluetooth();
        f.Run(0.2);
        // Switching Bluetooth on reports only the new state; the enabled text comes when the
        // instance is created again.
        f.Link.CreateBTInstance(LinkFixture.Receiver);
        f.Run(0.2);
        Assert.Equal(["Error: Bluetooth not enabled", "BT state: on", "Bluetooth enabled"], f.Texts);
    }

    [Fact]
    public void Bluetooth_switched_off_later_closes_every_connection()
    {
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { BluetoothOffAt = 3 }));
        f.Connect(Movable, 2);
        f.Connect(Stationary, 1);
        // The two connects end at 2.02 s, so this reaches 3.12 s: past the switch-off at 3 s and
        // the latency of 0.1 s with which its texts arrive.
        f.Run(1.1);
        var last = f.Texts.TakeLast(3).ToList();
        Assert.Equal("BT state: off", last[0]);
        // Sorted before comparing, because the order in which the two sockets close is not part of
        // what is tested.
        Assert.Equal(["disconnected bt: " + Stationary, "disconnected bt: " + Movable], last.Skip(1).Order(StringComparer.Ordinal));
        Assert.Equal("Nok", f.Link.SendCommand("<<2:0:11:G(R.RAW):1234:>>", 2));
    }

    [Fact]
    public void Bluetooth_switched_off_fails_a_connect_on_its_way()
    {
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { BluetoothOffAt = 3 }));
        f.Connect(Movable, 2);
        f.Run(1.5);
        // Asked at 2.51 s and due at 3.51 s, so the switch-off at 3 s catches the attempt halfway.
        Assert.True(f.Link.ConnectDevice(Stationary, 1));
        f.Run(0.6);
        var last = f.Texts.TakeLast(3).ToList();
        Assert.Equal("BT state: off", last[0]);
        Assert.Equal(["connect failed socket 1", "disconnected bt: " + Movable], last.Skip(1).Order(StringComparer.Ordinal));
        // Runs past 3.51 s, when the attempt would have completed had it only been reported as
        // failed and not removed.
        f.Run(2);
        Assert.DoesNotContain("connected socket 1", f.Texts);
    }

    [Fact]
    public void A_low_battery_at_a_moment_shows_in_the_next_battery_reply()
    {
        using var f = new LinkFixture(LinkFixture.Scenario(new FaultScenario { BatteryLow = [new BatteryLowFault(SensorRole.Movable, 2, 12)] }));
        f.Connect(Movable, 2);
        // Brings the clock to 2.11 s, just after the battery goes low at 2 s. The state shows only
        // in a reply, so the battery must be asked again; without the fault the status is 0x00.
        f.Run(1.1);
        f.Link.SendCommand("<<2:0:11:G(Battery):1234:>>", 2);
        f.Run(0.2);
        Assert.Contains("STATUS=0x01", f.Received[^1].Text, StringComparison.Ordinal);
    }
}
