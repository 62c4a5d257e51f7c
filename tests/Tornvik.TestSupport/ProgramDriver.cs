using System.Globalization;
using System.Numerics;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.SceneContent;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Workflow;
using Xunit;

namespace Tornvik.TestSupport;

/// <summary>
/// Drives the whole program on a <see cref="TestPlatform"/> as a technician does: real taps through
/// the pointer, the set-up on the keypad and the three readings with the rig's shafts turned.
/// </summary>
public sealed class ProgramDriver(TestPlatform platform)
{
    /// <summary>A rig within tolerance in every value (classes ±1).</summary>
    public const string Within = """
        { "seed": 1, "latency": 0.05, "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 },
          "misalignment": { "verticalOffset": 0.08, "verticalAngle": 0.07, "horizontalOffset": 0.04, "horizontalAngle": 0.01 },
          "shaftAngle": -90, "spotCentres": { "movable": 0.3, "stationary": -0.2 } } }
        """;

    /// <summary>A rig out of tolerance vertically and horizontally.</summary>
    public const string Out = """
        { "seed": 2, "latency": 0.05, "rig": { "distances": { "s2m": 420, "c2m": 110, "m2f": 160, "f2f": 320 },
          "misalignment": { "verticalOffset": 0.31, "verticalAngle": 0.12, "horizontalOffset": -0.26, "horizontalAngle": -0.09 },
          "shaftAngle": -90, "spotCentres": { "movable": -0.4, "stationary": 0.3 } } }
        """;

    /// <summary>A rig of the usual distances and nothing else set.</summary>
    public const string Basic = """{ "rig": { "distances": { "s2m": 400, "c2m": 100, "m2f": 150, "f2f": 300 } } }""";

    private readonly TestPlatform _p = platform;

    /// <summary>A driver on a platform of its own.</summary>
    public ProgramDriver()
        : this(new TestPlatform())
    {
    }

    public TestPlatform Platform => _p;

    public Main Main { get; private set; } = null!;

    public Model Model { get; private set; } = null!;

    public Orvanta Engine { get; private set; } = null!;

    public MachineRig Rig { get; private set; } = null!;

    public ProgramParts Parts { get; private set; } = null!;

    /// <summary>
    /// Builds the program with <paramref name="build"/> on metric units, past the first run's
    /// questions and without autosave, and runs one frame.
    /// </summary>
    public void Build(string scenario, Func<Scenario, (SimulatedKitSetup Kit, ProgramParts Parts)> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
        PersistentUserPreferences.setAutosave(_p.Settings, false);
        Attach(build(ScenarioLoader.Parse(scenario)));

        // The first frame, and the next, in which the records open.
        _p.Step();
        _p.Step();
    }

    /// <summary>Drives a program built on this driver's platform by the test itself.</summary>
    public void Attach((SimulatedKitSetup Kit, ProgramParts Parts) program)
    {
        var (kit, parts) = program;
        ArgumentNullException.ThrowIfNull(kit);
        ArgumentNullException.ThrowIfNull(parts);
        (Main, Model, Engine, Rig, Parts) = (parts.Main, parts.Model, kit.Engine, kit.Link.Site.Rig, parts);
    }

    /// <summary>Taps <paramref name="o"/> by its name after checking it is shown.</summary>
    public void TapShown(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        Assert.True(o.ActiveInHierarchy, o.Name + " is not shown");
        Tap(o.Name);
    }

    public void TapShown(string name) => TapShown(_p.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name));

    // A real tap through the pointer at the middle of the named widget: the topmost collider there
    // gets it. It waits until the screen under it takes taps, as a technician would.
    public void Tap(string name)
    {
        var o = _p.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);
        Assert.True(_p.AwaitTaps(o), $"the screen under {o.Name} did not settle");
        Assert.True(ReferenceEquals(TapAtTheMiddle(_p.Scene, o), o), $"the tap at {name} did not reach it");
    }

    /// <summary>The middle of <paramref name="o"/>'s widget on the screen, its layout brought up to date.</summary>
    public static Vector2 Middle(SceneObject o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var widget = o.GetComponent<Widget>()!;
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        return new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));
    }

    /// <summary>A press and release of the pointer at the middle of <paramref name="o"/>: what the release reached.</summary>
    public static SceneObject? TapAtTheMiddle(Scene scene, SceneObject o)
    {
        var at = Middle(o);
        var pointer = new UiPointer(scene);
        pointer.Press(at);
        return pointer.Release(at)?.SceneObject;
    }

    /// <summary>Taps the keypad's keys of <paramref name="digits"/>.</summary>
    public void Type(string digits)
    {
        ArgumentNullException.ThrowIfNull(digits);
        foreach (var c in digits)
        {
            Tap("Key " + c);
        }
    }

    public void AwaitKeypad(DisplayScreenId screen) =>
        Assert.True(_p.RunUntil(() => Main.ActiveId == screen && Main.numpadDialInput!.ActiveSelf, 20), $"the keypad of {screen} did not come");

    /// <summary>
    /// From the start screen with the kit coming to the review: the rig's distances on the keypad,
    /// <paramref name="onMachineName"/> on the name's entry before it is taken, and with
    /// <paramref name="live"/> the lasers adjusted and the sensors read.
    /// </summary>
    public void EnterTheSetUp(Action? onMachineName = null, Action? onReview = null, bool live = true)
    {
        OpenTheSetUp();
        EnterTheDistances();
        onMachineName?.Invoke();
        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => Main.ActiveId == DisplayScreenId.Review, 5));
        onReview?.Invoke();
        if (live)
        {
            AwaitTheLasers();
        }
    }

    /// <summary>On the review: the lasers adjusted, the sensors read and two seconds of their values.</summary>
    public void AwaitTheLasers()
    {
        Assert.True(_p.RunUntil(() => Main.laserAdjusted, 900), "the lasers were not adjusted");
        Assert.True(_p.RunUntil(() => Main.SValueLabel!.Text != Main.NotRead, 30));
        _p.RunFor(2);
    }

    public void AwaitTheKit() =>
        Assert.True(_p.RunUntil(() => Engine.sensorsConnected() && Engine.getLaserHitM() && Engine.getLaserHitS(), 60), "the kit did not connect with both hits");

    /// <summary>From the start screen with the kit coming to the first distance screen, with a second for the start screen to settle.</summary>
    public void OpenTheSetUp()
    {
        AwaitTheKit();
        _p.RunFor(1.1);
        TapShown(Main.yellowTapeMeasure!);
    }

    /// <summary>From the first distance screen (its keypad coming) to the machine-name entry taking keys: the rig's distances.</summary>
    public void EnterTheDistances()
    {
        var d = Rig.Distances;
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            AwaitKeypad(screen);
            // C2M comes pre-filled with half of S2M; the keys replace it.
            Type(mm.ToString("0", CultureInfo.InvariantCulture));
            TapShown(Main.checkmarkButton!);
        }

        Assert.True(_p.RunUntil(() => Main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 10));
    }

    /// <summary>Types <paramref name="text"/> into the entry taking keys.</summary>
    public void TypeKeys(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text)
        {
            _p.Keyboard.Type(c);
        }
    }

    /// <summary>
    /// From the review to the result: the readings at 9, 12 (or 6 with <paramref name="middleAtSix"/>)
    /// and 3 o'clock, with <paramref name="onScreen"/> as each reading's screen comes and
    /// <paramref name="onSampleButton"/> once its button shows.
    /// </summary>
    public void TakeReadings(bool middleAtSix = false, Action<DisplayScreenId>? onScreen = null, Action<DisplayScreenId>? onSampleButton = null)
    {
        TapShown(Main.startDialReadingButton!);
        foreach (var (screen, angle, button) in new[]
        {
            (DisplayScreenId.Dials9oclock, -90.0, Main.SampleButton9!),
            (DisplayScreenId.Dials12oclock, middleAtSix ? 180.0 : 0.0, Main.SampleButton12!),
            (DisplayScreenId.Dials3oclock, 90.0, Main.SampleButton3!),
        })
        {
            Assert.Equal(screen, Main.ActiveId);
            onScreen?.Invoke(screen);
            Rig.TurnShaftsTo(angle);
            Assert.True(_p.RunUntil(() => button.ActiveSelf, 30), $"no sample button on {screen}");
            _p.RunFor(0.5);
            onSampleButton?.Invoke(screen);
            TapShown(button);
            Assert.True(_p.RunUntil(() => Main.ActiveId != screen, 60), $"the reading on {screen} did not end");
        }

        Assert.Equal(DisplayScreenId.Result, Main.ActiveId);
    }

    /// <summary>
    /// The end of a test: the records' file let go, the link's static state cleared, the test's
    /// <paramref name="folder"/> deleted, and no error logged on the way.
    /// </summary>
    public void Finish(string? folder = null)
    {
        Main?.GetComponent<RecordKeeper>()?.Store?.Dispose();
        Bluetooth.Reset();
        if (folder is not null)
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (DirectoryNotFoundException)
            {
            }
        }

        Assert.DoesNotContain(_p.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }
}
