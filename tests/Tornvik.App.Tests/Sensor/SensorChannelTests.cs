/*
 * Checks how OrvantaSensor turns connect, disconnect and measuring calls into calls on the
 * Bluetooth link, and when it refuses. Each test gets a fresh recording link, installed in the
 * static Bluetooth class, calls a sensor and then compares what the link recorded with the
 * sensor's own state. Commands need a connected sensor, an address that maps to a socket and no
 * command outstanding; a sent command sets waitingforresponse, which blocks the next one until it
 * is cleared.
 */
using Tornvik.App.Tests.Link;
using Tornvik.Link;
using Tornvik.Sensors;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Sensor;

/// <summary>
/// The installed link is static state, so these tests share a collection with others that use it;
/// xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class SensorChannelTests : IDisposable
{
    private readonly RecordingBluetoothService _link = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty
    /// recording.
    /// </summary>
    public SensorChannelTests()
    {
        Bluetooth.Reset();
        Bluetooth.Install(_link);
    }

    public void Dispose() => Bluetooth.Reset();

    /// <summary>
    /// Sets the connected state directly instead of calling connect, so the link's recording holds
    /// only what the test itself causes.
    /// </summary>
    private static OrvantaSensor Connected(string address)
    {
        return new OrvantaSensor(address) { connectStatus = OrvantaSensor.isconnected, btName = "ORVANTINE-" + address };
    }

    /// <summary>
    /// While connecting or connected, connect returns true without asking the link again. From the
    /// other states the link decides: acceptance moves the sensor to connecting and stores the
    /// name, refusal leaves both as they were.
    /// </summary>
    [Theory]
    [InlineData(OrvantaSensor.disconnected, true, true, true, OrvantaSensor.connecting, "ORVANTINE-2")]
    [InlineData(OrvantaSensor.disconnected, false, false, true, OrvantaSensor.disconnected, "")]
    [InlineData(OrvantaSensor.connecting, false, true, false, OrvantaSensor.connecting, "")]
    [InlineData(OrvantaSensor.isconnected, false, true, false, OrvantaSensor.isconnected, "")]
    [InlineData(OrvantaSensor.disconnecting, true, true, true, OrvantaSensor.connecting, "ORVANTINE-2")]
    [InlineData(OrvantaSensor.bonding, true, true, true, OrvantaSensor.connecting, "ORVANTINE-2")]
    [InlineData(OrvantaSensor.unbonding, false, false, true, OrvantaSensor.unbonding, "")]
    public void Connect_asks_the_link_unless_already_connecting_or_connected(
        int state, bool linkAccepts, bool result, bool linkCalled, int after, string btName)
    {
        _link.ConnectResult = linkAccepts;
        var tdm = new OrvantaSensor("2") { connectStatus = state };

        Assert.Equal(result, tdm.connect("ORVANTINE-2"));

        Assert.Equal(linkCalled ? ["ConnectDevice(ORVANTINE-2,2)"] : [], _link.Calls);
        Assert.Equal((after, btName), (tdm.connectStatus, tdm.btName));
    }

    /// <summary>
    /// An accepted request leads to disconnecting, not yet to disconnected. In other states the
    /// result is false and the link is not asked, even where it would accept.
    /// </summary>
    [Theory]
    [InlineData(OrvantaSensor.isconnected, true, true, true, OrvantaSensor.disconnecting)]
    [InlineData(OrvantaSensor.isconnected, false, false, true, OrvantaSensor.isconnected)]
    [InlineData(OrvantaSensor.connecting, true, false, false, OrvantaSensor.connecting)]
    [InlineData(OrvantaSensor.disconnected, true, false, false, OrvantaSensor.disconnected)]
    [InlineData(OrvantaSensor.disconnecting, true, false, false, OrvantaSensor.disconnecting)]
    public void Disconnect_asks_the_link_only_when_connected(int state, bool linkAccepts, bool result, bool linkCalled, int after)
    {
        _link.DisconnectResult = linkAccepts;
        var tds = new OrvantaSensor("1") { connectStatus = state, btName = "ORVANTINE-1" };

        Assert.Equal(result, tds.disconnect());

        Assert.Equal(linkCalled ? ["DisconnectDevice(ORVANTINE-1,1)"] : [], _link.Calls);
        Assert.Equal(after, tds.connectStatus);
    }

    /// <summary>
    /// Addresses 1, 4, 10 and 40 share socket 1, and 2, 8, 20 and 80 share socket 2. The frame
    /// still carries the sensor's own address, which tells sensors on one socket apart.
    /// </summary>
    [Theory]
    [InlineData("1", 1, "<<1:0:11:G(Battery):1234:>>")]
    [InlineData("4", 1, "<<4:0:11:G(Battery):1234:>>")]
    [InlineData("10", 1, "<<10:0:11:G(Battery):1234:>>")]
    [InlineData("40", 1, "<<40:0:11:G(Battery):1234:>>")]
    [InlineData("2", 2, "<<2:0:11:G(Battery):1234:>>")]
    [InlineData("8", 2, "<<8:0:11:G(Battery):1234:>>")]
    [InlineData("20", 2, "<<20:0:11:G(Battery):1234:>>")]
    [InlineData("80", 2, "<<80:0:11:G(Battery):1234:>>")]
    public void A_command_goes_out_framed_on_the_socket_of_the_address(string address, int socket, string frame)
    {
        var sensor = Connected(address);

        Assert.True(sensor.measureBatt());

        Assert.Equal([(frame, socket)], _link.Sent);
        Assert.True(sensor.waitingforresponse);
    }

    /// <summary>
    /// Unlike commands, which would map address 40 to socket 1, connecting and disconnecting pass
    /// 40 on unchanged.
    /// </summary>
    [Fact]
    public void Connect_and_disconnect_use_the_address_itself_as_the_socket()
    {
        var sensor = new OrvantaSensor("40");
        Assert.True(sensor.connect("ORVANTINE-40"));
        // Needed because connect only reaches connecting, and disconnect is refused until the
        // sensor is connected.
        sensor.connectStatus = OrvantaSensor.isconnected;
        Assert.True(sensor.disconnect());
        Assert.Equal(["ConnectDevice(ORVANTINE-40,40)", "DisconnectDevice(ORVANTINE-40,40)"], _link.Calls);
    }

    [Fact]
    public void One_command_is_outstanding_at_a_time()
    {
        var tdm = Connected("2");
        Assert.True(tdm.measureY());
        Assert.False(tdm.measureR());
        Assert.False(tdm.measureBatt());

        // Clears the flag by hand in place of a reply. The refused measureR was not queued, so it
        // has to be called again, and only two frames are recorded in the end.
        tdm.waitingforresponse = false;
        Assert.True(tdm.measureR());

        Assert.Equal(["<<2:0:11:G(Y.RAW):1234:>>", "<<2:0:11:G(R.RAW):1234:>>"], _link.Sent.Select(s => s.Frame));
    }

    /// <summary>
    /// A refusal must also leave waitingforresponse unset, or the sensor would stay blocked with no
    /// reply to come.
    /// </summary>
    [Theory]
    [InlineData(OrvantaSensor.disconnected)]
    [InlineData(OrvantaSensor.bonding)]
    [InlineData(OrvantaSensor.connecting)]
    [InlineData(OrvantaSensor.disconnecting)]
    [InlineData(OrvantaSensor.unbonding)]
    public void Nothing_is_sent_unless_connected(int state)
    {
        var tds = new OrvantaSensor("1") { connectStatus = state };
        Assert.False(tds.measureBatt());
        Assert.Empty(_link.Calls);
        Assert.False(tds.waitingforresponse);
    }

    /// <summary>
    /// Only the third field of the frame depends on the static isLaserKit flag: 9 here, 11 in the
    /// laser kit form.
    /// </summary>
    [Fact]
    public void The_general_frame_form_is_used_when_the_link_is_not_a_laser_kit()
    {
        Bluetooth.isLaserKit = false;
        Assert.True(Connected("2").measureY());
        Assert.Equal("<<2:0:9:G(Y.RAW):1234:>>", _link.Sent.Single().Frame);
    }

    // An address outside the link's plan is refused rather than sent on a made-up socket.
    [Theory]
    [InlineData("")]
    [InlineData("3")]
    [InlineData("x")]
    public void A_sensor_with_an_address_of_no_socket_sends_nothing(string address)
    {
        // The sensor counts as connected, so the address alone can be the reason for the refusal.
        var sensor = Connected(address);
        Assert.False(sensor.measureBatt());
        Assert.False(sensor.waitingforresponse);
        Assert.Empty(_link.Calls);
    }

    /// <summary>
    /// Connecting needs the address as a number for the socket, so text, an empty address or a
    /// signed number is refused before the link is asked, and the state stays disconnected.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("-1")]
    public void A_sensor_whose_address_is_no_decimal_number_does_not_connect(string address)
    {
        var sensor = new OrvantaSensor(address);
        Assert.False(sensor.connect("ORVANTINE"));
        Assert.Equal(OrvantaSensor.disconnected, sensor.connectStatus);
        Assert.Empty(_link.Calls);
    }

    /// <summary>
    /// Potentiometer values are sent in lower-case hexadecimal with at least two digits: 10 becomes
    /// 0a, 99 becomes 63, and 256 grows to 100 instead of being cut. The number before the comma is
    /// 00 for the 50k call and 01 for the 10k call.
    /// </summary>
    public static TheoryData<string, string> Commands => new()
    {
        { "measureY", "G(Y.RAW)" },
        { "measureR", "G(R.RAW)" },
        { "measureBatt", "G(Battery)" },
        { "readLinTable", "G(Y.CALIBFACTORS)" },
        { "setLaserOn", "S(Laser.On)" },
        { "setLaserOff", "S(Laser.Off)" },
        { "SetPotValue50k(0)", "S(Laser.POW[00,00])" },
        { "SetPotValue50k(5)", "S(Laser.POW[00,05])" },
        { "SetPotValue50k(255)", "S(Laser.POW[00,ff])" },
        { "SetPotValue50k(256)", "S(Laser.POW[00,100])" },
        { "SetPotValue10k(10)", "S(Laser.POW[01,0a])" },
        { "SetPotValue10k(99)", "S(Laser.POW[01,63])" },
        { "SetPotValue10k(0)", "S(Laser.POW[01,00])" },
    };

    /// <summary>
    /// Both potentiometer prefixes are 15 characters long, so the range [15..^1] leaves just the
    /// number before the closing bracket. An unknown name throws, so a mistyped row fails instead
    /// of passing unnoticed.
    /// </summary>
    private static bool Run(OrvantaSensor sensor, string command) => command switch
    {
        "measureY" => sensor.measureY(),
        "measureR" => sensor.measureR(),
        "measureBatt" => sensor.measureBatt(),
        "readLinTable" => sensor.readLinTable(),
        "setLaserOn" => sensor.setLaserOn(),
        "setLaserOff" => sensor.setLaserOff(),
        _ when command.StartsWith("SetPotValue50k(", StringComparison.Ordinal) => sensor.SetPotValue50k(int.Parse(command[15..^1])),
        _ when command.StartsWith("SetPotValue10k(", StringComparison.Ordinal) => sensor.SetPotValue10k(int.Parse(command[15..^1])),
        _ => throw new ArgumentOutOfRangeException(nameof(command)),
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_command_sends_its_text_and_is_refused_while_one_is_outstanding(string command, string text)
    {
        var tdm = Connected("2");

        Assert.True(Run(tdm, command));
        Assert.False(Run(tdm, command));

        // Comparing the whole list also proves that the refused second call sent nothing.
        Assert.Equal([("<<2:0:11:" + text + ":1234:>>", 2)], _link.Sent);
    }
}
