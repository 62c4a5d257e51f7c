/*
 * Puts a SimulatedBluetoothService on a test scene and collects what the static Bluetooth class
 * hands to the bound receiver, stamped with the scene's clock. Tests build it from a scenario,
 * call the link directly, then advance time with Run and read Texts or Received. Bluetooth is
 * static state, so it is reset at construction and again at disposal, and two fixtures must not be
 * alive together.
 */
using Tornvik.Link;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;

namespace Tornvik.Simulation.Tests.Link;

/// <summary>The simulated link on a headless scene, with every text it delivers recorded with its moment.</summary>
internal sealed class LinkFixture : IDisposable
{
    public const string Receiver = "Engine";

    public LinkFixture(Scenario scenario)
    {
        Bluetooth.Reset();
        Site = new SimulatedSite(scenario);
        Link = P.Scene.CreateObject("Simulated link").AddComponent(new SimulatedBluetoothService(Site));
        // Bound before CreateBTInstance, so that the link's first text already finds its receiver.
        Bluetooth.BindReceiver(Receiver, text => Received.Add((P.Scene.Clock.Time, text)));
        Link.CreateBTInstance(Receiver);
    }

    public TestPlatform P { get; } = new();

    public SimulatedSite Site { get; }

    public SimulatedBluetoothService Link { get; }

    public List<(double Time, string Text)> Received { get; } = [];

    public IEnumerable<string> Texts => Received.Select(r => r.Text);

    public static Scenario Scenario(FaultScenario? faults = null, double latency = 0.1) => new()
    {
        Seed = 3,
        Rig = new RigScenario { Distances = new RigDistances(400, 100, 150, 300) },
        NearbyKits = [new KitScenario { PairCode = "Q4Z1" }],
        NearbyDevices = ["Workshop speaker"],
        Latency = latency,
        DiscoverySeconds = 4,
        Faults = faults ?? new FaultScenario(),
    };

    /// <summary>Runs frames of a millisecond, so that moments can be read to the millisecond.</summary>
    public void Run(double seconds) => P.RunFor(seconds, TimeSpan.FromMilliseconds(1));

    public void Connect(string name, int socket)
    {
        Assert.True(Link.ConnectDevice(name, socket));
        // A true from ConnectDevice only means the attempt was accepted; the socket opens 1 s
        // later, and 10 ms more steps past that moment.
        Run(1.01);
        Assert.Contains("connected socket " + socket, Texts);
    }

    public void Dispose() => Bluetooth.Reset();
}
