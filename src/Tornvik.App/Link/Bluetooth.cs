using System.Globalization;

namespace Tornvik.Link;

/// <summary>
/// The link facade: the one link service of the process, the frame put around every outgoing
/// command, and the receivers that incoming texts are delivered to by name.
/// </summary>
/// <remarks>
/// <para>The process starts with the device bridge <see cref="AndroidBluetoothService"/> in
/// <see cref="service"/>. Creating it touches no native plugin; only its operations that need the
/// plugin fail. A host without Bluetooth hardware calls <see cref="Install"/> with another service
/// before the engine starts. Everything else only reads <see cref="service"/>.</para>
/// <para>Receive path: a service delivers each incoming text to the receiver named in
/// <c>CreateBTInstance(name)</c>. The host binds that name to the engine's <c>MainRxHandler</c>
/// with <see cref="BindReceiver"/>; a service then calls <see cref="Deliver"/>. A service with a
/// callback of its own (<see cref="DesktopBluetoothService.rxHandler"/>) may be bound directly instead.</para>
/// <para>All of it is used on the main thread only.</para>
/// </remarks>
public static class Bluetooth
{
    private const string StartMarker = "<<";
    private const string KitLengthField = ":11:";
    private const string EndFields = ":1234:>>";

    private static readonly Dictionary<string, Action<string>> s_receivers = new(StringComparer.Ordinal);

    /// <summary>Selects the kit form of the command frame (fixed field "11") over the general form (the length).</summary>
    public static bool isLaserKit { get; set; } = true;

    /// <summary>The one link service of the process.</summary>
    public static BluetoothService service { get; private set; } = new AndroidBluetoothService();

    /// <summary>Returns <see cref="service"/>.</summary>
    public static BluetoothService getService() => service;

    /// <summary>
    /// Puts <paramref name="linkService"/> in place of the current service. The host calls it once,
    /// before the engine starts; nothing in the application replaces the service.
    /// </summary>
    public static void Install(BluetoothService linkService)
    {
        ArgumentNullException.ThrowIfNull(linkService);
        service = linkService;
    }

    /// <summary>
    /// Returns the facade to its state at process start: the kit frame form, a new device bridge
    /// and no receivers. For tests, and for a host that builds its scene anew.
    /// </summary>
    public static void Reset()
    {
        isLaserKit = true;
        AndroidBluetoothService.ResetPlatformObjects();
        service = new AndroidBluetoothService();
        s_receivers.Clear();
    }

    /// <summary>
    /// Wraps one command in a frame: "&lt;&lt;" receiver ":" sender ":11:" command ":1234:>>" in
    /// the kit form, with the command's length plus one in place of "11" in the general form.
    /// </summary>
    public static string convertOutput(string senderId, string receiverId, string inputstring)
    {
        if (isLaserKit)
        {
            return string.Concat([StartMarker, receiverId, ":", senderId, KitLengthField, inputstring, EndFields]);
        }

        var length = ((inputstring?.Length ?? 0) + 1).ToString(CultureInfo.InvariantCulture);
        return string.Concat([StartMarker, receiverId, ":", senderId, ":", length, ":", inputstring, EndFields]);
    }

    /// <summary>The hook that the text returned by <c>SendCommand</c> passes through; returns it unchanged.</summary>
    public static string convertInput(string senderId, string receiverId, string inputstring) => inputstring;

    /// <summary>
    /// Binds the receiver called <paramref name="name"/> (the scene-object name the engine gives to
    /// <c>CreateBTInstance</c>) to its <c>MainRxHandler</c>. Binding a name again replaces the handler.
    /// </summary>
    public static void BindReceiver(string name, Action<string> mainRxHandler)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(mainRxHandler);
        s_receivers[name] = mainRxHandler;
    }

    /// <summary>Removes the receiver called <paramref name="name"/>; false when there was none.</summary>
    public static bool UnbindReceiver(string name) => name is not null && s_receivers.Remove(name);

    /// <summary>
    /// Hands one whole incoming text to the receiver called <paramref name="receiverName"/>.
    /// False when no receiver has that name; the text is then dropped.
    /// </summary>
    public static bool Deliver(string receiverName, string message)
    {
        if (receiverName is null || !s_receivers.TryGetValue(receiverName, out var handler))
        {
            return false;
        }

        handler(message);
        return true;
    }
}
