using System.Diagnostics;
using System.Globalization;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// An X server of a test class's own. The program pauses when its window loses the focus, so two
/// windows cannot share a display: each window test class starts its own Xvfb, on a number the
/// server picks itself among the free ones, and its tests run one after another on it while the
/// classes run side by side. The class's programs keep their settings and data in a folder of its own.
/// </summary>
public sealed class OwnDisplay : IDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Process _server;

    public OwnDisplay()
    {
        Folder = Path.Combine(ProgramProcess.Folder, "display-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);

        // -displayfd: the server takes the first free number and writes it once it accepts connections.
        var info = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            _server = Process.Start(info) ?? throw new InvalidOperationException("Xvfb did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("Window tests need Xvfb (./test.sh installs it): " + e.Message, e);
        }

        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var line = _server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartLimit) || !int.TryParse(line.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not say its display number within " + StartLimit);
        }

        Name = ":" + number.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The display's name, as <c>DISPLAY</c> takes it.</summary>
    public string Name { get; } = string.Empty;

    /// <summary>The default settings and data folders of the programs started on this display are in here.</summary>
    public string Folder { get; }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
            // Never started.
        }

        _server.Dispose();
    }
}
