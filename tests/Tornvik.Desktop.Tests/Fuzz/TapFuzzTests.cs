using System.Globalization;
using System.Numerics;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Link;
using Tornvik.Platform.Widgets;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Tornvik.Workflow;
using Xunit.Abstractions;

namespace Tornvik.Desktop.Tests.Fuzz;

/// <summary>
/// A user who taps about at random, quickly, through the whole program on the simulated kit:
/// taps on whatever button is on top (often several in one frame, or during a camera blend),
/// taps anywhere, presses dragged off before release, the shafts turned, keys typed, and now and
/// then a wait. Nothing may throw or log an error, the pop-up count never goes below zero, and
/// after every quiet spell the screen offers at least one enabled button: no screen is a dead end.
/// TORNVIK_FUZZ_INPUTS sets the number of actions (4000 here), TORNVIK_FUZZ_SEED the seed.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class TapFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string Scenario = """
        { "seed": 5, "latency": 0.05, "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 }, "shaftAngle": -90 },
          "kit": { "battery": { "charging": true } } }
        """;

    private readonly TestPlatform _p = new();
    private readonly List<string> _trace = [];
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-tap-fuzz-").FullName;

    public void Dispose()
    {
        Bluetooth.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Random_quick_taps_never_throw_and_never_leave_a_screen_without_a_way_on()
    {
        var actions = int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_FUZZ_INPUTS"), CultureInfo.InvariantCulture, out var n) ? n : 4000;
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_FUZZ_SEED"), CultureInfo.InvariantCulture, out var seed) ? seed : 20261225);
        PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
        var (kit, parts) = ProgramScene.Build(_p.Scene, ScenarioLoader.Parse(Scenario), recordsPath: Path.Combine(_folder, "records.db"));
        var main = parts.Main;
        var rig = kit.Link.Site.Rig;
        var controls = _p.Scene.FindComponents<RigControls>().Single();
        var width = parts.Ui.VirtualWidth;
        _p.RunUntil(() => kit.Engine.sensorsConnected(), 30);
        _p.RunFor(1.1);

        var pointer = new UiPointer(_p.Scene);
        var taps = 0;
        var screens = new HashSet<DisplayScreenId?>();
        for (var i = 0; i < actions; i++)
        {
            switch (random.Next(20))
            {
                case < 10:
                    // A button a user can see on top, tapped at its centre.
                    // The gear and the kit rows less often, or the drawer's many buttons and a
                    // disconnected kit would take most of the run.
                    var buttons = TopButtons(pointer, width);
                    if (random.Next(10) != 0)
                    {
                        buttons.RemoveAll(c => c.SceneObject.Name is "settingsButton");
                    }

                    if (kit.Engine.sensorsConnected() && random.Next(50) != 0)
                    {
                        buttons.RemoveAll(c => c.SceneObject.Name is "D1" or "D2" or "D3");
                    }

                    if (buttons.Count > 0)
                    {
                        var at = Centre(buttons[random.Next(buttons.Count)]);
                        pointer.Press(at);
                        var hit = pointer.Release(at);
                        taps += hit is null ? 0 : 1;
                        Trace($"{_p.Scene.Clock.FrameCount} tap {hit?.SceneObject.Name} on {main.ActiveId} mask {main.settingsDarkMaskShowing}");
                    }

                    break;
                case < 13:
                    {
                        var at = new Vector2(random.NextSingle() * width, random.NextSingle() * UiRoot.VirtualHeight);
                        pointer.Press(at);
                        var hit = pointer.Release(at);
                        taps += hit is null ? 0 : 1;
                        Trace($"{_p.Scene.Clock.FrameCount} tap anywhere {hit?.SceneObject.Name} on {main.ActiveId} mask {main.settingsDarkMaskShowing}");
                        break;
                    }

                case 13:
                    // Pressed, held a few frames, released somewhere else.
                    pointer.Press(new Vector2(random.NextSingle() * width, random.NextSingle() * UiRoot.VirtualHeight));
                    _p.Step(random.Next(1, 10));
                    pointer.Release(new Vector2(random.NextSingle() * width, random.NextSingle() * UiRoot.VirtualHeight));
                    break;
                case 14 or 15:
                    // Mostly where the screen asks for, so that the readings get taken now and then.
                    if (main.ActiveId switch
                    {
                        DisplayScreenId.Dials9oclock => ClockPosition.Nine,
                        DisplayScreenId.Dials12oclock => ClockPosition.Twelve,
                        DisplayScreenId.Dials3oclock => ClockPosition.Three,
                        _ => (ClockPosition?)null,
                    } is { } asked && random.Next(5) != 0)
                    {
                        controls.Snap(asked);
                    }
                    else if (random.Next(2) == 0)
                    {
                        controls.Snap((ClockPosition)random.Next(3));
                    }
                    else
                    {
                        controls.Turn((random.NextDouble() - 0.5) * 30);
                    }

                    break;
                case 16 or 18:
                    if (_p.Keyboard.IsTakingKeys)
                    {
                        switch (random.Next(4))
                        {
                            case 0 or 1: _p.Keyboard.Enter(); break;
                            case 2: _p.Keyboard.Backspace(); break;
                            default: _p.Keyboard.Type((char)random.Next(32, 127)); break;
                        }
                    }

                    break;
                case 17:
                    _p.RunFor(random.NextDouble() * 4);
                    break;
                default:
                    break; // no action: the next one comes in the same frame
            }

            Assert.True(main.stackedPopups >= 0, $"pop-up count {main.stackedPopups} after action {i}");
            screens.Add(main.ActiveId);
            _p.Step(random.Next(0, 4) == 0 ? 0 : random.Next(1, 8));

            if (i % 250 == 249)
            {
                // A quiet spell: whatever runs ends, and then the screen must offer a way on.
                _p.RunFor(30);
                Assert.True(TopButtons(pointer, width).Count > 0, $"no enabled button to tap on {main.ActiveId} after action {i} (pop-ups {main.stackedPopups}, mask {main.settingsDarkMaskShowing}); buttons: {Describe(pointer)}\n{string.Join("\n", _trace.TakeLast(30))}");
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{actions} actions, {taps} taps that hit a button, screens seen: {string.Join(", ", screens.Order())}"));
        output.WriteLine(string.Join(", ", _trace.Where(t => t.Contains(" tap ", StringComparison.Ordinal)).Select(t => t.Split(' ')[2]).CountBy(x => x).OrderByDescending(x => x.Value).Select(x => $"{x.Key} {x.Value}")));
    }

    // The enabled buttons with handlers that are topmost at their own centre, inside the screen.
    private List<BoxCollider> TopButtons(UiPointer pointer, float width)
    {
        var found = new List<BoxCollider>();
        foreach (var b in _p.Scene.FindComponents<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.IsEnabled || !b.HasHandlers || b.SceneObject.GetComponent<BoxCollider>() is not { IsActiveAndEnabled: true } c)
            {
                continue;
            }

            var at = Centre(c);
            if (at.X >= 0 && at.X <= width && at.Y >= 0 && at.Y <= UiRoot.VirtualHeight && ReferenceEquals(pointer.HitTest(at), c))
            {
                found.Add(c);
            }
        }

        return found;
    }

    private void Trace(string what) => _trace.Add(what);

    private string Describe(UiPointer pointer) => string.Join("; ", _p.Scene.FindComponents<Button>()
        .Where(b => b.IsActiveAndEnabled)
        .Select(b => $"{b.SceneObject.Name} enabled {b.IsEnabled} handlers {b.HasHandlers} at {(b.SceneObject.GetComponent<BoxCollider>() is { } cc ? Centre(cc) : default)} covered by {(b.SceneObject.GetComponent<BoxCollider>() is { } c ? pointer.HitTest(Centre(c))?.SceneObject.Name : "-")}"));

    private static Vector2 Centre(BoxCollider c)
    {
        var widget = c.SceneObject.GetComponent<Widget>()!;
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }
}
