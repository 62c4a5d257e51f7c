using Tornvik.Engine;
using Tornvik.Link.Streams;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Rig;

namespace Tornvik.Desktop.Monitor;

/// <summary>
/// What the kit monitor watches: the engine, and what it knows about the link behind it. Over the
/// simulated kit it also has the rig, whose shafts it shows and turns; over a stream link the
/// shafts are real (or another process's), and the monitor shows the movable sensor's angle.
/// </summary>
/// <param name="Engine">The engine, bound as the link's receiver.</param>
/// <param name="Rig">The simulated rig, or null over a stream link.</param>
/// <param name="LinkOn">Whether the link can reach the sensors at all (Bluetooth on).</param>
/// <param name="ReplyWait">Seconds a reply may still be on its way.</param>
/// <param name="EnterDistances">Enters the set-up's four distances into the engine.</param>
public sealed record KitSource(Orvanta Engine, MachineRig? Rig, Func<bool> LinkOn, double ReplyWait, Action EnterDistances)
{
    public static KitSource Simulated(SimulatedKitSetup kit)
    {
        ArgumentNullException.ThrowIfNull(kit);
        return new KitSource(kit.Engine, kit.Link.Site.Rig, () => kit.Link.BluetoothOn, kit.Link.LinkTimeout, kit.EnterDistances);
    }

    public static KitSource Stream(Orvanta engine, StreamBluetoothService link, RigDistances distances, bool inch)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(link);
        return new KitSource(engine, null, () => true, link.Settings.ReplyTimeoutSeconds, () => DistanceEntry.Enter(engine, distances, inch));
    }
}
