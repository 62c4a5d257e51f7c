using System.Globalization;
using Tornvik.Link.Streams;

namespace Tornvik.Simulation.Measurement;

/// <summary>
/// A kit over a stream link seen from beside the engine: only the texts, and what the link knows
/// of each sensor's connection. A real kit (or the simulated kit's process) may be switched off
/// and on during a run.
/// </summary>
public sealed class StreamLinkWatch(StreamBluetoothService link) : ILinkWatch
{
    public int? ReadableReplies => null;

    public double QuietSeconds => link.Settings.ReplyTimeoutSeconds + 5;

    public bool KitMayRestart => true;

    public bool IsStationaryReading(string text) =>
        text.Contains("<0:1:", StringComparison.Ordinal) && text.Contains("Y1.RAW=", StringComparison.Ordinal);

    public string KitNotFound()
    {
        var problems = string.Join("; ", new[] { link.Problem(1), link.Problem(2) }.Where(p => p is not null));
        var connected = link.IsConnected(1) || link.IsConnected(2);
        return string.Create(CultureInfo.InvariantCulture, $"the laser kit did not connect within {MeasurementProcedure.KitLimit:0} s")
            + (connected ? ": only one sensor answered" : "")
            + (problems.Length > 0 ? ": " + problems : "");
    }
}
