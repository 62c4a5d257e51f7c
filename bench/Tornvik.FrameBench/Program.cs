using System.Globalization;
using Tornvik.Desktop.Hosting;
using Tornvik.Simulation.Scenarios;

namespace Tornvik.FrameBench;

/// <summary>
/// The frame benchmark: per screen, the program's frames against a bare raylib loop drawing the
/// same picture, in one window and one run; then the cold start of both.
/// <code>
/// dotnet run -c Release --project bench/Tornvik.FrameBench [-- --blocks 10 --frames 200 --cold-runs 5 --cold-program FILE --breakdown --no-cold --no-frames]
/// </code>
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args is [ColdStart.BareOption])
        {
            return ColdStart.BareWindow();
        }

        var blocks = 10;
        var frames = 200;
        var coldRuns = 5;
        var doFrames = true;
        var doCold = true;
        var breakdown = false;
        string? compare = null;
        string? coldProgram = null;
        for (var i = 0; i < args.Length; i++)
        {
            int Number() => i + 1 < args.Length && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
                ? n
                : throw new ArgumentException($"{args[i - 1]} takes a whole number from 1 up");
            try
            {
                switch (args[i])
                {
                    case "--blocks": blocks = Number(); break;
                    case "--frames": frames = Number(); break;
                    case "--cold-runs": coldRuns = Number(); break;
                    case "--no-cold": doCold = false; break;
                    case "--no-frames": doFrames = false; break;
                    case "--breakdown": breakdown = true; break;
                    case "--compare" when i + 1 < args.Length: compare = args[++i]; break;
                    case "--cold-program" when i + 1 < args.Length: coldProgram = Path.GetFullPath(args[++i]); break;
                    default: throw new ArgumentException("unknown argument " + args[i]);
                }
            }
            catch (ArgumentException ex)
            {
                Console.Error.WriteLine("framebench: " + ex.Message);
                return 2;
            }
        }

        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine("framebench: " + problem);
            return 3;
        }

        var folder = Path.Combine(Path.GetTempPath(), "tornvik-framebench-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(folder);
        try
        {
            // The result screen's autosaved picture goes into this run's folder, not the user's album.
            Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Path.Combine(folder, "pictures"));
            var exit = 0;
            if (compare is not null)
            {
                return Window(folder, host => new Comparison(host, compare).Run());
            }

            if (doFrames)
            {
                exit = Window(folder, host => new FrameRun(host, blocks, frames, breakdown, Console.Out).Run());
            }

            if (doCold && exit == 0)
            {
                exit = ColdStart.Run(coldRuns, folder, Console.Out, coldProgram);
            }

            return exit;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // Left in the temporary folder.
            }
        }
    }

    /// <summary>The program's window on the built-in scenario's simulated kit, run by <paramref name="driver"/>.</summary>
    private static int Window(string folder, Func<WindowHost, int> driver)
    {
        var options = DesktopOptions.Parse(["--config-dir", Path.Combine(folder, "config"), "--data-dir", Path.Combine(folder, "data"), "--width", "1280", "--height", "720"], out var error)
            ?? throw new InvalidOperationException(error);
        return new WindowHost(options, ScenarioLoader.BuiltIn(), ScenarioLoader.BuiltInName) { Driver = driver }.Run();
    }
}
