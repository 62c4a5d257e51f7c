using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Tornvik.Engine.Methods;
using Tornvik.Link.Streams;

namespace Tornvik.Desktop.Hosting;

/// <summary>The program's command line: the window's options, and the <c>measure</c> and <c>report</c> commands.</summary>
public sealed class DesktopOptions
{
    public const string Description = """
        Tornvik: laser shaft alignment. Opens the window on the simulated laser kit (the default), or on a
        real kit with --link.

        A real kit on Linux: each sensor is a Bluetooth serial port. Pair both sensors once
        (bluetoothctl: scan on, pair ADDRESS, trust ADDRESS), bind each to a port with
          sudo rfcomm bind 0 STATIONARY-SENSOR-ADDRESS
          sudo rfcomm bind 1 MOVABLE-SENSOR-ADDRESS
        and give tornvik --link serial:/dev/rfcomm0,/dev/rfcomm1. The ports belong to the dialout group:
        add yourself with sudo usermod -aG dialout $USER and log in again. On Windows, give the two COM
        ports of the paired sensors (serial:COM5,COM6). Sensors behind a serial-to-network bridge, or the
        simulated kit's own process (tornvik-sim), are reached with --link tcp:HOST:PORT,HOST:PORT.
        """;

    /// <summary>
    /// The same 1280 stands as the fallback of --width. Parse overwrites this one on a normal line,
    /// so it is seen only in the options returned for --help; change both together.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>
    /// An absolute path, or null when the option was not given; DesktopServices then takes the
    /// folder from DesktopPaths.
    /// </summary>
    public string? ConfigDir { get; private set; }

    public string? DataDir { get; private set; }

    /// <summary>
    /// Made absolute while parsing, so a later change of the working folder does not move the
    /// picture.
    /// </summary>
    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Counts from 1 and includes the captured frame: with 3, the window draws two frames and asks
    /// for the capture while drawing the third.
    /// </summary>
    public int ScreenshotAfterFrames { get; private set; } = 3;

    /// <summary>
    /// When true, the other values are just their initial ones, so a caller has to test this before
    /// using them.
    /// </summary>
    public bool ShowHelp { get; private set; }

    /// <summary>
    /// The command line asks the parser itself for an answer (shell completion through
    /// <c>[suggest]</c>, <c>--version</c>): <see cref="Respond"/> gives it, and nothing else runs.
    /// </summary>
    public bool AnswersItself => _answer is not null;

    public bool Demo { get; private set; }

    /// <summary>The window shows the kit monitor.</summary>
    public bool Monitor { get; private set; }

    /// <summary>The camera-view tour was asked for: the folder its pictures go into.</summary>
    public string? ViewsFolder { get; private set; }

    /// <summary>The window shows a scene of its own rather than the simulated kit.</summary>
    public bool NeedsNoScenario => Demo || ViewsFolder is not null;

    /// <summary>
    /// Zero means no measurement and the window runs its usual loop. The command line accepts only
    /// 1 and up, so zero comes from leaving the option out.
    /// </summary>
    public int FrameStatsFrames { get; private set; }

    /// <summary>The program drives itself through a measurement to the live alignment screen.</summary>
    public bool DriveToAlignment { get; private set; }

    /// <summary>The headless measurement command was asked for.</summary>
    public bool Measure { get; private set; }

    /// <summary>The scenario file of the simulated kit (over a stream link: the distances and unit of the set-up).</summary>
    public string? ScenarioPath { get; private set; }

    /// <summary>The measurement's result as JSON.</summary>
    public bool Json { get; private set; }

    /// <summary>measure --method: how the readings are taken, in place of the scenario's method; null keeps it.</summary>
    public MeasurementMethod? Method { get; private set; }

    /// <summary>The measurement is saved as a job in the data folder's records (<c>measure --record</c>).</summary>
    public bool Record { get; private set; }

    /// <summary>The machine a recorded measurement is saved for (<c>measure --machine</c>).</summary>
    public string? RecordMachine { get; private set; }

    /// <summary>The report command was asked for.</summary>
    public bool Report { get; private set; }

    /// <summary>The report's job number (<c>--job</c>).</summary>
    public long? ReportJob { get; private set; }

    /// <summary>The machine whose latest job is reported (<c>--machine</c>).</summary>
    public string? ReportMachine { get; private set; }

    /// <summary>The PDF file the report is written to (<c>--out</c>).</summary>
    public string? ReportOut { get; private set; }

    /// <summary>The plant's shared records server (<c>--records</c>), or null: the window's chosen one, and the report's local file.</summary>
    public Records.Plant.PlantAddress? RecordsServer { get; private set; }

    /// <summary>The link to the kit; the simulated kit in the program unless told otherwise.</summary>
    public LinkTarget Link { get; private set; } = LinkTarget.Simulated;

    /// <summary>The control port of a tornvik-sim process, which turns its shafts during a measurement over a stream link.</summary>
    public string? SimControl { get; private set; }

    private ParseResult? _answer;

    /// <summary>
    /// Parses <paramref name="args"/>; on a mistake returns null and says why in
    /// <paramref name="error"/>. With --help the options say so and carry nothing else.
    /// </summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Count == 0)
        {
            // Started from the menu: every default, without building the parser, which the
            // window's first frame would otherwise wait for.
            error = null;
            return new DesktopOptions();
        }

        return ParseLine(args, out error);
    }

    /// <summary>What the parser makes of <paramref name="args"/>; <see cref="Parse"/> without its shortcut.</summary>
    internal static DesktopOptions? ParseLine(IReadOnlyList<string> args, out string? error)
    {
        var cli = new CommandLine();
        ParseResult result;
        try
        {
            result = cli.Root.Parse(args);
        }
        catch (Exception e) when (e is ArgumentException or IOException or UnauthorizedAccessException)
        {
            // The parser reads "@FILE" as a response file, and a name the file system cannot
            // take (a NUL in it) or cannot read (a folder) throws there instead of being reported.
            error = "not a valid response file name (@FILE): " + e.Message;
            return null;
        }

        error = null;
        if (result.Action is HelpAction)
        {
            return new DesktopOptions { ShowHelp = true };
        }

        if (result.Errors.Count > 0)
        {
            error = result.Errors[0].Message;
            return null;
        }

        if (result.Action is not null && result.Action != result.CommandResult.Command.Action)
        {
            // A directive or --version: the values were not read and validated, so none is taken.
            return new DesktopOptions { _answer = result };
        }

        var measure = result.CommandResult.Command == cli.Measure;
        var report = result.CommandResult.Command == cli.Report;

        // The program's own options before the measure or report command are not validated with
        // it: an empty path there would reach Path.GetFullPath, which throws on one.
        foreach (var path in (ReadOnlySpan<Option<string?>>)[cli.ConfigDir, cli.DataDir, cli.Screenshot, cli.Views])
        {
            if (result.GetValue(path) is { Length: 0 })
            {
                error = path.Name + " needs a value";
                return null;
            }
        }

        var o = new DesktopOptions
        {
            Width = result.GetValue(cli.Width),
            Height = result.GetValue(cli.Height),
            ConfigDir = FullPath(result.GetValue(cli.ConfigDir)),
            DataDir = FullPath(result.GetValue(cli.DataDir)),
            ScreenshotPath = FullPath(result.GetValue(cli.Screenshot)),
            ScreenshotAfterFrames = result.GetValue(cli.ScreenshotAfter),
            Demo = result.GetValue(cli.Demo),
            Monitor = result.GetValue(cli.Monitor),
            ViewsFolder = FullPath(result.GetValue(cli.Views)),
            FrameStatsFrames = result.GetValue(cli.FrameStats),
            DriveToAlignment = result.GetValue(cli.DriveToAlignment),
            Measure = measure,
            ScenarioPath = measure ? result.GetValue(cli.MeasureScenario) : result.GetValue(cli.Scenario),
            Json = measure && result.GetValue(cli.Json),
            Method = measure ? result.GetValue(cli.Method) : null,
            Link = (measure ? result.GetValue(cli.MeasureLink) : result.GetValue(cli.Link)) ?? LinkTarget.Simulated,
            SimControl = measure ? result.GetValue(cli.SimControl) : null,
            Record = measure && result.GetValue(cli.Record),
            RecordMachine = measure ? result.GetValue(cli.MeasureMachine) : null,
            Report = report,
            ReportJob = report ? result.GetValue(cli.ReportJob) : null,
            ReportMachine = report ? result.GetValue(cli.ReportMachine) : null,
            ReportOut = report ? result.GetValue(cli.ReportOut) : null,
            RecordsServer = result.GetValue(cli.Records) is { } records ? Records.Plant.PlantAddress.Parse(records).Address : null,
        };
        if (o.DriveToAlignment && o.Link.Kind != LinkKind.Simulated)
        {
            // It turns the shafts and shims the motor itself, which only the simulated rig allows.
            error = "--drive-to-alignment runs on the simulated kit, not over --link";
            return null;
        }

        return o;
    }

    /// <summary>Writes the parser's own answer (<see cref="AnswersItself"/>) and returns its exit code.</summary>
    public int Respond(TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (_answer is null)
        {
            throw new InvalidOperationException("The command line asks for no answer of its own.");
        }

        return _answer.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>The generated help of the command line <paramref name="args"/> asks about (the program's, or measure's).</summary>
    public static string HelpFor(IReadOnlyList<string> args)
    {
        // The command word is looked for anywhere in the arguments, and measure wins over report.
        // The rest of the line is dropped: "measure --json --help" becomes "measure --help", so
        // other mistakes on the line cannot get in the way of the help.
        var cli = new CommandLine();
        using var output = new StringWriter();
        var asked = args.Contains("measure") ? ["measure", "--help"] : args.Contains("report") ? ["report", "--help"] : new[] { "--help" };
        // The output goes to the writer instead of the console, so the caller decides where the
        // text is printed.
        cli.Root.Parse(asked).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString();
    }

    private static Option<MeasurementMethod?> MethodOption()
    {
        var option = new Option<MeasurementMethod?>("--method")
        {
            Description = "how the readings are taken: clock (9, 12 and 3 o'clock), free (three readings at any angles at least 20\u00b0 apart) or sweep (turning the shafts through the arc they allow); default: the scenario's \"method\", else clock",
            HelpName = "clock|free|sweep",
            CustomParser = r => r.Tokens is [var t] && t.Value switch { "clock" => MeasurementMethod.Clock, "free" => MeasurementMethod.Free, "sweep" => MeasurementMethod.Sweep, _ => (MeasurementMethod?)null } is { } m
                ? m
                : Fail(r),
        };
        return option;

        static MeasurementMethod? Fail(System.CommandLine.Parsing.ArgumentResult r)
        {
            r.AddError("--method takes clock, free or sweep");
            return null;
        }
    }

    /// <summary>
    /// Resolves against the working folder of the moment. GetFullPath throws on an empty path or
    /// one with a NUL, which is why Text has a validator for both and Parse returns on errors
    /// before it copies the paths.
    /// </summary>
    private static string? FullPath(string? path) => path is null ? null : Path.GetFullPath(path);

    /// <summary>The options and the measure command, as System.CommandLine symbols.</summary>
    private sealed class CommandLine
    {
        public CommandLine()
        {
            Measure = new Command("measure", """
                Runs a whole measurement headless (no display needed) and prints the result; --json prints it as one
                JSON object. On the simulated kit of the scenario by default; with --link over a real kit or tornvik-sim,
                with the scenario's distances and unit, and the shafts turned through tornvik-sim's control port
                (--sim-control) or by you when asked. Exit code 0 on a complete measurement; 2 for a bad command line or
                scenario file, 4 when the kit cannot be found or does not answer, 5 when the lasers cannot be adjusted, 6 when a reading
                cannot be taken, 7 when the result cannot be saved in the records (--record).
                """)
            {
                MeasureScenario,
                Json,
                MeasureLink,
                SimControl,
                Record,
                MeasureMachine,
                Method,
            };
            Measure.Validators.Add(r =>
            {
                if (r.GetResult(MeasureScenario) is null)
                {
                    r.AddError("measure needs --scenario FILE");
                }

                var record = r.GetResult(Record)?.GetValueOrDefault<bool>() ?? false;
                var machine = r.GetResult(MeasureMachine) is { Tokens: [.., var last] } ? last.Value : null;
                if (record && machine is null)
                {
                    r.AddError("measure --record needs --machine NAME");
                }
                else if (!record && machine is not null)
                {
                    r.AddError("--machine goes with --record");
                }
                else if (machine is not null && machine.Trim().Length is 0 or > Ui.Main.MaxMachineNameLength)
                {
                    r.AddError($"--machine takes a name of 1 to {Ui.Main.MaxMachineNameLength} characters");
                }
            });
            Report = new Command("report", """
                Writes the PDF report of a job from the machine records in the data folder (--data-dir), or on the
                plant's server with --records postgresql://HOST/DB?user=NAME: the job
                numbered --job, or the latest job of the machine named --machine (either, not both). The records are
                read, never changed. Exit code 0 when the report is written; 2 for a bad command line, 3 when the
                records cannot be opened, 4 when there is no such job, machine or job of that machine, 5 when the
                report cannot be written.
                """)
            {
                ReportJob,
                ReportMachine,
                ReportOut,
            };
            Report.Validators.Add(r =>
            {
                if (r.GetResult(ReportOut) is null)
                {
                    r.AddError("report needs --out FILE.pdf");
                }
            });
            Root = new RootCommand(Description)
            {
                Width, Height, ConfigDir, DataDir, Screenshot, ScreenshotAfter, Scenario, Demo, Monitor, Views, FrameStats, DriveToAlignment, Link, JsonOutsideMeasure, Measure, Report, Records,
            };

            // The program itself runs without a command; Program does the work once the line is read.
            Root.SetAction(_ => 0);
            Measure.SetAction(_ => 0);
            Report.SetAction(_ => 0);
        }

        public RootCommand Root { get; }

        public Command Measure { get; }

        public Command Report { get; }

        /// <summary>
        /// Nullable, so that "no --job given" stays distinct from a number.
        /// </summary>
        public Option<long?> ReportJob { get; } = JobNumber();

        public Option<string?> ReportMachine { get; } = Text("--machine", "NAME", "the machine whose latest job is reported");

        public Option<bool> Record { get; } = new("--record") { Description = "save the result as a job of --machine in the records of the data folder (--data-dir), as the window does" };

        public Option<string?> MeasureMachine { get; } = Text("--machine", "NAME", "the machine the recorded job belongs to (with --record)");

        public Option<string?> ReportOut { get; } = Text("--out", "FILE.pdf", "the PDF file to write (replaced whole, or not at all)");

        public Option<int> Width { get; } = Whole("--width", "window width in pixels", 1280, 16, 16384);

        public Option<int> Height { get; } = Whole("--height", "window height in pixels", 720, 16, 16384);

        /// <summary>
        /// Recursive, so it is also accepted after a command, as in "report --config-dir DIR"; the
        /// options without it belong to the one command that lists them.
        /// </summary>
        public Option<string?> ConfigDir { get; } = Text("--config-dir", "DIR", "folder of the settings file (default: the user's config folder)", recursive: true);

        public Option<string?> Records { get; } = RecordsServer();

        public Option<string?> DataDir { get; } = Text("--data-dir", "DIR", "folder of the log, screenshots and machine records (default: the user's data folder)", recursive: true);

        public Option<string?> Screenshot { get; } = Text("--screenshot", "FILE", "after --screenshot-after frames, save what is drawn to FILE and exit");

        public Option<int> ScreenshotAfter { get; } = Whole("--screenshot-after", "frames to draw before the screenshot", 3, 1, 1_000_000);

        public Option<string?> Scenario { get; } = Text("--scenario", "FILE", "the simulated kit's scenario file (default: scenarios/basic.json, built into the program); over a stream link, the set-up's distances");

        /// <summary>
        /// A symbol apart from Scenario although the name is the same: it has its own help text,
        /// and measure's validator sees only a --scenario given after the word measure.
        /// </summary>
        public Option<string?> MeasureScenario { get; } = Text("--scenario", "FILE", "the scenario file: the simulated kit, or over a stream link the set-up's distances and unit");

        public Option<bool> Demo { get; } = new("--demo") { Description = "show the widget and renderer demo scene instead of the program" };

        public Option<bool> Monitor { get; } = new("--monitor") { Description = "the window shows the kit monitor: what the engine reads from the kit, live" };

        public Option<string?> Views { get; } = Text("--views", "DIR", "glide the camera through the start, distance and machine-name views, save a picture of each settled view into DIR, and exit");

        /// <summary>
        /// The fallback 0 lies below the minimum 1 on purpose of the check: defaults do not pass
        /// through the range test, so 0 marks "not given" and a typed 0 is refused.
        /// </summary>
        public Option<int> FrameStats { get; } = Whole("--frame-stats", "draw N frames as fast as possible, print frame times and managed allocations per frame beside those of an empty loop, and exit", 0, 1, 10_000_000);

        public Option<bool> DriveToAlignment { get; } = new("--drive-to-alignment") { Description = "the program takes itself through a measurement on the simulated kit to the live alignment screen (with --frame-stats: measured there)" };

        public Option<LinkTarget?> Link { get; } = LinkOption();

        public Option<LinkTarget?> MeasureLink { get; } = LinkOption();

        public Option<bool> Json { get; } = new("--json") { Description = "print the result as one JSON object" };

        public Option<MeasurementMethod?> Method { get; } = MethodOption();

        // --json belongs to measure; given to the window it is refused with a reason.
        public Option<bool> JsonOutsideMeasure { get; } = JsonRefused();

        public Option<string?> SimControl { get; } = Text("--sim-control", "HOST:PORT", "tornvik-sim's control port (its base port + 2): the measurement turns the simulated shafts itself");

        private static Option<long?> JobNumber()
        {
            // ZeroOrMore lets a missing or repeated value reach the parser below, which gives its
            // own message for the first and takes the last of several: "--job 4 --job 7" means 7.
            var o = new Option<long?>("--job")
            {
                HelpName = "ID",
                Description = "the job's number in the records",
                Arity = ArgumentArity.ZeroOrMore,
            };
            o.CustomParser = r =>
            {
                if (r.Tokens.Count == 0)
                {
                    r.AddError("--job needs a value");
                    return null;
                }

                var text = r.Tokens[^1].Value;
                // NumberStyles.None allows digits only, so "-1", "+7" and "1,000" fail, as does a
                // number too large for a long. Zero parses but is stopped by the lower bound.
                if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < 1)
                {
                    r.AddError($"--job takes a job number from 1 up, not \"{text}\"");
                    return null;
                }

                return v;
            };
            return o;
        }

        private static Option<bool> JsonRefused()
        {
            var o = new Option<bool>("--json") { Hidden = true };
            o.Validators.Add(r =>
            {
                // An implicit result is one the parser supplied for an option that was not typed;
                // refusing it too would reject lines that never mention --json.
                if (!r.Implicit)
                {
                    r.AddError("--json goes with measure");
                }
            });
            return o;
        }

        /// <summary>
        /// Each call makes a new symbol, one for the window and one for measure, with the same
        /// rules.
        /// </summary>
        private static Option<LinkTarget?> LinkOption() => new("--link")
        {
            HelpName = "sim|tcp:HOST:PORT,HOST:PORT|serial:DEV,DEV[@BAUD]",
            Description = "the link to the kit: the simulated kit in the program (sim, the default), two TCP connections, or two "
                + "serial ports (8N1, 115200 baud unless @BAUD); the stationary sensor's first, the movable sensor's second",
            Arity = ArgumentArity.ZeroOrMore,
            CustomParser = r =>
            {
                var text = r.Tokens.Count > 0 ? r.Tokens[^1].Value : "";
                if (LinkTarget.TryParse(text, out var link, out var problem))
                {
                    return link;
                }

                // The null returned beside the error does not turn into the simulated link,
                // because Parse stops at the error before it applies that default.
                r.AddError("--link: " + problem);
                return null;
            },
        };

        // The plant's server; the password is never on the command line (it would be in the shell's
        // history and the process list), so an address holding one is refused without repeating it.
        private static Option<string?> RecordsServer()
        {
            var o = Text(
                "--records",
                "postgresql://HOST[:PORT]/DB?user=NAME",
                "the plant's shared records server (PostgreSQL; sslmode=require to refuse one without TLS): the window syncs its jobs there, report reads from it. The password comes from ~/.pgpass or PGPASSWORD",
                recursive: true);
            o.Validators.Add(r =>
            {
                if (r.Tokens.Count > 0 && r.Tokens[^1].Value.Length > 0 && Tornvik.Records.Plant.PlantAddress.Parse(r.Tokens[^1].Value).Problem is { } problem)
                {
                    r.AddError("--records: " + problem);
                }
            });
            return o;
        }

        private static Option<string?> Text(string name, string helpName, string description, bool recursive = false)
        {
            // Given twice, the last one counts, as a wrapper script's defaults followed by the user's own.
            var o = new Option<string?>(name)
            {
                HelpName = helpName,
                Description = description,
                Recursive = recursive,
                Arity = ArgumentArity.ZeroOrMore,
                CustomParser = r => r.Tokens.Count == 0 ? null : r.Tokens[^1].Value,
            };
            // Reports what the parser above lets through: it returns null for a missing value
            // without an error of its own.
            o.Validators.Add(r =>
            {
                if (r.Tokens.Count == 0 || r.Tokens[^1].Value.Length == 0)
                {
                    r.AddError($"{name} needs a value");
                }
                else if (r.Tokens[^1].Value.Contains('\0', StringComparison.Ordinal))
                {
                    // No file name or address holds one, and the path functions throw on it.
                    r.AddError($"{name}: contains a NUL character");
                }
            });
            return o;
        }

        /// <summary>
        /// Both bounds are inclusive, and the fallback is not checked against them.
        /// </summary>
        private static Option<int> Whole(string name, string description, int fallback, int min, int max)
        {
            var o = new Option<int>(name)
            {
                HelpName = "N",
                Description = description,
                DefaultValueFactory = _ => fallback,
                Arity = ArgumentArity.ZeroOrMore,
            };
            o.CustomParser = r =>
            {
                if (r.Tokens.Count == 0)
                {
                    // No error is added here, since the validator below reports the missing value.
                    return fallback;
                }

                var text = r.Tokens[^1].Value;
                // For --width, 16 and 16384 pass while 15 and 16385 are refused. Signs, spaces and
                // numbers beyond int fail in TryParse and get the same message.
                if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v) || v < min || v > max)
                {
                    r.AddError($"{name} takes a whole number from {min} to {max}, not \"{text}\"");
                    return fallback;
                }

                return v;
            };
            o.Validators.Add(r =>
            {
                // A default has no tokens either, so without the Implicit test leaving the option
                // out would count as an error.
                if (!r.Implicit && r.Tokens.Count == 0)
                {
                    r.AddError($"{name} needs a value");
                }
            });
            return o;
        }
    }
}
