using System.Globalization;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Engine;
using Tornvik.Link;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Simulation.Scenarios;
using Tornvik.TestSupport;
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests.Soak;

/// <summary>What one soaked measurement came to.</summary>
public sealed record SoakRun(int Seed, bool Completed, string? Stuck, double WorstError, int EngineTimeouts, int LinkTimeouts,
    int Dropped, int Damaged, int Reconnections, int SensorsLost, int RetakenReadings, bool BatteryPopup, bool BluetoothOff,
    double SimulatedSeconds, int LoggedErrors);

/// <summary>
/// One measurement through the whole program headless, as a user makes it: the real scene, Main,
/// Model and Orvanta on the simulated kit of a random rig, a fake clock, taps on the widgets, the
/// shafts turned by the rig. The kit drops, damages and times out replies, loses a sensor while
/// a reading is taken, runs a battery low and has Bluetooth switched off and on again. The user
/// closes the low-battery pop-up when it comes, takes a reading again when one was given up, and
/// otherwise waits; a wait that never ends is reported as the screen left stuck.
/// </summary>
public sealed class ProgramSoak : IDisposable
{
    private static readonly double SettleSeconds = double.TryParse(Environment.GetEnvironmentVariable("TORNVIK_SOAK_SETTLE"), CultureInfo.InvariantCulture, out var s) ? s : 0.5;
    private readonly int _seed;
    private readonly Random _random;
    private readonly TestPlatform _p = new();
    private readonly Main _main;
    private readonly Orvanta _engine;
    private readonly MachineRig _rig;
    private readonly SimulatedBluetoothService _link;
    private readonly DateTimeOffset _start;
    private readonly bool _bluetoothOff;
    private int _lastTimeoutCounter;
    private int _engineTimeouts;
    private int _retaken;
    private bool _batteryPopup;
    private bool _batteryWasShown;
    private bool _batteryToClose;
    private DateTimeOffset? _bluetoothBackAt;
    private readonly List<string> _trace = [];
    private string? _lastState;

    public ProgramSoak(int seed)
    {
        _seed = seed;
        _random = new Random(104729 * (seed + 1));
        var scenario = RandomScenario(out _bluetoothOff);
        PersistentUserPreferences.setLengthUnit(_p.Settings, LengthUnit.METRIC);
        PersistentUserPreferences.setFirstTimeAppIsRunning(_p.Settings, false);
        PersistentUserPreferences.setAutosave(_p.Settings, false);
        var (kit, parts) = ProgramScene.Build(_p.Scene, scenario);
        (_main, _engine, _rig, _link) = (parts.Main, kit.Engine, kit.Link.Site.Rig, kit.Link);
        _start = _p.Time.GetUtcNow();
        Step();
    }

    public void Dispose() => Bluetooth.Reset();

    public SoakRun Run()
    {
        string? stuck = null;
        try
        {
            Measure();
            CheckNothingIsLeftOpen();
        }
        catch (StuckException e)
        {
            stuck = e.Message;
        }

        var s = _link.Statistics;
        var completed = stuck is null;
        return new SoakRun(_seed, completed, stuck, completed ? WorstError() : double.NaN, _engineTimeouts, s.LinkTimeouts, s.Dropped,
            s.Corrupted, Math.Max(0, s.Connections - 2), s.SensorsLost, _retaken, _batteryPopup, _bluetoothOff,
            (_p.Time.GetUtcNow() - _start).TotalSeconds, _p.LogSink.Entries.Count(e => e.Level >= LogLevel.Error));
    }

    private Scenario RandomScenario(out bool bluetoothOff)
    {
        double Between(double a, double b) => a + ((b - a) * _random.NextDouble());
        var s2m = Between(120, 800);
        var distances = new RigDistances(s2m, Math.Min(Between(40, 300), s2m - 30), Between(50, 500), Between(100, 800));
        var angle = Math.Min(0.003, 0.6 / s2m);
        var captureAngle = new[] { -90.0, 0.0, 90.0 }[_random.Next(3)];
        bluetoothOff = _random.NextDouble() < 0.5;
        return new Scenario
        {
            Seed = _random.Next(),
            Rig = new RigScenario
            {
                Distances = distances,
                // Roughly aligned, as a machine must be before a laser measurement: each beam stays
                // within about 1.7 mm of its detector's centre at every shaft position.
                Alignment = new Misalignment(Between(-0.8, 0.8), Between(-angle, angle), Between(-0.8, 0.8), Between(-angle, angle)),
                ShaftAngle = Between(-180, 180),
                MovableSpotCentre = Between(-0.3, 0.3),
                StationarySpotCentre = Between(-0.3, 0.3),
            },
            // Slow links too: every reply comes late by up to half a second.
            Latency = Between(0.02, 0.5),
            Faults = new FaultScenario
            {
                DroppedReplies = Share("TORNVIK_SOAK_DROPPED", 0.05),
                CorruptedReplies = Share("TORNVIK_SOAK_DAMAGED", 0.01),
                TimeoutReplies = Environment.GetEnvironmentVariable("TORNVIK_SOAK_NO_TIMEOUTS") is null ? 0.01 : 0,
                SensorLost =
                [
                    new SensorLostFault(_random.Next(2) == 0 ? SensorRole.Movable : SensorRole.Stationary, null, Between(1, 8))
                    {
                        AfterYReadings = 3 + _random.Next(6),
                        AtShaftAngle = captureAngle,
                    },
                ],
                BatteryLow = [new BatteryLowFault(_random.Next(2) == 0 ? SensorRole.Movable : SensorRole.Stationary, Between(5, 200), 8)],
                BluetoothOffAt = bluetoothOff ? Between(20, 250) : null,
            },
        };
    }

    private static double Share(string variable, double fallback) =>
        double.TryParse(Environment.GetEnvironmentVariable(variable), CultureInfo.InvariantCulture, out var v) ? v : fallback;

    private void Measure()
    {
        // The user sets the shafts at 9 o'clock, where the first reading is taken.
        // Before the adjustment a laser at full power may miss at one position: then they try the next.
        var hits = false;
        foreach (var start in new[] { -90.0, 0.0, 90.0 })
        {
            _rig.TurnShaftsTo(start);
            var giveUp = _p.Time.GetUtcNow() + TimeSpan.FromSeconds(120);
            while (!(hits = _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS()) && _p.Time.GetUtcNow() < giveUp)
            {
                Step();
            }

            if (hits)
            {
                break;
            }
        }

        if (!hits)
        {
            throw new StuckException(Where("the kit did not connect with both hits at 9, 12 or 3 o'clock"));
        }
        RunFor(1.1);
        // A tap refused (a pop-up came and went meanwhile) is tapped again.
        var tries = 0;
        while (_main.ActiveId == DisplayScreenId.Start)
        {
            if (++tries > 20)
            {
                throw new StuckException(Where("New measurement never led to the distances"));
            }

            TapWhenReady(() => _main.yellowTapeMeasure, "New measurement");
            RunFor(3);
        }
        var d = _rig.Distances;
        foreach (var (screen, mm) in new[] { (DisplayScreenId.S2M, d.SensorToSensor), (DisplayScreenId.C2M, d.CouplingToSensor), (DisplayScreenId.M2F, d.SensorToFrontFoot), (DisplayScreenId.F2F, d.FrontToRearFoot) })
        {
            WaitFor(() => _main.ActiveId == screen && _main.numpadDialInput!.ActiveSelf && ButtonFree("Key 0"), 60, $"the keypad of {screen} did not come");
            foreach (var c in mm.ToString("0", CultureInfo.InvariantCulture))
            {
                TapWhenReady(() => _p.Scene.Find("Key " + c), "Key " + c);
            }

            TapWhenReady(() => _main.checkmarkButton, "OK on " + screen);
            WaitFor(() => _main.ActiveId != screen, 10, $"OK on {screen} did not go on");
        }

        WaitFor(() => _main.ActiveId == DisplayScreenId.MachineName && _p.Keyboard.IsTakingKeys, 20, "the machine name's entry did not come");
        foreach (var c in "Pump " + _seed.ToString(CultureInfo.InvariantCulture))
        {
            _p.Keyboard.Type(c);
        }

        _p.Keyboard.Enter();
        WaitFor(() => _main.ActiveId == DisplayScreenId.Review, 10, "Enter did not bring the review");
        // On the review: adjust the lasers again whenever the notice offers it (a failed
        // adjustment, a kit connected again at full power), and go on once the readings come.
        var until = _p.Time.GetUtcNow() + TimeSpan.FromSeconds(2400);
        while (_main.ActiveId == DisplayScreenId.Review)
        {
            if (_p.Time.GetUtcNow() >= until)
            {
                throw new StuckException(Where("the review never let the readings start"));
            }

            if (ButtonFree(_main.adjustLasersButton))
            {
                Tap(_main.adjustLasersButton!);
            }
            else if (_main.laserAdjusted && _main.SValueLabel!.Text != Main.NotRead && ButtonFree(_main.startDialReadingButton))
            {
                Tap(_main.startDialReadingButton!);
            }
            else
            {
                Step();
            }
        }

        foreach (var (screen, angle, button) in new[]
        {
            (DisplayScreenId.Dials9oclock, -90.0, _main.SampleButton9!),
            (DisplayScreenId.Dials12oclock, 0.0, _main.SampleButton12!),
            (DisplayScreenId.Dials3oclock, 90.0, _main.SampleButton3!),
        })
        {
            WaitFor(() => _main.ActiveId == screen, 10, $"{screen} did not come");
            _rig.TurnShaftsTo(angle);
            var taps = 0;
            while (_main.ActiveId == screen)
            {
                // A reading given up (the sensor lost, the beam lost) offers its button again.
                WaitFor(() => _main.ActiveId != screen || ButtonFree(button), 600, $"no sample button on {screen}");
                if (_main.ActiveId != screen)
                {
                    break;
                }

                RunFor(SettleSeconds);
                if (!ButtonFree(button))
                {
                    continue;
                }

                Tap(button);
                taps++;
                WaitFor(() => _main.ActiveId != screen || ButtonFree(button), 600, $"the reading on {screen} neither ended nor was given up");
            }

            _retaken += Math.Max(0, taps - 1);
        }

        WaitFor(() => _main.ActiveId == DisplayScreenId.Result && _main.resultPanel!.ActiveSelf, 10, "the result did not come");
    }

    private void CheckNothingIsLeftOpen()
    {
        // Settled: connected with nothing open for two seconds on end (a sensor may still drop off
        // and come back just after the result).
        var calm = 0.0;
        var until = _p.Time.GetUtcNow() + TimeSpan.FromSeconds(180);
        while (calm < 2)
        {
            if (_p.Time.GetUtcNow() >= until)
            {
                throw new StuckException(Where("a pop-up stayed open on the result"));
            }

            calm = _engine.sensorsConnected() && _main.stackedPopups == 0 && !_main.settingsDarkMaskShowing ? calm + (1 / 60.0) : 0;
            Step();
        }

        if (_main.activitySpinner!.ActiveSelf || _main.searchingAnimation?.ActiveInHierarchy == true)
        {
            throw new StuckException(Where("a spinner still turns on the result"));
        }

        foreach (var b in new[] { _main.returnToReviewButtonResult, _main.whiteShimsButton, _main.yellowShimsButton })
        {
            if (b is { ActiveInHierarchy: true } && b.GetComponent<Button>() is { IsEnabled: false })
            {
                throw new StuckException(Where(b.Name + " is shown but never enabled again"));
            }
        }
    }

    private double WorstError()
    {
        var a = _rig.Alignment;
        return new[]
        {
            100 * (_engine.getVAResult() - a.VerticalAngle),
            _engine.getVOResult() - a.VerticalOffset,
            100 * (_engine.getHAResult() - a.HorizontalAngle),
            _engine.getHOResult() - a.HorizontalOffset,
        }.Max(Math.Abs);
    }

    // --- the user ---

    private bool ButtonFree(string name) => ButtonFree(_p.Scene.Find(name));

    /// <summary>Shown, enabled, and no pop-up over it.</summary>
    private bool ButtonFree(SceneObject? o) =>
        o is { ActiveInHierarchy: true } && o.GetComponent<Button>() is not { IsEnabled: false } && _main.stackedPopups == 0 && !_main.settingsDarkMaskShowing && HitTest(o);

    private bool HitTest(SceneObject o)
    {
        return ReferenceEquals(new UiPointer(_p.Scene).HitTest(ProgramDriver.Middle(o))?.SceneObject, o);
    }

    /// <summary>Wholly on the screen: a pop-up that has slid in, not one waiting off the edge.</summary>
    private static bool OnScreen(SceneObject o)
    {
        var widget = o.GetComponent<Widget>()!;
        widget.Root!.Layout();
        var r = widget.ScreenRect;
        return r.X >= 0 && r.Y >= 0 && r.X + r.Width <= 1280 && r.Y + r.Height <= 720;
    }

    private void TapWhenReady(Func<SceneObject?> find, string what)
    {
        WaitFor(() => ButtonFree(find()), 600, what + " was never offered");
        Tap(find()!);
    }

    private void Tap(SceneObject o)
    {
        TapOnly(o);
        Step();
    }

    private void TapOnly(SceneObject o)
    {
        Assert.True(_p.AwaitTaps(o), $"the screen under {o.Name} did not settle");
        if (!ReferenceEquals(ProgramDriver.TapAtTheMiddle(_p.Scene, o), o))
        {
            throw new StuckException(Where("a tap at " + o.Name + " did not reach it"));
        }
    }

    private void WaitFor(Func<bool> condition, double seconds, string what)
    {
        var end = _p.Time.GetUtcNow() + TimeSpan.FromSeconds(seconds);
        while (!condition())
        {
            if (_p.Time.GetUtcNow() >= end)
            {
                throw new StuckException(Where(what));
            }

            Step();
        }
    }

    private void RunFor(double seconds)
    {
        var end = _p.Time.GetUtcNow() + TimeSpan.FromSeconds(seconds);
        while (_p.Time.GetUtcNow() < end)
        {
            Step();
        }
    }

    /// <summary>One frame, and what a user does about a pop-up that waits for them.</summary>
    private void Step()
    {
        _p.Step();
        var state = $"bt {_link.BluetoothOn} M {_engine.TDM.connectStatus} S {_engine.TDS.connectStatus} names '{_engine.sensorMname}' '{_engine.sensorSname}' disc {_engine.discovering} auto {_engine.autosearchnconnect} screen {_main.ActiveId} pop {_main.stackedPopups}";
        if (state != _lastState)
        {
            _lastState = state;
            _trace.Add(string.Create(CultureInfo.InvariantCulture, $"{(_p.Time.GetUtcNow() - _start).TotalSeconds:0.0}: {state}"));
        }

        var c = _engine.timeoutcounter;
        _engineTimeouts += c >= _lastTimeoutCounter ? c - _lastTimeoutCounter : c + 1;
        _lastTimeoutCounter = c;

        // Bluetooth switched off: a while later the user switches it on again in the system,
        // which the link reports as "BT state: on".
        if (!_link.BluetoothOn && _bluetoothBackAt is null)
        {
            _bluetoothBackAt = _p.Time.GetUtcNow() + TimeSpan.FromSeconds(5 + (55 * _random.NextDouble()));
        }
        else if (_bluetoothBackAt is { } back && _p.Time.GetUtcNow() >= back)
        {
            _bluetoothBackAt = null;
            if (!_link.BluetoothOn)
            {
                _link.RequestBluetooth();
            }
        }

        if (_main.lowBatteryPopupShown && !_batteryWasShown)
        {
            _batteryToClose = true;
        }

        _batteryWasShown = _main.lowBatteryPopupShown;
        if (_batteryToClose && _p.Scene.Find("Battery OK") is { ActiveInHierarchy: true } ok && OnScreen(ok) && HitTest(ok))
        {
            _batteryToClose = false;
            // Once it has slid in, the user reads it and taps OK.
            _batteryPopup = true;
            TapOnly(ok);
        }

        if (_main.showingBluetoothError && _main.btDismissButton is { ActiveInHierarchy: true } dismiss && HitTest(dismiss))
        {
            TapOnly(dismiss);
        }
    }

    private string Where(string what) => string.Create(CultureInfo.InvariantCulture,
        $"{(Environment.GetEnvironmentVariable("TORNVIK_SOAK_TRACE") is null ? "" : $"rig {_rig.Distances} angle {_rig.ShaftAngle} misalignment {_rig.Alignment} overflow {_engine.checkLaserOverflow()} spot M {_engine.getMYstring()} S {_engine.getSYstring()} ")}{(Environment.GetEnvironmentVariable("TORNVIK_SOAK_TRACE") is null ? "" : string.Join("\n", _trace.TakeLast(40)) + "\n")}seed {_seed}: {what} (screen {_main.ActiveId}, pop-ups {_main.stackedPopups}, mask {_main.settingsDarkMaskShowing}, connected {_engine.sensorsConnected()}, hits {_engine.getLaserHitM()}/{_engine.getLaserHitS()}, polling {_engine.measuring}, at {(_p.Time.GetUtcNow() - _start).TotalSeconds:0} s)");

    private sealed class StuckException(string message) : Exception(message);
}
