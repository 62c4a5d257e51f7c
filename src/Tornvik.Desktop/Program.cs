/*
 * Parses the command line and runs the one mode it asks for, returning that mode's result as the
 * exit code. Help, self-answering options, measuring and reporting are tried in that order and
 * return before the window's scenario is loaded or the display is checked. Only what is left opens
 * the window.
 */
using Tornvik.Desktop.Hosting;
using Tornvik.Desktop.Measure;
using Tornvik.Desktop.Reports;
using Tornvik.Link.Streams;
using Tornvik.Platform.Services;
using Tornvik.Records;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.Desktop;

/// <summary>The <c>tornvik</c> command.</summary>
public static class Program
{
    /// <summary>
    /// Returns 0 after help, 2 for bad arguments or a scenario that does not load, and 3 when the
    /// display check reports a problem; other codes come from the command or window that ran.
    /// </summary>
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"tornvik: {error}");
            Console.Error.WriteLine("Try tornvik --help.");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.Out.Write(DesktopOptions.HelpFor(args));
            return 0;
        }

        if (options.AnswersItself)
        {
            return options.Respond(Console.Out, Console.Error);
        }

        if (options.Measure)
        {
            // A null recording means the measurement is not recorded. RecordMachine is expected to
            // be set whenever Record is.
            var recording = options.Record
                ? new MeasureRecording(Path.Combine(options.DataDir ?? DesktopPaths.DataFolder(), RecordStore.FileName), options.RecordMachine!, options.ConfigDir ?? DesktopPaths.ConfigFolder())
                : null;
            return options.Link.Kind == LinkKind.Simulated
                ? MeasureCommand.Run(options.ScenarioPath!, options.Json, Console.Out, Console.Error, recording, options.Method)
                : MeasureCommand.RunOverLink(options.ScenarioPath!, options.Json, options.Link, options.SimControl, Console.Out, Console.Error, Console.In, recording, options.Method);
        }

        if (options.Report)
        {
            // The data folder is only read here: one that is not there is not made.
            var records = Path.Combine(options.DataDir ?? DesktopPaths.DataFolder(), RecordStore.FileName);
            return ReportCommand.Run(new ReportRequest(records, options.ReportJob, options.ReportMachine, options.ReportOut!, Console.Error) { Server = options.RecordsServer });
        }

        // Both stay null when the options need no scenario, and the window host is given those
        // nulls.
        Scenario? scenario = null;
        string? scenarioName = null;
        if (!options.NeedsNoScenario)
        {
            if (options.ScenarioPath is null)
            {
                scenario = ScenarioLoader.BuiltIn();
                scenarioName = ScenarioLoader.BuiltInName;
            }
            else if (ScenarioLoader.TryLoad(options.ScenarioPath, out scenario, out var scenarioError))
            {
                scenarioName = Path.GetFileName(options.ScenarioPath);
            }
            else
            {
                Console.Error.WriteLine("tornvik: " + scenarioError);
                return 2;
            }
        }

        // Checked only now, so that the console modes above also run where no window can be
        // opened.
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine($"tornvik: {problem}");
            return 3;
        }

        return new WindowHost(options, scenario, scenarioName).Run();
    }
}
