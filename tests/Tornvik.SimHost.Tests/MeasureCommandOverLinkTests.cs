/*
 * Runs the measure command of tornvik.dll as a child process, first on its in-process kit and then
 * over TCP against a tornvik-sim started on the same scenario, and compares what the two runs
 * print. The in-process run supplies the expected text, so no result values are written down here.
 * Both tests launch the command through Tornvik, which is TornvikAnswering with nothing typed on
 * standard input.
 */
using System.Diagnostics;

namespace Tornvik.SimHost.Tests;

/// <summary><c>tornvik measure --link</c> as a script runs it, against tornvik-sim.</summary>
public sealed class MeasureCommandOverLinkTests
{
    [Fact]
    public void Measure_over_the_link_prints_the_same_result_as_on_the_kit_inside_the_program()
    {
        var file = SimProcess.Scenario("basic.json");
        var (inside, insideErr, insideCode) = Tornvik("measure", "--scenario", file);
        Assert.True(insideCode == 0, insideErr);

        // The base port and the one after it serve the two sensors, and base + 2 is the control
        // port through which the command turns the simulated shafts itself.
        var port = SimProcess.FreeBasePort();
        using var sim = SimProcess.Start(port, file);
        var (over, overErr, overCode) = Tornvik(
            "measure", "--scenario", file, "--link", $"tcp:127.0.0.1:{port},127.0.0.1:{port + 1}", "--sim-control", $"127.0.0.1:{port + 2}");
        Assert.True(overCode == 0, overErr + "\n" + sim.Stderr);

        // The first line tells how long it took; the result after it is the same.
        Assert.Equal(inside.Split('\n')[1..], over.Split('\n')[1..]);
    }

    [Fact]
    public void A_scenario_whose_middle_reading_is_at_6_oclock_is_turned_and_asked_for_there()
    {
        var file = SimProcess.Scenario("obstruction.json");
        var (inside, insideErr, insideCode) = Tornvik("measure", "--scenario", file);
        Assert.True(insideCode == 0, insideErr);

        var port = SimProcess.FreeBasePort();
        using var sim = SimProcess.Start(port, file);
        var link = $"tcp:127.0.0.1:{port},127.0.0.1:{port + 1}";
        var (over, overErr, overCode) = Tornvik("measure", "--scenario", file, "--link", link, "--sim-control", $"127.0.0.1:{port + 2}");
        Assert.True(overCode == 0, overErr + "\n" + sim.Stderr);
        Assert.Equal(inside.Split('\n')[1..], over.Split('\n')[1..]);

        // Without the control port the technician is asked, for the same three positions.
        var (_, asked, _) = TornvikAnswering("\n\n\n", "measure", "--scenario", file, "--link", link);
        // Each prompt ends in the separator, so splitting leaves one piece per prompt plus a tail.
        // A piece may carry other text before its prompt, which the cut at the last "Turn the
        // shafts" removes; a piece without a prompt is kept whole by Max(0, -1) and then dropped
        // by the filter.
        Assert.Equal(
            ["Turn the shafts to 9 o'clock", "Turn the shafts to 6 o'clock", "Turn the shafts to 3 o'clock"],
            asked.Split(" and press Enter: ").Select(p => p[Math.Max(0, p.LastIndexOf("Turn the shafts", StringComparison.Ordinal))..]).Where(p => p.StartsWith("Turn", StringComparison.Ordinal)));
    }

    private static (string Output, string Error, int Code) Tornvik(params string[] args) => TornvikAnswering(null, args);

    // With standard input: null closes it at once, else the lines typed.
    private static (string Output, string Error, int Code) TornvikAnswering(string? input, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tornvik.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        if (input is not null)
        {
            p.StandardInput.Write(input);
        }

        // End of input follows whatever was typed, so a prompt beyond the supplied lines reads the
        // end instead of waiting for a person.
        p.StandardInput.Close();
        // Both pipes are drained at the same time and before the wait: a child that fills a pipe
        // nobody reads would block and never exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            // The kill also ends the error stream, which lets error.Result on the next line
            // complete.
            p.Kill(entireProcessTree: true);
            Assert.Fail("tornvik measure did not finish: " + error.Result);
        }

        p.WaitForExit();
        return (output.Result, error.Result, p.ExitCode);
    }
}
