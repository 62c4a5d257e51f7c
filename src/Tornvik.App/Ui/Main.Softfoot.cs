using System.Numerics;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The soft-foot check: the camera flies to each of the movable machine's four feet in turn, the
// engine measures that foot while the user loosens and tightens its bolt, a guide says what to
// do, and after the fourth foot an overview from above shows all four values.
public sealed partial class Main
{
    /// <summary>Degrees a second the camera orbits to foot 3.</summary>
    public const float SoftfootOrbitSpeed = 70f;

    /// <summary>The orbit to foot 3 ends once the camera's rotation has this y component.</summary>
    public const float SoftfootOrbitEnd = 0.98f;

    /// <summary>Degrees the movable sensor may turn away from 12 o'clock before the check asks for it back.</summary>
    public const float TwelveClockWindow = 3f;

    public SceneObject? softfootPanel;
    public SceneObject? SoftfootValue;
    public Label? SoftfootLabel;
    public SceneObject? Softfoot1Button;
    public SceneObject? Softfoot2Button;
    public SceneObject? Softfoot3Button;
    public SceneObject? Softfoot4Button;
    public Label? Softfoot1Label;
    public Label? Softfoot2Label;
    public Label? Softfoot3Label;
    public Label? Softfoot4Label;
    public SceneObject? SoftGuideRight;
    public SceneObject? softfootDarkMask;

    /// <summary>The point the camera looks at during the check.</summary>
    public SceneObject? mytarget;

    /// <summary>Names the foot being measured above its value.</summary>
    public Label? softfootFootLabel;

    /// <summary>The unit beside each soft-foot value ("mm" or "mils").</summary>
    public Label?[] softfootUnitLabels = [];

    /// <summary>The class of the current foot's value, in its box.</summary>
    public SoftfootVerdictWidgets? softfootValueVerdict;

    /// <summary>The classes of feet 1 to 4 in the overview's boxes.</summary>
    public SoftfootVerdictWidgets[] softfootFootVerdicts = [];

    /// <summary>The panel's lines: what to do on a foot, the limit, and on the overview the verdict.</summary>
    public Label? softfootHintLabel;

    /// <summary>The panel's buttons for a foot ("Next foot", "Cancel"); the overview hides them.</summary>
    public SceneObject? softfootSteps;

    /// <summary>The review's mark, in <see cref="SoftfootDoneSymbol"/>: a check when every foot passed, else a cross, and its words.</summary>
    public SceneObject? softfootPassMark, softfootFailMark;
    public Label? softfootVerdictLabel;

    /// <summary>The camera's stations in the scene's coordinates.</summary>
    public SoftfootStations softfootStations = SoftfootStations.Default;

    /// <summary>Opens the soft-foot check from the review screen.</summary>
    public void softfootButtonClicked() => StartTask(setSoftfootView());

    /// <summary>Enters the check: takes the camera, flies to foot 1 and starts measuring it.</summary>
    public IEnumerator<Wait> setSoftfootView()
    {
        TrySetActive(SMValues, true);
        orvanta?.resetSoftfootMeasure();
        // The traffic lights belong to the readings, not to this check.
        TrySetActive(stopSigns, false);
        ResetCameraMatrices();
        softfootactive = true;
        if (model is not null)
        {
            model.ActiveScreen = model.softfootScreen;
        }

        // The review's title is not this screen's; the review shows it again when the check ends.
        HideAll(startMenuPanel, SoftfootDoneSymbol, reviewLogo, sampleLogo);
        _softfootTolerance = CurrentTolerance();
        TrySetActive(ClosePopupButtonRight, true);
        activefoot = 1;
        StartTask(ZoomFoot(1));
        yield return Wait.Seconds(1.5);

        TrySetActive(softfootPanel, true);
        TrySetActive(softfootSteps, true);
        HideAll(SoftfootFinishedButton, remeasSoftfootButton);
        WriteSoftfootHint(overview: false);
        StartTask(measureFoot(1));
    }

    /// <summary>Moves to <paramref name="footnumber"/> and, after the flight, starts measuring it.</summary>
    public IEnumerator<Wait> measureFoot(short footnumber)
    {
        activefoot = footnumber;
        ShowFootName(footnumber);
        WriteFootVerdict(softfootValueVerdict, footnumber);
        if (footnumber > 1)
        {
            PlayAlpha(SoftfootValue, false);
            PlayAlpha(SoftfootLabel?.SceneObject, false);
            DismissSoftGuideRight();
            StartTask(ZoomFoot(footnumber));
        }

        yield return Wait.Seconds(footnumber switch
        {
            1 => myTweenTime,
            3 => 5 * myTweenTime,
            _ => 3 * myTweenTime,
        });

        HideAll(SoftfootFinishedButton, remeasSoftfootButton);
        StartTask(showSoftfootValue());
        orvanta?.startSoftfootMeasure(activefoot);
    }

    /// <summary>Shows the current foot's value box half a second after its measurement starts.</summary>
    public IEnumerator<Wait> showSoftfootValue()
    {
        yield return Wait.Seconds(0.5);
        if (SoftfootValue is not null && SoftfootValue.ActiveSelf && AlphaOf(SoftfootValue) < 0.5f)
        {
            PlayAlpha(SoftfootValue, true);
            PlayAlpha(SoftfootLabel?.SceneObject, true);
        }
        else
        {
            TrySetActive(SoftfootValue, true);
        }
    }

    /// <summary>Moves the look-at point to the foot and the camera to its station (foot 3 is reached by orbiting).</summary>
    public IEnumerator<Wait> ZoomFoot(short footnumber)
    {
        if (mytarget is not null)
        {
            Scene.Tweens.MoveTo(mytarget, softfootStations.Target(footnumber), 0.8f);
        }

        if (footnumber != 3 && softfootStations.Camera(footnumber) is { } station)
        {
            Scene.Tweens.MoveTo(SceneObject, station, 1f);
        }

        yield return Wait.Frame;
    }

    /// <summary>Every frame of the check on a foot: the camera, the value, the guide and the 12 o'clock watch.</summary>
    private void UpdateSoftfoot()
    {
        if (activefoot is < 1 or > 4)
        {
            return;
        }

        var cam = SceneObject;
        var target = mytarget?.Position ?? softfootStations.Home;
        LookAt(cam, target);
        if (activefoot == 3 && cam.LocalRotation.Y < SoftfootOrbitEnd)
        {
            var turn = Rotation.AngleAxis(-SoftfootOrbitSpeed * Scene.Clock.DeltaTime, Vector3.UnitY);
            cam.Position = target + Vector3.Transform(cam.Position - target, turn);
            LookAt(cam, target);
        }

        var text = SoftfootString(activefoot);
        if (SoftfootLabel is not null)
        {
            SoftfootLabel.Text = text;
        }

        if (!string.Equals(text, previousLabel, StringComparison.Ordinal))
        {
            WriteFootVerdict(softfootValueVerdict, activefoot);
        }

        if (!text.Contains("--", StringComparison.Ordinal) && previousLabel.Contains("--", StringComparison.Ordinal))
        {
            StartTask(ShowSoftGuideRight());
        }

        previousLabel = text;
        if (model is null || orvanta is null || !model.InclinometersOn)
        {
            return;
        }

        var r = orvanta.getMR();
        if ((r < -TwelveClockWindow || r > TwelveClockWindow) && !twelveClockShowing && !twelveClockPopupDismissed)
        {
            OpenTwelveClockPopup();
        }
        else if (r >= -TwelveClockWindow && r < TwelveClockWindow && twelveClockShowing && twelveClockPopup is not null && twelveClockPopup.ActiveSelf)
        {
            CloseTwelveClockPopup();
        }
    }

    /// <summary>Brings up the guide half a second after the foot's first value.</summary>
    public IEnumerator<Wait> ShowSoftGuideRight()
    {
        yield return Wait.Seconds(0.5);
        if (SoftGuideRight is not null && SoftGuideRight.ActiveSelf)
        {
            PlayAlpha(SoftGuideRight, true);
            PlayAlpha(ClosePopupButtonRight, true);
        }
        else
        {
            TrySetActive(SoftGuideRight, true);
        }

        SetButtonEnabled(ClosePopupButtonRight, true);
    }

    /// <summary>Fades the guide and its close button out; the button stops taking taps.</summary>
    public void DismissSoftGuideRight()
    {
        // A fade-in that has only just begun is turned back too: left alone it would end with the
        // guide standing over the next foot or the overview.
        if (AlphaOf(SoftGuideRight) > 0.1f || FadingIn(SoftGuideRight))
        {
            PlayAlpha(SoftGuideRight, false);
        }

        if (AlphaOf(ClosePopupButtonRight) > 0.1f || FadingIn(ClosePopupButtonRight))
        {
            PlayAlpha(ClosePopupButtonRight, false);
        }

        SetButtonEnabled(ClosePopupButtonRight, false);
    }

    /// <summary>The user is done with the current foot: on to the next, or to the overview after the fourth.</summary>
    public void confirmSoftfoot()
    {
        orvanta?.stopSoftfootMeasure();
        switch (activefoot)
        {
            case 1: StartTask(measureFoot(2)); break;
            case 2: StartTask(measureFoot(3)); break;
            case 3: StartTask(measureFoot(4)); break;
            case 4: StartTask(setSoftfootOverview()); break;
        }
    }

    /// <summary>All four feet measured: behind a dark pulse, the view from above with the four values.</summary>
    public IEnumerator<Wait> setSoftfootOverview()
    {
        if (twelveClockShowing)
        {
            Dismiss12clockPopup();
        }

        softfootDone = true;
        activefoot = 0;
        DismissSoftGuideRight();
        PlayAlpha(SoftfootValue, false);
        PlayAlpha(SoftfootLabel?.SceneObject, false);
        StartTask(fadeInDarkMask2());
        yield return Wait.Seconds(myTweenTime);

        HideAll(SMValues, stopSigns);
        ActivateSoftfootScreen();
        ResetCameraMatrices();
        SceneObject.Position = softfootStations.OverviewPosition;
        SceneObject.Rotation = softfootStations.OverviewRotation;
        foreach (var (box, label) in FootBoxes())
        {
            if (box is not null && box.ActiveSelf && AlphaOf(box) < 0.5f)
            {
                PlayAlpha(box, true);
                PlayAlpha(label?.SceneObject, true);
            }
            else
            {
                TrySetActive(box, true);
            }
        }

        TrySetActive(softfootSteps, false);
        TrySetActive(remeasSoftfootButton, true);
        TrySetActive(SoftfootFinishedButton, true);
        TrySetActive(ClosePopupButtonRight, false);
        orvanta?.stopSoftfootMeasure();
        WriteSoftfootHint(overview: true);
        FileSoftfootCheck();
    }

    /// <summary>Shows <see cref="softfootDarkMask"/>, fades it dark, and starts the way back out.</summary>
    public IEnumerator<Wait> fadeInDarkMask2()
    {
        TrySetActive(softfootDarkMask, true);
        FadeSoftfootMask(1f);
        yield return Wait.Seconds(0.5);
        StartTask(fadeOutDarkMask2());
    }

    public IEnumerator<Wait> fadeOutDarkMask2()
    {
        yield return Wait.Seconds(0.1);
        StartTask(fadeOutDarkMask3());
    }

    public IEnumerator<Wait> fadeOutDarkMask3()
    {
        FadeSoftfootMask(0f);
        yield return Wait.Seconds(0.5);
        TrySetActive(softfootDarkMask, false);
    }

    /// <summary>From the overview: forget the four values and start again at foot 1.</summary>
    public void remeasureSoftfoot()
    {
        if (mytarget is not null)
        {
            Scene.Tweens.MoveTo(mytarget, softfootStations.Home, 0.8f);
        }

        orvanta?.resetSoftfootMeasure();
        HideAll(SoftfootFinishedButton, remeasSoftfootButton);
        foreach (var (box, label) in FootBoxes())
        {
            PlayAlpha(box, false);
            PlayAlpha(label?.SceneObject, false);
        }

        ActivateSoftfootScreen();
        StartTask(setSoftfootView());
    }

    /// <summary>From the overview: back to the review screen.</summary>
    public void endSoftfootButtonClicked()
    {
        try
        {
            foreach (var (box, label) in FootBoxes())
            {
                SetAlpha(box, 0f);
                SetAlpha(label?.SceneObject, 0f);
            }

            TrySetActive(softfootPanel, false);
            TrySetActive(settingsButton, true);
            StartTask(endSoftfootView());
        }
        catch (Exception ex)
        {
            Services.Log.Warning("Ending the soft-foot check: " + ex.Message);
        }
    }

    /// <summary>Leaves the check from any foot; the values measured so far stay in the engine.</summary>
    public void abortSoftfootButtonClicked()
    {
        try
        {
            if (twelveClockShowing)
            {
                Dismiss12clockPopup();
            }

            activefoot = 0;
            DismissSoftGuideRight();
            SetAlpha(SoftfootLabel?.SceneObject, 0f);
            PlayAlpha(SoftfootValue, false);
            TrySetActive(ClosePopupButtonRight, false);
            orvanta?.stopSoftfootMeasure();
            endSoftfootButtonClicked();
        }
        catch (Exception ex)
        {
            Services.Log.Warning("Aborting the soft-foot check: " + ex.Message);
        }
    }

    public IEnumerator<Wait> endSoftfootView()
    {
        StartTask(fadeInDarkMask2());
        yield return Wait.Seconds(0.5);
        StartTask(endSoftfootView2());
    }

    public IEnumerator<Wait> endSoftfootView2()
    {
        ResetCameraMatrices();
        TrySetActive(startMenuPanel, false);
        HideSoftfootWidgets();
        activefoot = 1;
        if (mytarget is not null)
        {
            mytarget.Position = softfootStations.Target(1);
        }

        if (softfootStations.Camera(1) is { } station)
        {
            SceneObject.Position = station;
        }

        yield return Wait.Seconds(0.1);
        StartTask(endSoftfootView3());
    }

    public IEnumerator<Wait> endSoftfootView3()
    {
        ResetCameraMatrices();
        activefoot = 0;
        softfootactive = false;
        if (twelveClockShowing)
        {
            CloseTwelveClockPopup();
        }

        if (mytarget is not null)
        {
            Scene.Tweens.MoveTo(mytarget, softfootStations.Home, 0.8f);
        }

        // Meanwhile the camera follow brings the camera back to the menu's view.
        yield return Wait.Seconds(2.5);
        TrySetActive(SMValues, true);
        ShowSoftfootMark();
        if (model is not null)
        {
            model.ActiveScreen = model.reviewScreen;
        }

        twelveClockPopupDismissed = false;
    }

    /// <summary>Writes the four values (and their unit) of the overview, in the display unit.</summary>
    private void ActivateSoftfootScreen()
    {
        if (orvanta is null)
        {
            return;
        }

        SetText(Softfoot1Label, orvanta.getSoftfoot1String());
        SetText(Softfoot2Label, orvanta.getSoftfoot2String());
        SetText(Softfoot3Label, orvanta.getSoftfoot3String());
        SetText(Softfoot4Label, orvanta.getSoftfoot4String());
        var unit = orvanta.inch ? "mils" : "mm";
        foreach (var u in softfootUnitLabels)
        {
            SetText(u, unit);
        }

        // The unit may have changed, and the limit with it.
        _softfootTolerance = CurrentTolerance();
        for (var i = 0; i < softfootFootVerdicts.Length; i++)
        {
            WriteFootVerdict(softfootFootVerdicts[i], i + 1);
        }

        if (activefoot is >= 1 and <= 4)
        {
            WriteFootVerdict(softfootValueVerdict, activefoot);
        }

        WriteSoftfootHint(overview: activefoot == 0 && IsShown(SoftfootFinishedButton));
    }

    /// <summary>The engine's text for <paramref name="foot"/>.</summary>
    private string SoftfootString(int foot) => foot switch
    {
        1 => orvanta?.getSoftfoot1String() ?? string.Empty,
        2 => orvanta?.getSoftfoot2String() ?? string.Empty,
        3 => orvanta?.getSoftfoot3String() ?? string.Empty,
        4 => orvanta?.getSoftfoot4String() ?? string.Empty,
        _ => string.Empty,
    };

    private void ShowFootName(int foot)
    {
        SetText(softfootFootLabel, "Foot " + (char)('0' + foot));
        var unit = orvanta?.inch == true ? "mils" : "mm";
        foreach (var u in softfootUnitLabels)
        {
            SetText(u, unit);
        }
    }

    private (SceneObject? Box, Label? Label)[] FootBoxes() =>
    [
        (Softfoot1Button, Softfoot1Label), (Softfoot2Button, Softfoot2Label), (Softfoot3Button, Softfoot3Label), (Softfoot4Button, Softfoot4Label),
    ];

    private void FadeSoftfootMask(float alpha)
    {
        if (softfootDarkMask is not null)
        {
            AlphaTween.Begin(softfootDarkMask, 0.5f, alpha);
        }
    }

    private static void LookAt(SceneObject o, Vector3 target) =>
        o.Rotation = Rotation.LookRotation(target - o.Position, Vector3.UnitY);

    private static void PlayAlpha(SceneObject? o, bool forward) => o?.GetComponent<AlphaTween>()?.Play(forward);

    private static float AlphaOf(SceneObject? o) => o?.GetComponent<Widget>()?.Alpha ?? 0f;

    private static bool FadingIn(SceneObject? o) => o?.GetComponent<AlphaTween>() is { Enabled: true, IsForward: true };

    private static void SetAlpha(SceneObject? o, float alpha)
    {
        var w = o?.GetComponent<Widget>();
        if (w is not null)
        {
            w.Alpha = alpha;
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && !string.Equals(label.Text, text, StringComparison.Ordinal))
        {
            label.Text = text;
        }
    }

    private static void SetButtonEnabled(SceneObject? o, bool enabled)
    {
        var b = o?.GetComponent<Button>();
        if (b is not null)
        {
            b.IsEnabled = enabled;
        }
    }
}
