using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform.Scenes;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Link;

/// <summary>The real engine and the simulated link of a site, on a scene: what every host of the simulated kit sets up.</summary>
/// <param name="Link">The link, installed as the facade's service.</param>
/// <param name="Engine">The engine, bound as the link's receiver.</param>
public sealed record SimulatedKitSetup(SimulatedBluetoothService Link, Orvanta Engine)
{
    /// <summary>
    /// Adds the site's link and a new engine to <paramref name="scene"/> and wires them with
    /// <see cref="KitWiring"/>: the engine's receiver goes to <paramref name="receiver"/>, or to
    /// the engine's own receive path when none is given. The engine starts its search on the
    /// scene's first frame.
    /// </summary>
    public static SimulatedKitSetup Attach(Scene scene, SimulatedSite site, Action<string>? receiver = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(site);
        var link = new SimulatedBluetoothService(site);
        var engine = new Orvanta();
        KitWiring.Attach(scene, link, engine, receiver, SimulatedBluetoothService.ObjectName);
        return new SimulatedKitSetup(link, engine);
    }

    /// <summary>
    /// Enters the rig's four distances into the engine, in the scenario's unit (mm, or inches for
    /// an inch scenario), as a technician types them before the laser adjustment and the readings.
    /// </summary>
    public void EnterDistances() => DistanceEntry.Enter(Engine, Link.Site.Rig.Distances, Link.Site.Scenario.Unit == ScenarioUnit.Inch);
}
