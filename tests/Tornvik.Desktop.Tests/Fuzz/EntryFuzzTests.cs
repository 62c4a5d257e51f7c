/*
 * Feeds random input to the distance keypad and the machine name's entry and checks the program's
 * state as it goes. The test builds the whole program, steps it until the simulated sensors are
 * connected and their lasers hit, then opens the distance screens by tapping the tape measure.
 * Each round of the loop steps a frame and acts on the active screen: a key or OK on a distance
 * screen, a burst of text on the name screen, a restart on the review. It ends once both the key
 * and the character quota are met.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Link;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;
using Xunit.Abstractions;

namespace Tornvik.Desktop.Tests.Fuzz;

/// <summary>
/// Random keys on the distance keypad and random text in the machine name's entry, through the
/// whole program on the simulated kit: taps on the keys, OK when it is offered, and typed text
/// with control characters, lone surrogates and now and then a very long burst. Nothing may throw
/// or log an error; OK is offered only for a value within the screen's limits; the name holds no
/// control character. TORNVIK_FUZZ_INPUTS sets the number of keys and of characters each (20 000 here).
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class EntryFuzzTests(ITestOutputHelper output) : IDisposable
{
    private const string Scenario = """
        { "seed": 3, "latency": 0.05, "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 }, "shaftAngle": -90 },
          "kit": { "battery": { "charging": true } } }
        """;

    private readonly TestPlatform _p = new();

    /// <summary>
    /// The link service is held in static state, so it is reset here or the next test would inherit
    /// this one's.
    /// </summary>
    public void Dispose() => Bluetooth.Reset();

    [Fact]
    public void Random_keys_and_typed_text_never_throw_and_OK_only_takes_values_within_limits()
    {
        var inputs = int.TryParse(Environment.GetEnvironmentVariable("TORNVIK_FUZZ_INPUTS"), CultureInfo.InvariantCulture, out var n) ? n : 20_000;
        // The seed is fixed, so the same quota gives the same random choices and a failure can be
        // repeated.
        var random = new Random(20261225);
        // The preferences are set before the scene is built, so the program finds them in place
        // from its start.
        PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
        PersistentUserPreferences.setAutosave(_p.Settings, false);
        var (kit, parts) = ProgramScene.Build(_p.Scene, ScenarioLoader.Parse(Scenario));
        var (main, model, engine) = (parts.Main, parts.Model, kit.Engine);
        _p.Step();
        // Both sensors must be connected and both lasers on target before the measurement is
        // opened; the wait is capped at 3600 frames.
        for (var i = 0; i < 3600 && !(engine.sensorsConnected() && engine.getLaserHitM() && engine.getLaserHitS()); i++)
        {
            _p.Step();
        }

        _p.RunFor(1.1);
        Tap(main.yellowTapeMeasure!);
        var keys = 0;
        var chars = 0;
        var oks = 0;
        var names = 0;
        var longest = 0;
        var slowest = TimeSpan.Zero;
        // Counts frames in a row, as it is zeroed whenever no pop-up shows, so the limit applies
        // to one lasting pop-up and not to the sum of many.
        var covered = 0;
        var total = Stopwatch.StartNew();
        while (keys < inputs || chars < inputs)
        {
            _p.Step();
            var id = main.ActiveId;
            if (main.stackedPopups > 0 || main.settingsDarkMaskShowing)
            {
                // Nothing here should bring one, but it would keep the taps away while it is up.
                Assert.True(++covered < 60 * 600, "a pop-up stayed up for ten minutes");
                continue;
            }

            covered = 0;

            if (id is DisplayScreenId.S2M or DisplayScreenId.C2M or DisplayScreenId.M2F or DisplayScreenId.F2F)
            {
                if (!main.numpadDialInput!.ActiveInHierarchy)
                {
                    continue; // the camera still flies there
                }

                var screen = (DistanceInputScreen)model.ActiveScreen!;
                // The value is checked only while OK shows, since half-typed numbers may lie
                // outside the limits.
                if (main.checkmarkButton!.ActiveSelf)
                {
                    // S2M takes 10 to 9999, the other distances also negative ones. A distance of
                    // 4 with OK showing fails on S2M but passes on C2M; the 1e-9 absorbs rounding.
                    var (min, max) = id == DisplayScreenId.S2M ? (10.0, 9999.0) : (-9999.0, 9999.0);
                    Assert.True(double.IsFinite(screen.distanceMm) && screen.distanceMm >= min - 1e-9 && screen.distanceMm <= max + 1e-9, $"OK offered for {screen.distanceMm} on {id} ({screen.distanceString})");
                    if (random.Next(12) == 0)
                    {
                        Tap(main.checkmarkButton);
                        oks++;
                        // Going round again steps a frame and reads the active screen afresh, as
                        // OK may have changed it. An OK does not count towards the key quota.
                        continue;
                    }
                }

                // Of 20 draws, 15 give a digit, two the point and one each clear, delete and sign,
                // so numbers often grow long before they are cut back.
                var key = random.Next(20) switch
                {
                    0 => "C",
                    1 => "<<",
                    2 or 3 => ".",
                    4 => "+/\u2212",
                    _ => random.Next(10).ToString(CultureInfo.InvariantCulture),
                };
                // Tapping a covered key would fail in Tap, which insists that the key itself is
                // hit.
                if (key == "+/\u2212" && main.numpadPosNegDisabled!.ActiveSelf)
                {
                    continue; // covered on S2M
                }

                var start = Stopwatch.GetTimestamp();
                TapKey(key);
                slowest = Max(slowest, Stopwatch.GetElapsedTime(start));
                keys++;
                Assert.True(main.numberDisplayLabel!.Text.Length <= 24, main.numberDisplayLabel.Text);
            }
            else if (id == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys)
            {
                var start = Stopwatch.GetTimestamp();
                // A long burst comes about once in 40 names and by itself meets the default quota
                // of 20,000. Once the quota is met, bursts shrink to at most 7 characters, because
                // names must still be passed to get back to the keypad.
                var burst = chars >= inputs ? random.Next(8) : random.Next(40) == 0 ? 20_000 : random.Next(40);
                for (var k = 0; k < burst; k++)
                {
                    // Half the draws are printable ASCII; the others are control characters, lone
                    // surrogates or any UTF-16 unit.
                    var c = random.Next(6) switch
                    {
                        0 => (char)random.Next(32),
                        1 => (char)random.Next(0xD800, 0xE000),
                        2 => (char)random.Next(0x10000),
                        _ => (char)random.Next(32, 127),
                    };
                    // About one input in ten deletes instead of typing, yet it still counts in the
                    // burst.
                    if (random.Next(10) == 0)
                    {
                        _p.Keyboard.Backspace();
                    }
                    else
                    {
                        _p.Keyboard.Type(c);
                    }

                    // Frames pass during the burst too: one of 20,000 is spread over 313 steps,
                    // the first at k = 0.
                    if (k % 64 == 0)
                    {
                        _p.Step();
                    }
                }

                chars += burst;
                // Gives the keys typed since the last step a frame before the name is checked.
                _p.Step();
                Assert.DoesNotContain(model.MachineName, char.IsControl);
                Assert.InRange(model.MachineName.Length, 0, Main.MaxMachineNameLength);
                longest = Math.Max(longest, model.MachineName.Length);
                _p.Keyboard.Enter();
                _p.RunFor(0.2);
                // This time spans the whole burst with its frames, while the keypad's spans a
                // single tap.
                slowest = Max(slowest, Stopwatch.GetElapsedTime(start));
                names++;
            }
            else if (id == DisplayScreenId.Review)
            {
                // Back to the distances, as the review's tape measure does, and round again.
                Assert.DoesNotContain(model.MachineName, char.IsControl);
                _p.RunFor(0.6);
                model.StartMeasurement();
            }
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{keys} keys ({oks} OK), {chars} typed characters in {names} names (longest {longest}), 0 exceptions, {total.Elapsed.TotalSeconds:0.0} s, slowest input {slowest.TotalMilliseconds:0.0} ms"));
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>
    /// Keypad objects are found by name, "Key " plus the label, so the labels drawn above must
    /// match the scene's exactly.
    /// </summary>
    private void TapKey(string key) => Tap(_p.Scene.Find("Key " + key) ?? throw new InvalidOperationException("no key " + key));

    /// <summary>
    /// Presses and releases at the widget's centre, laid out first so that the rectangle is
    /// current. The release must report this very object, so a tap caught by something on top fails
    /// the test.
    /// </summary>
    private void Tap(SceneObject o)
    {
        var widget = o.GetComponent<Widget>()!;
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        var pointer = new UiPointer(_p.Scene);
        var at = new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
        pointer.Press(at);
        Assert.Same(o, pointer.Release(at)?.SceneObject);
    }
}
