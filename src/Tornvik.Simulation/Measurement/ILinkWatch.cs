namespace Tornvik.Simulation.Measurement;

/// <summary>
/// What a measurement can tell about its link beside what the engine makes of it. The in-process
/// kit shows every reply as it was meant and as it arrived; a stream link shows only the texts.
/// </summary>
public interface ILinkWatch
{
    /// <summary>
    /// Readable replies of the kit so far, or null when the link cannot tell a readable reply from
    /// a damaged one. With a count, a phase in which none came fails as a kit that stopped answering.
    /// </summary>
    int? ReadableReplies { get; }

    /// <summary>Seconds to wait for the answers still on their way once the polling loop stops.</summary>
    double QuietSeconds { get; }

    /// <summary>
    /// True when the kit can be switched off and on during a run (real sensors, or the simulated
    /// kit's own process): one that comes back has its shafts turned again and its lasers adjusted
    /// again before the reading is taken anew, and a failed laser adjustment does not end the run.
    /// </summary>
    bool KitMayRestart { get; }

    /// <summary>
    /// Sees each text before the engine does; true when it is a detector reading of the stationary
    /// sensor, the moment at which an armed capture starts.
    /// </summary>
    bool IsStationaryReading(string text);

    /// <summary>Why no kit connected within the limit, and what to do, for the user.</summary>
    string KitNotFound();

    /// <summary>The capture started by the text last seen has started.</summary>
    void CaptureStarted()
    {
    }

    /// <summary>The running capture has taken its last sample.</summary>
    void CaptureFinished()
    {
    }

    /// <summary>The record of a completed capture, with what the link saw of it added.</summary>
    CaptureRecord Completed(CaptureRecord capture) => capture;
}
