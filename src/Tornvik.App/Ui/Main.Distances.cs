using Tornvik.Platform.Scenes;
using Tornvik.Platform.Tasks;
using Tornvik.Presentation.ViewHelpers;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The distance screens' keypad, the checks before a measurement or a set of readings starts, the
// no-hit pop-up, the traffic lights and the engine's laser-hit and laser-adjusted events.
public sealed partial class Main
{
    /// <summary>Seconds the green lights stay up after both lasers hit again.</summary>
    public const double TrafficLightsSeconds = 2.0;

    /// <summary>Shown in the live S/M values while the lasers are not adjusted: no reading of them means anything yet.</summary>
    public const string NotRead = "-----";

    /// <summary>The notice that the lasers must be adjusted (again) and the button that does it.</summary>
    public const string NoHitTitle = "The lasers do not reach the sensors";
    public const string NoHitText = "Check that nothing blocks the beams and that each laser\npoints at the other sensor's detector.";
    public const string SilentKitTitle = "The sensors do not answer";
    public const string SilentKitText = "The kit is connected but sends no readings. Switch both\nsensors off and on, or check the link to them.";

    /// <summary>The no-hit pop-up's title and text, which name a kit that does not answer instead.</summary>
    public Platform.Widgets.Label? noHitTitleLabel;
    public Platform.Widgets.Label? noHitTextLabel;

    /// <summary>The units after the live S and M readings.</summary>
    public Platform.Widgets.Label? SUnitLabel, MUnitLabel;

    /// <summary>The distance's limits, under the entry while it holds no value they accept.</summary>
    public Platform.Widgets.Label? distanceLimitsLabel;

    private static readonly Platform.Mathematics.Rgba LimitsColor = new(0.42f, 0.46f, 0.52f);
    private static readonly Platform.Mathematics.Rgba LimitsOutsideColor = new(0.86f, 0.16f, 0.14f);

    public SceneObject? lasersNotice;
    public Platform.Widgets.Label? lasersNoticeLabel;

    /// <summary>What holds the notice in place, and where it goes on the review and on the dial-reading screens.</summary>
    public Platform.Widgets.ScreenAnchor? lasersNoticeAnchor;
    public (Platform.Widgets.RectPoint Side, System.Numerics.Vector2 Offset) lasersNoticeOnReview;
    public (Platform.Widgets.RectPoint Side, System.Numerics.Vector2 Offset) lasersNoticeOnDials;
    public SceneObject? adjustLasersButton;

    /// <summary>The notice's text while the lasers are not adjusted (a sensor started up again at full power, or no adjustment yet).</summary>
    public const string LasersNotAdjustedText = "The lasers are not adjusted: adjust them before the readings";

    /// <summary>The notice's text while the engine adjusts the lasers.</summary>
    public const string AdjustingLasersText = "Adjusting the lasers\u2026";

    /// <summary>The notice's text after an adjustment failed.</summary>
    public const string AdjustmentFailedText = "The lasers could not be adjusted: check the beams and adjust again";

    // Whether the engine had completed its sensors' start-up when this controller last looked: a
    // start-up after that sets both lasers to full power, undoing an adjustment.
    private bool _sensorsWereStarted;
    private bool _adjustmentFailed;
    private bool _adjustedBeforeStartUp;
    private bool _adjustmentRequested;
    private LasersNotice _lasersNotice;
    private (float, float, float, float, bool) _smKey;
    private bool _smWritten;

    public void NumpadButtonZeroPressed() => Numpad(NumpadButton.ZERO);

    public void NumpadButtonOnePressed() => Numpad(NumpadButton.ONE);

    public void NumpadButtonTwoPressed() => Numpad(NumpadButton.TWO);

    public void NumpadButtonThreePressed() => Numpad(NumpadButton.THREE);

    public void NumpadButtonFourPressed() => Numpad(NumpadButton.FOUR);

    public void NumpadButtonFivePressed() => Numpad(NumpadButton.FIVE);

    public void NumpadButtonSixPressed() => Numpad(NumpadButton.SIX);

    public void NumpadButtonSevenPressed() => Numpad(NumpadButton.SEVEN);

    public void NumpadButtonEightPressed() => Numpad(NumpadButton.EIGHT);

    public void NumpadButtonNinePressed() => Numpad(NumpadButton.NINE);

    public void NumpadButtonCPressed() => Numpad(NumpadButton.C);

    public void NumpadButtonBackPressed() => Numpad(NumpadButton.BACKSPACE);

    public void NumpadButtonPointPressed() => Numpad(NumpadButton.POINT);

    public void NumpadButtonPosNegPressed() => Numpad(NumpadButton.POSITIVE_NEGATIVE);

    /// <summary>OK: the button goes first, so that it comes back only for a value the next screen allows.</summary>
    public void NumpadButtonDonePressed()
    {
        TrySetActive(checkmarkButton, false);
        Numpad(NumpadButton.OK);
    }

    private void Numpad(NumpadButton button) => model?.processNumpadButtonPressed(button);

    /// <summary>
    /// The keypad's Back. Once all four distances were given it returns to the review, as every
    /// back button does; on the first pass, when there is no review yet to return to, it goes to
    /// the distance before, and from the first one back to the start.
    /// </summary>
    public void KeypadBackOnClick()
    {
        if (model is null || !IsDistanceScreen(ActiveScreen))
        {
            return;
        }

        if (model.distanceS2MScreen.measurementTaken && model.distanceC2MScreen.measurementTaken
            && model.distanceM2FScreen.measurementTaken && model.distanceF2FScreen.measurementTaken)
        {
            // A distance confirmed on this pass counts on the review, as it would after the name.
            if (orvanta is not null)
            {
                orvanta.c2m = model.formatDistanceNumerical(model.distanceC2MScreen.DistanceMm);
                orvanta.m2f = model.formatDistanceNumerical(model.distanceM2FScreen.DistanceMm);
                orvanta.f2f = model.formatDistanceNumerical(model.distanceF2FScreen.DistanceMm);
            }

            ReturnToReview();
            return;
        }

        switch (ActiveId)
        {
            case DisplayScreenId.C2M:
                model.ActiveScreen = model.distanceS2MScreen;
                break;
            case DisplayScreenId.M2F:
                model.ActiveScreen = model.distanceC2MScreen;
                break;
            case DisplayScreenId.F2F:
                model.ActiveScreen = model.distanceM2FScreen;
                break;
            default:
                ReturnToStart();
                // The measurement stopped the polling loop; the start screen's lights need it.
                if (orvanta is not null && orvanta.sensorsConnected())
                {
                    orvanta.startSensorLoop();
                    ShowTrafficLights();
                }

                break;
        }
    }

    /// <summary>A distance between the sensors has no sign.</summary>
    public static bool ShouldDisablePositiveNegativeButton(InputScreen screen) => screen?.Id == DisplayScreenId.S2M;

    /// <summary>Shows the keypad of the active input screen.</summary>
    private void ActivateNumpad()
    {
        if (ActiveScreen is not InputScreen screen)
        {
            return;
        }

        TrySetActive(numberDisplay, true);
        TrySetActive(numpadDialInput, true);
        TrySetActive(numpadPosNegDisabled, ShouldDisablePositiveNegativeButton(screen));
        TrySetActive(returnToReviewButton, IsDistanceScreen(screen));
        screen.willClearEntryIfNumpadButtonIsPressed = true;
        UpdateNumpad();
    }

    /// <summary>Logged when the keypad's entry changes, followed by what it shows ("400 mm").</summary>
    public const string KeypadEntryLine = "Keypad entry: ";

    /// <summary>Writes the entry and offers OK.</summary>
    private void UpdateNumpad()
    {
        if (model is null)
        {
            return;
        }

        if (numberDisplayLabel is not null)
        {
            var entry = model.getDistanceString() ?? string.Empty;
            if (!string.Equals(entry, numberDisplayLabel.Text, StringComparison.Ordinal))
            {
                Services.Log.Info(KeypadEntryLine + entry);
            }

            numberDisplayLabel.Text = entry;
        }

        // OK comes with the keypad, once the screen has arrived: not while the camera still moves to it.
        var accepted = model.shouldDisplayNumpadOKButton();
        TrySetActive(checkmarkButton, accepted && numpadDialInput is { ActiveSelf: true });
        if (distanceLimitsLabel is not null)
        {
            var typed = ActiveScreen is InputScreen { distanceString: { Length: > 0 } s } && s != "-";
            distanceLimitsLabel.Text = !accepted && ActiveScreen is DistanceInputScreen d ? model.distanceLimitsText(d) : string.Empty;
            // Muted while the entry is empty, red once what was typed lies outside.
            distanceLimitsLabel.Color = typed ? LimitsOutsideColor : LimitsColor;
        }
    }

    /// <summary>"New measurement" and "Distances": the kit must be there and both lasers must hit.</summary>
    public void StartMeasurementOnClick()
    {
        if (orvanta is null || model is null)
        {
            return;
        }

        if (!orvanta.sensorsConnected())
        {
            ShowBluetoothErrorPopup();
            return;
        }

        TrySetActive(SoftfootDoneSymbol, false);
        if (!orvanta.getLaserHitS() || !orvanta.getLaserHitM())
        {
            ShowNoHitPopup();
            return;
        }

        ResetCameraMatrices();
        model.StartMeasurement();
        orvanta.stopSensorLoop();
        DismissTrafficLightsNow();
        TrySetActive(SMValues, false);
    }

    /// <summary>Sets the live values' panel to the state it has; no button is bound to it.</summary>
    public void ToggleSMValues() => TrySetActive(SMValues, SMValues is not null && SMValues.ActiveSelf);

    /// <summary>"Take the readings" on the review: only with both lasers hitting.</summary>
    public void StartDialReadingButtonOnClick()
    {
        if (orvanta is null || model is null)
        {
            return;
        }

        if (orvanta.getLaserHitS() && orvanta.getLaserHitM())
        {
            model.StartDialReadings();
        }
        else
        {
            ShowNoHitPopup();
        }
    }

    /// <summary>Slides the no-hit pop-up in, on the start and review menus, once.</summary>
    public void ShowNoHitPopup()
    {
        if (ActiveId is not (DisplayScreenId.Start or DisplayScreenId.Review) || showingNoHitPopup || noHitPopup is null)
        {
            return;
        }

        // A kit whose sensors do not answer reports no hit either; say what is really wrong.
        var silent = orvanta is not null && (orvanta.sensorSilentM() || orvanta.sensorSilentS());
        if (noHitTitleLabel is not null && noHitTextLabel is not null)
        {
            (noHitTitleLabel.Text, noHitTextLabel.Text) = silent ? (SilentKitTitle, SilentKitText) : (NoHitTitle, NoHitText);
        }

        StartTask(fadeInDarkMask());
        noHitPopup.GetComponent<TweenOffset>()?.Toggle();
        TrySetActive(noHitPopup, true);
        showingNoHitPopup = true;
        stackedPopups++;
    }

    /// <summary>Slides the no-hit pop-up out; it stays active, above the screen.</summary>
    public void DismissNoHitPopup()
    {
        if (!showingNoHitPopup)
        {
            return;
        }

        StartTask(fadeOutDarkMask());
        noHitPopup?.GetComponent<TweenOffset>()?.Toggle();
        showingNoHitPopup = false;
        if (stackedPopups > 0)
        {
            stackedPopups--;
        }
    }

    /// <summary>Shows the two sensors' laser-hit lights.</summary>
    private void ShowTrafficLights()
    {
        if (orvanta is null || ActiveScreen is null || ActiveScreen is DistanceInputScreen || ActiveId is DisplayScreenId.Result or DisplayScreenId.Shims)
        {
            return;
        }

        var s = orvanta.getLaserHitS();
        var m = orvanta.getLaserHitM();
        TrySetActive(S_green, s);
        TrySetActive(S_red, !s);
        TrySetActive(M_green, m);
        TrySetActive(M_red, !m);
        TrySetActive(stopSigns, true);
        if (!s || !m)
        {
            DisableSampleButton();
        }
    }

    /// <summary>Shows the lights, then hides them 2 s later if both lasers still hit.</summary>
    public void DismissTrafficLights()
    {
        ShowTrafficLights();
        StartTask(HideTrafficLights());
    }

    public IEnumerator<Wait> HideTrafficLights()
    {
        var end = Scene.Clock.Time + TrafficLightsSeconds;
        while (Scene.Clock.Time < end)
        {
            yield return Wait.Frame;
        }

        if (laserHit)
        {
            TrySetActive(stopSigns, false);
        }
    }

    public void DismissTrafficLightsNow() => TrySetActive(stopSigns, false);

    /// <summary>Logged when the engine reports a change of the lasers' hits, followed by "both", "stationary", "movable" or "none" (the sensors whose detector is hit).</summary>
    public const string LaserHitsLine = "Laser hits: ";

    /// <summary>The engine's laser-hit event: the lights and the no-hit pop-up follow both sensors' hits.</summary>
    public void OnLaserHitChanged()
    {
        if (orvanta is null)
        {
            return;
        }

        var both = orvanta.getLaserHitS() && orvanta.getLaserHitM();
        Services.Log.Info(LaserHitsLine + (both ? "both" : orvanta.getLaserHitS() ? "stationary" : orvanta.getLaserHitM() ? "movable" : "none"));
        if (both && noHitPopup is not null && noHitPopup.ActiveSelf)
        {
            DismissNoHitPopup();
            laserHit = true;
        }

        if (both && ActiveId != DisplayScreenId.Start)
        {
            laserHit = true;
            DismissTrafficLights();
        }
        else
        {
            laserHit = both;
            ShowTrafficLights();
        }
    }

    /// <summary>Logged when the engine reports the lasers adjusted (or not), for whoever reads the log.</summary>
    public const string LasersAdjustedLine = "Lasers adjusted: ";

    /// <summary>The engine's end of the laser adjustment.</summary>
    public void OnLaserAdjusted(bool adjusted)
    {
        Services.Log.Info(LasersAdjustedLine + (adjusted ? "yes" : "no"));
        laserAdjusted = adjusted;
        _adjustmentFailed = !adjusted;
        // Adjusted before the sensors' start-up (a kit connected again by hand): the start-up that
        // the polling loop runs next sets both lasers to full power.
        _adjustedBeforeStartUp = adjusted && orvanta is not null && !orvanta.sensorsStarted;
        if (adjusted)
        {
            orvanta?.startSensorLoop();
        }
        else
        {
            ClearLiveValues();
        }
    }

    /// <summary>
    /// "Adjust the lasers" on the notice: the engine's adjustment again at the entered sensor
    /// distance. The polling loop stops for it, and the adjustment starts once both sensors have
    /// answered their last command (or after 2 s), since a sensor takes one command at a time.
    /// </summary>
    public void AdjustLasersOnClick()
    {
        if (orvanta is null || model is null)
        {
            return;
        }

        if (!orvanta.sensorsConnected())
        {
            ShowBluetoothErrorPopup();
            return;
        }

        orvanta.stopSensorLoop();
        orvanta.s2m = model.formatDistanceNumerical(model.distanceS2MScreen.DistanceMm);
        _adjustmentFailed = false;
        _adjustmentRequested = true;
        StartTask(StartAdjustmentWhenIdle());
    }

    private IEnumerator<Wait> StartAdjustmentWhenIdle()
    {
        var end = Scene.Clock.Time + 2.0;
        while (orvanta is not null && (orvanta.TDM.waitingforresponse || orvanta.TDS.waitingforresponse) && Scene.Clock.Time < end)
        {
            yield return Wait.Frame;
        }

        _adjustmentRequested = false;
        if (orvanta is not null && !orvanta.startLaserAdjustment())
        {
            _adjustmentFailed = true;
            orvanta.startSensorLoop();
        }
    }

    /// <summary>
    /// Every frame: a sensor start-up after the adjustment (the kit disconnected and connected
    /// again) sets both lasers to full power, so the adjustment is gone and the screens say so
    /// instead of showing readings of flooded detectors; and the notice that leads to the
    /// adjustment follows the engine.
    /// </summary>
    private void UpdateLaserState()
    {
        if (orvanta is null)
        {
            return;
        }

        var started = orvanta.sensorsStarted;
        var startUpRan = _adjustedBeforeStartUp ? started : _sensorsWereStarted && !started;
        if (laserAdjusted && startUpRan)
        {
            laserAdjusted = false;
            ClearLiveValues();
        }

        _sensorsWereStarted = started;
        var where = ActiveId is DisplayScreenId.Review or DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock;
        var adjusting = _adjustmentRequested || orvanta.comState == 1;
        PlaceLasersNotice();
        var state = !where || (laserAdjusted && !adjusting) ? LasersNotice.None
            : adjusting ? LasersNotice.Adjusting
            : _adjustmentFailed ? LasersNotice.Failed
            : LasersNotice.NotAdjusted;
        if (state == _lasersNotice)
        {
            return;
        }

        _lasersNotice = state;
        TrySetActive(lasersNotice, state != LasersNotice.None);
        if (state == LasersNotice.None)
        {
            return;
        }

        if (lasersNoticeLabel is not null)
        {
            lasersNoticeLabel.Text = NoticeLines(state switch
            {
                LasersNotice.Adjusting => AdjustingLasersText,
                LasersNotice.Failed => AdjustmentFailedText,
                _ => LasersNotAdjustedText,
            });
        }

        TrySetActive(adjustLasersButton, state != LasersNotice.Adjusting);
    }

    /// <summary>A notice's text as the card shows it: broken after its colon, so that it fits in two lines.</summary>
    public static string NoticeLines(string text) => text.Replace(": ", ":\n", StringComparison.Ordinal);

    private void PlaceLasersNotice()
    {
        if (lasersNoticeAnchor is null)
        {
            return;
        }

        var (side, offset) = ActiveId == DisplayScreenId.Review ? lasersNoticeOnReview : lasersNoticeOnDials;
        (lasersNoticeAnchor.Side, lasersNoticeAnchor.PixelOffset) = (side, offset);
    }

    // The live S and M values; their texts are rebuilt only when a reading or the unit changed,
    // so that a frame without a reply allocates nothing.
    private void WriteLiveSMValues()
    {
        var o = orvanta!;
        var key = (o.TDS.Yval, o.TDS.Yoffset, o.TDM.Yval, o.TDM.Yoffset, o.Inch);
        if (_smWritten && key.Equals(_smKey))
        {
            return;
        }

        (_smKey, _smWritten) = (key, true);
        if (SValueLabel is not null)
        {
            SValueLabel.Text = o.getSYstring();
        }

        if (MValueLabel is not null)
        {
            MValueLabel.Text = o.getMYstring();
        }

        WriteSMUnits(o.Inch);
    }

    private void WriteSMUnits(bool inch)
    {
        var unit = inch ? "mils" : "mm";
        foreach (var label in (ReadOnlySpan<Platform.Widgets.Label?>)[SUnitLabel, MUnitLabel])
        {
            if (label is not null)
            {
                label.Text = unit;
            }
        }
    }

    private void ClearLiveValues()
    {
        _smWritten = false;
        if (SValueLabel is not null)
        {
            SValueLabel.Text = NotRead;
        }

        if (MValueLabel is not null)
        {
            MValueLabel.Text = NotRead;
        }
    }

    private enum LasersNotice
    {
        None,
        Adjusting,
        NotAdjusted,
        Failed,
    }
}
