namespace Tornvik.Link.Streams;

/// <summary>How a stream link behaves; the defaults suit a real kit.</summary>
public sealed record StreamLinkSettings
{
    /// <summary>The pair code of the device names the link gives its two sensors.</summary>
    public string PairCode { get; init; } = "LINK";

    /// <summary>Seconds a command may go unanswered before the link reports "timeout"; 0: never (the engine's own 15 s time-out then applies).</summary>
    public double ReplyTimeoutSeconds { get; init; } = 3;

    /// <summary>The shortest time from the start of a failed connection attempt to its report, which the engine answers with the next attempt.</summary>
    public double RetrySeconds { get; init; } = 1;

    /// <summary>
    /// Frames per socket waiting for the main thread, at most; past that the oldest are dropped.
    /// 1024 replies of about 40 characters are over three seconds of a serial line at 115200 baud,
    /// more than the fastest real kit sends.
    /// </summary>
    public int QueuedFramesPerSocket { get; init; } = 1024;

    /// <summary>Seconds without a dropped frame after which a socket's flood counts as over; the next drop is logged again.</summary>
    public double FloodQuietSeconds { get; init; } = 5;

    /// <summary>The shortest time between two side checks of a socket nobody uses, made while the other socket fails to connect.</summary>
    public double ProbeSeconds { get; init; } = 5;

    /// <summary>Seconds a search lasts.</summary>
    public double DiscoverySeconds { get; init; } = 1;
}
