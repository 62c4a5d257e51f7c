/*
 * Runs three fuzz targets one after another and exits 0 only if all of them come out clean. Main
 * gives each target its own seeded Random and passes its case method to Run, which calls it once
 * per input on the main thread while a watchdog thread looks for an input that takes too long. A
 * case method returns null when the input was handled properly and a message when a promise was
 * broken; an exception that escapes it is counted separately. The counts gather in one Result per
 * target, printed as a table at the end. Two other argument forms hand control to SettingsKill
 * instead.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tornvik.Desktop.Hosting;
using Tornvik.Link.Streams;
using Tornvik.Platform.Logging;
using Tornvik.Records;

namespace Tornvik.InputFuzz;

/// <summary>
/// Feeds generated inputs to the program's other input paths: random command lines to the
/// option parser, random and damaged byte streams to the stream framer, damaged and foreign
/// files to the records database. Counts exceptions, broken promises and hangs.
/// </summary>
internal static class Program
{
    /// <summary>
    /// Applies to a single input, not to a whole target. The watchdog looks every 200 ms, so a hang
    /// is noticed shortly after the 10 seconds are over.
    /// </summary>
    private static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Mixes option-like words, plausible values and awkward ones, such as a NUL and a lone
    /// surrogate, so that random picks often get past the first argument and reach deeper parsing.
    /// </summary>
    private static readonly string[] Words =
    [
        "measure", "--scenario", "scenarios/basic.json", "--json", "--monitor", "--demo", "--frame-stats", "5000", "--link",
        "tcp:127.0.0.1:5555", "--config-dir", "/tmp/x", "--data-dir", "--drive-to-alignment", "--help", "-h", "--version",
        "--sim-control", "--", "-", "=", "0", "-1", "1e308", "NaN", "\u0000", "\ud800", "é", "--frame-stats=12", "--scenario=",
    ];

    /// <summary>
    /// Returns 0 when every row is clean, 1 when one is not and 2 for bad arguments; the watchdog
    /// in Run ends the process with 3.
    /// </summary>
    private static int Main(string[] args)
    {
        var inputs = 1_000_000;
        var recordInputs = 20_000;
        var seed = 17;
        // Matches only when these are the only two arguments; with any others the flag falls
        // through to the loop below and ends in the usage message.
        if (args is ["--settings-writer", var writerPath])
        {
            return SettingsKill.Writer(writerPath);
        }

        if (args is ["--settings-kill", var kills])
        {
            // The seed is fixed at 29, so the pauses drawn before each kill repeat from run to
            // run.
            return SettingsKill.Run(int.Parse(kills, CultureInfo.InvariantCulture), 29);
        }

        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                // The guard sends a flag without a value to the usage message; ++i consumes the
                // value so that the loop does not read it as a flag.
                case "--inputs" when i + 1 < args.Length: inputs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--record-inputs" when i + 1 < args.Length: recordInputs = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                case "--seed" when i + 1 < args.Length: seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
                default:
                    Console.Error.WriteLine("usage: Tornvik.InputFuzz [--inputs N] [--record-inputs N] [--seed S] | --settings-kill N");
                    return 2;
            }
        }

        // Separate seeds (17, 18 and 19 by default) keep the targets independent: changing the
        // input count of one leaves the inputs of the others as they were.
        var rows = new List<Result>
        {
            Run("command line", inputs, new Random(seed), CommandLineCase),
            Run("stream framer", inputs, new Random(seed + 1), FramerCase),
        };

        // The process id keeps runs going on at the same time out of each other's directory.
        var work = Path.Combine(Path.GetTempPath(), "tornvik-input-fuzz-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        try
        {
            var good = RecordSeed(work);
            rows.Add(Run("records database", recordInputs, new Random(seed + 2), r => RecordCase(work, good, r)));
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        Console.WriteLine();
        Console.WriteLine("| Input path | Inputs | Exceptions | Broken promises | Hangs | Slowest input | Total |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            Console.WriteLine(r.Row());
        }

        return rows.All(r => r.Clean) ? 0 : 1;
    }

    private static string RandomText(Random r, int max)
    {
        var n = r.Next(max + 1);
        var b = new StringBuilder(n);
        for (var i = 0; i < n; i++)
        {
            // One character in four is any UTF-16 unit, unpaired surrogates included, one in four
            // a control character, and the rest printable ASCII (32 to 126).
            b.Append(r.Next(4) switch
            {
                0 => (char)r.Next(0x10000),
                1 => (char)r.Next(32),
                _ => (char)r.Next(32, 127),
            });
        }

        return b.ToString();
    }

    private static string? CommandLineCase(Random r)
    {
        var argv = new List<string>();
        var n = r.Next(8);
        for (var i = 0; i < n; i++)
        {
            argv.Add(r.Next(3) == 0 ? RandomText(r, 24) : Words[r.Next(Words.Length)]);
        }

        DesktopOptions? options;
        string? error;
        try
        {
            options = DesktopOptions.Parse(argv, out error);
        }
        catch (Exception e)
        {
            // Wrapped so that the log shows the arguments that failed, each in brackets to make
            // empty ones and spaces visible.
            throw new InvalidOperationException(e.Message + " on " + string.Join(" ", argv.Select(a => "[" + a.Replace("\0", "\\0", StringComparison.Ordinal) + "]")), e);
        }

        // Exactly one of the two must be null: options without an error, or an error without
        // options.
        return (options is null) != (error is null) ? null : "options and an error together, or neither";
    }

    private static readonly byte[][] Frames =
    [
        "<<0:2:20:Y=1234,5678,LH,Y,:1234:>>"u8.ToArray(),
        "<<0:1:25:Battery=FFFF,STATUS=0x00:1234:>>"u8.ToArray(),
        "connected socket 1\n"u8.ToArray(),
    ];

    /// <summary>
    /// Shared by all framer inputs, so text left pending by one input runs into the next. A failure
    /// may therefore depend on earlier inputs; repeat it with the same seed from the start.
    /// </summary>
    private static readonly StreamFramer Framer = new();
    private static readonly List<string> Out = [];

    private static string? FramerCase(Random r)
    {
        var bytes = new List<byte>();
        var parts = r.Next(1, 6);
        for (var i = 0; i < parts; i++)
        {
            if (r.Next(3) == 0)
            {
                // Usually below 64 bytes, but one time in four up to 2999.
                var junk = new byte[r.Next(r.Next(4) == 0 ? 3000 : 64)];
                r.NextBytes(junk);
                bytes.AddRange(junk);
            }
            else
            {
                var f = Frames[r.Next(Frames.Length)].ToArray();
                if (r.Next(2) == 0 && f.Length > 0)
                {
                    f[r.Next(f.Length)] = (byte)r.Next(256);
                }

                // Half the frames go in whole; the others are cut at a random length, from nothing
                // to the full frame.
                bytes.AddRange(f.Take(r.Next(2) == 0 ? f.Length : r.Next(f.Length + 1)));
            }
        }

        var all = bytes.ToArray();
        Out.Clear();
        var at = 0;
        while (at < all.Length)
        {
            // Takes 1 to 64 bytes, so frames get split at arbitrary places. With 100 bytes left
            // and a draw of 63, 64 are pushed and 36 remain.
            var chunk = Math.Min(all.Length - at, 1 + r.Next(64));
            Framer.Push(all.AsSpan(at, chunk), Out);
            at += chunk;
        }

        if (Framer.Pending > Framer.MaxLength || Out.Any(f => f.Length > Framer.MaxLength + 8))
        {
            return "a frame or pending text longer than the limit";
        }

        if (r.Next(50) == 0)
        {
            Framer.Reset();
        }

        return null;
    }

    private static byte[] RecordSeed(string work)
    {
        var path = Path.Combine(work, "seed.db");
        var opening = RecordStore.Open(path, TimeProvider.System, new Log(TimeProvider.System));
        opening.Store?.Dispose();
        // Disposing a store can leave its connection open in the pool; clearing the pools closes
        // the file before its bytes are read.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        return File.ReadAllBytes(path);
    }

    private static string? RecordCase(string work, byte[] good, Random r)
    {
        var path = Path.Combine(work, "records.db");
        // The pattern also catches side files such as a journal, which SQLite could otherwise
        // apply to the next input's database. It does not match seed.db.
        foreach (var old in Directory.EnumerateFiles(work, "records.db*"))
        {
            File.Delete(old);
        }

        byte[] bytes;
        if (r.Next(10) == 0)
        {
            bytes = new byte[r.Next(8192)];
            r.NextBytes(bytes);
        }
        else
        {
            // Damages a copy, since the good bytes serve every input.
            bytes = good.ToArray();
            var flips = 1 + r.Next(16);
            for (var i = 0; i < flips; i++)
            {
                bytes[r.Next(bytes.Length)] = (byte)r.Next(256);
            }

            if (r.Next(5) == 0)
            {
                // The new length is always shorter and may be 0, which gives an empty file.
                Array.Resize(ref bytes, r.Next(bytes.Length));
            }
        }

        File.WriteAllBytes(path, bytes);
        var opening = RecordStore.Open(path, TimeProvider.System, new Log(TimeProvider.System));
        using (var store = opening.Store)
        {
            if (store is null && opening.Problem is null)
            {
                return "no store and no problem said";
            }

            if (store is not null)
            {
                // Damage may show only when pages are read, so opening alone is not enough; an
                // exception from these queries counts against the input.
                foreach (var m in store.ListMachines())
                {
                    _ = store.ListJobs(m.Id);
                }

                _ = store.LatestJob("Pump 7");
            }
        }

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        return null;
    }

    private static Result Run(string name, int inputs, Random random, Func<Random, string?> check)
    {
        var result = new Result(name, inputs);
        // Start timestamp of the running input, 0 when none runs. Both threads use it, hence the
        // Interlocked calls.
        var current = 0L;
        using var done = new ManualResetEventSlim();
        var watchdog = new Thread(() =>
        {
            while (!done.Wait(200))
            {
                var started = Interlocked.Read(ref current);
                if (started != 0 && Stopwatch.GetElapsedTime(started) > HangLimit)
                {
                    Console.Error.WriteLine($"{name}: an input has run over {HangLimit.TotalSeconds} s");
                    result.Hangs++;
                    // The stuck call cannot be interrupted from here, so the whole process ends
                    // and no table is printed.
                    Environment.Exit(3);
                }
            }
        })
        { IsBackground = true };
        watchdog.Start();
        var total = Stopwatch.StartNew();
        for (var i = 0; i < inputs; i++)
        {
            var start = Stopwatch.GetTimestamp();
            Interlocked.Exchange(ref current, start);
            try
            {
                if (check(random) is { } broken)
                {
                    result.Broken++;
                    Console.Error.WriteLine($"{name} #{i}: {broken}");
                }
            }
            catch (Exception e)
            {
                result.Exceptions++;
                if (result.Exceptions <= 5)
                {
                    // Only the first exception is printed with its stack trace, the second to
                    // fifth as type and message; later ones are just counted.
                    Console.Error.WriteLine(result.Exceptions == 1 ? $"{name} #{i}: {e}" : $"{name} #{i}: {e.GetType().Name}: {e.Message}");
                }
            }

            var took = Stopwatch.GetElapsedTime(start);
            result.Slowest = took > result.Slowest ? took : result.Slowest;
        }

        // Clears the timestamp first, so the watchdog sees no running input while the totals are
        // written.
        Interlocked.Exchange(ref current, 0);
        done.Set();
        result.Total = total.Elapsed;
        Console.Error.WriteLine($"{name}: {inputs} inputs in {result.Total.TotalSeconds:0.0} s");
        return result;
    }

    private sealed class Result(string name, int inputs)
    {
        public int Exceptions { get; set; }

        public int Broken { get; set; }

        public int Hangs { get; set; }

        public TimeSpan Slowest { get; set; }

        public TimeSpan Total { get; set; }

        public bool Clean => Exceptions == 0 && Broken == 0 && Hangs == 0;

        public string Row() => string.Create(CultureInfo.InvariantCulture,
            $"| {name} | {inputs:N0} | {Exceptions} | {Broken} | {Hangs} | {Slowest.TotalMilliseconds:0.0} ms | {Total.TotalSeconds:0.0} s |");
    }
}
