using Tornvik.Desktop.ProgramWindow;
using Tornvik.Link;
using Tornvik.Link.Streams;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Widgets;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.SimHost.Tests;

/// <summary>The program's scene, headless, on a kit over TCP: tornvik-sim as a child process.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class ProgramOverStreamTests : IDisposable
{
    private readonly TestPlatform _platform = new();

    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void The_program_connects_the_kit_over_tcp_polls_it_and_has_no_rig_controls()
    {
        var port = SimProcess.FreeBasePort();
        using var sim = SimProcess.Start(port, SimProcess.Scenario("basic.json"));
        Assert.True(LinkTarget.TryParse($"tcp:127.0.0.1:{port},127.0.0.1:{port + 1}", out var link, out _));
        var (engine, service, parts) = ProgramScene.BuildOverStream(_platform.Scene, link!);

        // The stream link names the kit it makes of its two sockets "LINK".
        RunUntil(service, () => parts.Main.kitStatusLabel?.Text == Main.HeaderConnectedPrefix + "LINK" + Main.HeaderConnectedSuffix, "the header to say the kit is connected", sim);
        Assert.Contains(_platform.LogSink.Entries, e => e.Message == ProgramScene.KitConnectedLine + "LINK");
        // tornvik-sim's own log of the connection comes through its standard error, a moment later.
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (!sim.Stderr.Contains("connection from 127.0.0.1", StringComparison.Ordinal) && DateTime.UtcNow < end)
        {
            Thread.Sleep(50);
        }

        Assert.Contains("connection from 127.0.0.1", sim.Stderr, StringComparison.Ordinal);

        // basic.json's shafts stand at 9 o'clock: once the kit is polled the view's shafts are there too.
        RunUntil(service, () => engine.comState == 2 && Math.Abs(parts.Machine.ShaftAngle + 90f) < 1.5f, "the polled angle to turn the view's shafts", sim);

        var texts = _platform.Scene.FindComponents<Label>().Select(l => l.Text).ToList();
        Assert.Contains(ProgramScene.StreamHelpText + link, texts);
        Assert.DoesNotContain(ProgramScene.HelpText, texts);
        Assert.Empty(_platform.Scene.FindComponents<RigControls>());
        Assert.Empty(_platform.LogSink.At(LogLevel.Error));
    }

    [Fact]
    public void Links_that_refuse_are_named_per_sensor_in_the_header_on_New_measurement_and_in_the_drawer()
    {
        PersistentUserPreferences.setLengthUnit(_platform.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_platform.Settings, false);
        int stationaryPort, movablePort;
        using (var a = new LoopbackServer())
        using (var b = new LoopbackServer())
        {
            (stationaryPort, movablePort) = (a.Port, b.Port);
        }

        Assert.True(LinkTarget.TryParse($"tcp:127.0.0.1:{stationaryPort},127.0.0.1:{movablePort}", out var link, out _));
        var (_, service, parts) = ProgramScene.BuildOverStream(_platform.Scene, link!);
        var main = parts.Main;
        var stationary = $"The stationary sensor's link 127.0.0.1:{stationaryPort} refuses the connection";
        var movable = $"The movable sensor's link 127.0.0.1:{movablePort} refuses the connection";

        // The engine tries the movable sensor alone until it connects; the stationary one is named all the same.
        RunUntil(service, () => main.kitStatusLabel?.Text == stationary + "\n" + movable, "the header to name both links", null);
        Assert.Equal($"The stationary sensor's link 127.0.0.1:{stationaryPort}\nrefuses the connection\nThe movable sensor's link 127.0.0.1:{movablePort}\nrefuses the connection", main.searchReportLabel!.Text);

        main.StartMeasurementOnClick();
        Assert.True(main.showingBluetoothError);
        Assert.Equal(stationary + "\n" + movable + "\n" + Main.LinkAdvice, main.notConnectedTextLabel!.Text);
        main.DismissBTErrorPopup();

        // The stationary sensor's bridge comes up: only the movable sensor is named, once the side check has seen it.
        using var bridge = new LoopbackServer(stationaryPort);
        RunUntil(service, () => main.kitStatusLabel?.Text == movable, "the header to name the movable link alone", null);
        Assert.Empty(_platform.LogSink.At(LogLevel.Error));
    }

    private void RunUntil(StreamBluetoothService link, Func<bool> condition, string what, SimProcess? sim)
    {
        for (var i = 0; i < 5000; i++)
        {
            if (condition())
            {
                return;
            }

            link.WaitForInput(TimeSpan.FromMilliseconds(2));
            _platform.Step();
        }

        Assert.Fail($"waited in vain for {what}; the log:\n{string.Join("\n", _platform.LogSink.Entries.Select(e => e.Message))}\ntornvik-sim said:\n{sim?.Stderr}");
    }
}
