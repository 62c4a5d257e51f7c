using System.Globalization;
using Tornvik.Link;

namespace Tornvik.TestSupport;

/// <summary>
/// Native plugins that record every call in order, as "Class.Method(arg,arg)" for a static call,
/// "object.Method(arg)" for an instance call and "permission?"/"permission!" for the
/// permission plugin's ask and request, and answer with what a test sets. Requests scheduled on the
/// user-interface thread wait in <see cref="UiThread"/> until the test runs them.
/// </summary>
public sealed class RecordingNativePlugins : INativePlugins
{
    public const string BridgeInstanceName = "bridge";

    public List<string> Calls { get; } = [];

    public List<string> LogLines { get; } = [];

    /// <summary>Permissions the permission plugin says should be asked for.</summary>
    public HashSet<string> PermissionsToAsk { get; } = [];

    /// <summary>Entries of the bridge's found list, "name;address".</summary>
    public List<string> FoundDevices { get; } = [];

    /// <summary>What the bridge's bool methods return.</summary>
    public bool BridgeResult { get; set; } = true;

    public string SendReply { get; set; } = "sent";

    public string OperatingSystem { get; set; } = "Android OS 12 / API-31 (SP1A.210812.016)";

    /// <summary>Actions scheduled on the user-interface thread, not yet run.</summary>
    public Queue<Action> UiThread { get; } = new();

    /// <summary>Platform classes given out and not yet released.</summary>
    public int Unreleased { get; private set; }

    public IPlatformObject FindClass(string className) => Open(className, isClass: true);

    public bool ShouldAskPermission(string permission)
    {
        Calls.Add(permission + "?");
        return PermissionsToAsk.Contains(permission);
    }

    public void RequestPermission(string permission) => Calls.Add(permission + "!");

    public void RunOnUiThread(IPlatformObject activity, Action action)
    {
        Calls.Add("runOnUiThread(" + activity + ")");
        UiThread.Enqueue(action);
    }

    public void Log(string message) => LogLines.Add(message);

    private Recorded Open(string name, bool isClass)
    {
        if (isClass)
        {
            Unreleased++;
        }

        return new Recorded(this, name, isClass);
    }

    private static string Args(object?[] args) =>
        string.Join(",", args.Select(a => Convert.ToString(a, CultureInfo.InvariantCulture)));

    private sealed class Recorded(RecordingNativePlugins owner, string name, bool isClass) : IPlatformObject
    {
        private bool _released;

        public object? CallStatic(string method, params object?[] args)
        {
            owner.Calls.Add($"{name}.{method}({Args(args)})");
            return method switch
            {
                "GetInstance" => owner.Open(BridgeInstanceName, isClass: false),
                "A_getFoundDevices" => owner.FoundDevices.ToArray(),
                "A_sendCommand" => owner.SendReply,
                "A_GetBuildTime" => "build",
                "A_getBondedDevices" => "bonded",
                "A_startDiscovery" or "A_cancelDiscovery" or "A_bondDevice" or "A_connectDevice" or "A_disconnectDevice" => owner.BridgeResult,
                _ => null,
            };
        }

        public object? Call(string method, params object?[] args)
        {
            owner.Calls.Add($"{name}.{method}({Args(args)})");
            return null;
        }

        public IPlatformObject GetStatic(string field)
        {
            owner.Calls.Add($"{name}.{field}");
            return owner.Open(field, isClass: false);
        }

        public void Dispose()
        {
            if (isClass && !_released)
            {
                _released = true;
                owner.Unreleased--;
            }
        }

        public override string ToString() => name;
    }
}
