using System.Globalization;
using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The three dial-reading screens: the ghost that shows where to turn the shafts, the guidance that
// offers the sample button only in the position's window, taking a reading and its end, and the
// clock-position pop-ups' closing.
public sealed partial class Main
{
    /// <summary>Seconds the ghost takes to turn to the next position.</summary>
    public const double GhostRotationSeconds = 3.0;

    /// <summary>The prompt of the dial-reading screens and the movable sensor's angle under it.</summary>
    public Platform.Widgets.Label? samplePromptLabel;
    public Platform.Widgets.Label? sampleAngleLabel;

    private string? _shownAngle;

    /// <summary>The position of the engine's next point: its sample button and hints, or none.</summary>
    private (SceneObject? Button, SceneObject? Cw, SceneObject? Ccw, int Clock)? Position(int nextPoint) => nextPoint switch
    {
        -90 => (SampleButton9, cw9, ccw9, 9),
        0 => (SampleButton12, cw12, ccw12, 12),
        90 => (SampleButton3, cw3, ccw3, 3),
        _ => null,
    };

    /// <summary>Whether <paramref name="angle"/> of the movable sensor lies in the window of <paramref name="nextPoint"/>; bounds count as inside.</summary>
    public static bool InPositionWindow(int nextPoint, float angle) => nextPoint switch
    {
        -90 => angle >= -93f && angle <= -87f,
        0 => (angle >= -3f && angle <= 3f) || angle <= -177f || angle >= 177f,
        90 => angle >= 87f && angle <= 93f,
        _ => false,
    };

    /// <summary>Turns the ghost sensor to the next clock position; runs <see cref="ActivateGUI"/> when it has.</summary>
    private void StartGhostRotation(int targetPosition)
    {
        UpdateSamplePrompt(targetPosition);
        TrySetActive(reviewButtonSample?.SceneObject, true);
        _ghostTurn = StartTask(RotateGhostToPosition(targetPosition));
    }

    /// <summary>Turns the ghost toward <paramref name="targetPosition"/> degrees for 3 s, then shows the screen.</summary>
    public IEnumerator<Wait> RotateGhostToPosition(int targetPosition)
    {
        if (rotatingGhost is not null && !rotatingGhost.ActiveSelf)
        {
            TrySetActive(rotatingGhost, true);
        }

        var start = Scene.Clock.Time;
        var target = Rotation.AngleAxis(targetPosition, Vector3.UnitX);
        while (Scene.Clock.Time - start < GhostRotationSeconds)
        {
            var factor = (float)((Scene.Clock.Time - start) / (GhostRotationSeconds * 10));
            if (rotatingGhost is not null)
            {
                rotatingGhost.LocalRotation = Quaternion.Lerp(rotatingGhost.LocalRotation, target, factor);
                if (model is not null && !model.InclinometersOn && rotatingShaft is not null)
                {
                    rotatingShaft.LocalRotation = Quaternion.Lerp(rotatingGhost.LocalRotation, target, factor);
                }
            }

            yield return Wait.Frame;
        }

        ActivateGUI();
    }

    /// <summary>The clock-position guidance of the dial-reading screens, every frame.</summary>
    private void UpdateManualLaserAdjustment()
    {
        if (orvanta is null || model is null)
        {
            return;
        }

        var a = orvanta.getMR();
        var inclinometers = model.InclinometersOn;
        UpdateSampleAngle();
        // Without a reading there is no angle to turn to; a not-a-number rotation would stay in the shaft.
        if (inclinometers && rotatingShaft is not null && float.IsFinite(a))
        {
            rotatingShaft.LocalRotation = Quaternion.Lerp(rotatingShaft.LocalRotation, Rotation.AngleAxis(a, Vector3.UnitX), Scene.Clock.DeltaTime);
        }

        var next = orvanta.getNextMeasPoint();
        if (Position(next) is not { } position)
        {
            return;
        }

        // Free angles and the sweep guide the shafts their own way.
        if (GetComponent<Methods.MethodScreens>() is { TakesOverGuidance: true })
        {
            return;
        }

        foreach (var other in (ReadOnlySpan<int>)[-90, 0, 90])
        {
            if (other != next && Position(other) is { } p)
            {
                Show(p.Cw, false);
                Show(p.Ccw, false);
            }
        }

        if (inclinometers)
        {
            var inside = InPositionWindow(next, a);
            if (inside && position.Button is { ActiveSelf: true })
            {
                if (orvanta.checkLaserOverflow())
                {
                    DisableSampleButton();
                }

                return;
            }

            if (!inside)
            {
                var (cw, ccw) = next switch
                {
                    -90 => (a < -93f, a > -87f),
                    90 => (a < 87f, a > 93f),
                    _ => (a > -177f && a < -3f, a > 3f && a < 177f),
                };
                Show(position.Cw, cw);
                Show(position.Ccw, ccw);
                DisableSampleButton();
                return;
            }
        }

        Show(position.Cw, false);
        Show(position.Ccw, false);
        if (laserHit && !orvanta.checkLaserOverflow() && orvanta.sampling == 0)
        {
            EnableSampleButton();
        }
    }

    /// <summary>Offers the sample button of the engine's next point and takes the spinner away.</summary>
    public void EnableSampleButton()
    {
        Show(activitySpinner, false);
        if (orvanta is not null && Position(orvanta.getNextMeasPoint()) is { } p && p.Button is { ActiveSelf: false })
        {
            Show(p.Button, true);
            Services.Log.Info(SampleOfferedLine + p.Clock.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Withdraws all three sample buttons.</summary>
    public void DisableSampleButton()
    {
        Show(SampleButton9, false);
        Show(SampleButton12, false);
        Show(SampleButton3, false);
    }

    /// <summary>The sample buttons: five readings of the stationary sensor make the point.</summary>
    public void TakeSample()
    {
        if (orvanta is null)
        {
            return;
        }

        if (!orvanta.measuring)
        {
            Services.Log.Warning("Can't start PointCapture point " + orvanta.getNextMeasPoint().ToString(CultureInfo.InvariantCulture) + " because !measuring");
            return;
        }

        adjustingLasersManually = false;
        if (orvanta.startPointCapture(5))
        {
            DisableSampleButton();
            if (reviewButtonSample is not null)
            {
                reviewButtonSample.IsEnabled = false;
            }

            DisableSystemButtons();
            TrySetActive(activitySpinner, true);
            UpdateReadingProgress();
        }
        else
        {
            Services.Log.Warning("Failed to start PointCapture point " + orvanta.getNextMeasPoint().ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Beside the spinner while a reading is taken: "Reading 2 of 3: sample 3 of 5".</summary>
    public Platform.Widgets.Label? readingProgressLabel;

    private (int Point, int Sample, int Samples) _progressShown;

    /// <summary>Which reading is being taken and how far it has come, in words beside the spinner.</summary>
    public static string ReadingProgressText(int reading, int sample, int samples) =>
        string.Create(CultureInfo.InvariantCulture, $"Reading {reading} of 3: sample {sample} of {samples}");

    // Every frame while the spinner shows; the text is rebuilt only when a sample came in.
    private void UpdateReadingProgress()
    {
        if (orvanta is null || readingProgressLabel is null || activitySpinner is not { ActiveSelf: true } || orvanta.sampling <= 0)
        {
            return;
        }

        var samples = orvanta.noOfSamples;
        (int Point, int Sample, int Samples) key = (orvanta.nextMeasPoint, Math.Min(samples, samples - orvanta.sampling + 1), samples);
        if (key == _progressShown && readingProgressLabel.Text.Length > 0)
        {
            return;
        }

        _progressShown = key;
        readingProgressLabel.Text = ReadingProgressText(key.Point + 1, key.Sample, key.Samples);
    }

    /// <summary>Logged at the end of each capture, followed by "taken" or "interrupted".</summary>
    public const string ReadingLine = "Reading ";

    /// <summary>The engine's end of a capture: a taken reading moves the model on.</summary>
    public void OnSamplingStop(bool finished)
    {
        Services.Log.Info(ReadingLine + (finished ? "taken" : "interrupted"));
        if (finished)
        {
            model?.processNumpadButtonPressed(NumpadButton.OK);
        }

        TrySetActive(activitySpinner, false);
        if (reviewButtonSample is not null)
        {
            reviewButtonSample.IsEnabled = true;
        }

        EnableSystemButtons();
        if (orvanta is not null && orvanta.getNextMeasPoint() <= 90)
        {
            adjustingLasersManually = true;
        }
    }

    /// <summary>
    /// The end of the 3 o'clock pop-up's fade: once it has faded out, it goes. The pop-up was taken
    /// off the count when its fade-out began, so it is not counted off again here.
    /// </summary>
    public void ThreeClockPopupDismissed()
    {
        if (threeClockShowing)
        {
            return;
        }

        TrySetActive(threeClockPopup, false);
    }

    private void UpdateSamplePrompt(int nextPoint)
    {
        _shownAngle = null;
        if (samplePromptLabel is not null && Position(nextPoint) is { } p)
        {
            samplePromptLabel.Text = "Turn the shafts to " + p.Clock.ToString(CultureInfo.InvariantCulture) + " o'clock";
        }
    }

    // The movable sensor's angle as the engine shows it; its text is rebuilt only when it changes.
    private void UpdateSampleAngle()
    {
        if (sampleAngleLabel is null || orvanta is null)
        {
            return;
        }

        var text = orvanta.TDM.Rval;
        if (_shownAngle is not null && BitConverter.SingleToInt32Bits(text) == _shownAngleBits)
        {
            return;
        }

        _shownAngleBits = BitConverter.SingleToInt32Bits(text);
        _shownAngle = orvanta.getMRstring();
        sampleAngleLabel.Text = float.IsNaN(text) ? "Waiting for the movable sensor's angle\u2026" : "Movable sensor at " + _shownAngle + "\u00b0";
    }

    private int _shownAngleBits;

    // Sets a widget's state only when it changes: showing one lays the layer out again.
    private static void Show(SceneObject? o, bool active)
    {
        if (o is not null && o.ActiveSelf != active)
        {
            TrySetActive(o, active);
        }
    }
}
