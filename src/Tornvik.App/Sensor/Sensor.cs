using System.Globalization;
using Tornvik.Link;

namespace Tornvik.Sensors;

/// <summary>
/// One physical sensor of the kit: its Bluetooth name, unit address, battery level, connect state,
/// and the channel that carries at most one outstanding command at a time.
/// </summary>
/// <remarks>
/// Every operation calls the link service of <see cref="Bluetooth.service"/> and returns at once;
/// outcomes arrive later on the receive path, where the engine moves <see cref="connectStatus"/>
/// on and clears <see cref="waitingforresponse"/>.
/// </remarks>
public class Sensor
{
    /// <summary>No link to the device.</summary>
    public const int disconnected = 0;

    /// <summary>Bonding with the device is in progress.</summary>
    public const int bonding = 1;

    /// <summary>A connection attempt was started.</summary>
    public const int connecting = 2;

    /// <summary>The link is up; commands may be sent.</summary>
    public const int isconnected = 3;

    /// <summary>A disconnect was requested.</summary>
    public const int disconnecting = 4;

    /// <summary>Removing the bond is in progress.</summary>
    public const int unbonding = 5;

    /// <summary>Bluetooth name of the device, set when a connection attempt starts.</summary>
    public string btName = string.Empty;

    /// <summary>Bluetooth address of the device; the application never fills it.</summary>
    public string btAddress = string.Empty;

    /// <summary>Unit address on the link: "1" for the stationary sensor, "2" for the movable one.</summary>
    public string sensorAddress = string.Empty;

    /// <summary>Battery charge in percent, written by the reply parser.</summary>
    public int batterylevel;

    /// <summary>The current connect state code.</summary>
    public int connectStatus;

    /// <summary>A command was sent and its reply has not been handled yet.</summary>
    public bool waitingforresponse;

    /// <summary>
    /// Starts connecting to the device called <paramref name="name"/> on the socket numbered by the
    /// unit address. True without asking the link when already connecting or connected; false,
    /// with nothing changed, when the link refuses or the unit address is not a decimal number.
    /// </summary>
    public bool connect(string name)
    {
        if (connectStatus is connecting or isconnected)
        {
            return true;
        }

        if (!TryGetAddressSocket(out var socket) || !Bluetooth.service.ConnectDevice(name, socket))
        {
            return false;
        }

        btName = name;
        connectStatus = connecting;
        return true;
    }

    /// <summary>
    /// Starts disconnecting the connected device. False, with nothing changed, when not connected,
    /// when the link refuses, or when the unit address is not a decimal number.
    /// </summary>
    public bool disconnect()
    {
        if (connectStatus != isconnected)
        {
            return false;
        }

        if (!TryGetAddressSocket(out var socket) || !Bluetooth.service.DisconnectDevice(btName, socket))
        {
            return false;
        }

        connectStatus = disconnecting;
        return true;
    }

    /// <summary>
    /// Frames one command for this sensor and sends it on its socket. Refused (false, nothing sent)
    /// while a command is outstanding, while not connected, or when the unit address has no socket.
    /// </summary>
    public bool sendCommand(string outputs)
    {
        if (waitingforresponse || connectStatus != isconnected)
        {
            return false;
        }

        var socket = UnitAddress.SocketFor(sensorAddress);
        if (socket == 0)
        {
            return false;
        }

        var frame = Bluetooth.convertOutput(UnitAddress.Application, sensorAddress, outputs);
        var returned = Bluetooth.service.SendCommand(frame, socket);
        _ = Bluetooth.convertInput(sensorAddress, UnitAddress.Application, returned);
        waitingforresponse = true;
        return true;
    }

    /// <summary>Sends "G(Battery)".</summary>
    public bool measureBatt() => sendCommand("G(Battery)");

    // connect and disconnect number the socket by the address itself, not by the command table.
    private bool TryGetAddressSocket(out int socket) =>
        int.TryParse(sensorAddress, NumberStyles.None, CultureInfo.InvariantCulture, out socket);
}
