using Tornvik.Simulation.Link;
using Tornvik.Simulation.Timing;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// Simulated time as fast as the machine can run it: the clock is stepped 60 frames a simulated
/// second, and straight to the moment the link's next text is due when that comes sooner, so every
/// reply arrives exactly one latency after its command and every wait and time-out of the engine
/// keeps its length.
/// </summary>
public sealed class SteppedClockPacing(ManualTimeProvider time, SimulatedBluetoothService link) : IMeasurementPacing
{
    private static readonly long FrameTicks = TimeSpan.TicksPerSecond / 60;

    /// <summary>
    /// The least a frame moves the clock: a reply due at once (a latency of 0, or of a few ticks)
    /// would otherwise let a run take billions of frames to reach its limit.
    /// </summary>
    private static readonly long MinimumStepTicks = TimeSpan.TicksPerMillisecond;

    /// <summary>
    /// The clock moves on by a frame, or to the link's next due text if that is sooner (or less
    /// than a millisecond later), but never by less than a millisecond: a text due sooner arrives
    /// a millisecond after the last.
    /// </summary>
    public void AwaitFrame()
    {
        var now = time.Elapsed.Ticks;
        var target = now + FrameTicks;

        // A frame that would stop just short of a due text takes it in, instead of leaving a
        // sliver the least step would overshoot.
        if (link.NextDueTicks is { } due && due < target + MinimumStepTicks)
        {
            target = Math.Max(due, now + MinimumStepTicks);
        }

        time.Advance(TimeSpan.FromTicks(target - now));
    }
}
