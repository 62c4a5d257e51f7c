/*
 * Runs tornvik-sim as a child process and gives tests its output, exit code, memory use and
 * signals. A test takes a port from FreeBasePort, passes it to Start, and gets the object back
 * only after the child has printed its ready line. Output arrives through event handlers on other
 * threads, which append to two buffers; handlers and properties lock the same buffer, so a test
 * may read the text while the child is still writing. Whoever calls Start owns the child and must
 * dispose it, which kills it if it is still running.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Tornvik.SimHost.Tests;

/// <summary>tornvik-sim as a child process.</summary>
internal sealed class SimProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    /// <summary>
    /// Completed by the output handler when the ready line arrives, and waited for in Start. A
    /// child that exits early does not complete it, so that case is reported only when the wait
    /// runs out.
    /// </summary>
    private readonly TaskCompletionSource _ready = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private SimProcess(Process process) => _process = process;

    public string Stdout
    {
        get
        {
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

    /// <summary>
    /// The directory's spelling matters on a case-sensitive file system. Only "Scenarios" is
    /// checked; a file found in neither place still yields a path, and the failure shows up where
    /// the file is opened.
    /// </summary>
    public static string Scenario(string name) =>
        Path.Combine(AppContext.BaseDirectory, File.Exists(Path.Combine(AppContext.BaseDirectory, "Scenarios", name)) ? "Scenarios" : "scenarios", name);

    /// <summary>
    /// Starts it on three consecutive ports from <paramref name="basePort"/> and waits until it
    /// listens. It takes SIGINT and SIGTERM with their default handling even where this process
    /// ignores them (a background job of a script ignores SIGINT), so that a test can signal it.
    /// </summary>
    public static SimProcess Start(int basePort, string scenarioFile)
    {
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // env resets them and then becomes dotnet: the process id stays the kit's.
        info.ArgumentList.Add("--default-signal=INT,TERM");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "tornvik-sim.dll"));
        info.ArgumentList.Add("--listen");
        info.ArgumentList.Add("127.0.0.1:" + basePort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        info.ArgumentList.Add("--scenario");
        info.ArgumentList.Add(scenarioFile);
        var p = new SimProcess(new Process { StartInfo = info });
        p._process.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream, not an empty line.
            if (e.Data is null)
            {
                return;
            }

            lock (p._stdout)
            {
                p._stdout.AppendLine(e.Data);
            }

            if (e.Data.StartsWith(SimServer.ReadyLine, StringComparison.Ordinal))
            {
                p._ready.TrySetResult();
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
        // The handlers are called only once reading has begun, so without this the ready line
        // would go unseen. Reading all the time also keeps the child from blocking on a full pipe.
        p._process.BeginOutputReadLine();
        p._process.BeginErrorReadLine();
        if (!p._ready.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            var why = p.Stderr;
            p.Dispose();
            Assert.Fail("tornvik-sim did not start: " + why);
        }

        return p;
    }

    /// <summary>A base port with the two after it free on the loopback.</summary>
    public static int FreeBasePort()
    {
        for (var attempt = 0; attempt < 50; attempt++)
        {
            // Port 0 makes the system choose a free port; it is released at once so that the loop
            // below can bind it together with its two neighbours.
            var probe = new TcpListener(IPAddress.Loopback, 0);
            probe.Start();
            var start = ((IPEndPoint)probe.LocalEndpoint).Port;
            probe.Stop();
            // Keeps the neighbours within the port range: the highest start accepted, 65530, needs
            // ports up to 65532.
            if (start > 65530)
            {
                continue;
            }

            var taken = new List<TcpListener>();
            try
            {
                // All three are held together to show that they are free as a group. The finally
                // block releases them on success as well, since the child has to bind them itself.
                for (var i = 0; i < 3; i++)
                {
                    var l = new TcpListener(IPAddress.Loopback, start + i);
                    l.Start();
                    taken.Add(l);
                }

                return start;
            }
            catch (SocketException)
            {
                // One of them is taken: try another.
            }
            finally
            {
                taken.ForEach(l => l.Stop());
            }
        }

        throw new InvalidOperationException("no three consecutive free ports");
    }

    /// <summary>The process's resident memory in MB, from /proc.</summary>
    public double ResidentMegabytes()
    {
        // The line looks like "VmRSS:   204800 kB", so piece 1 is the number in kB; 204800 / 1024
        // gives 200 MB. This needs a Linux /proc and a child that is still running.
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("VmRSS:", StringComparison.Ordinal));
        return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture) / 1024.0;
    }

    public bool HasExited => _process.HasExited;

    /// <summary>Sends SIGINT (as Ctrl+C does) or SIGTERM.</summary>
    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        // Returning only after the process is gone lets a caller start another one on the same
        // ports.
        _process.WaitForExit();
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout))
        {
            Assert.Fail("tornvik-sim did not exit: " + Stderr);
        }

        // The overload with a timeout can return before the last output events have been handled.
        // This one waits for them too, so Stdout and Stderr are complete afterwards.
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }

    public const int SIGINT = 2;
    public const int SIGTERM = 15;

#pragma warning disable SYSLIB1054, CA5392 // a plain libc call
    /// <summary>
    /// Returns 0 when the signal was sent, which Signal asserts, and -1 on failure. It is the exit
    /// code, not this result, that tells how the child reacted.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);
#pragma warning restore SYSLIB1054, CA5392
}
