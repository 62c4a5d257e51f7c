using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform.Logging;
using Tornvik.TestSupport;

namespace Tornvik.App.Tests.Link.Streams;

/// <summary>A stream link on a test scene, its receive path recorded; frames step the fake clock while real threads read.</summary>
internal sealed class StreamLinkFixture : IDisposable
{
    public const string Receiver = "Engine";

    public StreamLinkFixture(StreamEndpoint stationary, StreamEndpoint movable, StreamLinkSettings? settings = null)
    {
        Bluetooth.Reset();
        Link = Platform.Scene.CreateObject("Link").AddComponent(new StreamBluetoothService(stationary, movable, settings));
        Bluetooth.Install(Link);
        Bluetooth.BindReceiver(Receiver, Received.Add);
        Link.CreateBTInstance(Receiver);
    }

    public TestPlatform Platform { get; } = new();

    public StreamBluetoothService Link { get; }

    public List<string> Received { get; } = [];

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails the test after a few seconds of wall time.</summary>
    public void RunUntil(Func<bool> condition, string what)
    {
        for (var i = 0; i < 2000; i++)
        {
            if (condition())
            {
                return;
            }

            Link.WaitForInput(TimeSpan.FromMilliseconds(5));
            Platform.Step();
        }

        Assert.Fail($"waited in vain for {what}; received [{string.Join(" | ", Received)}]");
    }

    public void AssertNoErrors() => Assert.Empty(Platform.LogSink.At(LogLevel.Error));

    public void Dispose()
    {
        Link.Dispose();
        Bluetooth.Reset();
    }
}
