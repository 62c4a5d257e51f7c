using Tornvik.Engine.Methods;
using Tornvik.Simulation.Measurement;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Desktop.Measure;

/// <summary>
/// <c>tornvik measure --scenario FILE [--json]</c>: a whole measurement through the real engine on
/// the scenario's simulated kit, headless, and its result on standard output.
/// </summary>
public static class MeasureCommand
{
    public const int Complete = 0;
    public const int BadInput = 2;
    public const int KitNotFound = 4;
    public const int LasersNotAdjusted = 5;
    public const int CaptureFailed = 6;
    public const int NotRecorded = 7;

    /// <summary>With <paramref name="recording"/>, a complete result is also saved as a job in the records.</summary>
    public static int Run(string scenarioPath, bool json, TextWriter output, TextWriter error, MeasureRecording? recording = null, MeasurementMethod? method = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (!ScenarioLoader.TryLoad(scenarioPath, out var scenario, out var problem))
        {
            error.WriteLine("tornvik measure: " + problem);
            return BadInput;
        }

        // --method takes the place of the scenario's own.
        scenario = scenario! with { Method = method ?? scenario.Method };
        MeasurementOutcome outcome;
        string kit;
        using (var measurement = new HeadlessMeasurement(scenario!))
        {
            outcome = measurement.Measure();
            kit = measurement.Engine.getConnectedName();
        }

        return Finish(scenarioPath, scenario!, outcome, json, output, error, recording, kit);
    }

    /// <summary>Over a stream link: <see cref="MeasureOverLink.Run"/>.</summary>
    public static int RunOverLink(string scenarioPath, bool json, Link.Streams.LinkTarget link, string? simControl, TextWriter output, TextWriter error, TextReader input, MeasureRecording? recording = null, MeasurementMethod? method = null) =>
        MeasureOverLink.Run(scenarioPath, json, link, simControl, output, error, input, recording, method);

    /// <summary>
    /// Prints the outcome, the result on <paramref name="output"/> or one line on <paramref name="error"/>,
    /// saves a complete result when <paramref name="recording"/> asks, and returns the exit code.
    /// </summary>
    internal static int Finish(string scenarioPath, Scenario scenario, MeasurementOutcome outcome, bool json, TextWriter output, TextWriter error, MeasureRecording? recording = null, string kitPairCode = "")
    {
        if (!outcome.Succeeded)
        {
            error.WriteLine("tornvik measure: " + outcome.Message);
            return outcome.Failure switch
            {
                MeasurementFailure.KitNotFound => KitNotFound,
                MeasurementFailure.LasersNotAdjusted => LasersNotAdjusted,
                _ => CaptureFailed,
            };
        }

        output.Write(json
            ? MeasureReport.Json(scenarioPath, scenario, outcome)
            : MeasureReport.Text(scenarioPath, scenario, outcome));
        if (recording is null)
        {
            return Complete;
        }

        if (MeasureRecord.Save(recording, scenario, outcome.Result!, kitPairCode, TimeProvider.System, out var problem) is { } id)
        {
            error.WriteLine(MeasureRecord.SavedLine(id, recording.RecordsPath));
            return Complete;
        }

        error.WriteLine("tornvik measure: the result could not be saved in the records: " + (problem ?? "unknown reason").ReplaceLineEndings(" "));
        return NotRecorded;
    }
}
