using System.Globalization;

namespace Tornvik.Link;

/// <summary>
/// The device bridge: the link service that drives the phone's Bluetooth stack through the native
/// Bluetooth bridge plugin, its dialog requester and the runtime-permission plugin, reached through
/// <see cref="INativePlugins"/>. The bridge owns the adapter, discovery, bonding, the two serial
/// sockets and the delivery of every incoming text to the receiver named in
/// <see cref="CreateBTInstance"/>; this class fixes what is passed to it and in which order.
/// </summary>
/// <remarks>
/// <para>The facade creates one with <see cref="NoNativePlugins"/>, which is what a desktop has:
/// creating it touches nothing, and each operation that needs a plugin fails with
/// <see cref="PlatformNotSupportedException"/>. A desktop host installs another service.</para>
/// <para>Errors of the platform calls are not caught: they reach the caller, as a missing plugin
/// would on the phone. Everything runs on the main thread except the dialog requests, which run
/// later on the platform's user-interface thread.</para>
/// </remarks>
public sealed class AndroidBluetoothService : BluetoothService
{
    /// <summary>The platform class of the native Bluetooth bridge.</summary>
    public const string BRIDGE_CLASS_PATH = "se.tornvik.bluetooth.BluetoothBridge";

    /// <summary>The platform class of the dialog requester.</summary>
    public const string TOAST_MESSAGE_CLASS_PATH = "se.tornvik.bluetooth.DialogRequester";

    /// <summary>The platform class that holds the engine's player activity in its static "currentActivity".</summary>
    public const string PLAYER_CLASS_PATH = "se.tornvik.player.PlayerActivity";

    /// <summary>The receiving operation the bridge delivers every incoming text to.</summary>
    public const string RxCallbackName = "MainRxHandler";

    private static readonly string[] StoragePermissions = ["android.permission.READ_EXTERNAL_STORAGE", "android.permission.WRITE_EXTERNAL_STORAGE"];
    private static readonly string[] LocationPermissions = ["android.permission.ACCESS_FINE_LOCATION", "android.permission.ACCESS_COARSE_LOCATION"];
    private static readonly string[] BluetoothPermissions = ["android.permission.BLUETOOTH_SCAN", "android.permission.BLUETOOTH_CONNECT"];

    private static IPlatformObject? s_androidBluetoothPlugin;
    private static IPlatformObject? s_activityContext;

    private readonly INativePlugins _plugins;

    /// <summary>Last value given to <see cref="ComDebugOn"/>.</summary>
    public bool comDebug;

    /// <summary>Stored by <see cref="SetVerifiedSensors"/>.</summary>
    public List<string>? verifiedSensors;

    public AndroidBluetoothService(INativePlugins? plugins = null) => _plugins = plugins ?? NoNativePlugins.Instance;

    /// <summary>The bridge instance returned by the bridge's "GetInstance"; set by <see cref="CreateBTInstance"/>.</summary>
    public static IPlatformObject? _androidBluetoothPlugin => s_androidBluetoothPlugin;

    /// <summary>The current activity, fetched each time a user request dialog is needed.</summary>
    public static IPlatformObject? _activityContext => s_activityContext;

    /// <summary>Forgets the bridge instance and the activity, as at process start (the facade's reset).</summary>
    public static void ResetPlatformObjects()
    {
        s_androidBluetoothPlugin = null;
        s_activityContext = null;
    }

    public bool RequestLocationTurnOn()
    {
        UserRequest("requestLocation");
        return true;
    }

    /// <summary>Asks for the permissions the system level needs, then starts the bridge's search.</summary>
    /// <exception cref="FormatException">The operating-system description holds no readable level.</exception>
    public bool StartDiscovery()
    {
        AskIfNeeded(StoragePermissions);
        var level = SystemLevel(_plugins.OperatingSystem);
        if (level <= 30)
        {
            _plugins.Log(string.Format(CultureInfo.InvariantCulture, "System API level: {0}. Requesting location permission.", level));
            AskIfNeeded(LocationPermissions);
        }
        else
        {
            AskIfNeeded(BluetoothPermissions);
        }

        return (bool)Plugin().CallStatic("A_startDiscovery")!;
    }

    public bool CancelDiscovery() => (bool)Plugin().CallStatic("A_cancelDiscovery")!;

    public string GetBondedDevices() => (string)Plugin().CallStatic("A_getBondedDevices")!;

    public string GetFoundDevices() => string.Join(";", FoundEntries());

    public bool BondDevice(string name) => IfDeviceExistsThenDo(name, address => (bool)Plugin().CallStatic("A_bondDevice", address)!);

    public bool UnbondDevice(string name) => false;

    public bool OpenSerialPorts() => true;

    public void SetVerifiedSensors(List<string> filter) => verifiedSensors = filter;

    public List<string> GetVerifiedSensors() => verifiedSensors ?? [];

    public void ComDebugOn(bool on)
    {
        comDebug = on;
        Plugin().CallStatic("A_ComDebugOn", on);
    }

    public void RequestBluetooth() => UserRequest("requestBT");

    public void SetBtUnitFilter(List<string> filters) => Plugin().CallStatic("A_SetUnitFilter", string.Join(";", filters ?? []));

    /// <summary>
    /// Asks the bridge for its instance, with <paramref name="name"/> as the receiving object, and
    /// registers <c>MainRxHandler</c> as the operation that gets every incoming text.
    /// </summary>
    public void CreateBTInstance(string name)
    {
        _plugins.Log("AndroidBluetoothService:Android BT Service Creating BT instance for " + name);
        using (var bridge = _plugins.FindClass(BRIDGE_CLASS_PATH))
        {
            s_androidBluetoothPlugin = (IPlatformObject)bridge.CallStatic("GetInstance", name, 0)!;
        }

        s_androidBluetoothPlugin.CallStatic("A_SetupRxCallback", RxCallbackName);
        ComDebugOn(false);
    }

    public bool DisconnectDevice(string name, int socket) => IfDeviceExistsThenDo(name, address => (bool)Plugin().CallStatic("A_disconnectDevice", address, socket)!);

    public string SendCommand(string command, int socket) => (string)Plugin().CallStatic("A_sendCommand", command, socket)!;

    public bool ConnectDevice(string name, int socket) => IfDeviceExistsThenDo(name, address => (bool)Plugin().CallStatic("A_connectDevice", address, socket)!);

    public string GetBuildTime() => (string)Plugin().CallStatic("A_GetBuildTime")!;

    /// <summary>The bridge's found list as devices: each entry split at ";" into name and address.</summary>
    public List<Device> GetExistingDevices()
    {
        var devices = new List<Device>();
        foreach (var entry in FoundEntries())
        {
            var parts = entry.Split(';');
            devices.Add(new Device(parts[0], parts.Length > 1 ? parts[1] : string.Empty));
        }

        return devices;
    }

    /// <summary>The two characters right after the first "-" of the description, read as a decimal number.</summary>
    /// <exception cref="FormatException">There are no such two digits.</exception>
    public static int SystemLevel(string operatingSystem)
    {
        var dash = operatingSystem?.IndexOf('-', StringComparison.Ordinal) ?? -1;
        if (dash < 0 || dash + 3 > operatingSystem!.Length
            || !int.TryParse(operatingSystem.AsSpan(dash + 1, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var level))
        {
            throw new FormatException($"No system level in \"{operatingSystem}\".");
        }

        return level;
    }

    // A device is addressed only while the bridge lists it as found, and always by its address.
    private bool IfDeviceExistsThenDo(string name, Func<string, bool> action)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        var device = GetExistingDevices().Find(d => d.Name == name);
        return device is not null && action(device.Address);
    }

    private IEnumerable<string> FoundEntries()
    {
        var list = Plugin().CallStatic("A_getFoundDevices");
        return list as IEnumerable<string> ?? [];
    }

    private void AskIfNeeded(string[] permissions)
    {
        foreach (var p in permissions)
        {
            if (_plugins.ShouldAskPermission(p))
            {
                _plugins.RequestPermission(p);
            }
        }
    }

    private void UserRequest(string request)
    {
        using var player = _plugins.FindClass(PLAYER_CLASS_PATH);
        s_activityContext = player.GetStatic("currentActivity");
        using var requesterClass = _plugins.FindClass(TOAST_MESSAGE_CLASS_PATH);
        var requester = requesterClass.GetStatic("instance");
        requester.Call("setContext", s_activityContext);
        _plugins.RunOnUiThread(s_activityContext, () => requester.Call(request));
    }

    private IPlatformObject Plugin() => s_androidBluetoothPlugin ?? throw (_plugins is NoNativePlugins
        ? NoNativePlugins.Missing(BRIDGE_CLASS_PATH)
        : new InvalidOperationException("The bridge instance does not exist yet: CreateBTInstance comes first."));
}

/// <summary>One device found by discovery.</summary>
public sealed record Device(string Name, string Address);
