/*
 * Drives the engine through finding, pairing, connecting, losing and dropping its two sensors,
 * using only link texts and a fake clock. A test delivers a text with Receive, lets time pass with
 * RunFor, then checks the calls recorded on the link and the events raised. Most tests start from
 * ConnectKit, which plays the full search and connect sequence; the others set engine fields by
 * hand. Events and Calls grow for the whole test, so they are cleared just before the action whose
 * exact output is compared.
 */
using Tornvik.App.Tests.Link;
using Tornvik.App.Tests.Sensor;
using Tornvik.Engine;

namespace Tornvik.App.Tests.Engine;

/// <summary>
/// The harness installs its link in the static Bluetooth class and resets the static engine
/// instance, so these tests must not run beside others that do the same; sharing one xUnit
/// collection keeps them sequential.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ConnectionTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no engine state carries over from one
    /// to the next.
    /// </summary>
    private readonly EngineHarness _h = new();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void From_bluetooth_enabled_the_kit_is_found_paired_and_connected_movable_sensor_first()
    {
        // The first frame alone creates the Bluetooth instance and sets the name filter; the
        // search waits for "Bluetooth enabled".
        _h.P.Step();
        Assert.Equal(["CreateBTInstance(Orvanta engine)", "SetBtUnitFilter(ORVANTINE)"], _h.Link.Calls);
        Assert.Same(_h.Engine, Orvanta.instance);

        _h.Receive("Bluetooth enabled");
        Assert.True(_h.Engine.bluetoothavailable);
        // The checks at 0.9 s and 1.1 s bracket the delay of about one second between the enabled
        // message and the search.
        _h.P.RunFor(0.9);
        Assert.DoesNotContain("StartDiscovery()", _h.Link.Calls);
        _h.P.RunFor(0.2);
        Assert.Contains("StartDiscovery()", _h.Link.Calls);
        Assert.Equal(["AutoconnectStarted"], _h.Events);

        _h.Receive("discovery started");
        _h.Receive("found bt:" + EngineHarness.StationaryName + ";");
        // One sensor makes no pair. The movable one completes the kit, which fills both names and
        // switches automatic search off.
        Assert.Empty(_h.Engine.getAvailableSensorPairs());
        _h.Receive("found bt:" + EngineHarness.MovableName + ";");
        Assert.Equal(EngineHarness.MovableName, _h.Engine.sensorMname);
        Assert.Equal(EngineHarness.StationaryName, _h.Engine.sensorSname);
        Assert.False(_h.Engine.autosearchnconnect);

        // Nothing is connected while the search still runs.
        _h.P.RunFor(2);
        Assert.DoesNotContain(_h.Link.Calls, c => c.StartsWith("ConnectDevice", StringComparison.Ordinal));
        _h.Receive("discovery finished");
        _h.P.RunFor(1.0);
        Assert.Equal(["ConnectDevice(ORVANTINE2K7Q2,2)"], _h.Link.Calls.Where(c => c.StartsWith("ConnectDevice", StringComparison.Ordinal)));
        Assert.Equal(Orvanta.connecting, _h.Engine.TDM.connectStatus);

        // The connects are chained: the stationary sensor on socket 1 is tried only after socket 2
        // reports its connection.
        _h.Receive("connected socket 2");
        Assert.Equal("ConnectDevice(ORVANTINE1K7Q2,1)", _h.Link.Calls[^1]);
        _h.Events.Clear();
        _h.Receive("connected socket 1");

        Assert.True(_h.Engine.sensorsConnected());
        Assert.Equal(["ConnectionChanged"], _h.Events);
        Assert.Equal("K7Q2", _h.Engine.getConnectedName());

        // No search is started again once a kit is chosen.
        _h.P.RunFor(5);
        Assert.Single(_h.Link.Calls, "StartDiscovery()");
    }

    [Fact]
    public void A_kit_lost_while_Bluetooth_was_off_is_connected_again_once_Bluetooth_is_back_on()
    {
        _h.ConnectKit();
        _h.Receive("BT state: off");
        _h.Link.ConnectResult = false; // the link refuses every connect while Bluetooth is off
        _h.Receive("disconnected bt: " + EngineHarness.MovableName);
        _h.Receive("disconnected bt: " + EngineHarness.StationaryName);
        // Five seconds of refused connects must leave the status at disconnected, not stuck at
        // connecting, or the later reconnect could not start.
        _h.P.RunFor(5);
        Assert.Equal(Orvanta.disconnected, _h.Engine.TDM.connectStatus);

        // The link must accept connects again before the "on" messages arrive, and clearing the
        // calls leaves only the reconnect to be compared.
        _h.Link.ConnectResult = true;
        _h.Link.Calls.Clear();
        _h.Receive("BT state: on");
        _h.Receive("Bluetooth enabled");
        _h.P.RunFor(1.5);
        Assert.Equal(["ConnectDevice(ORVANTINE2K7Q2,2)"], _h.Link.Calls.Where(c => c.StartsWith("ConnectDevice", StringComparison.Ordinal)));
        _h.Receive("connected socket 2");
        _h.Receive("connected socket 1");
        Assert.True(_h.Engine.sensorsConnected());
    }

    /// <summary>
    /// Each row holds the found names and the expected codes. The code is what follows the digit
    /// after ORVANTINE: 1K7Q2 and 2K7Q2 share K7Q2, while K7Q2 and K7Q3 do not match. Three devices
    /// with one code give three entries, as many as there are pairs among them. Names that end at
    /// the digit have no code and give none, and digits 3 and 4 pair just as 1 and 2 do.
    /// </summary>
    public static TheoryData<string[], string[]> PairLists => new()
    {
        { ["ORVANTINE1K7Q2", "ORVANTINE2K7Q2"], ["K7Q2"] },
        { ["ORVANTINE1K7Q2", "ORVANTINE2K7Q3"], [] },
        { ["ORVANTINE1K7Q2", "ORVANTINE2K7Q2", "ORVANTINE4K7Q2"], ["K7Q2", "K7Q2", "K7Q2"] },
        { ["ORVANTINE1", "ORVANTINE2"], [] },
        { ["PHONE", "ORVANTINE3AB", "ORVANTINE4AB"], ["AB"] },
    };

    [Theory]
    [MemberData(nameof(PairLists))]
    public void Kits_are_paired_by_the_code_after_the_position_digit(string[] found, string[] pairs)
    {
        // The engine keeps its list as one string in which a semicolon ends each name, the last
        // one included.
        _h.Engine.availableSensors = string.Concat(found.Select(f => f + ";"));
        Assert.Equal(pairs, _h.Engine.getAvailableSensorPairs());
    }

    [Fact]
    public void A_found_device_is_listed_once_and_a_new_search_empties_the_list()
    {
        _h.Engine.autosearchnconnect = false;
        _h.Receive("found bt:ORVANTINE1K7Q2;");
        _h.Receive("found bt:ORVANTINE1K7Q2;");
        _h.Receive("found bt:SOMEPHONE;");
        // The repeated name is dropped, and so is the phone, whose name lacks the ORVANTINE
        // prefix.
        Assert.Equal("ORVANTINE1K7Q2;", _h.Engine.availableSensors);
        _h.Receive("discovery started");
        Assert.Equal(string.Empty, _h.Engine.availableSensors);
    }

    [Fact]
    public void Connecting_a_code_that_only_one_device_carries_fails_chooses_nothing_and_leaves_automatic_search_off()
    {
        _h.Engine.availableSensors = "ORVANTINE1K7Q2;ORVANTINE2K7Q3;";
        Assert.False(_h.Engine.connectSensors("K7Q2"));
        Assert.False(_h.Engine.autosearchnconnect);
        // Both names stay empty even though a device with code K7Q2 is in the list, so no later
        // step can pick up half a kit.
        Assert.Equal(("", ""), (_h.Engine.sensorMname, _h.Engine.sensorSname));

        // A later connection task (any link message starts one) must not connect the half kit.
        _h.P.Step();
        _h.Receive("some link text");
        _h.P.RunFor(3);
        Assert.DoesNotContain(_h.Link.Calls, c => c.StartsWith("ConnectDevice", StringComparison.Ordinal));
    }

    [Fact]
    public void The_kit_of_a_connected_movable_sensor_stays_listed_when_the_search_missed_it()
    {
        // Only the name is set, not the connect status; the code ZZ9 is taken from it and appended
        // after the listed pairs.
        _h.Engine.TDM.btName = "ORVANTINE2ZZ9";
        _h.Engine.availableSensors = "ORVANTINE1K7Q2;ORVANTINE2K7Q2;";
        Assert.Equal(["K7Q2", "ZZ9"], _h.Engine.getAvailableSensorPairs());
    }

    [Fact]
    public void Losing_the_stationary_sensor_during_a_capture_aborts_it_reports_and_reconnects()
    {
        _h.ConnectKit();
        _h.Engine.TDM.laserhit = true;
        _h.Engine.TDS.laserhit = true;
        Assert.True(_h.Engine.startPointCapture(5));
        // Cleared after the capture has started, so the exact lists below hold only what the loss
        // itself causes.
        _h.Events.Clear();
        _h.Link.Calls.Clear();

        _h.Receive("disconnected bt: " + EngineHarness.StationaryName);

        Assert.Equal(["SamplingStop(False)", "LaserHitChanged", "BluetoothError(True,True)"], _h.Events);
        Assert.Equal(0, _h.Engine.sampling);
        Assert.Equal(Orvanta.connecting, _h.Engine.TDS.connectStatus); // lost, then reconnected with the kept name
        Assert.Equal(EngineHarness.StationaryName, _h.Engine.TDS.btName);
        Assert.False(_h.Engine.TDS.laserhit);
        Assert.Equal(EngineHarness.StationaryName, _h.Engine.sensorSname);
        // The reconnect is sent while the loss message is being handled, with no frame stepped in
        // between, and any search is cancelled first.
        Assert.Equal(["CancelDiscovery()", "ConnectDevice(ORVANTINE1K7Q2,1)"], _h.Link.Calls);
    }

    // A lost sensor's detector reads nothing: neither a hit nor an overflow stays behind it.
    [Theory]
    [InlineData("2", EngineHarness.MovableName)]
    [InlineData("1", EngineHarness.StationaryName)]
    public void A_lost_sensor_loses_its_overflow_with_its_hit(string address, string name)
    {
        _h.ConnectKit();
        var sensor = address == "2" ? _h.Engine.TDM : _h.Engine.TDS;
        // The sensor is put in the waiting state by hand, so that the Y text arrives as the answer
        // to a command.
        sensor.waitingforresponse = true;
        _h.Receive(Replies.Y(address, 1500, 1500)); // sum 3000: full laser power floods the detector
        Assert.True(_h.Engine.checkLaserOverflow());

        _h.Receive("disconnected bt: " + name);

        Assert.False(sensor.laserhit);
        Assert.False(sensor.laserOverflow);
        Assert.False(_h.Engine.checkLaserOverflow());
    }

    [Fact]
    public void A_user_disconnect_takes_the_sensors_down_one_at_a_time_and_reports_once()
    {
        _h.ConnectKit();
        _h.Events.Clear();
        _h.Link.Calls.Clear();

        Assert.True(_h.Engine.disconnectSensors());
        // Only the movable sensor is told to disconnect at first; its "disconnected" message
        // triggers the second call, and the single event waits until both are gone.
        Assert.Equal(["DisconnectDevice(ORVANTINE2K7Q2,2)"], _h.Link.Calls);
        _h.Receive("disconnected bt: " + EngineHarness.MovableName);
        Assert.Equal("DisconnectDevice(ORVANTINE1K7Q2,1)", _h.Link.Calls[^1]);
        Assert.Empty(_h.Events);
        _h.Receive("disconnected bt: " + EngineHarness.StationaryName);
        // Three idle seconds show that a disconnect asked for by the user is not followed by a
        // reconnect, unlike a lost sensor: the call count stays at two.
        _h.P.RunFor(3);

        Assert.Equal(["ConnectionChanged"], _h.Events);
        Assert.Equal(2, _h.Link.Calls.Count);
        Assert.False(_h.Engine.sensorsStarted);
    }

    [Fact]
    public void A_failed_connection_is_retried_at_once_and_a_waiting_sensor_is_cleared_first()
    {
        _h.ConnectKit();
        _h.Receive("connect failed socket 2");
        Assert.Equal(Orvanta.connecting, _h.Engine.TDM.connectStatus);
        Assert.Equal("ConnectDevice(ORVANTINE2K7Q2,2)", _h.Link.Calls[^1]);

        // A lost sensor that still waits for a reply gets its wait cleared, and the connect follows a second later.
        _h.Receive("connected socket 2");
        _h.Engine.TDM.waitingforresponse = true;
        _h.Engine.TDM.connectStatus = Orvanta.disconnected;
        _h.Link.Calls.Clear();
        // This text serves only to start a connection pass. That pass clears the wait and sends
        // nothing; the connect comes from the pass a second later.
        _h.Receive("bonded bt: x");
        Assert.False(_h.Engine.TDM.waitingforresponse);
        Assert.Empty(_h.Link.Calls);
        _h.P.RunFor(1.0);
        Assert.Equal(["CancelDiscovery()", "ConnectDevice(ORVANTINE2K7Q2,2)"], _h.Link.Calls);
    }

    [Fact]
    public void A_search_is_refused_while_a_sensor_is_connecting()
    {
        _h.Engine.TDS.connectStatus = Orvanta.connecting;
        _h.Engine.startDiscovery();
        // The refusal still raises DiscoveryChanged, so a listener gets an answer although no
        // search began.
        Assert.Equal(["DiscoveryChanged"], _h.Events);
        Assert.DoesNotContain("StartDiscovery()", _h.Link.Calls);

        _h.Engine.TDS.connectStatus = Orvanta.disconnected;
        _h.Engine.startDiscovery();
        Assert.Contains("StartDiscovery()", _h.Link.Calls);
    }

    /// <summary>
    /// Each row holds the text, the events and the link calls it must cause. "discovery finished"
    /// with no kit found starts the next search at once, because automatic search is still on. A
    /// lost device that is not part of the kit, an unknown text and an empty text cause nothing.
    /// </summary>
    public static TheoryData<string, string[], string[]> StatusMessages => new()
    {
        { "Error: Bluetooth adapter not available", ["BluetoothError(False,False)"], [] },
        { "Error: Bluetooth not enabled", [], ["RequestBluetooth()"] },
        { "BT state: on", [], ["CreateBTInstance(Orvanta engine)", "SetBtUnitFilter(ORVANTINE)"] },
        { "BT state: off", ["BluetoothError(False,False)"], [] },
        { "discovery finished", ["DiscoveryChanged", "AutoconnectStarted"], ["StartDiscovery()"] },
        { "disconnected bt: SOMEPHONE", [], [] },
        { "something unknown", [], [] },
        { string.Empty, [], [] },
    };

    [Theory]
    [MemberData(nameof(StatusMessages))]
    public void Each_link_status_message_gets_its_reaction(string message, string[] events, string[] calls)
    {
        // No frame is stepped beforehand, so the start-up calls are absent and both lists show the
        // reaction to this one text.
        _h.Receive(message);
        Assert.Equal(events, _h.Events);
        Assert.Equal(calls, _h.Link.Calls);
    }
}
