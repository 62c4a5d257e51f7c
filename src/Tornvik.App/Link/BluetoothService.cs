using System.Diagnostics.CodeAnalysis;

namespace Tornvik.Link;

/// <summary>
/// A link service: carries framed commands to the sensors and every incoming text back to the
/// receive path. All operations run on the main thread and return at once; what happens later
/// (discovery results, connection outcomes, replies) arrives as separate texts on the receive path.
/// </summary>
/// <remarks>The operations are declared in the order callers and implementations rely on.</remarks>
[SuppressMessage("Naming", "CA1715:Identifiers should have correct prefix", Justification = "The system's own name, used by every part of it.")]
public interface BluetoothService
{
    /// <summary>Asks the user to switch the location service on; true once the request was issued.</summary>
    bool RequestLocationTurnOn();

    /// <summary>Starts a search: "discovery started", one "found bt:" per device, then "discovery finished".</summary>
    bool StartDiscovery();

    /// <summary>Stops a running search; "discovery finished" follows.</summary>
    bool CancelDiscovery();

    /// <summary>The devices bonded to this machine, as one text.</summary>
    string GetBondedDevices();

    /// <summary>The devices found by the last search: entries of name ";" address, joined by ";".</summary>
    string GetFoundDevices();

    /// <summary>Bonds with the found device called <paramref name="name"/>.</summary>
    bool BondDevice(string name);

    /// <summary>Removes a bond.</summary>
    bool UnbondDevice(string name);

    /// <summary>Opens the serial channels.</summary>
    bool OpenSerialPorts();

    /// <summary>Stores a list of sensor names.</summary>
    void SetVerifiedSensors(List<string> filter);

    /// <summary>The stored list of sensor names, or an empty list when none was stored.</summary>
    List<string> GetVerifiedSensors();

    /// <summary>Switches the link's diagnostic output on or off.</summary>
    void ComDebugOn(bool on);

    /// <summary>Asks the user to switch Bluetooth on; "BT state: on" or "BT state: off" follows.</summary>
    void RequestBluetooth();

    /// <summary>Restricts discovery to devices whose names match <paramref name="filters"/>.</summary>
    void SetBtUnitFilter(List<string> filters);

    /// <summary>Creates the link instance and binds the receive path to the receiver called <paramref name="name"/>.</summary>
    void CreateBTInstance(string name);

    /// <summary>Starts disconnecting the named device on <paramref name="socket"/>; "disconnected bt:" follows.</summary>
    bool DisconnectDevice(string name, int socket);

    /// <summary>Sends one whole frame on <paramref name="socket"/>; returns the immediate acknowledgement.</summary>
    string SendCommand(string command, int socket);

    /// <summary>Starts connecting the named device on <paramref name="socket"/>; "connected socket " or "connect failed socket " follows.</summary>
    bool ConnectDevice(string name, int socket);

    /// <summary>Identifies the build of the link implementation.</summary>
    string GetBuildTime();
}
