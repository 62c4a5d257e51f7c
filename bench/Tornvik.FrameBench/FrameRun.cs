/*
 * Walks the program's window through a fixed series of screens and compares, on each, the cost of
 * the program's frames with that of a bare loop redrawing the same picture. Run moves the tour
 * from screen to screen and calls Measure, which has Repeat time the frames and stores one result
 * per screen; Print writes the table at the end. The fields for the bare loop and the draw list
 * link these steps: Run must set the first before Measure, and Measure must take a list before a
 * bare frame can draw. A failed tour step or a closed window surfaces as a TourException, which
 * ends the run early.
 */
using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tornvik.Desktop.Hosting;
using Tornvik.Platform.Logging;

namespace Tornvik.FrameBench;

/// <summary>
/// The frame benchmark in the program's window: on each screen, blocks of the program's own
/// frames alternate with blocks of the bare loop drawing what the program's last frame drew.
/// </summary>
internal sealed class FrameRun(WindowHost host, int blocks, int framesPerBlock, bool breakdown, TextWriter output)
{
    private const int WarmUpFrames = 60;

    /// <summary>
    /// Gains an entry only once all blocks of a screen are done, so a run cut short prints whole
    /// screens and no partial ones.
    /// </summary>
    private readonly List<ScreenResult> _results = [];
    private readonly ErrorCounter _errors = new();
    /// <summary>
    /// Null until Run creates the loop, and disposed when Run returns.
    /// </summary>
    private BareLoop _bare = null!;
    /// <summary>
    /// Replaced after every program block. The path delegates in Measure read this field when
    /// called, so they draw the newest list without being rebuilt.
    /// </summary>
    private DrawList _list = null!;

    /// <summary>
    /// Returns 0 only when the tour reached its end and the log received no error entry; otherwise
    /// 1, with the results printed in both cases.
    /// </summary>
    public int Run()
    {
        // Attached before the tour starts, so errors logged while changing screens or warming up
        // count towards the exit code too.
        host.Scene.Services.Log.AddSink(_errors);
        using var bare = new BareLoop();
        _bare = bare;
        var tour = new ScreenTour(host);
        try
        {
            tour.ToStart();
            Measure("start, kit connected", null, null);
            tour.ToDistance();
            Measure("S2M, keypad", null, null);
            tour.ToReview();
            tour.ToSoftfoot();
            Measure("soft foot, foot 1", null, null);
            tour.LeaveSoftfoot();
            tour.ToDials();
            // Passed as beforeBlock, so it runs again ahead of each measured program block rather
            // than once for the screen.
            Measure("9 o'clock, ghost turning", tour.TurnGhostAgain, null);
            tour.ToResult();
            Measure("result", null, null);
            tour.ToAlignment();
            // PushMotor is called once here, before Measure begins; the action it returns then
            // runs before each measured program frame.
            Measure("alignment, live values", null, tour.PushMotor());
        }
        catch (TourException ex)
        {
            output.WriteLine("framebench: " + ex.Message);
            Print();
            return 1;
        }

        Print();
        return _errors.Count == 0 ? 0 : 1;
    }

    /// <summary>
    /// Measures one screen. Neither hook runs during warm-up or for the bare paths: beforeBlock
    /// runs once per block, betweenFrames before each measured program frame.
    /// </summary>
    private void Measure(string screen, Action? beforeBlock, Action? betweenFrames)
    {
        var total = blocks * framesPerBlock;
        var program = new FrameStatistics(total);
        var programCpu = new FrameStatistics(total);
        var bareCpu = new FrameStatistics(total);
        var blockRatios = new double[blocks];
        Action programFrame = host.ProgramFrame;

        // The bare loop's paths: the whole picture and, with the breakdown, its solids alone,
        // its widgets alone, and a frame that only clears the window.
        var paths = new List<(string Name, Action Frame, FrameStatistics Stats)>
        {
            ("bare", () => _bare.Frame(_list), new FrameStatistics(total)),
        };
        // The order solids, widgets, clear matters, because Print picks these parts by index.
        if (breakdown)
        {
            paths.Add(("solids", () => _bare.Frame(_list, widgets: false), new FrameStatistics(total)));
            paths.Add(("widgets", () => _bare.Frame(_list, solids: false), new FrameStatistics(total)));
            paths.Add(("clear", () => _bare.Frame(_list, solids: false, widgets: false), new FrameStatistics(total)));
        }

        // Fonts, meshes and caches of both paths are made in frames that are not measured.
        Repeat(programFrame, WarmUpFrames, null, null);
        // Taken after the program's warm-up, and before the bare paths warm up, since they need a
        // list to draw.
        _list = Take();
        foreach (var path in paths)
        {
            Repeat(path.Frame, WarmUpFrames, null, null);
        }

        for (var b = 0; b < blocks; b++)
        {
            beforeBlock?.Invoke();
            var programBlock = new FrameStatistics(framesPerBlock);
            Repeat(programFrame, framesPerBlock, betweenFrames, (ms, bytes, cpu) =>
            {
                program.Add(ms, bytes);
                programBlock.Add(ms, bytes);
                programCpu.Add(cpu, 0);
            });
            // Taken between the timed stretches, so building the list costs neither side anything.
            // The bare paths then repeat this one picture for the whole block.
            _list = Take();
            var bareBlock = new FrameStatistics(framesPerBlock);
            foreach (var (name, frame, stats) in paths)
            {
                // Only the full picture is compared with the program; the breakdown paths must not
                // feed the block ratio or the CPU figures.
                var first = ReferenceEquals(stats, paths[0].Stats);
                Repeat(frame, framesPerBlock, null, (ms, bytes, cpu) =>
                {
                    stats.Add(ms, bytes);
                    if (first)
                    {
                        bareBlock.Add(ms, bytes);
                        bareCpu.Add(cpu, 0);
                    }
                });
            }

            // With block medians of 3.0 ms for the program and 2.0 ms for the bare loop this gives
            // 1.5. The smallest and largest of these show how steady the comparison is.
            blockRatios[b] = programBlock.MedianMilliseconds / bareBlock.MedianMilliseconds;
        }

        // The solid, item and text counts describe the last block's list. Without the breakdown,
        // the array of parts is empty.
        _results.Add(new ScreenResult(screen, program, paths[0].Stats, blockRatios.Min(), blockRatios.Max(), _list.Solids.Count, _list.Items.Count, _list.Texts, [.. paths.Skip(1).Select(p => p.Stats)], programCpu, bareCpu));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"framebench: measured {screen}"));
        output.Flush();
    }

    private DrawList Take() => DrawList.Take(host.Scene, host.Renderer.Fonts, _bare.Meshes, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>
    /// Runs a frame count times, checking for a stop request before each one, and hands its wall
    /// time, allocated bytes and CPU time to record.
    /// </summary>
    private void Repeat(Action frame, int count, Action? between, Action<double, long, double>? record)
    {
        for (var i = 0; i < count; i++)
        {
            if (host.StopRequested)
            {
                throw new TourException("the window was closed");
            }

            // Runs before any counter is read, so its time and allocations stay out of the frame's
            // figures.
            between?.Invoke();
            // The readings are nested, with the stopwatch innermost, so the wall time does not
            // include reading the other two counters. Allocations on other threads are not
            // counted.
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var cpu = ThreadClock.Milliseconds();
            var start = Stopwatch.GetTimestamp();
            frame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            var cpuUsed = ThreadClock.Milliseconds() - cpu;
            var allocated = GC.GetAllocatedBytesForCurrentThread() - bytes;
            record?.Invoke(elapsed, allocated, cpuUsed);
        }
    }

    private void Print()
    {
        var size = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()}");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"framebench: {blocks} blocks x {framesPerBlock} frames per screen and path, alternating, unthrottled, {size}, after {WarmUpFrames} warm-up frames each"));
        output.WriteLine("framebench: " + Machine.Describe());
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"screen",-26} {"program",9} {"bare",9} {"ratio",6} {"p99",17} {"ratio",6} {"block ratios",13} {"program B/frame",22} {"bare B/frame",13} {"main-thread CPU",18} {"ratio",6} {"CPU p99",17} {"ratio",6} {"drawn",26}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"",-26} {"median",9} {"median",9} {"",6} {"program / bare",17} {"p99",6} {"min - max",13} {"median / mean / max",22} {"max",13} {"median, prog/bare",18} {"",6} {"program / bare",17} {"p99",6}"));
        foreach (var r in _results)
        {
            output.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{r.Screen,-26} {r.Program.MedianMilliseconds,6:0.00} ms {r.Bare.MedianMilliseconds,6:0.00} ms {r.Program.MedianMilliseconds / r.Bare.MedianMilliseconds,6:0.00} {r.Program.P99Milliseconds,5:0.00} / {r.Bare.P99Milliseconds,5:0.00} ms {r.Program.P99Milliseconds / r.Bare.P99Milliseconds,6:0.00} {r.MinRatio,6:0.00} - {r.MaxRatio,4:0.00} {r.Program.MedianBytes,7:0} / {r.Program.MeanBytes,5:0} / {r.Program.MaxBytes,6} {r.Bare.MaxBytes,13} {r.ProgramCpu.MedianMilliseconds,5:0.00} / {r.BareCpu.MedianMilliseconds,4:0.00} ms {r.ProgramCpu.MedianMilliseconds / r.BareCpu.MedianMilliseconds,6:0.00} {r.ProgramCpu.P99Milliseconds,5:0.00} / {r.BareCpu.P99Milliseconds,5:0.00} ms {r.ProgramCpu.P99Milliseconds / r.BareCpu.P99Milliseconds,6:0.00} {r.Solids,3} solids, {r.Items,3} items, {r.Texts,3} texts"));
        }

        if (breakdown)
        {
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"the bare loop in parts",-26} {"solids",9} {"widgets",9} {"clear",9}   (medians; each with the clear)"));
            // Screens measured without the three extra paths have no parts to index.
            foreach (var r in _results.Where(r => r.Parts.Length == 3))
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{r.Screen,-26} {r.Parts[0].MedianMilliseconds,6:0.00} ms {r.Parts[1].MedianMilliseconds,6:0.00} ms {r.Parts[2].MedianMilliseconds,6:0.00} ms"));
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"framebench: errors logged by the program: {_errors.Count}"));
        output.Flush();
    }

    private sealed record ScreenResult(string Screen, FrameStatistics Program, FrameStatistics Bare, double MinRatio, double MaxRatio, int Solids, int Items, int Texts, FrameStatistics[] Parts, FrameStatistics ProgramCpu, FrameStatistics BareCpu);

    /// <summary>Counts the error entries of the program's log: a hook or task that threw is logged and the frame goes on.</summary>
    private sealed class ErrorCounter : ILogSink
    {
        public int Count { get; private set; }

        public void Write(in LogEntry entry)
        {
            // Counts Error and every level ordered above it.
            if (entry.Level >= LogLevel.Error)
            {
                Count++;
            }
        }
    }
}
