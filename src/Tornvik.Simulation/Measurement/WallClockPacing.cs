using Tornvik.Link.Streams;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// Real time, for sensors that answer in their own time: the scene's clock is the wall clock, and
/// each frame first waits until the link's readers have posted something or a sixtieth of a second
/// has passed; so a reply is handed to the engine in the frame right after it arrives.
/// </summary>
public sealed class WallClockPacing(StreamBluetoothService link) : IMeasurementPacing
{
    private static readonly TimeSpan FrameWait = TimeSpan.FromSeconds(1.0 / 60);

    public void AwaitFrame() => link.WaitForInput(FrameWait);
}
