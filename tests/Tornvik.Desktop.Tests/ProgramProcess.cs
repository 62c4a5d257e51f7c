using System.Diagnostics;
using System.Text;
using Tornvik.Ui.Settling;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>A window of the program: its X id on its display.</summary>
internal sealed record Window(string Display, string Id)
{
    public override string ToString() => Id;
}

/// <summary>The real program as a child process, with its own config and data folders.</summary>
internal sealed class ProgramProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    /// <summary>
    /// TrySetResult is called from the output event. Running continuations asynchronously keeps a
    /// waiter's code off that thread, where it would hold up further output.
    /// </summary>
    private readonly TaskCompletionSource _firstFrame = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private ProgramProcess(Process process, OwnDisplay? display)
    {
        _process = process;
        Display = display;
    }

    /// <summary>
    /// Set once per test process, so programs started one after another share config and data, and
    /// settings saved by one are there for the next. The process id in the name keeps simultaneous
    /// test runs apart.
    /// </summary>
    public static string Folder { get; } = CreateFolder();

    /// <summary>How long a wait on the program waits by default: long enough for a loaded machine.</summary>
    public static TimeSpan DefaultWait { get; } = TimeSpan.FromSeconds(90);

    /// <summary>The pictures folder the program is given (its album of results is "Tornvik" inside).</summary>
    public static string PicturesFolder => Path.Combine(Folder, "pictures");

    public string Stdout
    {
        get
        {
            // Output events arrive on other threads and StringBuilder is not thread-safe, so reads
            // and appends take the same lock.
            lock (_stdout)
            {
                return _stdout.ToString();
            }
        }
    }

    public string Stderr
    {
        get
        {
            lock (_stderr)
            {
                return _stderr.ToString();
            }
        }
    }

    public int Id => _process.Id;

    /// <summary>The display the program was started on, or null for the test's own environment.</summary>
    public OwnDisplay? Display { get; }

    /// <summary>
    /// Starts the program. On <paramref name="display"/> it opens its window there and keeps its
    /// default folders in the display's; <paramref name="defaultSignals"/> (as <c>env</c> names
    /// them, "TERM") start with their default handling even where the test runner ignores them, as a
    /// background job of a script ignores SIGINT.
    /// </summary>
    public static ProgramProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? workingDirectory = null, OwnDisplay? display = null, string? defaultSignals = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tornvik.dll");
        var info = new ProcessStartInfo(defaultSignals is null ? "dotnet" : "env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        if (defaultSignals is not null)
        {
            // env resets them and then becomes dotnet: the process id stays the program's.
            info.ArgumentList.Add("--default-signal=" + defaultSignals);
            info.ArgumentList.Add("dotnet");
        }

        var folder = display?.Folder ?? Folder;
        info.ArgumentList.Add(program);
        info.ArgumentList.Add("--config-dir");
        info.ArgumentList.Add(Path.Combine(folder, "config"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(folder, "data"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The album of result pictures: never the user's own pictures folder.
        info.Environment["XDG_PICTURES_DIR"] = Path.Combine(folder, "pictures");
        if (display is not null)
        {
            // A plain Xvfb asks for no authority.
            info.Environment["DISPLAY"] = display.Name;
            info.Environment["XAUTHORITY"] = null;
            info.Environment["WAYLAND_DISPLAY"] = null;
        }

        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[k] = v;
        }

        var p = new ProgramProcess(new Process { StartInfo = info, EnableRaisingEvents = true }, display);
        p._process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            lock (p._stdout)
            {
                p._stdout.AppendLine(e.Data);
            }

            if (e.Data.Contains(Hosting.WindowHost.FirstFrameLine, StringComparison.Ordinal))
            {
                p._firstFrame.TrySetResult();
            }
        };
        p._process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (p._stderr)
                {
                    p._stderr.AppendLine(e.Data);
                }
            }
        };
        p._process.Start();
        p._process.BeginOutputReadLine();
        p._process.BeginErrorReadLine();
        return p;
    }

    /// <summary>For a window in the test's own process: the test host needs a display of its own.</summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("This window test needs a display: run it under xvfb-run (./test.sh does).");
        }
    }

    /// <summary>
    /// Returns false when the time is up. An early exit of the program does not shorten the wait.
    /// </summary>
    public bool WaitForFirstFrame(TimeSpan timeout) => _firstFrame.Task.Wait(timeout);

    /// <summary>Waits until standard error holds <paramref name="text"/> (the log goes there); returns whether it came.</summary>
    public bool WaitForLog(string text, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (Stderr.Contains(text, StringComparison.Ordinal))
            {
                return true;
            }

            if (_process.HasExited)
            {
                // The text may have come between the check above and the exit, so the buffer is
                // searched once more before giving up.
                return Stderr.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(20);
        }

        return false;
    }

    /// <summary>Where the log stands now: a wait given it as its start looks only at what comes after.</summary>
    public int LogMark => Stderr.Length;

    /// <summary>
    /// Waits until a line of the log after <paramref name="since"/> (a <see cref="LogMark"/>) holds
    /// <paramref name="text"/>, and returns the rest of that line; fails naming the line it waited
    /// for when it does not come within <paramref name="timeout"/> or the program ends first.
    /// </summary>
    public string AwaitLog(string text, int since = 0, TimeSpan? timeout = null)
    {
        var limit = timeout ?? DefaultWait;
        var end = DateTime.UtcNow + limit;
        while (true)
        {
            var log = Stderr;
            var at = log.IndexOf(text, Math.Min(since, log.Length), StringComparison.Ordinal);
            if (at >= 0)
            {
                var from = at + text.Length;
                if (text.EndsWith('\n'))
                {
                    return string.Empty;
                }

                var eol = log.IndexOf('\n', from);
                if (eol >= 0)
                {
                    return log[from..eol].TrimEnd('\r');
                }
            }

            if (_process.HasExited && at < 0)
            {
                Assert.Fail($"tornvik ended before logging \"{text}\". stderr:\n{log}");
            }

            if (DateTime.UtcNow > end)
            {
                Assert.Fail($"waited {limit.TotalSeconds:0} s for the log line \"{text}\" in vain. stderr:\n{log}");
            }

            Thread.Sleep(20);
        }
    }

    /// <summary>Does <paramref name="act"/> and waits for a log line holding <paramref name="text"/> logged after it began; returns the rest of that line.</summary>
    public string AwaitLogAfter(Action act, string text, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(act);
        var mark = LogMark;
        act();
        return AwaitLog(text, mark, timeout);
    }

    /// <summary>
    /// Waits until the program is at rest on <paramref name="screen"/>: arrived, nothing moving,
    /// taps taken (the last of its settle lines after <paramref name="since"/> says so; with a
    /// mark taken before an action, at least one such line must come after it).
    /// </summary>
    public void AwaitSettled(DisplayScreenId screen, int since = 0, TimeSpan? timeout = null)
    {
        var settled = ScreenSettleWatch.SettledLine + screen;
        AwaitState(() => LastSettleLine(since) == settled, $"the log line \"{settled}\" as the last of its kind", this, timeout);
    }

    /// <summary>Waits for a log line holding <paramref name="text"/> after <paramref name="since"/>, then until the program has come to rest on <paramref name="screen"/> with what it told shown.</summary>
    public void AwaitSettledAfterLog(string text, DisplayScreenId screen, int since = 0, TimeSpan? timeout = null)
    {
        AwaitLog(text, since, timeout);
        AwaitSettled(screen, Stderr.IndexOf(text, Math.Min(since, Stderr.Length), StringComparison.Ordinal), timeout);
    }

    /// <summary>Does <paramref name="act"/> and waits until the program has come to rest on <paramref name="screen"/> after it.</summary>
    public void AwaitSettledAfter(Action act, DisplayScreenId screen, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(act);
        var mark = LogMark;
        act();
        AwaitSettled(screen, mark, timeout);
    }

    // The last "Screen settled" or "Screen moving" line after since, cut after the screen's name.
    private string? LastSettleLine(int since)
    {
        var log = Stderr;
        var at = Math.Max(log.LastIndexOf(ScreenSettleWatch.SettledLine, StringComparison.Ordinal), log.LastIndexOf(ScreenSettleWatch.MovingLine, StringComparison.Ordinal));
        if (at < since)
        {
            return null;
        }

        var end = log.IndexOfAny([' ', '\n'], log.IndexOf(": ", at, StringComparison.Ordinal) + 2);
        return end < 0 ? null : log[at..end];
    }

    /// <summary>Waits until <paramref name="condition"/> holds; fails naming <paramref name="what"/> it waited for, with the program's log.</summary>
    public static void AwaitState(Func<bool> condition, string what, ProgramProcess? program = null, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var limit = timeout ?? DefaultWait;
        var end = DateTime.UtcNow + limit;
        while (!condition())
        {
            if (DateTime.UtcNow > end)
            {
                Assert.Fail($"waited {limit.TotalSeconds:0} s for {what} in vain. stderr:\n{program?.Stderr}");
            }

            Thread.Sleep(50);
        }
    }

    /// <summary>F10 and the path of the picture it saved.</summary>
    public string Shot(Window window) =>
        AwaitLogAfter(() => Xdo.Key(window, "F10"), ProgramWindow.ProgramScene.ScreenshotSavedLine).Trim();

    /// <summary>The program's window, found by its process id on its display.</summary>
    public Window WindowId(TimeSpan timeout)
    {
        var display = Display?.Name ?? Environment.GetEnvironmentVariable("DISPLAY") ?? string.Empty;
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            var (code, output) = Xdo.Run(display, "search", "--pid", Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            if (code == 0 && id is not null)
            {
                return new Window(display, id);
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"No window of process {Id}. stderr:\n{Stderr}");
        return new Window(display, string.Empty);
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            // The whole process tree is killed, so a hung program leaves no children behind to
            // disturb later tests.
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"tornvik did not exit within {timeout}. stderr:\n{Stderr}");
        }

        _process.WaitForExit(); // drains the output readers
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }

    private static string CreateFolder()
    {
        var f = Path.Combine(Path.GetTempPath(), "tornvik-window-tests-" + Environment.ProcessId);
        Directory.CreateDirectory(f);
        return f;
    }
}
