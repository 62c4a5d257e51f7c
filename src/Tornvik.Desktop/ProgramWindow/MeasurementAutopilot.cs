using System.Globalization;
using Tornvik.Platform.Scenes;
using Tornvik.SceneContent;
using Tornvik.Simulation.Link;
using Tornvik.Simulation.Rig;
using Tornvik.Workflow;

namespace Tornvik.Desktop.ProgramWindow;

/// <summary>
/// Drives the program through a whole measurement as a technician would, through the same
/// handlers the buttons call: the unit, the scenario's distances on the keypad, the name, the
/// three readings with the shafts turned on the rig, the result, the shims and on to the live
/// alignment; there it pushes the motor a little every half second so the live values move.
/// For frame statistics of the alignment screen.
/// </summary>
public sealed class MeasurementAutopilot : Component
{
    /// <summary>Millimetres the motor is pushed sideways each half second on the alignment screen.</summary>
    public const double PushStep = 0.002;

    private ProgramParts _parts = null!;
    private SimulatedKitSetup _kit = null!;
    private double _nextAction;
    private double _nextPush;
    private int _pushes;
    private bool _unitChosen;
    private int _steps;

    /// <summary>Where the measurement stands: the active screen.</summary>
    public string Where => string.Create(
        CultureInfo.InvariantCulture,
        $"{_parts.Main.ActiveId?.ToString() ?? "no screen"} (connected {_kit.Engine.sensorsConnected()}, hits {_kit.Engine.getLaserHitM()} {_kit.Engine.getLaserHitS()}, pop-ups {_parts.Main.stackedPopups}, steps {_steps})");

    /// <summary>True once the alignment screen shows live values.</summary>
    public bool Arrived { get; private set; }

    public static MeasurementAutopilot Attach(Scene scene, ProgramParts parts, SimulatedKitSetup kit)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var pilot = scene.CreateObject("Measurement Autopilot").AddComponent<MeasurementAutopilot>();
        pilot._parts = parts ?? throw new ArgumentNullException(nameof(parts));
        pilot._kit = kit ?? throw new ArgumentNullException(nameof(kit));
        return pilot;
    }

    protected override void Update()
    {
        var now = Scene.Clock.Time;
        if (Arrived)
        {
            if (now >= _nextPush)
            {
                _nextPush = now + 0.5;
                // Back and forth, so the motor stays near where it was.
                _kit.Link.Site.Rig.MoveFeetSideways((_pushes++ / 10 % 2 == 0 ? 1 : -1) * PushStep, 0);
            }

            return;
        }

        if (now < _nextAction)
        {
            return;
        }

        _nextAction = now + 0.25;
        _steps++;
        Step();
    }

    private void Step()
    {
        var (main, model, engine, rig) = (_parts.Main, _parts.Model, _kit.Engine, _kit.Link.Site.Rig);
        if (main.settingsPanel is { ActiveSelf: true } && model.FirstTimeAppIsRunning)
        {
            if (!_unitChosen)
            {
                main.LengthUnitMMFirstTime();
                _unitChosen = true;
            }

            return;
        }

        switch (main.ActiveId)
        {
            case DisplayScreenId.Start when engine.sensorsConnected() && engine.getLaserHitM() && engine.getLaserHitS() && main.stackedPopups == 0:
                main.StartMeasurementOnClick();
                break;
            case DisplayScreenId.S2M or DisplayScreenId.C2M or DisplayScreenId.M2F or DisplayScreenId.F2F when main.numpadDialInput is { ActiveSelf: true }:
                var d = rig.Distances;
                var mm = main.ActiveId switch
                {
                    DisplayScreenId.S2M => d.SensorToSensor,
                    DisplayScreenId.C2M => d.CouplingToSensor,
                    DisplayScreenId.M2F => d.SensorToFrontFoot,
                    _ => d.FrontToRearFoot,
                };
                foreach (var c in mm.ToString("0", CultureInfo.InvariantCulture))
                {
                    model.processNumpadButtonPressed((NumpadButton)(c - '0'));
                }

                main.NumpadButtonDonePressed();
                break;
            case DisplayScreenId.MachineName when main.keyboard is not null:
                main.keyboard.Submit();
                break;
            case DisplayScreenId.Review when main.laserAdjusted && engine.measuring:
                rig.SnapTo(ClockPosition.Nine);
                main.StartDialReadingButtonOnClick();
                break;
            case DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock:
                var position = main.ActiveId switch
                {
                    DisplayScreenId.Dials9oclock => (ClockPosition.Nine, main.SampleButton9),
                    DisplayScreenId.Dials12oclock => (ClockPosition.Twelve, main.SampleButton12),
                    _ => (ClockPosition.Three, main.SampleButton3),
                };
                rig.SnapTo(position.Item1);
                if (position.Item2 is { ActiveSelf: true } && engine.sampling == 0)
                {
                    main.TakeSample();
                }

                break;
            case DisplayScreenId.Result:
                main.ShimsButtonPressed();
                break;
            case DisplayScreenId.Shims:
                main.AdjustMotorButton();
                break;
            case DisplayScreenId.Alignment when main.leftHoriLabel is { } l && l.Text != "-----":
                Arrived = true;
                Services.Log.Info("Autopilot: on the alignment screen with live values");
                break;
        }
    }
}
