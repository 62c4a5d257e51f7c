using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tornvik.FrameBench;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The frame benchmark's bare loop must draw the picture the program draws, or its ratio compares
/// unlike work: one frame of each path, pictured at the same moment, compared block by block.
/// </summary>
public sealed class FrameBenchTests(OwnDisplay display) : IClassFixture<OwnDisplay>
{
    // 16 × 16 pixel blocks: a missing text line, sprite or solid moves a block's mean by tens of
    // levels; the two paths' rasterisation differs only along edges, by a level or two on average.
    private const int Block = 16;
    private const double WorstBlock = 6.0;
    private const double MeanDifference = 0.5;

    [Fact]
    public void The_bare_loop_draws_what_the_program_draws_at_the_unit_dialog_and_on_the_start_screen()
    {
        var folder = Path.Combine(ProgramProcess.Folder, "framebench-compare");
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }

        var (exit, output) = RunBench(["--compare", folder]);
        Assert.True(exit == 0, $"exit {exit}:\n{output}");
        Assert.DoesNotContain(" ERROR ", output, StringComparison.Ordinal);

        foreach (var state in Comparison.States)
        {
            var program = Blocks(Path.Combine(folder, $"program-{state}.png"));
            var bare = Blocks(Path.Combine(folder, $"bare-{state}.png"));
            Assert.Equal(program.Length, bare.Length);

            // A picture with something in it: many blocks unlike the background's.
            var background = program[^1];
            Assert.True(program.Count(b => Distance(b, background) > 30) > 200, $"{state}: the program's picture is nearly empty");

            var differences = program.Zip(bare, Distance).ToArray();
            var worst = differences.Max();
            var mean = differences.Average();
            var at = Array.IndexOf(differences, worst);
            Assert.True(
                worst <= WorstBlock && mean <= MeanDifference,
                string.Create(CultureInfo.InvariantCulture, $"{state}: worst block {worst:0.0} at block {at % (1280 / Block)},{at / (1280 / Block)}, mean {mean:0.00}"));
        }
    }

    private (int Exit, string Output) RunBench(string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["DISPLAY"] = display.Name;
        info.Environment["XAUTHORITY"] = null;
        info.Environment["WAYLAND_DISPLAY"] = null;
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tornvik.FrameBench.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the frame benchmark's comparison did not end within 60 s");
        }

        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The mean red, green and blue of each block of the picture, row by row.</summary>
    private static (double R, double G, double B)[] Blocks(string path)
    {
        Assert.True(File.Exists(path), path + " was not written");
        var image = Raylib.LoadImage(path);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            var blocks = new List<(double, double, double)>();
            for (var by = 0; by < image.Height / Block; by++)
            {
                for (var bx = 0; bx < image.Width / Block; bx++)
                {
                    double r = 0, g = 0, b = 0;
                    for (var y = by * Block; y < (by + 1) * Block; y++)
                    {
                        for (var x = bx * Block; x < (bx + 1) * Block; x++)
                        {
                            var c = Raylib.GetImageColor(image, x, y);
                            (r, g, b) = (r + c.R, g + c.G, b + c.B);
                        }
                    }

                    const double n = Block * Block;
                    blocks.Add((r / n, g / n, b / n));
                }
            }

            return [.. blocks];
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static double Distance((double R, double G, double B) a, (double R, double G, double B) b) =>
        Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B)));
}
