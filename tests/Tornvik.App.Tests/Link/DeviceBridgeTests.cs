/*
 * Checks AndroidBluetoothService without a device, using plugins that record each native call as a
 * line of text. CreateBTInstance must run before the bridge operations, so tests call it first and
 * clear the recorded calls to compare only what follows. Operations on a named device read the
 * found list and pass the matching address to the bridge. Dialog requests take another path: they
 * need no bridge instance and leave their work in a queue that stands for the UI thread.
 */
using Tornvik.Link;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Link;

[Collection(StaticLinkCollection.Name)]
public sealed class DeviceBridgeTests : IDisposable
{
    private const string Bridge = AndroidBluetoothService.BRIDGE_CLASS_PATH;
    private readonly RecordingNativePlugins _plugins = new();
    private readonly AndroidBluetoothService _service;

    public DeviceBridgeTests()
    {
        Bluetooth.Reset();
        // The service is built directly on the recording plugins and not installed in Bluetooth,
        // so the tests call it without going through the static class.
        _service = new AndroidBluetoothService(_plugins);
    }

    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void Creating_the_instance_asks_the_bridge_for_it_registers_the_receiver_and_switches_debug_off()
    {
        _service.CreateBTInstance("Orvanta");
        // The first call is static and goes to the bridge class; the later ones go to the instance
        // it returned. Their order is part of the check.
        Assert.Equal(
            [$"{Bridge}.GetInstance(Orvanta,0)", "bridge.A_SetupRxCallback(MainRxHandler)", "bridge.A_ComDebugOn(False)"],
            _plugins.Calls);
        Assert.Equal(["AndroidBluetoothService:Android BT Service Creating BT instance for Orvanta"], _plugins.LogLines);
        Assert.False(_service.comDebug);
        // Counts native class handles not yet disposed, so zero shows that creation leaves none
        // open.
        Assert.Equal(0, _plugins.Unreleased);
    }

    [Fact]
    public void Every_operation_calls_the_bridge_instance_with_its_arguments_in_order()
    {
        _service.CreateBTInstance("Orvanta");
        _plugins.Calls.Clear();
        // Each entry is a name and an address joined by ";". The bridge calls below receive only
        // the address.
        _plugins.FoundDevices.AddRange(["ORVANTINE1K7Q2;AA:01", "ORVANTINE2K7Q2;AA:02"]);

        Assert.True(_service.CancelDiscovery());
        Assert.Equal("bonded", _service.GetBondedDevices());
        // Entries are joined with the same ";" that stands inside them, so names and addresses
        // alternate in the result.
        Assert.Equal("ORVANTINE1K7Q2;AA:01;ORVANTINE2K7Q2;AA:02", _service.GetFoundDevices());
        Assert.True(_service.BondDevice("ORVANTINE2K7Q2"));
        Assert.True(_service.DisconnectDevice("ORVANTINE2K7Q2", 2));
        // The bridge's own answer is passed through unchanged.
        Assert.Equal("sent", _service.SendCommand("<<1:0:11:G(Battery):1234:>>", 1));
        _service.SetBtUnitFilter(["ORVANTINE"]);
        _service.SetBtUnitFilter(["ORVANTINE", "TK"]);
        Assert.Equal("build", _service.GetBuildTime());
        // Bond and disconnect each fetch the found list again rather than reuse an earlier one,
        // hence the repeated A_getFoundDevices lines. Several filters go over as one text joined
        // by ";".
        Assert.Equal(
        [
            "bridge.A_cancelDiscovery()", "bridge.A_getBondedDevices()", "bridge.A_getFoundDevices()",
            "bridge.A_getFoundDevices()", "bridge.A_bondDevice(AA:02)",
            "bridge.A_getFoundDevices()", "bridge.A_disconnectDevice(AA:02,2)",
            "bridge.A_sendCommand(<<1:0:11:G(Battery):1234:>>,1)",
            "bridge.A_SetUnitFilter(ORVANTINE)", "bridge.A_SetUnitFilter(ORVANTINE;TK)", "bridge.A_GetBuildTime()",
        ], _plugins.Calls);
        Assert.False(_service.UnbondDevice("ORVANTINE2K7Q2"));
        Assert.True(_service.OpenSerialPorts());
    }

    /// <summary>
    /// An empty name is refused before the list is read, so no call is recorded. A name in other
    /// case, one character short, or an address given as a name costs a lookup but no connect call.
    /// </summary>
    public static TheoryData<string, bool, string[]> ConnectCases => new()
    {
        // name, result, bridge calls
        { "ORVANTINE1K7Q2", true, ["bridge.A_getFoundDevices()", "bridge.A_connectDevice(AA:01,1)"] },
        { "", false, [] },
        { "ORVANTINE3K7Q2", false, ["bridge.A_getFoundDevices()"] },
        { "orvantine1k7q2", false, ["bridge.A_getFoundDevices()"] },
        { "ORVANTINE1K7Q", false, ["bridge.A_getFoundDevices()"] },
        { "AA:01", false, ["bridge.A_getFoundDevices()"] },
    };

    [Theory]
    [MemberData(nameof(ConnectCases))]
    public void A_device_is_connected_by_its_address_only_when_its_exact_name_is_in_the_found_list(string name, bool result, string[] calls)
    {
        _service.CreateBTInstance("Orvanta");
        _plugins.Calls.Clear();
        _plugins.FoundDevices.AddRange(["ORVANTINE1K7Q2;AA:01", "ORVANTINE2K7Q2;AA:02"]);
        Assert.Equal(result, _service.ConnectDevice(name, 1));
        Assert.Equal(calls, _plugins.Calls);
    }

    /// <summary>
    /// The two rows sit on both sides of a limit: level 30 asks for location permissions, level 31
    /// for Bluetooth ones. Only level 30 writes a log line.
    /// </summary>
    public static TheoryData<string, string[], string?> DiscoveryCases => new()
    {
        // system description, permissions the plugin wants asked, the log line
        {
            "Android OS 11 / API-30 (RP1A)", ["android.permission.ACCESS_FINE_LOCATION"],
            "System API level: 30. Requesting location permission."
        },
        { "Android OS 12 / API-31 (SP1A)", ["android.permission.BLUETOOTH_SCAN", "android.permission.READ_EXTERNAL_STORAGE"], null },
    };

    [Theory]
    [MemberData(nameof(DiscoveryCases))]
    public void Discovery_asks_for_the_permissions_of_the_system_level_first(string system, string[] toAsk, string? logLine)
    {
        _service.CreateBTInstance("Orvanta");
        _plugins.Calls.Clear();
        _plugins.LogLines.Clear();
        _plugins.OperatingSystem = system;
        // Only these permissions report that they need asking; the others are checked and passed
        // over.
        _plugins.PermissionsToAsk.UnionWith(toAsk);

        Assert.True(_service.StartDiscovery());
        var asked = system.Contains("API-30", StringComparison.Ordinal)
            ? new[] { "android.permission.ACCESS_FINE_LOCATION", "android.permission.ACCESS_COARSE_LOCATION" }
            : ["android.permission.BLUETOOTH_SCAN", "android.permission.BLUETOOTH_CONNECT"];
        var expected = new List<string>();
        // Storage permissions come first at both levels. "?" marks a check and "!" a request, so
        // the level 31 row expects READ?, READ!, WRITE?, SCAN?, SCAN!, CONNECT?.
        foreach (var p in new[] { "android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE" }.Concat(asked))
        {
            expected.Add(p + "?");
            if (toAsk.Contains(p))
            {
                expected.Add(p + "!");
            }
        }

        // Discovery may start only after the last permission has been handled.
        expected.Add("bridge.A_startDiscovery()");
        Assert.Equal(expected, _plugins.Calls);
        Assert.Equal(logLine is null ? [] : [logLine], _plugins.LogLines);
    }

    [Fact]
    public void A_system_description_without_a_level_fails_discovery_before_the_bridge_is_asked()
    {
        _service.CreateBTInstance("Orvanta");
        // This text has no "API-" part, so no level can be read from it and the choice of
        // permissions fails.
        _plugins.OperatingSystem = "Android OS";
        Assert.Throws<FormatException>(() => _service.StartDiscovery());
        Assert.DoesNotContain("bridge.A_startDiscovery()", _plugins.Calls);
    }

    [Theory]
    [InlineData(true, "requestLocation")]
    [InlineData(false, "requestBT")]
    public void User_requests_set_the_context_and_run_the_dialog_later_on_the_ui_thread(bool location, string request)
    {
        // CreateBTInstance is left out on purpose: both requests must work without a bridge
        // instance.
        if (location)
        {
            Assert.True(_service.RequestLocationTurnOn());
        }
        else
        {
            _service.RequestBluetooth();
        }

        var player = AndroidBluetoothService.PLAYER_CLASS_PATH;
        var requester = AndroidBluetoothService.TOAST_MESSAGE_CLASS_PATH;
        // The context is set before the work is posted, and no request line appears yet, because
        // the dialog call has only been queued.
        Assert.Equal([$"{player}.currentActivity", $"{requester}.instance", "instance.setContext(currentActivity)", "runOnUiThread(currentActivity)"], _plugins.Calls);
        // The handles are already released while the posted action still waits.
        Assert.Equal(0, _plugins.Unreleased);
        Assert.NotNull(AndroidBluetoothService._activityContext);

        // Takes the posted action off the queue and runs it, as the UI thread would; only then is
        // the request recorded.
        _plugins.UiThread.Dequeue()();
        Assert.Equal("instance." + request + "()", _plugins.Calls[^1]);
    }

    [Fact]
    public void Before_the_instance_exists_the_bridge_operations_fail_and_user_requests_still_work()
    {
        Assert.Throws<InvalidOperationException>(() => _service.SendCommand("<<1:0:11:G(Battery):1234:>>", 1));
        Assert.Throws<InvalidOperationException>(() => _service.ConnectDevice("ORVANTINE1K7Q2", 1));
        // The empty name is answered before the instance is needed, so it gives false where a real
        // name throws.
        Assert.False(_service.ConnectDevice(string.Empty, 1));
        _service.RequestBluetooth();
        Assert.Single(_plugins.UiThread);
    }

    [Fact]
    public void The_recording_plugins_release_classes_and_answer_as_set()
    {
        // Tests the recorder itself, since the checks above rest on it: an open class counts as
        // unreleased until the using block ends.
        using (var c = _plugins.FindClass("x"))
        {
            Assert.Equal(1, _plugins.Unreleased);
            _plugins.BridgeResult = false;
            // BridgeResult sets the answer of this bridge method, while a name the recorder does
            // not know gives null.
            Assert.Equal(false, c.CallStatic("A_connectDevice", "a", 1));
            Assert.Null(c.CallStatic("other"));
        }

        Assert.Equal(0, _plugins.Unreleased);
        Assert.Equal(["x.A_connectDevice(a,1)", "x.other()"], _plugins.Calls);
        Assert.False(_plugins.ShouldAskPermission("p"));
        _plugins.PermissionsToAsk.Add("p");
        Assert.True(_plugins.ShouldAskPermission("p"));
    }
}
