using System.Globalization;
using Tornvik.Link.Streams;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Desktop.Measure;

/// <summary>
/// Turns the shafts with the user's hands: asks on the terminal and waits for Enter. Without a
/// terminal to answer (standard input closed) the turn cannot be made.
/// </summary>
public sealed class AskingShaftControl(TextReader input, TextWriter prompt) : IShaftControl
{
    public bool TurnTo(double degrees, out string? problem)
    {
        var where = degrees switch
        {
            -90 => "9 o'clock",
            0 => "12 o'clock",
            90 => "3 o'clock",
            180 => "6 o'clock",
            _ => degrees.ToString("0.#", CultureInfo.InvariantCulture) + "\u00b0",
        };
        prompt.Write($"Turn the shafts to {where} and press Enter: ");
        // The prompt ends without a newline, so it is flushed before ReadLine blocks; a buffering
        // writer could otherwise hold it back.
        prompt.Flush();
        if (input.ReadLine() is null)
        {
            problem = "nobody to turn the shafts (standard input is closed; against tornvik-sim give --sim-control HOST:PORT)";
            return false;
        }

        problem = null;
        return true;
    }
}

/// <summary><c>tornvik measure --link …</c>: the headless measurement over a stream link, in real time.</summary>
public static class MeasureOverLink
{
    public static int Run(string scenarioPath, bool json, LinkTarget link, string? simControl, TextWriter output, TextWriter error, TextReader input, MeasureRecording? recording = null, Engine.Methods.MeasurementMethod? method = null)
    {
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!ScenarioLoader.TryLoad(scenarioPath, out var scenario, out var problem))
        {
            error.WriteLine("tornvik measure: " + problem);
            return MeasureCommand.BadInput;
        }

        scenario = scenario! with { Method = method ?? scenario.Method };
        SimulatorShaftControl? simulator = null;
        if (simControl is not null)
        {
            var colon = simControl.LastIndexOf(':');
            if (colon <= 0 || !int.TryParse(simControl[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
            {
                error.WriteLine($"tornvik measure: --sim-control takes HOST:PORT, not \"{simControl}\"");
                return MeasureCommand.BadInput;
            }

            simulator = new SimulatorShaftControl(simControl[..colon], port);
        }

        MeasurementOutcome outcome;
        string kit;
        using (simulator)
        using (var measurement = new LinkMeasurement(
            link.Stationary!,
            link.Movable!,
            scenario!.Rig.Distances,
            scenario.Unit,
            (IShaftControl?)simulator ?? new AskingShaftControl(input, error),
            TimeProvider.System))
        {
            // A scenario that takes the middle reading at the bottom has the shafts turned (or asked for) there.
            outcome = measurement.Measure(twelveAtSixOClock: scenario.MiddleReadingAngle == 180, scenario.Method);
            kit = measurement.Engine.getConnectedName();
        }

        return MeasureCommand.Finish(scenarioPath, scenario, outcome, json, output, error, recording, kit);
    }
}
