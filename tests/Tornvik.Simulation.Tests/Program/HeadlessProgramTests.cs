/*
 * Drives the complete program through taps, from the start screen to the result, and compares the
 * numbers on the labels with the simulated rig's true misalignment. ProgramDriver builds the
 * program from the JSON scenario on the test platform's scene, then enters the set-up and takes
 * the readings. The main screen, engine and rig are fetched from it after Build.
 */
using System.Globalization;
using Tornvik.Link;
using Tornvik.Platform.Widgets;
using Tornvik.Simulation.Program;
using Tornvik.Simulation.Scenarios;
using Tornvik.Simulation.Tests.Measurement;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Simulation.Tests.Program;

/// <summary>The whole program without a window, driven by taps as a technician drives it, on the simulated kit with a fake clock.</summary>
[Collection(StaticLinkCollection.Name)]
public sealed class HeadlessProgramTests : IDisposable
{
    /// <summary>
    /// Contains no noise or fault entry, so the tolerances in the test need to cover rounding and
    /// calculation only.
    /// </summary>
    private const string Scenario = """
        { "seed": 3, "latency": 0.05, "rig": { "distances": { "s2m": 410, "c2m": 105, "m2f": 155, "f2f": 310 },
          "misalignment": { "verticalOffset": 0.21, "verticalAngle": -0.06, "horizontalOffset": -0.12, "horizontalAngle": 0.04 },
          "shaftAngle": -90, "spotCentres": { "movable": 0.2, "stationary": -0.3 } } }
        """;

    private readonly TestPlatform _p = new();

    /// <summary>
    /// Bluetooth state is static and outlives the test object, so it is reset for whichever test
    /// comes next.
    /// </summary>
    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void A_measurement_tapped_through_from_the_start_screen_shows_the_rigs_truth_on_the_result_screen()
    {
        var drive = new ProgramDriver(_p);
        drive.Build(Scenario, s => HeadlessProgram.Build(_p.Scene, s));
        var (main, engine, rig) = (drive.Main, drive.Engine, drive.Rig);

        drive.EnterTheSetUp();
        // The line came when the kit connected; the log keeps it.
        Assert.Contains(_p.LogSink.Entries, e => e.Message == HeadlessProgram.KitConnectedLine + engine.getConnectedName());
        drive.TakeReadings();

        Assert.Equal(DisplayScreenId.Result, main.ActiveId);
        Assert.True(main.resultPanel!.ActiveSelf);
        var a = rig.Alignment;
        // The display rounds to 0.01; the engine's own error is below 0.002.
        const double within = 0.005 + 0.002;
        Assert.Equal(100 * a.VerticalAngle, Number(main.angleVerticalLabel!), within);
        Assert.Equal(a.VerticalOffset, Number(main.offsetVerticalLabel!), within);
        Assert.Equal(100 * a.HorizontalAngle, Number(main.angleHorizontalLabel!), within);
        Assert.Equal(a.HorizontalOffset, Number(main.offsetHorizontalLabel!), within);
        // Half a display step is 0.005, which leaves 0.007 for the engine's error at the feet,
        // against 0.002 for the coupling values.
        Assert.Equal(rig.TrueFootValues.FrontVertical, Number(main.frontVerticalLabel!), 0.012);
        Assert.Equal(rig.TrueFootValues.RearHorizontal, Number(main.rearHorizontalLabel!), 0.012);
    }

    /// <summary>
    /// Accepts a bare number with a decimal point: a unit or a thousands separator in the label
    /// would throw and fail the test.
    /// </summary>
    private static double Number(Label label) => double.Parse(label.Text, NumberStyles.Float, CultureInfo.InvariantCulture);
}
