using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform.Scenes;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Simulation.Link;

/// <summary>The real engine and the simulated link of a site, on a scene: what every host of the simulated kit sets up.</summary>
/// <param name="Link">The link, installed as the facade's service.</param>
/// <param name="Engine">The engine, bound as the link's receiver.</param>
public sealed record SimulatedKitSetup(SimulatedBluetoothService Link, Orvanta Engine)
{
    /// <summary>Name of the engine's scene object, and so of the receiver on the link.</summary>
    public const string EngineObjectName = "Orvanta";

    /// <summary>
    /// Resets the link facade, adds the link on its own object and installs it, adds the engine on
    /// an object named <see cref="EngineObjectName"/> and binds that receiver to
    /// <paramref name="receiver"/>, or to the engine's own receive path when none is given. The
    /// engine starts its search on the scene's first frame.
    /// </summary>
    public static SimulatedKitSetup Attach(Scene scene, SimulatedSite site, Action<string>? receiver = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(site);
        Bluetooth.Reset();
        var link = scene.CreateObject("Simulated link").AddComponent(new SimulatedBluetoothService(site));
        Bluetooth.Install(link);
        var engine = scene.CreateObject(EngineObjectName).AddComponent(new Orvanta());
        Bluetooth.BindReceiver(EngineObjectName, receiver ?? engine.MainRxHandler);
        return new SimulatedKitSetup(link, engine);
    }

    /// <summary>
    /// Enters the rig's four distances into the engine, in the scenario's unit (mm, or inches for
    /// an inch scenario), as a technician types them before the laser adjustment and the readings.
    /// </summary>
    public void EnterDistances()
    {
        var inch = Link.Site.Scenario.Unit == ScenarioUnit.Inch;
        Engine.inch = inch;
        var scale = inch ? 25.4 : 1.0;
        var d = Link.Site.Rig.Distances;
        Engine.s2m = (float)(d.SensorToSensor / scale);
        Engine.c2m = (float)(d.CouplingToSensor / scale);
        Engine.m2f = (float)(d.SensorToFrontFoot / scale);
        Engine.f2f = (float)(d.FrontToRearFoot / scale);
    }
}
