using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tornvik.Desktop.Hosting;

namespace Tornvik.FrameBench;

/// <summary>
/// Cold start: the program on the simulated kit and a bare raylib window, each started as a child
/// process in turn, timed from just before the start to the end of its first drawn frame.
/// </summary>
internal static class ColdStart
{
    /// <summary>Makes the child mode draw one frame in a bare window and report it.</summary>
    public const string BareOption = "--bare-first-frame";

    /// <summary>
    /// Times <paramref name="packaged"/> (the program as installed: by default the one
    /// <c>./package.sh linux-x64</c> left in artifacts/package) against the bare window; without a
    /// packaged program, the build beside the benchmark through <c>dotnet</c>, and says so.
    /// </summary>
    public static int Run(int runs, string folder, TextWriter output, string? packaged = null)
    {
        var program = new List<(double Spawned, double Reported)>();
        var bare = new List<(double Spawned, double Reported)>();
        packaged ??= FindPackaged();
        string[] tornvik = packaged is null ? ["dotnet", Path.Combine(AppContext.BaseDirectory, "tornvik.dll")] : [packaged];
        output.WriteLine(packaged is null
            ? "framebench: cold start of the build beside the benchmark (no packaged program: ./package.sh linux-x64 makes one)"
            : $"framebench: cold start of the packaged program {packaged}");
        var self = Path.Combine(AppContext.BaseDirectory, "Tornvik.FrameBench.dll");
        for (var i = 0; i < runs; i++)
        {
            // Started as the menu starts it, with no arguments; its folders come from the XDG variables.
            if (!Once(tornvik, folder, output, out var p)
                || !Once(["dotnet", self, BareOption], folder, output, out var b))
            {
                return 1;
            }

            program.Add(p);
            bare.Add(b);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"framebench: cold start {i + 1}: program {p.Spawned:0} ms (its own count {p.Reported:0} ms), bare window {b.Spawned:0} ms ({b.Reported:0} ms)"));
        }

        double Median(List<(double Spawned, double Reported)> l, bool spawned)
        {
            var v = l.Select(x => spawned ? x.Spawned : x.Reported).Order().ToArray();
            return v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
        }

        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"framebench: cold start to the first drawn frame, median of {runs} alternating runs: program {Median(program, true):0} ms, bare raylib window {Median(bare, true):0} ms, ratio {Median(program, true) / Median(bare, true):0.00} (by the processes' own start time: {Median(program, false):0} ms and {Median(bare, false):0} ms)"));
        output.Flush();
        return 0;
    }

    /// <summary>The child mode: a window of the program's size, one frame, the same report line as the program's.</summary>
    public static int BareWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare");
        if (!Raylib.IsWindowReady())
        {
            return 1;
        }

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawRectangle(40, 40, 200, 80, Color.DarkGray);
        Raylib.DrawText("bare", 60, 60, 40, Color.White);
        Raylib.EndDrawing();
        Console.Out.WriteLine(WindowHost.FirstFrameTime());
        // Flushed before the window closes, so that the waiting parent gets the line without the
        // closing time.
        Console.Out.Flush();
        Raylib.CloseWindow();
        return 0;
    }

    private static bool Once(string[] args, string folder, TextWriter output, out (double Spawned, double Reported) result)
    {
        result = default;
        var info = new ProcessStartInfo(args[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args.Skip(1))
        {
            info.ArgumentList.Add(a);
        }

        info.Environment[WindowHost.ExitAfterFirstFrameVariable] = "1";
        info.Environment["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures");
        info.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "cold-config");
        info.Environment["XDG_DATA_HOME"] = Path.Combine(folder, "cold-data");
        var started = Stopwatch.GetTimestamp();
        using var child = Process.Start(info)!;
        var stderr = child.StandardError.ReadToEndAsync();
        string? line;
        while ((line = child.StandardOutput.ReadLine()) is not null && !line.StartsWith(WindowHost.FirstFrameTimeLine, StringComparison.Ordinal))
        {
        }

        if (!child.WaitForExit(60_000))
        {
            child.Kill();
        }

        if (line is null || !TryParse(line, out var reported, out var monotonic))
        {
            output.WriteLine($"framebench: {Path.GetFileName(args[0] == "dotnet" ? args[1] : args[0])} reported no first frame (exit {(child.HasExited ? child.ExitCode : -1)}): {stderr.Result}");
            return false;
        }

        result = ((monotonic - started) * 1000.0 / Stopwatch.Frequency, reported);
        return true;
    }

    /// <summary>The packaged Linux program under artifacts/package of the checkout the benchmark was built in, or null.</summary>
    private static string? FindPackaged()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var work = Path.Combine(dir.FullName, "artifacts", "package", "work");
            if (Directory.Exists(work))
            {
                return Directory.GetDirectories(work, "tornvik-*-linux-x64").Select(d => Path.Combine(d, "tornvik")).Where(File.Exists).Order(StringComparer.Ordinal).LastOrDefault();
            }
        }

        return null;
    }

    private static bool TryParse(string line, out double reported, out long monotonic)
    {
        // "tornvik: first frame after 412.3 ms, monotonic 123456789"
        monotonic = 0;
        // The caller has checked the prefix, so the slice can't run past the end. What is left,
        // such as "412.3 ms, monotonic 123456789", splits into the two numbers.
        var rest = line[WindowHost.FirstFrameTimeLine.Length..];
        var parts = rest.Split(" ms, monotonic ", 2);
        var parsed = double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out reported);
        return parsed && parts.Length == 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out monotonic);
    }
}
