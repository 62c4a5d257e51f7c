using Tornvik.Engine;
using Tornvik.Platform.Scenes;

namespace Tornvik.Link;

/// <summary>
/// Puts a link service and its receiver on a scene, the one way every host does it: the facade
/// back at its start state, the service on an object of its own and installed, the receiver bound.
/// </summary>
/// <remarks>
/// The facade is process-wide, so a host that builds its scene anew must not find the receivers
/// or the service of the scene before; that is why the reset comes first, every time.
/// </remarks>
public static class KitWiring
{
    /// <summary>Name of the engine's scene object, and so of the receiver on the link.</summary>
    public const string EngineObjectName = "Orvanta";

    /// <summary>
    /// Resets the facade, adds <paramref name="service"/> on an object called
    /// <paramref name="linkName"/> and installs it, adds <paramref name="engine"/> on an object
    /// named <see cref="EngineObjectName"/> and binds that receiver to <paramref name="receiver"/>,
    /// or to the engine's own receive path when none is given. The engine starts its search on the
    /// scene's first frame.
    /// </summary>
    public static void Attach<TService>(Scene scene, TService service, Orvanta engine, Action<string>? receiver = null, string linkName = "Link")
        where TService : Component, BluetoothService
    {
        ArgumentNullException.ThrowIfNull(engine);
        Install(scene, service, linkName);
        scene.CreateObject(EngineObjectName).AddComponent(engine);
        Bluetooth.BindReceiver(EngineObjectName, receiver ?? engine.MainRxHandler);
    }

    /// <summary>
    /// The same for a host without an engine: the texts the link delivers to
    /// <paramref name="receiverName"/> go to <paramref name="receiver"/>. The host names that
    /// receiver to the service itself (<see cref="BluetoothService.CreateBTInstance"/>), as the
    /// engine does on its first frame.
    /// </summary>
    public static void Attach<TService>(Scene scene, TService service, string receiverName, Action<string> receiver, string linkName = "Link")
        where TService : Component, BluetoothService
    {
        ArgumentNullException.ThrowIfNull(receiverName);
        ArgumentNullException.ThrowIfNull(receiver);
        Install(scene, service, linkName);
        Bluetooth.BindReceiver(receiverName, receiver);
    }

    private static void Install<TService>(Scene scene, TService service, string linkName)
        where TService : Component, BluetoothService
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(service);
        Bluetooth.Reset();
        scene.CreateObject(linkName).AddComponent(service);
        Bluetooth.Install(service);
    }
}
