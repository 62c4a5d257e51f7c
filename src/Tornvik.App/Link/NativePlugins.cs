namespace Tornvik.Link;

/// <summary>
/// An object of the platform reached through the engine's interface for calling into platform
/// classes: a class (its static methods and fields) or an instance. Released when disposed.
/// </summary>
public interface IPlatformObject : IDisposable
{
    /// <summary>Calls the static method <paramref name="method"/> with <paramref name="args"/> in this order; its result, or null.</summary>
    object? CallStatic(string method, params object?[] args);

    /// <summary>Calls the instance method <paramref name="method"/>; its result, or null.</summary>
    object? Call(string method, params object?[] args);

    /// <summary>Reads the static field <paramref name="field"/>.</summary>
    IPlatformObject GetStatic(string field);
}

/// <summary>
/// The platform pieces the device bridge relies on: platform classes by name (the native Bluetooth
/// bridge plugin, its dialog requester, the player activity), the runtime-permission plugin, the
/// platform's user-interface thread, the operating-system description and the engine's log. Their
/// errors (a missing class or method) are not caught by the bridge: they reach its caller.
/// </summary>
public interface INativePlugins
{
    /// <summary>The platform class called <paramref name="className"/>.</summary>
    IPlatformObject FindClass(string className);

    /// <summary>The runtime-permission plugin: whether <paramref name="permission"/> should be asked for.</summary>
    bool ShouldAskPermission(string permission);

    /// <summary>The runtime-permission plugin: asks the user for <paramref name="permission"/>; the outcome is not reported.</summary>
    void RequestPermission(string permission);

    /// <summary>Schedules <paramref name="action"/> on the platform's user-interface thread through <paramref name="activity"/>; it runs later.</summary>
    void RunOnUiThread(IPlatformObject activity, Action action);

    /// <summary>The engine's operating-system description, for example "Android OS 12 / API-31 (SP1A.210812.016)".</summary>
    string OperatingSystem { get; }

    /// <summary>Writes a line to the engine's log.</summary>
    void Log(string message);
}

/// <summary>
/// A platform without the native plugins, as every desktop is: each plugin class is missing, so
/// any call that needs one fails with <see cref="PlatformNotSupportedException"/>.
/// </summary>
public sealed class NoNativePlugins : INativePlugins
{
    public static NoNativePlugins Instance { get; } = new();

    public string OperatingSystem => Environment.OSVersion.VersionString;

    public IPlatformObject FindClass(string className) => throw Missing(className);

    public bool ShouldAskPermission(string permission) => throw Missing("the runtime-permission plugin");

    public void RequestPermission(string permission) => throw Missing("the runtime-permission plugin");

    public void RunOnUiThread(IPlatformObject activity, Action action) => throw Missing("the platform's user-interface thread");

    public void Log(string message)
    {
    }

    internal static PlatformNotSupportedException Missing(string what) =>
        new($"{what}: the native Bluetooth bridge plugin is not available on this platform.");
}
