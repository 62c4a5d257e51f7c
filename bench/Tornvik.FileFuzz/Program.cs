/*
 * Fuzzes the settings store and the scenario loader, one after the other, with inputs from a
 * seeded Mutator. Main reads the options, gathers the seed files and calls Run once for each kind;
 * Run hands every input to SettingsCase or ScenarioCase, which return null when all is well or a
 * text naming the broken promise. Exceptions that escape a case are counted by Run, and a watchdog
 * thread ends the process when one input takes too long. Failing inputs are kept on disk, and the
 * exit code is 0 for no findings, 1 for findings, 2 for bad arguments or no scenarios, 3 for a
 * hang.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;
using Tornvik.Simulation.Scenarios;
using Tornvik.Workflow;

namespace Tornvik.FileFuzz;

/// <summary>
/// Feeds random and damaged settings files to the settings store and random and damaged scenario
/// files to the scenario loader, and counts what goes wrong: an exception the caller is not
/// promised, a broken promise (more than one warning, a message over two lines), or a hang.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Compared with the running time of a single input, not of the whole run.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    /// <summary>Inputs read whole: a settings file without a warning, a scenario the loader accepted.</summary>
    private static int _accepted;

    /// <summary>
    /// Settings and scenarios must run in turn, not side by side, because both cases count into the
    /// static _accepted.
    /// </summary>
    private static int Main(string[] args)
    {
        var inputs = 100_000;
        var seed = 11;
        var scenarioFolder = "scenarios";
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard needs a value after the option, and ++i consumes it. With "--inputs"
                // as the last argument the guard fails, so the default case prints the usage and
                // returns 2.
                case "--inputs" when i + 1 < args.Length: inputs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--scenarios" when i + 1 < args.Length: scenarioFolder = args[++i]; break;
                default:
                    Console.Error.WriteLine("usage: Tornvik.FileFuzz [--inputs N] [--seed S] [--scenarios FOLDER]");
                    return 2;
            }
        }

        // The mutator picks seeds by index, so the files are put in a fixed order; otherwise the
        // same --seed could give different inputs where the file system lists them differently.
        var scenarios = Directory.GetFiles(scenarioFolder, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToList();
        if (scenarios.Count == 0)
        {
            Console.Error.WriteLine($"no scenario files in {scenarioFolder}");
            return 2;
        }

        // The process id keeps runs going on at the same time out of each other's folder.
        var work = Path.Combine(Path.GetTempPath(), "tornvik-file-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            // The two runs get different random streams: with the default seed, 11 here and 12 for
            // the scenarios.
            var settings = Run("settings files", inputs, new Mutator(new Random(seed), SettingsSeeds(work)), bytes => SettingsCase(work, bytes));
            var scenario = Run("scenario files", inputs, new Mutator(new Random(seed + 1), scenarios), ScenarioCase);
            Console.WriteLine();
            Console.WriteLine("| Files | Inputs | Read whole | Exceptions | Broken promises | Hangs | Slowest input | Total |");
            Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|");
            Console.WriteLine(settings.Row());
            Console.WriteLine(scenario.Row());
            return settings.Clean && scenario.Clean ? 0 : 1;
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>A file as the program writes it, and files of the shape the store reads.</summary>
    private static List<byte[]> SettingsSeeds(string work)
    {
        // This name does not match the "settings.json*" pattern that SettingsCase deletes by. The
        // folder must already exist, and Flush must come before the file is read back.
        var path = Path.Combine(work, "seed-settings.json");
        var store = new JsonFileSettingsStore(path, new Log(TimeProvider.System), TimeProvider.System);
        PersistentUserPreferences.setLengthUnit(store, LengthUnit.IMPERIAL);
        PersistentUserPreferences.setAutosave(store, true);
        PersistentUserPreferences.setInclinometerOn(store, false);
        PersistentUserPreferences.setFirstTimeAppIsRunning(store, false);
        store.SetString(PersistentUserPreferences.KEY_BONDED_DEVICE_SERIALNO, "ORVANTINE2K7Q2 \"Ø\"");
        store.Flush();
        return
        [
            File.ReadAllBytes(path),
            "{\"key_length_unit\":1,\"key_autosave\":0,\"key_first_time\":1}"u8.ToArray(),
            "\uFEFF{ \"key_serialno\": \"T\\u00d8\\n7\", \"key_inclinometeron\": -2147483648 }"u8.ToArray(),
        ];
    }

    /// <summary>
    /// Checks one settings input in three steps: the log after loading, the set-aside path against
    /// that log, and a second load of what the store writes back.
    /// </summary>
    private static string? SettingsCase(string work, byte[] bytes)
    {
        // Clears what the previous input left, the trailing * also taking in longer names that
        // start the same way, so each input meets a folder without older settings files.
        foreach (var old in Directory.EnumerateFiles(work, "settings.json*"))
        {
            File.Delete(old);
        }

        var path = Path.Combine(work, "settings.json");
        File.WriteAllBytes(path, bytes);
        var sink = new CapturingLogSink();
        var time = TimeProvider.System;
        var store = new JsonFileSettingsStore(path, new Log(time).AddSink(sink), time);
        if (sink.Entries.Count > 1 || sink.Entries.Any(e => e.Level != LogLevel.Warning))
        {
            return $"{sink.Entries.Count} log entries: {string.Join(" | ", sink.Entries.Select(e => e.Message))}";
        }

        _accepted += sink.Entries.Count == 0 ? 1 : 0;
        // Both must hold or neither: one warning with a path passes, no warning and no path
        // passes, and a mix is a broken promise.
        if ((sink.Entries.Count == 1) != (store.SetAsidePath is not null))
        {
            return "a warning without the file set aside, or the other way round";
        }

        // What was read must be written back as a good file.
        store.Flush();
        // Without this, an input that rightly gave one warning on the first load would be reported
        // as written back badly.
        sink.Clear();
        _ = new JsonFileSettingsStore(path, new Log(time).AddSink(sink), time);
        return sink.Entries.Count == 0 ? null : "the file written back does not read cleanly: " + sink.Entries[0].Message;
    }

    /// <summary>
    /// ScenarioException is the only refusal accepted here, and its message must start with the
    /// file name, hold no newline and stay within 400 characters. Anything else thrown goes on to
    /// Run, which counts it as an exception.
    /// </summary>
    private static string? ScenarioCase(byte[] bytes)
    {
        Scenario scenario;
        try
        {
            scenario = ScenarioLoader.Parse(bytes, "fuzz.json");
        }
        catch (ScenarioException e)
        {
            return !e.Message.StartsWith("fuzz.json: ", StringComparison.Ordinal) || e.Message.Contains('\n', StringComparison.Ordinal) || e.Message.Length > 400
                ? "a message that is not one short line: " + e.Message
                : null;
        }

        // A scenario the loader accepts must build its site.
        _ = new SimulatedSite(scenario);
        // Reached only once the site is built, so a scenario whose site throws is not counted as
        // read whole.
        _accepted++;
        return null;
    }

    private static Result Run(string name, int inputs, Mutator mutator, Func<byte[], string?> check)
    {
        var result = new Result(name, inputs);
        _accepted = 0;
        // The timestamp at which the current input started, or 0 while none is being checked;
        // shared with the watchdog, hence the Interlocked calls.
        var current = 0L;
        byte[]? running = null;
        using var done = new ManualResetEventSlim();
        var watchdog = new Thread(() =>
        {
            // Wait returns false after 200 ms and true once done is set, so the loop looks at the
            // clock about five times a second and ends with the run.
            while (!done.Wait(200))
            {
                var started = Interlocked.Read(ref current);
                if (started != 0 && Stopwatch.GetElapsedTime(started) > HangLimit)
                {
                    var file = Save("hang", running!);
                    Console.Error.WriteLine($"{name}: an input ran longer than {HangLimit.TotalSeconds} s; kept as {file}");
                    // A stuck check cannot be interrupted from here, so the whole process ends,
                    // without Main's finally and without the result table.
                    Environment.Exit(3);
                }
            }
        })
        { IsBackground = true };
        watchdog.Start();

        var total = Stopwatch.StartNew();
        for (var i = 0; i < inputs; i++)
        {
            var bytes = mutator.Next();
            // Stored before the start time is published, so a watchdog that sees a non-zero time
            // has an input to save.
            running = bytes;
            var start = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref current, start);
            try
            {
                if (check(bytes) is { } broken)
                {
                    result.Broken++;
                    Report(name, "broken promise", broken, Save("broken", bytes));
                }
            }
            catch (Exception e)
            {
                result.Exceptions++;
                Report(name, "exception", e.ToString(), Save("exception", bytes));
            }

            // Back to idle, so that making the next input does not count towards the hang limit.
            Interlocked.Exchange(ref current, 0);
            var elapsed = Stopwatch.GetElapsedTime(start);
            if (elapsed > result.Slowest)
            {
                result.Slowest = elapsed;
            }
        }

        // Includes the time spent making inputs, which Slowest leaves out.
        result.Total = total.Elapsed;
        result.Accepted = _accepted;
        // The watchdog is stopped and joined before the using disposes the event it waits on.
        done.Set();
        watchdog.Join();
        Console.WriteLine($"{name}: {inputs} inputs, {result.Accepted} read whole, {result.Exceptions} exceptions, {result.Broken} broken promises, 0 hangs, slowest {result.Slowest.TotalMilliseconds:0.0} ms, {result.Total.TotalSeconds:0.0} s");
        return result;
    }

    private static void Report(string name, string what, string detail, string file)
    {
        // Exception texts carry whole stack traces; the complete input is in the saved file.
        if (detail.Length > 2000)
        {
            detail = detail[..2000] + "…";
        }

        Console.Error.WriteLine($"{name}: {what}: {detail}\n  input kept as {file}");
    }

    /// <summary>Keeps a failing input in a folder of its own: the working folder is removed at the end.</summary>
    private static string Save(string kind, byte[] bytes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "tornvik-file-fuzz-findings");
        Directory.CreateDirectory(folder);
        // The name comes from the content: the first 16 hex digits, or 8 bytes, of the hash. The
        // same input failing again in the same way overwrites its file instead of adding another.
        var file = Path.Combine(folder, $"{kind}-{Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(bytes))[..16]}.bin");
        File.WriteAllBytes(file, bytes);
        return file;
    }

    private sealed class Result(string name, int inputs)
    {
        public int Exceptions { get; set; }

        public int Broken { get; set; }

        public int Accepted { get; set; }

        public TimeSpan Slowest { get; set; }

        public TimeSpan Total { get; set; }

        /// <summary>
        /// Hangs need no part in this, since one ends the process before Main can ask.
        /// </summary>
        public bool Clean => Exceptions == 0 && Broken == 0;

        /// <summary>
        /// The hang column is a fixed 0, as a row is printed only when both runs have come to their
        /// end.
        /// </summary>
        public string Row() => string.Create(
            CultureInfo.InvariantCulture,
            $"| {name} | {inputs} | {Accepted} | {Exceptions} | {Broken} | 0 | {Slowest.TotalMilliseconds:0.0} ms | {Total.TotalSeconds:0.0} s |");
    }
}
