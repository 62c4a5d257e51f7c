/*
 * Runs the kit monitor over TCP against two local servers, through connection, start-up command,
 * loss and reconnection. RunUntil drives it all, alternating a short real wait for socket input
 * with one platform step, because the data arrives in real time while the scene moves only when
 * stepped.
 */
using Tornvik.Desktop.Monitor;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform.Logging;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;

namespace Tornvik.Desktop.Tests;

/// <summary>The kit monitor over a stream link, headless: two loopback sensors that answer nothing.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class KitMonitorOverStreamTests : IDisposable
{
    private readonly TestPlatform _platform = new();

    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void The_engine_pairs_the_configured_devices_connects_both_and_shows_a_lost_one()
    {
        using var stationary = new LoopbackServer();
        using var movable = new LoopbackServer();
        // The order of the addresses matters: the stationary sensor comes first, the movable one
        // second.
        Assert.True(LinkTarget.TryParse($"tcp:127.0.0.1:{stationary.Port},127.0.0.1:{movable.Port}", out var link, out _));
        var monitor = KitMonitorScene.BuildOverStream(_platform.Scene, link!, ScenarioLoader.BuiltIn());

        RunUntil(() => monitor.Panel.Status.Text == "connected LINK", "the kit to connect");
        Assert.Equal((1, 1), (stationary.Accepted, movable.Accepted));
        RunUntil(() => movable.Received.Contains("<<2:0:11:G(Battery):1234:>>", StringComparison.Ordinal), "the start-up command");

        movable.DropClient();
        // The loss must show on the panel before the reconnection is awaited; a second accepted
        // client alone would not prove that.
        RunUntil(() => monitor.Panel.Status.Text != "connected LINK", "the loss to show");
        RunUntil(() => movable.Accepted == 2 && monitor.Panel.Status.Text == "connected LINK", "the reconnection");
        Assert.Empty(_platform.LogSink.At(LogLevel.Error));
    }

    private void RunUntil(Func<bool> condition, string what)
    {
        // The cast holds only after BuildOverStream has installed the stream service.
        var link = (StreamBluetoothService)Bluetooth.service;
        for (var i = 0; i < 3000; i++)
        {
            if (condition())
            {
                return;
            }

            link.WaitForInput(TimeSpan.FromMilliseconds(2));
            _platform.Step();
        }

        Assert.Fail("waited in vain for " + what);
    }
}
