using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tornvik.Desktop.Hosting;
using Tornvik.Engine;
using Tornvik.SceneContent;
using Tornvik.Simulation.Rig;
using Tornvik.Workflow;

namespace Tornvik.FrameBench;

/// <summary>
/// Takes the program in its window through a measurement on the simulated kit, through the
/// handlers its buttons call, and stops on each screen to be measured: start, S2M with a value on
/// the keypad, the review's soft-foot check on foot 1, 9 o'clock with the ghost turning, the
/// result, and the live alignment. Between the stops the program runs at 60 frames a second, as it
/// does for a user; the kit's latencies and the engine's waits are real seconds.
/// </summary>
internal sealed class ScreenTour(WindowHost host)
{
    private const double StepSeconds = 0.25;

    private readonly ProgramParts _parts = host.Parts ?? throw new InvalidOperationException("The program is not on the simulated kit.");
    private readonly Orvanta _engine = host.Kit!.Engine;
    private readonly MachineRig _rig = host.Kit!.Link.Site.Rig;

    private Ui.Main Main => _parts.Main;

    private Workflow.Model Model => _parts.Model;

    /// <summary>Where the program stands, for a message when a screen is not reached.</summary>
    public string Where => string.Create(
        CultureInfo.InvariantCulture,
        $"{Main.ActiveId?.ToString() ?? "no screen"} (connected {_engine.sensorsConnected()}, hits {_engine.getLaserHitM()} {_engine.getLaserHitS()}, pop-ups {Main.stackedPopups})");

    /// <summary>The start screen: the unit chosen at the first run, the kit connected, both lasers hitting.</summary>
    public void ToStart()
    {
        // The model reads the first-run flag once, at the start; it stays set for this run.
        var chosen = !Model.FirstTimeAppIsRunning;
        Drive(
            "the start screen",
            () => Main.ActiveId == DisplayScreenId.Start && chosen && Main.settingsPanel is { ActiveSelf: false }
                && _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS() && Main.stackedPopups == 0,
            () =>
            {
                if (!chosen && Main.settingsPanel is { ActiveSelf: true })
                {
                    Main.LengthUnitMMFirstTime();
                    chosen = true;
                }
            });
        Settle(1.5);
    }

    /// <summary>S2M, the sensors' distance typed on the keypad but not yet confirmed.</summary>
    public void ToDistance()
    {
        Drive("S2M", () => Main.ActiveId == DisplayScreenId.S2M && Main.numpadDialInput is { ActiveSelf: true }, StartIfReady);
        Type(_rig.Distances.SensorToSensor);
        Settle(1);
    }

    /// <summary>From S2M on to the review, the lasers adjusted and the sensors polled.</summary>
    public void ToReview()
    {
        Main.NumpadButtonDonePressed();
        Drive("the review", () => Main.ActiveId == DisplayScreenId.Review && Main.laserAdjusted && _engine.measuring, () =>
        {
            switch (Main.ActiveId)
            {
                case DisplayScreenId.C2M or DisplayScreenId.M2F or DisplayScreenId.F2F when Main.numpadDialInput is { ActiveSelf: true }:
                    var d = _rig.Distances;
                    Type(Main.ActiveId switch
                    {
                        DisplayScreenId.C2M => d.CouplingToSensor,
                        DisplayScreenId.M2F => d.SensorToFrontFoot,
                        _ => d.FrontToRearFoot,
                    });
                    Main.NumpadButtonDonePressed();
                    break;
                case DisplayScreenId.MachineName when Main.keyboard is not null:
                    Main.keyboard.Submit();
                    break;
            }
        });
        Settle(1.5);
    }

    /// <summary>The soft-foot check on foot 1 with its value showing and the guide closed.</summary>
    public void ToSoftfoot()
    {
        Main.softfootButtonClicked();
        Drive("the soft-foot check", () => Main.ActiveId == DisplayScreenId.Softfoot && _engine.activefoot == 1 && Main.SoftfootLabel is { } l && !l.Text.Contains("--", StringComparison.Ordinal), () => { });
        Settle(1);
        Main.DismissSoftGuideRight();
        Settle(2.5);
    }

    /// <summary>Leaves the check, back to the review.</summary>
    public void LeaveSoftfoot()
    {
        Main.abortSoftfootButtonClicked();
        Drive("the review after the soft-foot check", () => Main.ActiveId == DisplayScreenId.Review && !Main.softfootactive, () => { });
        Settle(3.5);
    }

    /// <summary>9 o'clock, the shafts still where they were, so that the ghost turns and the hints show.</summary>
    public void ToDials()
    {
        _rig.SnapTo(ClockPosition.Twelve);
        Settle(1);
        Main.StartDialReadingButtonOnClick();
        Drive("9 o'clock", () => Main.ActiveId == DisplayScreenId.Dials9oclock, () => { });
    }

    /// <summary>Starts the ghost's turn from 12 to 9 o'clock again, so that it turns all through the next block.</summary>
    public void TurnGhostAgain()
    {
        if (Main.rotatingGhost is { } ghost)
        {
            ghost.LocalRotation = System.Numerics.Quaternion.Identity;
            Main.StartTask(Main.RotateGhostToPosition(-90));
        }
    }

    /// <summary>The three readings taken, on to the result; a second and a half for its autosaved picture.</summary>
    public void ToResult()
    {
        Drive("the result", () => Main.ActiveId == DisplayScreenId.Result, () =>
        {
            var (position, button) = Main.ActiveId switch
            {
                DisplayScreenId.Dials9oclock => (ClockPosition.Nine, Main.SampleButton9),
                DisplayScreenId.Dials12oclock => (ClockPosition.Twelve, Main.SampleButton12),
                _ => (ClockPosition.Three, Main.SampleButton3),
            };
            _rig.SnapTo(position);
            if (button is { ActiveSelf: true } && _engine.sampling == 0)
            {
                Main.TakeSample();
            }
        });
        Settle(2.5);
    }

    /// <summary>Shims, then the live alignment with values showing.</summary>
    public void ToAlignment()
    {
        Drive("the live alignment", () => Main.ActiveId == DisplayScreenId.Alignment && Main.leftHoriLabel is { } l && l.Text != "-----", () =>
        {
            switch (Main.ActiveId)
            {
                case DisplayScreenId.Result:
                    Main.ShimsButtonPressed();
                    break;
                case DisplayScreenId.Shims:
                    Main.AdjustMotorButton();
                    break;
            }
        });
        Settle(1);
    }

    /// <summary>On the alignment screen, the technician's push on the motor: back and forth, 0.002 mm each half second.</summary>
    public Action PushMotor()
    {
        var next = Stopwatch.GetTimestamp();
        var pushes = 0;
        return () =>
        {
            if (Stopwatch.GetTimestamp() >= next)
            {
                next = Stopwatch.GetTimestamp() + (Stopwatch.Frequency / 2);
                _rig.MoveFeetSideways((pushes++ / 10 % 2 == 0 ? 1 : -1) * 0.002, 0);
            }
        };
    }

    /// <summary>Frames at 60 a second for <paramref name="seconds"/>: tweens and camera flights come to rest.</summary>
    public void Settle(double seconds)
    {
        var end = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        Frames(() => Stopwatch.GetTimestamp() >= end, null);
    }

    private void StartIfReady()
    {
        if (Main.ActiveId == DisplayScreenId.Start && _engine.sensorsConnected() && _engine.getLaserHitM() && _engine.getLaserHitS() && Main.stackedPopups == 0)
        {
            Main.StartMeasurementOnClick();
        }
    }

    private void Type(double millimetres)
    {
        Model.processNumpadButtonPressed(NumpadButton.C);
        foreach (var c in millimetres.ToString("0", CultureInfo.InvariantCulture))
        {
            Model.processNumpadButtonPressed((NumpadButton)(c - '0'));
        }
    }

    private void Drive(string what, Func<bool> arrived, Action step)
    {
        var limit = Stopwatch.GetTimestamp() + (120 * Stopwatch.Frequency);
        var nextStep = 0L;
        Frames(arrived, () =>
        {
            if (Stopwatch.GetTimestamp() > limit)
            {
                throw new TourException($"{what} was not reached in 120 s; stopped on {Where}");
            }

            if (Stopwatch.GetTimestamp() >= nextStep)
            {
                nextStep = Stopwatch.GetTimestamp() + (long)(StepSeconds * Stopwatch.Frequency);
                step();
            }
        });
    }

    private void Frames(Func<bool> done, Action? between)
    {
        Raylib.SetTargetFPS(60);
        try
        {
            while (!done())
            {
                if (host.StopRequested)
                {
                    throw new TourException("the window was closed");
                }

                between?.Invoke();
                host.ProgramFrame();
            }
        }
        finally
        {
            Raylib.SetTargetFPS(0);
        }
    }
}

/// <summary>The tour could not go on.</summary>
internal sealed class TourException(string message) : Exception(message);
