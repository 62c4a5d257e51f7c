namespace Tornvik.Link;

/// <summary>
/// The link status messages that share the receive path with the sensors' replies. The engine
/// finds them by a "contains" test; those that carry a name or a socket number have it appended.
/// </summary>
public static class LinkStatus
{
    /// <summary>One device found during discovery: followed by its name and ";".</summary>
    public const string FoundDevice = "found bt:";

    /// <summary>A device was bonded: followed by details of the device.</summary>
    public const string BondedDevice = "bonded bt:";

    /// <summary>The named device was disconnected or lost: followed by its name.</summary>
    public const string DisconnectedDevice = "disconnected bt:";

    /// <summary>The connection on a socket is up: followed by the socket number.</summary>
    public const string ConnectedSocket = "connected socket ";

    /// <summary>The connection attempt on a socket failed: followed by the socket number.</summary>
    public const string ConnectFailedSocket = "connect failed socket ";

    /// <summary>A search began.</summary>
    public const string DiscoveryStarted = "discovery started";

    /// <summary>The search ended, by itself or when cancelled.</summary>
    public const string DiscoveryFinished = "discovery finished";

    /// <summary>No usable Bluetooth adapter.</summary>
    public const string AdapterNotAvailable = "Error: Bluetooth adapter not available";

    /// <summary>Bluetooth is switched off; the engine answers with a Bluetooth request.</summary>
    public const string NotEnabled = "Error: Bluetooth not enabled";

    /// <summary>The link instance is ready.</summary>
    public const string Enabled = "Bluetooth enabled";

    /// <summary>Bluetooth was switched on.</summary>
    public const string StateOn = "BT state: on";

    /// <summary>Bluetooth was switched off.</summary>
    public const string StateOff = "BT state: off";

    /// <summary>Contained in the text the link sends when a command got no answer in time.</summary>
    public const string Timeout = "timeout";
}
