/*
 * Checks the static Bluetooth class: how it frames outgoing commands, hands back incoming text,
 * holds the current service and delivers texts to receivers bound by name. Service, kit flag and
 * bindings are static, so each test starts and ends with Reset, and the shared collection keeps
 * xUnit from running these tests in parallel with others of that collection. The start state is
 * the Android bridge with the laser kit flag on, and several tests rely on it without setting it.
 */
using Tornvik.Link;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Link;

[Collection(StaticLinkCollection.Name)]
public sealed class BluetoothFacadeTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory row as well as each fact, so a flag changed by
    /// one row is gone before the next.
    /// </summary>
    public BluetoothFacadeTests() => Bluetooth.Reset();

    public void Dispose() => Bluetooth.Reset();

    [Theory]
    [InlineData("1", "G(Battery)", "<<1:0:11:G(Battery):1234:>>")]
    [InlineData("2", "G(Y.RAW)", "<<2:0:11:G(Y.RAW):1234:>>")]
    [InlineData("10", "G(Battery)", "<<10:0:11:G(Battery):1234:>>")]
    [InlineData("4", "S(Laser.On)", "<<4:0:11:S(Laser.On):1234:>>")]
    [InlineData("80", "S(Laser.POW[00,ff])", "<<80:0:11:S(Laser.POW[00,ff]):1234:>>")]
    [InlineData("2", "G(Y.CALIBFACTORS)", "<<2:0:11:G(Y.CALIBFACTORS):1234:>>")]
    [InlineData("1", "", "<<1:0:11::1234:>>")]
    public void The_kit_frame_has_the_fixed_field_11_whatever_the_command(string receiver, string command, string frame)
    {
        // Receiver comes first in the frame and the "0" passed as first argument second, so ("0",
        // "10", ...) gives "<<10:0:...".
        Assert.Equal(frame, Bluetooth.convertOutput("0", receiver, command));
    }

    [Theory]
    [InlineData("2", "G(Y.RAW)", "<<2:0:9:G(Y.RAW):1234:>>")]
    [InlineData("1", "G(Battery)", "<<1:0:11:G(Battery):1234:>>")]
    [InlineData("1", "S(Laser.POW[00,ff])", "<<1:0:20:S(Laser.POW[00,ff]):1234:>>")]
    [InlineData("2", "", "<<2:0:1::1234:>>")]
    public void The_general_frame_carries_the_command_length_plus_one(string receiver, string command, string frame)
    {
        // Reset leaves the flag on, so it must be cleared here. G(Y.RAW) has 8 characters and
        // gives 9, an empty command gives 1; G(Battery) has 10 and gives 11, the same as the kit
        // frame, so that row alone cannot tell the two forms apart.
        Bluetooth.isLaserKit = false;
        Assert.Equal(frame, Bluetooth.convertOutput("0", receiver, command));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Ack")]
    [InlineData("<<0:1:25:Y1.RAW=03E8,Y2.RAW=03E8:1234:>>")]
    public void ConvertInput_returns_its_input_unchanged(string text)
    {
        // Same compares references, so an equal copy of the text would fail.
        Assert.Same(text, Bluetooth.convertInput("1", "0", text));
    }

    [Fact]
    public void The_process_starts_with_the_device_bridge_and_creating_it_calls_no_plugin()
    {
        Assert.True(Bluetooth.isLaserKit);
        var bridge = Assert.IsType<AndroidBluetoothService>(Bluetooth.service);
        Assert.Same(Bluetooth.service, Bluetooth.getService());

        // What needs no plugin answers; what needs it fails and the error reaches the caller.
        Assert.False(bridge.ConnectDevice(string.Empty, 1));
        Assert.False(bridge.DisconnectDevice(string.Empty, 2));
        Assert.False(bridge.BondDevice(string.Empty));
        // Unlike the empty names above, this one is a real name and is still refused without a
        // plugin call.
        Assert.False(bridge.UnbondDevice("ORVANTINE-1"));
        Assert.True(bridge.OpenSerialPorts());
        Assert.Empty(bridge.GetVerifiedSensors());
        bridge.SetVerifiedSensors(["A"]);
        Assert.Equal(["A"], bridge.GetVerifiedSensors());
        Assert.Throws<PlatformNotSupportedException>(() => bridge.CreateBTInstance("Orvanta"));
        Assert.Throws<PlatformNotSupportedException>(() => bridge.SendCommand("<<1:0:11:G(Battery):1234:>>", 1));
        Assert.Throws<PlatformNotSupportedException>(() => bridge.ConnectDevice("ORVANTINE-1", 1));
        Assert.Throws<PlatformNotSupportedException>(() => bridge.StartDiscovery());
        Assert.Throws<PlatformNotSupportedException>(() => bridge.ComDebugOn(true));
        // The flag is set although the plugin call threw, so it is stored before the bridge is
        // called.
        Assert.True(bridge.comDebug);
    }

    [Fact]
    public void Install_puts_the_host_service_in_place_and_Reset_brings_back_the_start_state()
    {
        var link = new RecordingBluetoothService();
        Bluetooth.Install(link);
        Bluetooth.isLaserKit = false;
        Bluetooth.BindReceiver("Orvanta", _ => { });
        Assert.Same(link, Bluetooth.service);
        Assert.Same(link, Bluetooth.getService());
        // A refused null must leave the earlier service installed, which the next line checks.
        Assert.Throws<ArgumentNullException>(() => Bluetooth.Install(null!));
        Assert.Same(link, Bluetooth.service);

        Bluetooth.Reset();

        Assert.IsType<AndroidBluetoothService>(Bluetooth.service);
        Assert.True(Bluetooth.isLaserKit);
        // False shows that Reset also dropped the binding made above.
        Assert.False(Bluetooth.Deliver("Orvanta", "Bluetooth enabled"));
    }

    [Fact]
    public void Texts_are_delivered_to_the_receiver_bound_to_the_name()
    {
        var engine = new List<string>();
        var other = new List<string>();
        Bluetooth.BindReceiver("Orvanta", engine.Add);
        Bluetooth.BindReceiver("Other", other.Add);

        Assert.True(Bluetooth.Deliver("Orvanta", "Bluetooth enabled"));
        // Names match by exact case, and an unmatched text is reported by the return value, not by
        // an exception.
        Assert.False(Bluetooth.Deliver("orvanta", "lost"));
        Assert.False(Bluetooth.Deliver("Nobody", "lost"));
        Assert.Equal(["Bluetooth enabled"], engine);
        Assert.Empty(other);

        var replaced = new List<string>();
        // Binding a name again replaces its receiver: the old list keeps its single text.
        Bluetooth.BindReceiver("Orvanta", replaced.Add);
        Bluetooth.Deliver("Orvanta", "BT state: on");
        Assert.Equal(["BT state: on"], replaced);
        Assert.Equal(["Bluetooth enabled"], engine);

        Assert.True(Bluetooth.UnbindReceiver("Orvanta"));
        Assert.False(Bluetooth.UnbindReceiver("Orvanta"));
        Assert.False(Bluetooth.Deliver("Orvanta", "lost"));
    }
}
