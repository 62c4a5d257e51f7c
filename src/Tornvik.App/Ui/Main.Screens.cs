using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Platform.Widgets;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The screen-change protocol: what each screen hides when it is left and shows when it is entered,
// the arrival step of the distance screens, the menu-screen step and the two return handlers.
public sealed partial class Main
{
    /// <summary>Before the model changes screens: hides what the screen being left showed.</summary>
    public void ActiveScreenWillChange(DisplayScreen? screen)
    {
        if (screen is null)
        {
            return;
        }

        HidePictureLine();
        HoldTaps();
        if (screen.Id == DisplayScreenId.MachineName)
        {
            isKeyboardOpen = false;
            // The entry stops taking keys, so that typing elsewhere reaches the shortcuts again.
            keyboard?.Cancel();
            keyboard = null;
            GetComponent<Records.MachineCard>()?.Hide();
        }

        if (screen is InputScreen)
        {
            HideAll(numberDisplay, numpadDialInput, checkmarkButton, returnToReviewButton);
        }

        if (screen is MenuScreen)
        {
            HideAll(yellowTapeMeasure, tapeMeasure, startDialReadingButton, softfootButton, startMenuPanel, checkmarkButton);
        }

        switch (screen.Id)
        {
            case DisplayScreenId.Start:
                TrySetActive(settingsButton, false);
                GetComponent<Records.HistoryPanel>()?.Hide();
                ForgetSoftfootCheck();
                break;
            case DisplayScreenId.Review:
                TrySetActive(returnToStartButton, false);
                break;
            case DisplayScreenId.S2M:
                TrySetActive(S2MArrow, false);
                break;
            case DisplayScreenId.C2M:
                TrySetActive(C2MArrow, false);
                break;
            case DisplayScreenId.M2F:
                TrySetActive(M2FArrow, false);
                break;
            case DisplayScreenId.F2F:
                HideAll(F2FArrow, numberDisplay, arrowBackground, checkmarkButton);
                break;
            case DisplayScreenId.Dials3oclock:
                adjustingLasersManually = false;
                TrySetActive(samplePanel, false);
                break;
            case DisplayScreenId.Result:
                HideAll(angleVertical, offsetVertical, angleHorizontal, offsetHorizontal);
                HideAll(angleVerticalIcon, offsetVerticalIcon, angleHorizontalIcon, offsetHorizontalIcon);
                HideAll(resultPanel, whiteShimsButton, yellowShimsButton);
                GetComponent<Records.ResultRecordLine>()?.Hide();
                GetComponent<Methods.MethodScreens>()?.HideResult();
                break;
            case DisplayScreenId.Shims:
                HideAll(shimsArrowFront, shimsArrowRear, shimsCheckmarkCenter, shimsPanel, _shimsViewFront, _shimsViewRear);
                machineView?.ShowShims(0f, 0f);
                break;
            case DisplayScreenId.Alignment:
                // The arrows stand in the 3D view, outside the card: they go with the screen.
                HideAll(alignLeftArrow, alignRightArrow, alignmentPanel, returnToReviewButtonAlignment);
                break;
        }

        if (IsDistanceScreen(screen))
        {
            machineView?.ShowDimension(null);
        }
    }

    /// <summary>After the model changed screens: shows the new screen, at once or once the camera has arrived.</summary>
    public void ActiveScreenDidChange(DisplayScreen? screen)
    {
        if (screen is null)
        {
            return;
        }

        if (IsDistanceScreen(screen))
        {
            _arrival = StartTask(ActivateGUIUponArrival());
            return;
        }

        // The other screens show their buttons at once (the dial readings their way back; the
        // sample button comes later, by the guidance).
        SettleTaps();
        WriteScreenTitle(screen.Id);
        if (screen is MenuScreen)
        {
            ActivateMenuScreenGUI();
        }

        switch (screen.Id)
        {
            case DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock:
                StartGhostRotation(orvanta?.getNextMeasPoint() ?? 0);
                break;
            case DisplayScreenId.Result:
                // The result screens turn the camera to a view of their own, beside the cards; the
                // world-to-camera matrix, held at the standard one since the distance screens, must
                // follow the camera's pose again. From the dial readings' view that pose gives the same picture.
                GetComponent<Platform.Cameras.Camera>()?.ResetWorldToCameraMatrix();
                TrySetActive(rotatingGhost, false);
                GetComponent<Records.ResultRecordLine>()?.NewResult();
                ActivateResultScreen();
                GetComponent<Records.RecordKeeper>()?.RecordResult();
                break;
            case DisplayScreenId.Shims:
                ActivateShimsScreen();
                break;
            case DisplayScreenId.Alignment:
                ActivateAlignmentScreen();
                break;
            default:
                ActivateGUI();
                break;
        }
    }

    /// <summary>Shows the widgets of the model's active screen as it is when this runs.</summary>
    public void ActivateGUI()
    {
        var screen = ActiveScreen;
        if (screen is null)
        {
            return;
        }

        if (screen is InputScreen)
        {
            ActivateNumpad();
        }

        // The distance being asked for is marked in the view once the camera has arrived at it.
        if (IsDistanceScreen(screen))
        {
            machineView?.ShowDimension(screen.Id.ToString());
        }

        switch (screen.Id)
        {
            case DisplayScreenId.S2M:
                TrySetActive(tdUnits, true);
                TrySetActive(arrowBackground, true);
                TrySetActive(S2MArrow, true);
                adjustingLasersManually = false;
                break;
            case DisplayScreenId.C2M:
                TrySetActive(C2MArrow, true);
                adjustingLasersManually = false;
                if (orvanta is not null && model is not null)
                {
                    orvanta.s2m = model.formatDistanceNumerical(model.distanceS2MScreen.DistanceMm);
                    orvanta.startLaserAdjustment();
                }

                break;
            case DisplayScreenId.M2F:
                TrySetActive(M2FArrow, true);
                adjustingLasersManually = false;
                break;
            case DisplayScreenId.F2F:
                TrySetActive(F2FArrow, true);
                adjustingLasersManually = false;
                break;
            case DisplayScreenId.MachineName:
                GetComponent<Records.MachineCard>()?.Show();
                TrySetActive(settingsButton, true);
                TrySetActive(SMValues, true);
                alignmentActive = false;
                adjustingLasersManually = false;
                if (orvanta is not null && model is not null)
                {
                    orvanta.c2m = model.formatDistanceNumerical(model.distanceC2MScreen.DistanceMm);
                    orvanta.m2f = model.formatDistanceNumerical(model.distanceM2FScreen.DistanceMm);
                    orvanta.f2f = model.formatDistanceNumerical(model.distanceF2FScreen.DistanceMm);
                }

                break;
            case DisplayScreenId.Review:
                TrySetActive(tdUnits, true);
                TrySetActive(returnToStartButton, true);
                ShowSoftfootMark();
                break;
            case DisplayScreenId.Dials9oclock:
                ShowLogosOnWideDisplays();
                TrySetActive(samplePanel, true);
                adjustingLasersManually = true;
                break;
            case DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock:
                adjustingLasersManually = true;
                break;
            case DisplayScreenId.Result:
                TrySetActive(tdUnits, true);
                adjustingLasersManually = false;
                break;
            case DisplayScreenId.Shims:
                adjustingLasersManually = false;
                break;
        }
    }

    /// <summary>
    /// Waits until the camera has nearly reached a distance screen's view, blends in the off-axis
    /// projection on S2M, and shows the screen's widgets once the camera has all but arrived.
    /// </summary>
    public IEnumerator<Wait> ActivateGUIUponArrival()
    {
        while (ProximityRatio() > 0.05)
        {
            yield return Wait.Frame;
        }

        if (ActiveId == DisplayScreenId.S2M)
        {
            BlendToOffAxisProjection(0.8f);
            yield return Wait.Seconds(0.8);
        }

        while (ProximityRatio() > 0.018)
        {
            yield return Wait.Frame;
        }

        ActivateGUI();
        SettleTaps();
    }

    /// <summary>The step every menu screen runs: back to the standard camera after a distance screen, and the distance summary.</summary>
    public void ActivateMenuScreenGUI()
    {
        if (IsDistanceScreen(model?.PreviousScreen))
        {
            BlendToStandardMatrices(1.4f);
        }

        if (ActiveId is DisplayScreenId.Review or DisplayScreenId.Start)
        {
            DisplayDistanceMeasurements();
        }
    }

    /// <summary>The model changed what the active screen shows (a key, the unit): redraws it.</summary>
    public void RefreshGUI()
    {
        var screen = ActiveScreen;
        if (screen is null)
        {
            return;
        }

        if (screen is InputScreen)
        {
            UpdateNumpad();
        }

        switch (screen.Id)
        {
            case DisplayScreenId.Review:
                DisplayDistanceMeasurements();
                ShowSoftfootMark();
                break;
            case DisplayScreenId.Result:
                ActivateResultScreen();
                break;
            case DisplayScreenId.Shims:
                ActivateShimsScreen();
                break;
            case DisplayScreenId.Softfoot:
                ActivateSoftfootScreen();
                break;
        }
    }

    /// <summary>The model is ready: at the first run, asks for the unit.</summary>
    public void ModelDidFinishAwake()
    {
        if (model is null || !model.FirstTimeAppIsRunning)
        {
            return;
        }

        StartTask(fadeInDarkMask());
        TrySetActive(settingsPanel, true);
        UpdateSettingsPanel();
        stackedPopups++;
    }

    /// <summary>Abandons the readings and goes back to the review of the set-up; the polling loop runs again.</summary>
    public void ReturnToReview()
    {
        alignmentActive = false;
        adjustingLasersManually = false;
        orvanta?.remeasure();
        model?.ReturnToReview();
        ResetMachineView();
        ShowLogosOnWideDisplays();
        foreach (var o in (ReadOnlySpan<SceneObject?>)[SMValues, stopSigns, startDialReadingButton, softfootButton, tapeMeasure])
        {
            TrySetActive(o, true);
        }

        ActivateMenuScreenGUI();
        orvanta?.startSensorLoop();
    }

    /// <summary>
    /// The review's way out: leaves the measurement for the start screen (its History, another
    /// machine) with the kit connected and still being read, so that the lights stay live.
    /// </summary>
    public void ReturnToStartFromReview()
    {
        if (ActiveId != DisplayScreenId.Review)
        {
            return;
        }

        ReturnToStart();
        if (orvanta is not null && orvanta.sensorsConnected())
        {
            orvanta.startSensorLoop();
            ShowTrafficLights();
        }
    }

    /// <summary>Abandons the measurement: back to the start screen with all four distances cleared.</summary>
    public void ReturnToStart()
    {
        alignmentActive = false;
        adjustingLasersManually = false;
        orvanta?.remeasure();
        model?.ReturnToStart();
        ResetMachineView();
        HideAll(SMValues, stopSigns);
        if (model is not null)
        {
            foreach (var d in (ReadOnlySpan<InputScreen>)[model.distanceS2MScreen, model.distanceC2MScreen, model.distanceM2FScreen, model.distanceF2FScreen])
            {
                d.measurementTaken = false;
                d.distanceMm = double.NaN;
                d.distanceString = null;
            }

            model.c2mEntered = false;
        }

        foreach (var o in (ReadOnlySpan<SceneObject?>)[softfootButton, remeasSoftfootButton, SoftfootFinishedButton, ClosePopupButtonRight])
        {
            SetColliderEnabled(o, true);
        }

        ActivateMenuScreenGUI();
    }

    // A press belongs to the screen it was pressed on: from the moment a screen starts to leave
    // until the next has arrived, and for a quiet spell after the change, the widget layer takes no taps.
    private void HoldTaps()
    {
        foreach (var root in Scene.FindComponents<UiRoot>())
        {
            root.Taps.Hold(Scene.Clock.UnscaledTime);
        }
    }

    private void SettleTaps()
    {
        foreach (var root in Scene.FindComponents<UiRoot>())
        {
            root.Taps.Settle();
        }
    }

    // A pop-up or the drawer opening or closing: shown at once, so held for the quiet spell only.
    private void HoldTapsBriefly()
    {
        HoldTaps();
        SettleTaps();
    }

    private static bool IsDistanceScreen(DisplayScreen? screen) =>
        screen?.Id is DisplayScreenId.S2M or DisplayScreenId.C2M or DisplayScreenId.M2F or DisplayScreenId.F2F;

    private static void HideAll(params ReadOnlySpan<SceneObject?> objects)
    {
        foreach (var o in objects)
        {
            TrySetActive(o, false);
        }
    }

    /// <summary>The review's title and the line under it.</summary>
    public const string ReviewTitle = "Review the set-up", ReviewSubtitle = "Readings at 9, 12 and 3 o'clock";

    /// <summary>The dial-reading screens' title; the line under it says which reading.</summary>
    public const string DialsTitle = "Dial readings";

    // The two title lines in the top right corner, shown on the review and the dial readings: each
    // of those screens names itself in them.
    private void WriteScreenTitle(DisplayScreenId id)
    {
        var (title, subtitle) = id switch
        {
            DisplayScreenId.Review => (ReviewTitle, ReviewSubtitle),
            DisplayScreenId.Dials9oclock => (DialsTitle, "Reading 1 of 3: 9 o'clock"),
            DisplayScreenId.Dials12oclock => (DialsTitle, "Reading 2 of 3: 12 o'clock"),
            DisplayScreenId.Dials3oclock => (DialsTitle, "Reading 3 of 3: 3 o'clock"),
            _ => (string.Empty, string.Empty),
        };
        if (title.Length == 0)
        {
            return;
        }

        SetText(reviewLogo?.GetComponent<Label>(), title);
        SetText(sampleLogo?.GetComponent<Label>(), subtitle);
    }

    /// <summary>Whether a window of <paramref name="aspect"/> (width over height) has room for the corner title.</summary>
    public static bool ShowsTitles(float aspect) => aspect > 1.5f;

    private void ShowLogosOnWideDisplays()
    {
        var wide = ShowsTitles(CameraAspect);
        TrySetActive(reviewLogo, wide);
        TrySetActive(sampleLogo, wide);
    }

    private void ResetMachineView()
    {
        machineView?.ClearMisalignment();
        machineView?.ShowShims(0f, 0f);
        TrySetActive(rotatingGhost, false);
        if (rotatingGhost is not null)
        {
            rotatingGhost.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        if (rotatingShaft is not null)
        {
            rotatingShaft.LocalRotation = System.Numerics.Quaternion.Identity;
        }

        foreach (var o in objectsToReset)
        {
            TrySetActive(o, false);
        }
    }

    private static void SetColliderEnabled(SceneObject? o, bool enabled)
    {
        var c = o?.GetComponent<Platform.Widgets.BoxCollider>();
        if (c is not null)
        {
            c.Enabled = enabled;
        }
    }
}
