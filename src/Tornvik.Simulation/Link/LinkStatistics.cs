namespace Tornvik.Simulation.Link;

/// <summary>What the simulated link has carried and what it did to it, counted from its start.</summary>
public sealed class LinkStatistics
{
    /// <summary>Commands carried to a sensor.</summary>
    public int Commands { get; internal set; }

    /// <summary>Replies handed to the receive path (damaged ones included).</summary>
    public int Replies { get; internal set; }

    /// <summary>Replies lost on the way.</summary>
    public int Dropped { get; internal set; }

    /// <summary>Replies the link replaced by a "timeout" text.</summary>
    public int TimedOut { get; internal set; }

    /// <summary>Replies cut short or garbled.</summary>
    public int Corrupted { get; internal set; }

    /// <summary>"timeout" texts the link sent because a reply never came.</summary>
    public int LinkTimeouts { get; internal set; }

    /// <summary>Sensors that dropped off the link.</summary>
    public int SensorsLost { get; internal set; }

    /// <summary>Connections established.</summary>
    public int Connections { get; internal set; }
}
