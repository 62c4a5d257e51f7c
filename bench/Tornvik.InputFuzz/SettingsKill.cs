using System.Diagnostics;
using System.Globalization;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Settings;

namespace Tornvik.InputFuzz;

/// <summary>
/// A settings file written by a child process that is killed at a random moment of its writes,
/// again and again: afterwards the file must always read whole, with every key holding the
/// values of one complete write, never older than the last one seen.
/// </summary>
internal static class SettingsKill
{
    private const int Keys = 24;

    /// <summary>The child: from the file's current round on, writes round after round until killed.</summary>
    public static int Writer(string path)
    {
        var log = new Log(TimeProvider.System);
        var store = new JsonFileSettingsStore(path, log, TimeProvider.System);
        var round = store.GetInt("round", 0);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        while (true)
        {
            round++;
            store.SetInt("round", round);
            for (var k = 0; k < Keys; k++)
            {
                store.SetString("key" + k.ToString(CultureInfo.InvariantCulture), Value(round, k));
            }

            store.Flush();
        }
    }

    public static int Run(int kills, int seed)
    {
        var random = new Random(seed);
        var work = Path.Combine(Path.GetTempPath(), "tornvik-settings-kill-" + Environment.ProcessId);
        Directory.CreateDirectory(work);
        var path = Path.Combine(work, "settings.json");
        var last = 0;
        var bad = 0;
        var total = Stopwatch.StartNew();
        try
        {
            for (var i = 0; i < kills; i++)
            {
                // Started as "dotnet Tornvik.InputFuzz.dll" or as its own executable.
                var host = Environment.ProcessPath!;
                string[] argv = Path.GetFileNameWithoutExtension(host) == "dotnet"
                    ? [typeof(SettingsKill).Assembly.Location, "--settings-writer", path]
                    : ["--settings-writer", path];
                using (var child = Process.Start(new ProcessStartInfo(host, argv)
                {
                    RedirectStandardOutput = true,
                    UseShellExecute = false,
                })!)
                {
                    if (child.StandardOutput.ReadLine() != "ready")
                    {
                        Console.Error.WriteLine($"kill {i}: the writer did not start");
                        bad++;
                        continue;
                    }

                    Thread.Sleep(random.Next(1, 40));
                    child.Kill();
                    child.WaitForExit();
                }

                var sink = new CapturingLogSink();
                var store = new JsonFileSettingsStore(path, new Log(TimeProvider.System).AddSink(sink), TimeProvider.System);
                var round = store.GetInt("round", 0);
                // Killed before its first write ever finished: nothing was written yet, which is fine.
                var whole = (round == 0 && !File.Exists(path)) || Enumerable.Range(0, Keys).All(k => store.GetString("key" + k.ToString(CultureInfo.InvariantCulture)) == Value(round, k));
                if (sink.Entries.Count > 0 || !whole || round < last)
                {
                    bad++;
                    Console.Error.WriteLine($"kill {i}: round {round} after {last}, whole {whole}, log: {string.Join(" | ", sink.Entries.Select(e => e.Message))}");
                }

                last = Math.Max(last, round);
                foreach (var aside in Directory.EnumerateFiles(work, "settings.json.bad-*"))
                {
                    File.Delete(aside);
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| settings file, writer killed mid-write | {kills:N0} kills | {last:N0} rounds written | {bad} unreadable or mixed | {total.Elapsed.TotalSeconds:0.0} s |"));
        return bad == 0 ? 0 : 1;
    }

    private static string Value(int round, int key) => string.Create(CultureInfo.InvariantCulture, $"round {round} key {key} \u00d8\u00e5 \"quoted\" {new string('x', key * 7)}");
}
