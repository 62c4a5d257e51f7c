/*
 * Drives the whole program on a simulated kit with presses sent through UiPointer, while
 * TestPlatform steps the frames. The first test is one long random walk that checks the pop-up
 * count after each action and looks for a dead end after each quiet spell. The second takes a
 * fresh Run to a Place for each button, once for a single press and once for quick ones, and
 * compares the two Outcomes. Both find their buttons with TopButtonsOf and aim with Centre.
 * Bluetooth is static, so a program must be disposed of before the next is built.
 */
using System.Globalization;
using System.Numerics;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Link;
using Tornvik.Platform.Widgets;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Tornvik.Ui;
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

    /// <summary>
    /// xUnit creates the class anew for each test, so the platform, the trace and the folder are
    /// not shared between the two.
    /// </summary>
    private readonly TestPlatform _p = new();
    private readonly List<string> _trace = [];
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-tap-fuzz-").FullName;

    public void Dispose()
    {
        // The static link state outlives this instance; without the reset the next program would
        // start with what this one left.
        Bluetooth.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Random_quick_taps_never_throw_and_never_leave_a_screen_without_a_way_on()
    {
        // An unset or unreadable variable gives the default. The same seed and count draw the same
        // actions, which is how a failure is repeated. A quiet spell first comes at action 250, so
        // a smaller count never reaches the dead-end check.
        var actions = int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_FUZZ_INPUTS"), CultureInfo.InvariantCulture, out var n) ? n : 4000;
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_FUZZ_SEED"), CultureInfo.InvariantCulture, out var seed) ? seed : 20261225);
        // The preferences are stored before the program is built, so that it starts with them.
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
            // Of 20 draws, 0 to 9 tap a button, 10 to 12 tap anywhere, 13 drags off, 14 and 15
            // move the shafts, 16 and 18 type, 17 waits and 19 does nothing. The order of the
            // cases matters: "< 13" means 10 to 12 only because "< 10" stands before it.
            switch (random.Next(20))
            {
                case < 10:
                    // A button a user can see on top, tapped at its centre.
                    // The gear and the kit rows less often, or the drawer's many buttons and a
                    // disconnected kit would take most of the run.
                    var buttons = TopButtons(pointer, width);
                    // The gear stays among the choices one time in ten.
                    if (random.Next(10) != 0)
                    {
                        buttons.RemoveAll(c => c.SceneObject.Name is "settingsButton");
                    }

                    // With the kit connected its three rows stay one time in fifty. While it is
                    // not connected they are not filtered, so they remain within reach of the
                    // taps.
                    if (kit.Engine.sensorsConnected() && random.Next(50) != 0)
                    {
                        buttons.RemoveAll(c => c.SceneObject.Name is "D1" or "D2" or "D3");
                    }

                    // The list can be empty in the middle of a change of screen, or because the
                    // filters took the last button. That is no failure here; only the check after
                    // a quiet spell demands a button.
                    if (buttons.Count > 0)
                    {
                        var at = Centre(buttons[random.Next(buttons.Count)]);
                        pointer.Press(at);
                        // Press and release fall in the same frame. Release gives back what took
                        // the tap, or null, and only real hits are counted.
                        var hit = pointer.Release(at);
                        taps += hit is null ? 0 : 1;
                        // The name must stay the third word of this line, because the tally at the
                        // end splits on spaces and takes that word.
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
                    // Between one and nine frames pass with the pointer held down.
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
                        // NextDouble lies in 0 to 1, so the turn runs from -15 up to just under
                        // 15: a draw of 0.75 gives 7.5.
                        controls.Turn((random.NextDouble() - 0.5) * 30);
                    }

                    break;
                case 16 or 18:
                    // Keys are sent only while something takes them. Half are Enter, which ends
                    // the typing, a quarter Backspace, and a quarter printable ASCII from 32 to
                    // 126.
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

            // Checked before the next frame runs, so a count gone wrong is pinned to the action
            // that caused it.
            Assert.True(main.stackedPopups >= 0, $"pop-up count {main.stackedPopups} after action {i}");
            screens.Add(main.ActiveId);
            // One time in four no frame passes and the next action lands in the same one;
            // otherwise one to seven frames go by.
            _p.Step(random.Next(0, 4) == 0 ? 0 : random.Next(1, 8));

            // True at i = 249, 499 and so on, which makes 16 quiet spells in 4000 actions.
            if (i % 250 == 249)
            {
                // A quiet spell: whatever runs ends, and then the screen must offer a way on.
                _p.RunFor(30);
                Assert.True(TopButtons(pointer, width).Count > 0, $"no enabled button to tap on {main.ActiveId} after action {i} (pop-ups {main.stackedPopups}, mask {main.settingsDarkMaskShowing}); buttons: {Describe(pointer)}\n{string.Join("\n", _trace.TakeLast(30))}");
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{actions} actions, {taps} taps that hit a button, screens seen: {string.Join(", ", screens.Order())}"));
        // Counts the taps by their third word. Taps anywhere are thus lumped under "anywhere", the
        // digits of the keypad under "Key", and taps that hit nothing under an empty name.
        output.WriteLine(string.Join(", ", _trace.Where(t => t.Contains(" tap ", StringComparison.Ordinal)).Select(t => t.Split(' ')[2]).CountBy(x => x).OrderByDescending(x => x.Value).Select(x => $"{x.Key} {x.Value}")));
    }

    /// <summary>
    /// Two or three presses 30 to 150 ms apart on any button of any screen end where one press
    /// does: on the same screen, and, where that press leads to another screen or opens or closes
    /// something on the mask, with the same values (the distances, the name, what is offered).
    /// A button that edits in place (a key of the keypad, a switch) takes each press: there only
    /// the screen must be the same. Each case runs twice from a fresh program taken to the same
    /// place: once with one press, once with the quick ones, and compares them 3 s after the first.
    /// </summary>
    [Fact]
    public void Two_or_three_quick_presses_on_any_button_end_where_one_press_does()
    {
        var random = new Random(int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_FUZZ_SEED"), CultureInfo.InvariantCulture, out var seed) ? seed : 20270103);
        var cases = 0;
        var failures = new List<string>();
        foreach (var place in Places)
        {
            List<string> names;
            // This run only lists the buttons. It ends before the loop starts its own, since two
            // programs must not share the static Bluetooth state.
            using (var look = new Run(_folder, place))
            {
                names = look.TopButtonNames();
            }

            Assert.NotEmpty(names);
            foreach (var name in names)
            {
                // Next excludes its upper bound, so this is two or three presses. Gaps are 30 to
                // 150 ms and holds 20 to 80 ms. They are drawn once for both runs, so the single
                // press is held exactly as long as the first of the quick ones.
                var presses = random.Next(2, 4);
                var gaps = Enumerable.Range(0, presses).Select(_ => 0.03 + (random.NextDouble() * 0.12)).ToArray();
                var holds = Enumerable.Range(0, presses).Select(_ => 0.02 + (random.NextDouble() * 0.06)).ToArray();
                Outcome once, quick;
                bool moved;
                using (var run = new Run(_folder, place))
                {
                    var before = run.Look();
                    once = run.Press(name, 1, gaps, holds);
                    // A change of screen, pop-up count, mask or typing state counts as moved; a
                    // changed value or a changed set of buttons alone does not.
                    moved = once.View != before.View;
                }

                using (var run = new Run(_folder, place))
                {
                    quick = run.Press(name, presses, gaps, holds);
                }

                cases++;
                // Three presses on a digit key rightly leave other text than one, so where a
                // single press moved nothing only the screen is compared. Where it did move
                // something, the whole outcome must match.
                var same = moved ? once == quick : once.View.Screen == quick.View.Screen;
                if (!same)
                {
                    failures.Add($"{place.Name}: {presses} presses on {name} ({string.Join(", ", gaps.Select(g => (g * 1000).ToString("0", CultureInfo.InvariantCulture)))} ms apart) end on {quick}, one press on {once}");
                }
            }
        }

        output.WriteLine($"{cases} buttons pressed quickly on {Places.Length} screens");
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    /// <summary>
    /// Each entry starts from a freshly connected program, so none depends on another having run.
    /// In the last two, C# evaluates ToResult before the argument of Tap, so which shims button is
    /// active is read only once the result is on screen.
    /// </summary>
    private static readonly Place[] Places =
    [
        new("Start", r => { }),
        new("Start, settings open", r => r.Tap("settingsButton")),
        new("S2M", r => r.ToDistance(DisplayScreenId.S2M, "400")),
        new("C2M", r => r.ToDistance(DisplayScreenId.C2M, null)),
        new("M2F", r => r.ToDistance(DisplayScreenId.M2F, "150")),
        new("F2F", r => r.ToDistance(DisplayScreenId.F2F, "300")),
        new("MachineName", r => r.ToMachineName()),
        new("Review", r => r.ToReview()),
        new("Dials9oclock", r => r.ToReading(DisplayScreenId.Dials9oclock)),
        new("Dials12oclock", r => r.ToReading(DisplayScreenId.Dials12oclock)),
        new("Dials3oclock", r => r.ToReading(DisplayScreenId.Dials3oclock)),
        new("Result", r => r.ToResult()),
        new("Shims", r => r.ToResult().Tap(r.Main.yellowShimsButton!.ActiveSelf ? "yellowShimsButton" : "whiteShimsButton")),
        new("Alignment", r => r.ToResult().Tap(r.Main.yellowShimsButton!.ActiveSelf ? "yellowShimsButton" : "whiteShimsButton").Tap("yellowAdjustMotorButton")),
    ];

    /// <summary>
    /// Reach is called by the constructor of Run, after the kit has connected.
    /// </summary>
    private sealed record Place(string Name, Action<Run> Reach)
    {
        public override string ToString() => Name;
    }

    // What the screen shows and offers, and the values a press could change.
    private sealed record View(DisplayScreenId? Screen, int Popups, bool Mask, bool Typing);

    /// <summary>
    /// Offered and Values are joined strings on purpose: record equality compares strings by
    /// content, while two lists with equal entries would count as different.
    /// </summary>
    private sealed record Outcome(View View, string Offered, string Values)
    {
        public override string ToString() => $"{View} offering [{Offered}] with {Values}";
    }

    // A fresh program on the simulated kit, taken to a place through taps, as a person would.
    private sealed class Run : IDisposable
    {
        /// <summary>
        /// The distances typed on the way (400, 150 and 300) are those of this rig; for C2M nothing
        /// is typed and the value the keypad holds is confirmed. The rig is misaligned in all four
        /// terms, unlike the one in the other scenario.
        /// </summary>
        private const string RunScenario = """
            { "seed": 5, "latency": 0.05, "rig": { "distances": { "s2m": 400, "c2m": 200, "m2f": 150, "f2f": 300 }, "shaftAngle": -90,
              "misalignment": { "verticalOffset": 0.31, "verticalAngle": 0.12, "horizontalOffset": -0.26, "horizontalAngle": -0.09 } },
              "kit": { "battery": { "charging": true } } }
            """;

        private readonly TestPlatform _p = new();
        private readonly float _width;
        private readonly Tornvik.Engine.Orvanta _engine;
        private readonly MachineRig _rig;

        public Run(string folder, Place place)
        {
            PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
            PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
            PersistentUserPreferences.setAutosave(_p.Settings, false);
            // All runs of a test share one folder, so each gets a records file of its own;
            // otherwise a run would find the records of those before it.
            var (kit, parts) = ProgramScene.Build(_p.Scene, ScenarioLoader.Parse(RunScenario), recordsPath: Path.Combine(folder, Guid.NewGuid().ToString("N") + ".db"));
            (Main, Model, _engine, _rig, _width) = (parts.Main, parts.Model, kit.Engine, kit.Link.Site.Rig, parts.Ui.VirtualWidth);
            // Connected sensors are not enough: both lasers must hit as well before the taps
            // towards the place begin. The pauses before and after Reach let the screen come to
            // rest, so that both runs of a case start alike.
            Assert.True(_p.RunUntil(() => _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS(), 60), "the kit did not connect");
            _p.RunFor(2.5);
            place.Reach(this);
            _p.RunFor(1);
        }

        public Main Main { get; }

        public Model Model { get; }

        public void Dispose() => Bluetooth.Reset();

        /// <summary>
        /// Ordinal order keeps the list independent of the order in the scene. Equal outcomes then
        /// compare equal, and a given seed deals the same gaps to the same button.
        /// </summary>
        public List<string> TopButtonNames() => [.. TopButtonsOf(_p, _width).Select(c => c.SceneObject.Name).Order(StringComparer.Ordinal)];

        public Outcome Look()
        {
            // The values come from the model, not from labels, and include whether each distance
            // counts as measured, so a press that confirms without changing a digit still shows.
            var d = new[] { Model.distanceS2MScreen, Model.distanceC2MScreen, Model.distanceM2FScreen, Model.distanceF2FScreen };
            var values = string.Join("; ", d.Select(s => $"{s.Id} {s.distanceString} {s.measurementTaken}")) + $"; name {Model.MachineName}; unit {Model.DisplayLenghtUnit}";
            return new Outcome(new View(Main.ActiveId, Main.stackedPopups, Main.settingsDarkMaskShowing, _p.Keyboard.IsTakingKeys), string.Join(" ", TopButtonNames()), values);
        }

        // Presses the named button count times, each held holds[i] s and followed by gaps[i] s; looks 3 s after the first press.
        public Outcome Press(string name, int count, double[] gaps, double[] holds)
        {
            var o = _p.Scene.Find(name)!;
            // The point is fixed before the first press. If that press brings up another screen,
            // the later ones land on whatever now lies there, which is just the accident this test
            // looks for. Unlike Tap, nothing here demands that a press reach the button.
            var at = Centre(o.GetComponent<BoxCollider>()!);
            var pointer = new UiPointer(_p.Scene);
            // The end is set before the first press, so one press and three are looked at after
            // the same time. Three presses take at most 0.69 s, which leaves more than 2 s to
            // settle.
            var end = _p.Time.GetUtcNow() + TimeSpan.FromSeconds(3);
            for (var i = 0; i < count; i++)
            {
                pointer.Press(at);
                _p.RunFor(holds[i]);
                pointer.Release(at);
                _p.RunFor(gaps[i]);
            }

            // The condition never holds, so this simply runs out the time left.
            _p.RunUntil(() => false, (end - _p.Time.GetUtcNow()).TotalSeconds);
            return Look();
        }

        public Run Tap(string name)
        {
            var o = _p.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);
            // Waits until the object can take taps, because a press during a blend could be lost
            // and leave the walk on the wrong screen.
            Assert.True(_p.AwaitTaps(o), $"the screen under {name} did not settle");
            var c = o.GetComponent<BoxCollider>()!;
            var pointer = new UiPointer(_p.Scene);
            pointer.Press(Centre(c));
            // A tap swallowed by something on top fails here, under the button's name, instead of
            // as a timeout some steps later.
            Assert.True(ReferenceEquals(pointer.Release(Centre(c))?.SceneObject, o), $"the tap at {name} did not reach it");
            _p.Step();
            return this;
        }

        public Run ToDistance(DisplayScreenId screen, string? typed)
        {
            Tap("yellowTapeMeasure");
            // The keypads come in this fixed order, and each must be confirmed to reach the next.
            // The wanted one gets its digits but no checkmark: ToDistance(M2F, "150") confirms 400
            // and the standing C2M value, types 150 and stops. Confirming is left to the caller.
            foreach (var (id, value) in new[] { (DisplayScreenId.S2M, "400"), (DisplayScreenId.C2M, (string?)null), (DisplayScreenId.M2F, "150"), (DisplayScreenId.F2F, "300") })
            {
                // Both conditions are needed, as the digits can be tapped only when the keypad
                // itself is active.
                Assert.True(_p.RunUntil(() => Main.ActiveId == id && Main.numpadDialInput!.ActiveSelf, 20), $"the keypad of {id} did not come");
                if (id == screen)
                {
                    Type(typed);
                    return this;
                }

                Type(value);
                Tap("checkmarkButton");
            }

            return this;
        }

        public Run ToMachineName()
        {
            // ToDistance stops with F2F typed but unconfirmed; this checkmark moves on to the
            // name.
            ToDistance(DisplayScreenId.F2F, "300").Tap("checkmarkButton");
            // The letters go straight to the keyboard, so it must be taking keys before the first
            // is sent. Enter is left out, which keeps the name screen open as a place of its own.
            Assert.True(_p.RunUntil(() => Main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 10));
            foreach (var c in "Pump 7")
            {
                _p.Keyboard.Type(c);
            }

            return this;
        }

        public Run ToReview()
        {
            ToMachineName();
            _p.Keyboard.Enter();
            Assert.True(_p.RunUntil(() => Main.ActiveId == DisplayScreenId.Review, 5));
            // The longest wait of the walk: the laser adjustment must be over and the S label must
            // show something other than the not-read text.
            Assert.True(_p.RunUntil(() => Main.laserAdjusted && Main.SValueLabel!.Text != Main.NotRead, 900), "the lasers were not adjusted");
            _p.RunFor(2.5);
            return this;
        }

        public Run ToReading(DisplayScreenId screen)
        {
            ToReview().Tap("startDialReadingButton");
            // The readings are taken at nine, twelve and three. The wanted screen is left with its
            // shafts in position and its sample button showing but not tapped: for Dials12oclock
            // only the nine o'clock sample has been taken.
            foreach (var (id, position, button) in new[] { (DisplayScreenId.Dials9oclock, ClockPosition.Nine, "SampleButton9"), (DisplayScreenId.Dials12oclock, ClockPosition.Twelve, "SampleButton12"), (DisplayScreenId.Dials3oclock, ClockPosition.Three, "SampleButton3") })
            {
                Assert.True(_p.RunUntil(() => Main.ActiveId == id, 60), $"no {id}");
                _rig.SnapTo(position);
                // The sample button may come some time after the shafts snap, so it is awaited
                // before the walk stops or taps it.
                Assert.True(_p.RunUntil(() => _p.Scene.Find(button)!.ActiveSelf, 30), $"no sample button on {id}");
                _p.RunFor(0.5);
                if (id == screen)
                {
                    return this;
                }

                Tap(button);
            }

            return this;
        }

        public Run ToResult()
        {
            // ToReading leaves the last sample untaken; this tap takes it, and the result follows.
            ToReading(DisplayScreenId.Dials3oclock).Tap("SampleButton3");
            Assert.True(_p.RunUntil(() => Main.ActiveId == DisplayScreenId.Result, 60), "no result");
            _p.RunFor(1.5);
            return this;
        }

        private void Type(string? digits)
        {
            // Null types nothing. Each digit is a tap of its own that must settle and hit, so
            // "400" goes to "Key 4", "Key 0" and "Key 0".
            foreach (var c in digits ?? string.Empty)
            {
                Tap("Key " + c);
            }
        }
    }

    // The enabled buttons with handlers that are topmost at their own centre, inside the screen.
    private List<BoxCollider> TopButtons(UiPointer pointer, float width) => TopButtonsOf(_p, width, pointer);

    private static List<BoxCollider> TopButtonsOf(TestPlatform p, float width, UiPointer? pointer = null)
    {
        pointer ??= new UiPointer(p.Scene);
        var found = new List<BoxCollider>();
        foreach (var b in p.Scene.FindComponents<Button>())
        {
            if (!b.IsActiveAndEnabled || !b.IsEnabled || !b.HasHandlers || b.SceneObject.GetComponent<BoxCollider>() is not { IsActiveAndEnabled: true } c)
            {
                continue;
            }

            var at = Centre(c);
            // The hit test must return this very collider, so a button with something over its
            // centre is left out, while one covered only at an edge still counts. A centre outside
            // the screen is out of a user's reach.
            if (at.X >= 0 && at.X <= width && at.Y >= 0 && at.Y <= UiRoot.VirtualHeight && ReferenceEquals(pointer.HitTest(at), c))
            {
                found.Add(c);
            }
        }

        return found;
    }

    private void Trace(string what) => _trace.Add(what);

    /// <summary>
    /// For the failure message: unlike TopButtonsOf it keeps disabled and covered buttons and says
    /// what lies on top. A button under nothing names itself there; one without a collider shows
    /// "-".
    /// </summary>
    private string Describe(UiPointer pointer) => string.Join("; ", _p.Scene.FindComponents<Button>()
        .Where(b => b.IsActiveAndEnabled)
        .Select(b => $"{b.SceneObject.Name} enabled {b.IsEnabled} handlers {b.HasHandlers} at {(b.SceneObject.GetComponent<BoxCollider>() is { } cc ? Centre(cc) : default)} covered by {(b.SceneObject.GetComponent<BoxCollider>() is { } c ? pointer.HitTest(Centre(c))?.SceneObject.Name : "-")}"));

    private static Vector2 Centre(BoxCollider c)
    {
        var widget = c.SceneObject.GetComponent<Widget>()!;
        // The layout is brought up to date first, since the rectangle may be stale after a change
        // of screen and the tap would then miss. A rectangle at x 100 with width 40 gives 120.
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }
}
