/*
 * Starts tornvik.dll under dotnet and lets window tests watch it from outside. Start launches the
 * process with redirected output, whose events fill two locked buffers and complete a task once
 * the first-frame line appears. The waiting methods then poll those buffers, the task or the
 * window search until a time limit. The caller owns the object and must dispose it, which kills a
 * program still running.
 */
using System.Diagnostics;
using System.Text;

namespace Tornvik.Desktop.Tests;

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

    private ProgramProcess(Process process)
    {
        _process = process;
    }

    /// <summary>
    /// Set once per test process, so programs started one after another share config and data, and
    /// settings saved by one are there for the next. The process id in the name keeps simultaneous
    /// test runs apart.
    /// </summary>
    public static string Folder { get; } = CreateFolder();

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

    /// <summary>
    /// The test's own arguments follow the two folder options. As the last value of a repeated
    /// option wins, a test can pass --config-dir or --data-dir again to replace the shared folder.
    /// Likewise, its environment entries are applied after the pictures folder and can override it.
    /// </summary>
    public static ProgramProcess Start(IEnumerable<string> args, IDictionary<string, string?>? environment = null, string? workingDirectory = null)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "tornvik.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Environment.CurrentDirectory,
        };
        info.ArgumentList.Add(program);
        info.ArgumentList.Add("--config-dir");
        info.ArgumentList.Add(Path.Combine(Folder, "config"));
        info.ArgumentList.Add("--data-dir");
        info.ArgumentList.Add(Path.Combine(Folder, "data"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        // The album of result pictures: never the user's own pictures folder.
        info.Environment["XDG_PICTURES_DIR"] = PicturesFolder;
        foreach (var (k, v) in environment ?? new Dictionary<string, string?>())
        {
            info.Environment[k] = v;
        }

        var p = new ProgramProcess(new Process { StartInfo = info, EnableRaisingEvents = true });
        // Both handlers are attached before the reads begin, so the first lines are not missed.
        p._process.OutputDataReceived += (_, e) =>
        {
            // Null marks the end of the stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            lock (p._stdout)
            {
                p._stdout.AppendLine(e.Data);
            }

            // The line is stored before the task completes, so a test woken by WaitForFirstFrame
            // already finds it in Stdout. TrySetResult also tolerates the line coming twice.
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

    /// <summary>
    /// Fails the test instead of skipping it, so a run without a display cannot pass unnoticed. It
    /// checks only that the variable is set, not that a display answers.
    /// </summary>
    public static void RequireDisplay()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Fail("Window tests need a display: run them under xvfb-run (./test.sh does).");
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

    /// <summary>The program's window, found by its process id.</summary>
    public string WindowId(TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            var (code, output) = Xdo.Run("search", "--pid", Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // The search can print several ids, one per line; the last is used. No id yet means
            // the window is not up, and the loop tries again.
            var id = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
            if (code == 0 && id is not null)
            {
                return id;
            }

            Thread.Sleep(50);
        }

        Assert.Fail($"No window of process {Id}. stderr:\n{Stderr}");
        // Never reached, since Assert.Fail throws; the compiler still wants a value on this path.
        return string.Empty;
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
