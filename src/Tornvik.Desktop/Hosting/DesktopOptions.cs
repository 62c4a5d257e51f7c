using System.Globalization;

namespace Tornvik.Desktop.Hosting;

/// <summary>The program's command line.</summary>
public sealed class DesktopOptions
{
    public const string Usage = """
        Usage: tornvik [options]
               tornvik measure --scenario FILE [--json]

          --width N              window width in pixels (default 1280)
          --height N             window height in pixels (default 720)
          --config-dir DIR       folder of the settings file (default: the user's config folder)
          --data-dir DIR         folder of the log and screenshots (default: the user's data folder)
          --screenshot FILE      after --screenshot-after frames, save what is drawn to FILE and exit
          --screenshot-after N   frames to draw before the screenshot (default 3)
          --scenario FILE        the simulated kit's scenario file (default: scenarios/basic.json,
                                 built into the program)
          --demo                 show the widget and renderer demo scene instead of the program
          --views DIR            glide the camera through the start, distance and machine-name
                                 views, save a picture of each settled view into DIR, and exit
          --frame-stats N        draw N frames as fast as possible, print frame times and managed
                                 allocations per frame beside those of an empty loop, and exit
          --help                 show this text

        measure runs a whole measurement headless (no display needed) on the simulated kit of a
        scenario file and prints the result; --json prints it as one JSON object. Exit code 0 on
        a complete measurement; 2 for a bad command line or scenario file, 4 when the kit cannot
        be found, 5 when the lasers cannot be adjusted, 6 when a reading cannot be taken.
        """;

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public string? ConfigDir { get; private set; }

    public string? DataDir { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public int ScreenshotAfterFrames { get; private set; } = 3;

    public bool ShowHelp { get; private set; }

    public bool Demo { get; private set; }

    /// <summary>The camera-view tour was asked for: the folder its pictures go into.</summary>
    public string? ViewsFolder { get; private set; }

    /// <summary>The window shows a scene of its own rather than the simulated kit.</summary>
    public bool NeedsNoScenario => Demo || ViewsFolder is not null;

    public int FrameStatsFrames { get; private set; }

    /// <summary>The headless measurement command was asked for.</summary>
    public bool Measure { get; private set; }

    /// <summary>The scenario file of the simulated kit.</summary>
    public string? ScenarioPath { get; private set; }

    /// <summary>The measurement's result as JSON.</summary>
    public bool Json { get; private set; }

    /// <summary>Parses <paramref name="args"/>; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        ArgumentNullException.ThrowIfNull(args);
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{a} needs a value");
                }

                return args[++i];
            }

            try
            {
                switch (a)
                {
                    case "--width": o.Width = Positive(a, Next(), 16, 16384); break;
                    case "--height": o.Height = Positive(a, Next(), 16, 16384); break;
                    case "--config-dir": o.ConfigDir = Path.GetFullPath(Next()); break;
                    case "--data-dir": o.DataDir = Path.GetFullPath(Next()); break;
                    case "--screenshot": o.ScreenshotPath = Path.GetFullPath(Next()); break;
                    case "--screenshot-after": o.ScreenshotAfterFrames = Positive(a, Next(), 1, 1_000_000); break;
                    case "--demo": o.Demo = true; break;
                    case "--views": o.ViewsFolder = Path.GetFullPath(Next()); break;
                    case "--frame-stats": o.FrameStatsFrames = Positive(a, Next(), 1, 10_000_000); break;
                    case "--help" or "-h": o.ShowHelp = true; break;
                    case "measure": o.Measure = true; break;
                    case "--scenario": o.ScenarioPath = Next(); break;
                    case "--json": o.Json = true; break;
                    default: throw new FormatException($"unknown option {a}");
                }
            }
            catch (FormatException ex)
            {
                error = ex.Message;
                return null;
            }
        }

        if (!o.ShowHelp && o.Measure && o.ScenarioPath is null)
        {
            error = "measure needs --scenario FILE";
            return null;
        }

        if (o.Json && !o.Measure)
        {
            error = "--json goes with measure";
            return null;
        }

        return o;
    }

    private static int Positive(string option, string text, int min, int max)
    {
        if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw new FormatException($"{option} takes a whole number from {min} to {max}, not \"{text}\"");
        }

        return v;
    }
}
