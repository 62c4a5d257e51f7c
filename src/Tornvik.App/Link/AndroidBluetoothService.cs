namespace Tornvik.Link;

/// <summary>
/// The device bridge, as far as a desktop build has it: the facade creates it at process start,
/// and creating it touches no native plugin. There is no native Bluetooth bridge plugin on the
/// desktop, so every operation that would call the plugin fails with
/// <see cref="PlatformNotSupportedException"/>, and the error reaches the caller, as a missing
/// plugin would on the phone. A desktop host installs another service (<see cref="Bluetooth.Install"/>).
/// </summary>
public sealed class AndroidBluetoothService : BluetoothService
{
    /// <summary>Last value given to <see cref="ComDebugOn"/>.</summary>
    public bool comDebug;

    /// <summary>Stored by <see cref="SetVerifiedSensors"/>.</summary>
    public List<string>? verifiedSensors;

    public bool RequestLocationTurnOn() => throw NoPlugin(nameof(RequestLocationTurnOn));

    public bool StartDiscovery() => throw NoPlugin(nameof(StartDiscovery));

    public bool CancelDiscovery() => throw NoPlugin(nameof(CancelDiscovery));

    public string GetBondedDevices() => throw NoPlugin(nameof(GetBondedDevices));

    public string GetFoundDevices() => throw NoPlugin(nameof(GetFoundDevices));

    public bool BondDevice(string name) => IfDeviceExistsThenDo(name, nameof(BondDevice));

    public bool UnbondDevice(string name) => false;

    public bool OpenSerialPorts() => true;

    public void SetVerifiedSensors(List<string> filter) => verifiedSensors = filter;

    public List<string> GetVerifiedSensors() => verifiedSensors ?? [];

    public void ComDebugOn(bool on)
    {
        comDebug = on;
        throw NoPlugin(nameof(ComDebugOn));
    }

    public void RequestBluetooth() => throw NoPlugin(nameof(RequestBluetooth));

    public void SetBtUnitFilter(List<string> filters) => throw NoPlugin(nameof(SetBtUnitFilter));

    public void CreateBTInstance(string name) => throw NoPlugin(nameof(CreateBTInstance));

    public bool DisconnectDevice(string name, int socket) => IfDeviceExistsThenDo(name, nameof(DisconnectDevice));

    public string SendCommand(string command, int socket) => throw NoPlugin(nameof(SendCommand));

    public bool ConnectDevice(string name, int socket) => IfDeviceExistsThenDo(name, nameof(ConnectDevice));

    public string GetBuildTime() => throw NoPlugin(nameof(GetBuildTime));

    // A device is addressed only while the bridge lists it as found; an empty name never is,
    // and asking the bridge for its list needs the plugin.
    private static bool IfDeviceExistsThenDo(string name, string operation) =>
        string.IsNullOrEmpty(name) ? false : throw NoPlugin(operation);

    private static PlatformNotSupportedException NoPlugin(string operation) =>
        new($"{operation}: the native Bluetooth bridge plugin is not available on this platform.");
}
