using System.Globalization;
using System.Numerics;
using Tornvik.Link;
using Tornvik.Platform.Scenes;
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
    private const string Scenario = """
        { "seed": 3, "latency": 0.05, "rig": { "distances": { "s2m": 410, "c2m": 105, "m2f": 155, "f2f": 310 },
          "misalignment": { "verticalOffset": 0.21, "verticalAngle": -0.06, "horizontalOffset": -0.12, "horizontalAngle": 0.04 },
          "shaftAngle": -90, "spotCentres": { "movable": 0.2, "stationary": -0.3 } } }
        """;

    private readonly TestPlatform _p = new();

    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void A_measurement_tapped_through_from_the_start_screen_shows_the_rigs_truth_on_the_result_screen()
    {
        PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
        PersistentUserPreferences.setAutosave(_p.Settings, false);
        var (kit, parts) = HeadlessProgram.Build(_p.Scene, ScenarioLoader.Parse(Scenario));
        var (main, engine, rig) = (parts.Main, kit.Engine, kit.Link.Site.Rig);
        _p.Step();

        Assert.True(_p.RunUntil(() => engine.sensorsConnected() && engine.getLaserHitM() && engine.getLaserHitS(), 60), "the kit did not connect with both hits");
        Assert.Contains(_p.LogSink.Entries, e => e.Message == HeadlessProgram.KitConnectedLine + engine.getConnectedName());
        _p.RunFor(1.1);
        Tap(main.yellowTapeMeasure!);
        var d = rig.Distances;
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            Assert.True(_p.RunUntil(() => main.ActiveId == screen && main.numpadDialInput!.ActiveSelf, 20), $"the keypad of {screen} did not come");
            foreach (var c in mm.ToString("0", CultureInfo.InvariantCulture))
            {
                Tap(_p.Scene.Find("Key " + c)!);
            }

            Tap(main.checkmarkButton!);
        }

        Assert.True(_p.RunUntil(() => main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 10));
        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => main.ActiveId == DisplayScreenId.Review, 5));
        Assert.True(_p.RunUntil(() => main.laserAdjusted, 900), "the lasers were not adjusted");
        Assert.True(_p.RunUntil(() => main.SValueLabel!.Text != Main.NotRead, 30));
        _p.RunFor(2);

        Tap(main.startDialReadingButton!);
        foreach (var (screen, angle, button) in new[]
        {
            (DisplayScreenId.Dials9oclock, -90.0, main.SampleButton9!),
            (DisplayScreenId.Dials12oclock, 0.0, main.SampleButton12!),
            (DisplayScreenId.Dials3oclock, 90.0, main.SampleButton3!),
        })
        {
            Assert.Equal(screen, main.ActiveId);
            rig.TurnShaftsTo(angle);
            Assert.True(_p.RunUntil(() => button.ActiveSelf, 30), $"no sample button on {screen}");
            _p.RunFor(0.5);
            Tap(button);
            Assert.True(_p.RunUntil(() => main.ActiveId != screen, 60), $"the reading on {screen} did not end");
        }

        Assert.Equal(DisplayScreenId.Result, main.ActiveId);
        Assert.True(main.resultPanel!.ActiveSelf);
        var a = rig.Alignment;
        // The display rounds to 0.01; the engine's own error is below 0.002.
        const double within = 0.005 + 0.002;
        Assert.Equal(100 * a.VerticalAngle, Number(main.angleVerticalLabel!), within);
        Assert.Equal(a.VerticalOffset, Number(main.offsetVerticalLabel!), within);
        Assert.Equal(100 * a.HorizontalAngle, Number(main.angleHorizontalLabel!), within);
        Assert.Equal(a.HorizontalOffset, Number(main.offsetHorizontalLabel!), within);
        Assert.Equal(rig.TrueFootValues.FrontVertical, Number(main.frontVerticalLabel!), 0.012);
        Assert.Equal(rig.TrueFootValues.RearHorizontal, Number(main.rearHorizontalLabel!), 0.012);
    }

    private static double Number(Label label) => double.Parse(label.Text, NumberStyles.Float, CultureInfo.InvariantCulture);

    // A real tap through the pointer at the middle of the widget: the topmost collider there must be it.
    private void Tap(SceneObject o)
    {
        Assert.True(o.ActiveInHierarchy, o.Name + " is not shown");
        Assert.True(_p.AwaitTaps(o), $"the screen under {o.Name} did not settle");
        var widget = o.GetComponent<Widget>()!;
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        var pointer = new UiPointer(_p.Scene);
        var at = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        pointer.Press(at);
        Assert.True(ReferenceEquals(pointer.Release(at)?.SceneObject, o), $"the tap at {o.Name} did not reach it");
    }
}
