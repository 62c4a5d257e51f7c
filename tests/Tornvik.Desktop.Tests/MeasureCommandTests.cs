/*
 * Runs the built program's measure command as a child process and checks what a calling script
 * depends on: exit code, standard output and standard error. A run test starts the process through
 * ProgramProcess, waits for the exit code first and only then reads the two streams.
 * RepositoryRoot supplies the folder from which the relative scenario paths are found. Expected
 * numbers are the known misalignment of each scenario, so these tests cover the path from
 * simulated rig to printed result. The command line rules are tested in-process through
 * DesktopOptions.Parse, and the recording test also reopens the saved store to read the jobs back.
 */
using System.Text.Json;
using Tornvik.Desktop.Hosting;

namespace Tornvik.Desktop.Tests;

/// <summary>The headless measurement as a script runs it: the real program as a child process, without a display.</summary>
public sealed class MeasureCommandTests
{
    /// <summary>
    /// X11 programs look for DISPLAY and Wayland ones for WAYLAND_DISPLAY, so both have to be
    /// covered; with one left out, a run on a developer's desktop could still find a screen.
    /// </summary>
    private static readonly Dictionary<string, string?> NoDisplay = new() { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    [Fact]
    public void Measure_with_json_prints_the_whole_result_as_one_object()
    {
        using var p = ProgramProcess.Start(["measure", "--scenario", "scenarios/basic.json", "--json"], NoDisplay, RepositoryRoot());
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal("", p.Stderr);
        // Parse throws when anything follows the first JSON value, so a stray progress line on
        // standard output would fail here.
        using var json = JsonDocument.Parse(p.Stdout);
        var root = json.RootElement;
        Assert.Equal("mm", root.GetProperty("unit").GetString());
        var coupling = root.GetProperty("coupling");

        // basic.json: vertical 0.08 mm and 0.07 mm/100 mm, horizontal 0.04 mm and 0.01 mm/100 mm.
        foreach (var (key, truth, text) in new[] { ("verticalAngle", 0.07, "+0.07"), ("verticalOffset", 0.08, "+0.08"), ("horizontalAngle", 0.01, "+0.01"), ("horizontalOffset", 0.04, "+0.04") })
        {
            var v = coupling.GetProperty(key);
            // The tolerance is half of the last digit shown: for 0.08 it accepts 0.075 to 0.085.
            Assert.Equal(truth, v.GetProperty("value").GetDouble(), 0.005);
            Assert.Equal(text, v.GetProperty("text").GetString());
            Assert.Equal(("within tolerance", 1), (v.GetProperty("tolerance").GetString(), v.GetProperty("toleranceClass").GetInt32()));
        }

        var feet = root.GetProperty("feet");
        // A foot's height is the offset plus the angle times its distance from the coupling. The
        // front foot is 100 + 150 = 250 mm away, so 0.08 + 0.07 × 2.5 = 0.255; the rear is 300 mm
        // further, so 0.08 + 0.07 × 5.5 = 0.465, shown as +0.46.
        Assert.Equal(0.255, feet.GetProperty("frontVertical").GetProperty("value").GetDouble(), 0.005);
        Assert.Equal("+0.46", feet.GetProperty("rearVertical").GetProperty("text").GetString());
        var front = root.GetProperty("shims").GetProperty("front");
        // The foot stands too high, so the arrow is negative, meaning shims come out. The
        // thickness is a step near the foot value, 0.25 for 0.255, not the value itself.
        Assert.Equal(("0.25", -1), (front.GetProperty("text").GetString(), front.GetProperty("arrow").GetInt32()));
        // The comparison includes the order: the readings are listed as 9, 12, 3.
        Assert.Equal(["9", "12", "3"], root.GetProperty("captures").EnumerateArray().Select(c => c.GetProperty("position").GetString()));
    }

    [Fact]
    public void Measure_judges_the_result_against_the_scenarios_thermal_target_and_shims_to_it()
    {
        using var p = ProgramProcess.Start(["measure", "--scenario", "scenarios/thermal-target.json", "--json"], NoDisplay, RepositoryRoot());
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(60)));
        using var json = JsonDocument.Parse(p.Stdout);
        var target = json.RootElement.GetProperty("target");

        // The worked example's target, -0.07 mm and +0.04 mm/100 mm, which puts the motor's feet at
        // +0.09 and +0.21 mm; the rig stands at -0.02 mm and +0.06 mm/100 mm, so its feet read about
        // +0.22 and +0.40 mm, 0.13 and 0.19 mm above the target.
        Assert.Equal(-0.07, target.GetProperty("verticalOffset").GetProperty("target").GetDouble(), 6);
        // The text puts the measured value first and the target second. The feet here lie 400 and
        // 700 mm from the coupling: the target gives -0.07 + 0.04 × 4 = +0.09 at the front, the
        // rig -0.02 + 0.06 × 4 = +0.22.
        Assert.Equal("-0.02 mm, target -0.07", target.GetProperty("verticalOffset").GetProperty("text").GetString());
        Assert.Equal("+0.06 mm/100 mm, target +0.04", target.GetProperty("verticalAngle").GetProperty("text").GetString());
        // The shim corrects the difference from the target, not the foot value: 0.22 - 0.09 = 0.13
        // becomes 0.15 at the front, and 0.40 - 0.21 = 0.19 becomes 0.20 at the rear.
        Assert.Equal("remove 0.15 mm of shims", target.GetProperty("frontVertical").GetProperty("shims").GetString());
        Assert.Equal("remove 0.20 mm of shims", target.GetProperty("rearVertical").GetProperty("shims").GetString());
        Assert.Equal("move 0.04 mm towards 3 o'clock", target.GetProperty("rearHorizontal").GetProperty("move").GetString());
        // Aimed at zero the rear feet would lose twice as much.
        Assert.Equal("0.40", json.RootElement.GetProperty("shims").GetProperty("rear").GetProperty("text").GetString());
    }

    /// <summary>
    /// Without --json the result is a table for people. Only a few words and the angle unit are
    /// looked for, so the layout may change without breaking this test.
    /// </summary>
    [Theory]
    [InlineData("scenarios/workshop.json", "mils/inch")]
    [InlineData("scenarios/faults.json", "mm/100 mm")]
    public void Measure_prints_a_table_in_the_scenarios_unit(string scenario, string angleUnit)
    {
        using var p = ProgramProcess.Start(["measure", "--scenario", scenario], NoDisplay, RepositoryRoot());
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("vertical angle", p.Stdout, StringComparison.Ordinal);
        Assert.Contains(angleUnit, p.Stdout, StringComparison.Ordinal);
        Assert.Contains("rear foot", p.Stdout, StringComparison.Ordinal);
    }

    /// <summary>
    /// The exit code tells a script what stopped the run: 2 for a scenario that cannot be used, 4
    /// for no kit, 5 for the lasers, 6 for a reading that could not be taken. Changing a code
    /// breaks callers that branch on it.
    /// </summary>
    [Theory]
    [InlineData("scenarios/kit-lost.json", 4, "tornvik measure: no laser kit found within 60 s")]
    [InlineData("scenarios/out-of-range.json", 5, "tornvik measure: the lasers cannot be adjusted")]
    [InlineData("scenarios/spot-off.json", 6, "tornvik measure: the 12 o'clock reading could not be taken within 600 s: no laser hit on either sensor")]
    [InlineData("scenarios/missing.json", 2, "tornvik measure: scenarios/missing.json: (file): cannot be read: no such file")]
    public void A_measurement_that_cannot_complete_exits_with_its_code_and_one_line(string scenario, int code, string message)
    {
        using var p = ProgramProcess.Start(["measure", "--scenario", scenario, "--json"], NoDisplay, RepositoryRoot());
        // The messages speak of limits up to 600 s, yet the process must end within 60 s, so those
        // limits have to count simulated time and not the clock on the wall.
        Assert.Equal(code, p.WaitForExit(TimeSpan.FromSeconds(60)));
        // Even with --json a failed run leaves standard output empty, so a script never parses
        // half a result.
        Assert.Equal("", p.Stdout);
        // Dropping empty entries removes the piece after the final line break; without that a
        // single line would count as two.
        var line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("surrogate.json", "{ \"kit\": { \"pairCode\": \"\\ud800\" }, \"rig\": { \"distances\": { \"s2m\": 400, \"c2m\": 100, \"m2f\": 150, \"f2f\": 300 } } }", "kit.pairCode: is not valid text")]
    [InlineData("empty.json", "", "(file): the file is empty")]
    [InlineData("twice.json", "{ \"seed\": 1, \"seed\": 2 }", "seed: given twice")]
    [InlineData("huge.json", "{ \"rig\": { \"distances\": { \"s2m\": 1e308 } } }", "rig.distances.s2m: must be at most 9999 (got 1e308)")]
    [InlineData("", null, "(file): is a folder")]
    public void A_scenario_file_that_cannot_be_used_exits_2_with_one_line(string name, string? content, string message)
    {
        // The new GUID keeps the rows out of each other's folders. An empty name adds nothing to
        // the path, so in the last row the path is the folder itself.
        var path = Path.Combine(ProgramProcess.Folder, "measure-" + Guid.NewGuid().ToString("N"), name);
        // With null content the path itself is created as a folder; otherwise only its parent is,
        // ready for the file.
        Directory.CreateDirectory(content is null ? path : Path.GetDirectoryName(path)!);
        if (content is not null)
        {
            File.WriteAllText(path, content);
        }

        using var p = ProgramProcess.Start(["measure", "--scenario", path], NoDisplay);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal("", p.Stdout);
        var line = Assert.Single(p.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The path is expected back exactly as it was given, followed by the place in the file and
        // the reason.
        Assert.StartsWith("tornvik measure: " + path + ": " + message, line, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new[] { "measure" }, "measure needs --scenario FILE")]
    [InlineData(new[] { "--json" }, "--json goes with measure")]
    [InlineData(new[] { "measure", "--scenario" }, "--scenario needs a value")]
    [InlineData(new[] { "measure", "--scenario", "a.json", "--record" }, "measure --record needs --machine NAME")]
    [InlineData(new[] { "measure", "--scenario", "a.json", "--machine", "P-1" }, "--machine goes with --record")]
    [InlineData(new[] { "measure", "--scenario", "a.json", "--record", "--machine", "  " }, "--machine takes a name of 1 to 40 characters")]
    [InlineData(new[] { "measure", "--scenario", "a.json", "--method", "spiral" }, "--method takes clock, free or sweep")]
    public void The_measure_command_line_is_checked(string[] args, string error)
    {
        // A rejected command line gives null and puts the reason in the out parameter. The whole
        // message is compared, so rewording one means changing its row.
        Assert.Null(DesktopOptions.Parse(args, out var message));
        Assert.Equal(error, message);
    }

    [Fact]
    public void The_measure_command_line_is_read()
    {
        var o = DesktopOptions.Parse(["measure", "--scenario", "a.json", "--json"], out _)!;
        Assert.Equal((true, "a.json", true), (o.Measure, o.ScenarioPath, o.Json));
        // Without --method the option stays null instead of naming a default, so later code can
        // tell that no choice was made.
        Assert.Null(o.Method);
        Assert.Equal(Engine.Methods.MeasurementMethod.Sweep, DesktopOptions.Parse(["measure", "--scenario", "a.json", "--method", "sweep"], out _)!.Method);
    }

    // On shafts that turn 70°: the clock method cannot reach 9 o'clock and says so; free angles and a sweep measure the truth.
    [Theory]
    [InlineData("clock", 6)]
    [InlineData("free", 0)]
    [InlineData("sweep", 0)]
    public void Measure_takes_the_method_from_the_command_line(string method, int code)
    {
        using var p = ProgramProcess.Start(["measure", "--scenario", "scenarios/limited-70.json", "--json", "--method", method], NoDisplay, RepositoryRoot());
        Assert.Equal(code, p.WaitForExit(TimeSpan.FromSeconds(60)));
        if (code != 0)
        {
            // The 70° of travel lie evenly around 12 o'clock, 35° to each side, so 9 o'clock at
            // 90° is out of reach.
            Assert.StartsWith("tornvik measure: the shafts could not be turned to 9 o'clock: the shafts stop at -35\u00b0", p.Stderr, StringComparison.Ordinal);
            return;
        }

        using var json = JsonDocument.Parse(p.Stdout);
        var readings = json.RootElement.GetProperty("readings");
        Assert.Equal(method, readings.GetProperty("method").GetString());
        var uncertainty = readings.GetProperty("uncertaintyMm").GetDouble();
        // The reported uncertainty becomes the tolerance of the two checks below, so it is bounded
        // first: a huge value would let a wrong offset pass, and zero would claim a perfect
        // reading.
        Assert.InRange(uncertainty, 0.001, 0.02);
        Assert.False(readings.GetProperty("tooCloseForTolerance").GetBoolean());
        // limited-70.json: vertical offset 0.08 mm, horizontal 0.04 mm.
        var coupling = json.RootElement.GetProperty("coupling");
        Assert.Equal(0.08, coupling.GetProperty("verticalOffset").GetProperty("value").GetDouble(), uncertainty);
        Assert.Equal(0.04, coupling.GetProperty("horizontalOffset").GetProperty("value").GetDouble(), uncertainty);
    }

    [Fact]
    public void Measure_with_record_saves_a_job_of_the_machine_as_the_window_does_and_without_it_nothing()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "measure-record-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(folder, "data");
        var config = Directory.CreateDirectory(Path.Combine(folder, "config")).FullName;
        // The technician's name is taken from the settings and not from the command line; it is
        // expected again in the saved job.
        File.WriteAllText(Path.Combine(config, "settings.json"), """{ "key_technician": "C. Berg" }""");
        var records = Path.Combine(data, Records.RecordStore.FileName);

        using (var p = ProgramProcess.Start(["measure", "--scenario", "scenarios/basic.json", "--data-dir", data, "--config-dir", config], NoDisplay, RepositoryRoot()))
        {
            Assert.Equal((0, ""), (p.WaitForExit(TimeSpan.FromSeconds(60)), p.Stderr));
        }

        // This has to come before the recording runs, which create the file.
        Assert.False(File.Exists(records));

        // Two runs into the same store show that the job number counts up and that the second run
        // finds the machine by its name instead of adding another.
        for (var n = 1; n <= 2; n++)
        {
            using var p = ProgramProcess.Start(["measure", "--scenario", "scenarios/basic.json", "--json", "--record", "--machine", "P-101 feed pump", "--data-dir", data, "--config-dir", config], NoDisplay, RepositoryRoot());
            Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(60)));
            using var json = JsonDocument.Parse(p.Stdout);
            // The note about the saved job goes to standard error, which leaves standard output as
            // pure JSON.
            Assert.Equal($"tornvik measure: saved as job {n} in {records}", p.Stderr.Trim());
        }

        var time = TimeProvider.System;
        using var store = Records.RecordStore.Open(records, time, new Platform.Logging.Log(time), Records.RecordOpenMode.ExistingOnly).Store!;
        var machine = Assert.Single(store.ListMachines());
        Assert.Equal(("P-101 feed pump", 2), (machine.Machine.Name, machine.JobCount));
        var job = store.ReadJob(2)!;
        Assert.Equal(("C. Berg", "K7Q2", false), (job.Technician, job.KitPairCode, job.Inch));
        Assert.Equal(new Records.MachineDistances(400, 100, 150, 300), job.Distances);
        // basic.json: 0.08 mm and 0.07 mm/100 mm vertical, 0.04 mm and 0.01 mm/100 mm horizontal, all within the standard tolerance.
        Assert.Equal(0.08, job.AsFound.VerticalOffset, 0.005);
        // The store keeps the angle as a plain ratio: 0.07 mm per 100 mm is 0.0007, and the
        // tolerance shrinks by the same factor of 100.
        Assert.Equal(0.0007, job.AsFound.VerticalAngle, 0.00005);
        Assert.Equal(0.04, job.AsFound.HorizontalOffset, 0.005);
        Assert.Equal(new Tolerances.ToleranceClasses(1, 1, 1, 1), job.AsFound.Classes);
        Assert.Equal(new Records.ShimSuggestion(0.25f, -1, 0.45f, -1), job.Shims);
        // A single measurement fills in the as-found state only.
        Assert.Null(job.AsLeft);
    }

    /// <summary>
    /// Climbs from the folder of the test assembly until one holds the solution file. Above the top
    /// folder Parent is null, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d is not null && !File.Exists(Path.Combine(d.FullName, "Tornvik.slnx")))
        {
            d = d.Parent;
        }

        return d?.FullName ?? throw new InvalidOperationException("repository root not found");
    }
}
