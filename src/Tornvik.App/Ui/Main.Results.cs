using System.Globalization;
using System.Numerics;
using Tornvik.Engine;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Workflow;

namespace Tornvik.Ui;

// The result screen (coupling values with their tolerance backgrounds and icons, foot values,
// check marks, the shims button), the shims screen and the live alignment screen. The slots
// reference the variant shown for one value; a refresh hides it, re-points the slot and shows it.
public sealed partial class Main
{
    // Result screen: the variants of each coupling value's background and icon, its label and error box.
    public SceneObject? angleVerticalGreen, angleVerticalYellow, angleVerticalRed;
    /// <summary>
    /// Green icons belong to class 1 or -1, white ones to the other classes; the sign of the class
    /// picks the positive or negative variant.
    /// </summary>
    public SceneObject? angleVerticalGreenPositive, angleVerticalGreenNegative, angleVerticalWhitePositive, angleVerticalWhiteNegative;
    public Label? angleVerticalLabel;
    public SceneObject? angleVerticalError;
    public SceneObject? offsetVerticalGreen, offsetVerticalYellow, offsetVerticalRed;
    public SceneObject? offsetVerticalGreenPositive, offsetVerticalGreenNegative, offsetVerticalWhitePositive, offsetVerticalWhiteNegative;
    public Label? offsetVerticalLabel;
    public SceneObject? offsetVerticalError;
    public SceneObject? angleHorizontalGreen, angleHorizontalYellow, angleHorizontalRed;
    public SceneObject? angleHorizontalGreenPositive, angleHorizontalGreenNegative, angleHorizontalWhitePositive, angleHorizontalWhiteNegative;
    public Label? angleHorizontalLabel;
    public SceneObject? angleHorizontalError;
    public SceneObject? offsetHorizontalGreen, offsetHorizontalYellow, offsetHorizontalRed;
    public SceneObject? offsetHorizontalGreenPositive, offsetHorizontalGreenNegative, offsetHorizontalWhitePositive, offsetHorizontalWhiteNegative;
    public Label? offsetHorizontalLabel;
    public SceneObject? offsetHorizontalError;
    public SceneObject? verticalCheckmark, horizontalCheckmark;
    public Label? verticalAngleDivision, horizontalAngleDivision;
    public Label? frontVerticalLabel, rearVerticalLabel, frontHorizontalLabel, rearHorizontalLabel;

    /// <summary>The unit texts beside the values ("mm" or "mils"), written with the values.</summary>
    public Label[] resultUnitLabels = [];

    // Shims screen.
    public Label? shimsFrontLabel, shimsRearLabel;

    /// <summary>Says that the shims are rounded to the steps they are cut in, when they differ from the feet of the result.</summary>
    public Label? shimsStepsLabel;
    /// <summary>
    /// ShimArrow picks one of these four for each foot: the small ones for code 1 or -1, the others
    /// for 2 or -2.
    /// </summary>
    public SceneObject? shimsArrowFrontAdd, shimsArrowFrontAddSmall, shimsArrowFrontRemove, shimsArrowFrontRemoveSmall;
    public SceneObject? shimsArrowRearAdd, shimsArrowRearAddSmall, shimsArrowRearRemove, shimsArrowRearRemoveSmall;

    // Alignment screen.
    public SceneObject? alignmentPanel;
    public Label? horiAlignAngleLabel, horiAlignOffsetLabel, horiAlignDivision, leftHoriLabel, rightHoriLabel;
    /// <summary>
    /// The first name here and in the next three lines is a slot that RefreshClass re-points; the
    /// names after it are the variants it can point at. They are separate objects, so a variant
    /// must be hidden through its slot before the slot moves on.
    /// </summary>
    public SceneObject? alignAngleBackground, alignAngleBackgroundGreen, alignAngleBackgroundYellow, alignAngleBackgroundRed;
    public SceneObject? alignAngleIcon, alignAngleGreenPositive, alignAngleGreenNegative, alignAngleWhitePositive, alignAngleWhiteNegative;
    public SceneObject? horiOffsetBackground, horiOffsetBackgroudGreen, horiOffsetBackgroudYellow, horiOffsetBackgroudRed;
    public SceneObject? horiOffsetIcon, horiOffsetGreenPositive, horiOffsetGreenNegative, horiOffsetWhitePositive, horiOffsetWhiteNegative;
    public SceneObject? alignLeftArrow, alignRightArrow;
    public SceneObject? leftUpSmall, leftUpMid, leftUpBig, leftDownSmall, leftDownMid, leftDownBig;
    public SceneObject? rightUpSmall, rightUpMid, rightUpBig, rightDownSmall, rightDownMid, rightDownBig;
    public SceneObject? threeOClockBackground, twelveOClockBackground;

    /// <summary>The alignment card's title, which names the plane the live values are in.</summary>
    public Label? alignmentTitleLabel;

    /// <summary>The words under each live foot value: which way and how far that pair of feet must go.</summary>
    public Label? leftMoveLabel, rightMoveLabel;

    /// <summary>The 3D view of the machine (its misalignment, shims and dimension lines), and the line that writes its exaggeration.</summary>
    public IMachineView? machineView;
    public Label? exaggerationLabel;

    // The shims screen's arrows at the feet in the view (the live screen's upright ones).
    private SceneObject? _shimsViewFront, _shimsViewRear;

    /// <summary>
    /// Logged when the live screen's arrows at the feet change, followed by "front F, rear R": each
    /// 0 for none, 1 to 3 for a small, middle or large arrow up (or away), negative for down (or towards).
    /// </summary>
    public const string LiveArrowsLine = "Live arrows: ";

    private (int Front, int Rear) _arrowsLogged;

    // The live values last written, so that a frame without a new reading rebuilds no text.
    private LiveKey _liveKey;
    /// <summary>
    /// False makes the next update write even if the key happens to equal the stored one;
    /// ActivateAlignmentScreen clears it so that the screen is filled afresh on entry.
    /// </summary>
    private bool _liveWritten;

    /// <summary>The result screen, on activation and on every refresh (a unit change rebuilds it).</summary>
    private void ActivateResultScreen()
    {
        if (orvanta is null)
        {
            return;
        }

        orvanta.stopSensorLoop();
        HideAll(reviewButtonSample?.SceneObject, reviewLogo, sampleLogo);
        TrySetActive(returnToReviewButtonResult, true);
        TrySetActive(SMValues, false);
        TrySetActive(stopSigns, false);
        TrySetActive(resultPanel, true);
        foreach (var slot in (ReadOnlySpan<SceneObject?>)[angleVertical, offsetVertical, angleHorizontal, offsetHorizontal, angleVerticalIcon, offsetVerticalIcon, angleHorizontalIcon, offsetHorizontalIcon])
        {
            TrySetActive(slot, false);
        }

        // The chosen tolerance (the engine's fixed class by default) classes the values.
        var tolerance = ResultTolerance();
        var classes = ClassifyAgainstTarget(tolerance);
        WriteToleranceLine();
        PointClass(ref angleVertical, ref angleVerticalIcon, classes.VerticalAngle, angleVerticalGreen, angleVerticalYellow, angleVerticalRed, angleVerticalGreenPositive, angleVerticalGreenNegative, angleVerticalWhitePositive, angleVerticalWhiteNegative);
        PointClass(ref offsetVertical, ref offsetVerticalIcon, classes.VerticalOffset, offsetVerticalGreen, offsetVerticalYellow, offsetVerticalRed, offsetVerticalGreenPositive, offsetVerticalGreenNegative, offsetVerticalWhitePositive, offsetVerticalWhiteNegative);
        var vertical = IsShown(angleVerticalGreen) && IsShown(offsetVerticalGreen);
        TrySetActive(verticalCheckmark, vertical);
        PointClass(ref angleHorizontal, ref angleHorizontalIcon, classes.HorizontalAngle, angleHorizontalGreen, angleHorizontalYellow, angleHorizontalRed, angleHorizontalGreenPositive, angleHorizontalGreenNegative, angleHorizontalWhitePositive, angleHorizontalWhiteNegative);
        PointClass(ref offsetHorizontal, ref offsetHorizontalIcon, classes.HorizontalOffset, offsetHorizontalGreen, offsetHorizontalYellow, offsetHorizontalRed, offsetHorizontalGreenPositive, offsetHorizontalGreenNegative, offsetHorizontalWhitePositive, offsetHorizontalWhiteNegative);
        var horizontal = IsShown(angleHorizontalGreen) && IsShown(offsetHorizontalGreen);
        TrySetActive(horizontalCheckmark, horizontal);
        TrySetActive(whiteShimsButton, vertical && horizontal);
        TrySetActive(yellowShimsButton, !(vertical && horizontal));

        if (CameraAspect <= 1.5f)
        {
            foreach (var box in (ReadOnlySpan<SceneObject?>)[angleHorizontalError, angleVerticalError, offsetHorizontalError, offsetVerticalError])
            {
                if (box is not null)
                {
                    box.LocalScale = new Vector3(0.75f, 0.75f, 1f);
                }
            }
        }

        machineView?.ShowMisalignment(orvanta.getVOResult(), orvanta.getVAResult() * 100f, orvanta.getHOResult(), orvanta.getHAResult() * 100f);
        ShowExaggeration(true);
        GetComponent<Methods.MethodScreens>()?.ShowResult(tolerance);
        DisplayResults();
        ShowTargetOnResult();
    }

    /// <summary>Writes the coupling and foot values; with autosave on, a picture of the screen follows a second later.</summary>
    public void DisplayResults()
    {
        if (orvanta is null)
        {
            return;
        }

        SetText(horizontalAngleDivision, AngleDivision(orvanta));
        SetText(verticalAngleDivision, AngleDivision(orvanta));
        WriteResultValues(LiveResultValues());
        WriteUnits();

        if (model is not null && model.Autosave)
        {
            SaveResultPictureLater(1f);
        }
        else
        {
            SetText(filenameLabel, string.Empty);
        }
    }

    /// <summary>The engine's result as the screen shows it: in the engine's unit, classed under the tolerance chosen.</summary>
    public Results.ResultValues LiveResultValues() =>
        Results.ResultValues.Of(Tornvik.Records.AlignmentResult.FromEngine(orvanta!, ResultTolerance()), orvanta!.Inch);

    /// <summary>Writes the coupling and foot values of <paramref name="values"/> into the result card.</summary>
    public void WriteResultValues(Results.ResultValues values)
    {
        ArgumentNullException.ThrowIfNull(values);
        SetText(frontVerticalLabel, PreventResultboxOverflow(values.FrontVertical));
        SetText(rearVerticalLabel, PreventResultboxOverflow(values.RearVertical));
        SetText(frontHorizontalLabel, PreventResultboxOverflow(values.FrontHorizontal));
        SetText(rearHorizontalLabel, PreventResultboxOverflow(values.RearHorizontal));
        SetText(angleHorizontalLabel, PreventResultboxOverflow(values.HorizontalAngle));
        SetText(angleVerticalLabel, PreventResultboxOverflow(values.VerticalAngle));
        SetText(offsetHorizontalLabel, PreventResultboxOverflow(values.HorizontalOffset));
        SetText(offsetVerticalLabel, PreventResultboxOverflow(values.VerticalOffset));
    }

    private void SaveResultPictureLater(float seconds) => StartTask(DelayedScreenshot(seconds));

    /// <summary>"---" for a value too long for its box: more than six characters, a leading "-" not counted.</summary>
    public static string PreventResultboxOverflow(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        // Only a minus is dropped before counting: "-12.345" leaves six characters and is kept
        // with its sign, while "+12.345" counts seven and becomes "---".
        var t = input.StartsWith('-') ? input[1..] : input;
        return t.Length > 6 ? "---" : input;
    }

    /// <summary>The shims screen, on activation and on every refresh.</summary>
    private void ActivateShimsScreen()
    {
        if (orvanta is null)
        {
            return;
        }

        TrySetActive(shimsPanel, true);
        TrySetActive(returnToReviewButtonResult, false);
        TrySetActive(returnToReviewButtonShims, true);
        TrySetActive(yellowAdjustMotorButton, true);
        var (front, rear) = ShimArrows();
        WriteToleranceLine();
        TrySetActive(shimsCheckmarkCenter, Math.Abs(front) == 1 && Math.Abs(rear) == 1);
        TrySetActive(shimsArrowFront, false);
        TrySetActive(shimsArrowRear, false);
        SetText(shimsFrontLabel, orvanta.getShim1());
        SetText(shimsRearLabel, orvanta.getShim2());
        WriteShimSteps();
        WriteUnits();
        shimsArrowFront = ShimArrow(front, shimsArrowFrontAdd, shimsArrowFrontAddSmall, shimsArrowFrontRemove, shimsArrowFrontRemoveSmall);
        shimsArrowRear = ShimArrow(rear, shimsArrowRearAdd, shimsArrowRearAddSmall, shimsArrowRearRemove, shimsArrowRearRemoveSmall);
        TrySetActive(shimsArrowFront, true);
        TrySetActive(shimsArrowRear, true);
        // The view points the same way at the feet: up where shims go in, down where they come out.
        HideAll(_shimsViewFront, _shimsViewRear);
        machineView?.ShowArrowPlane(true);
        _shimsViewFront = LiveArrow(front, leftUpSmall, leftUpMid, leftUpBig, leftDownSmall, leftDownMid, leftDownBig);
        _shimsViewRear = LiveArrow(rear, rightUpSmall, rightUpMid, rightUpBig, rightDownSmall, rightDownMid, rightDownBig);
        TrySetActive(_shimsViewFront, true);
        TrySetActive(_shimsViewRear, true);
        // The view shows the shims the arrows ask for, in the 0.05 mm steps they are cut in.
        machineView?.ShowShims(Math.Sign(front) * Orvanta.roundToShim(orvanta.getF1V(), false), Math.Sign(rear) * Orvanta.roundToShim(orvanta.getF2V(), false));
        ShowExaggeration(true);
        ShowShimsPlan();
    }

    /// <summary>The horizontal plane's title of the alignment card.</summary>
    public const string HorizontalMoveTitle = "Horizontal: move the motor sideways";

    /// <summary>The vertical plane's title of the alignment card, with the sensors at 12 o'clock.</summary>
    public const string VerticalMoveTitle = "Vertical: raise or lower the feet";

    // When the thicknesses differ from the feet of the result, the card says why: shims come in
    // 0.05 mm steps (whole mils), the feet are measured to 0.01 mm.
    private void WriteShimSteps()
    {
        var o = orvanta!;
        var inch = o.Inch;
        var (front, rear) = (o.getFoot1Vert(), o.getFoot2Vert());
        var differ = !string.Equals(front.TrimStart('+', '-'), o.getShim1(), StringComparison.Ordinal)
            || !string.Equals(rear.TrimStart('+', '-'), o.getShim2(), StringComparison.Ordinal);
        var unit = inch ? "mils" : "mm";
        SetText(shimsStepsLabel, differ
            ? (inch ? "Shims in whole mils" : "Shims in 0.05 mm steps") + ": the result's feet read " + front + " and " + rear + " " + unit
            : string.Empty);
    }

    private static readonly System.Buffers.SearchValues<char> NumberCharacters = System.Buffers.SearchValues.Create("0123456789.,");
    private static readonly System.Buffers.SearchValues<char> ZeroCharacters = System.Buffers.SearchValues.Create("0.,");

    /// <summary>
    /// The words for a live foot value <paramref name="value"/> shown as <paramref name="shown"/>:
    /// how far and which way that pair of feet must go, said so that it holds in the view the
    /// technician sees (the camera stands on the operator's side, the side 3 o'clock faces).
    /// Nothing while the value is not shown.
    /// </summary>
    public static string MoveWords(string shown, float value, bool vertical, string unit)
    {
        ArgumentNullException.ThrowIfNull(shown);
        var amount = shown.TrimStart('+', '-');
        if (float.IsNaN(value) || amount.Length == 0 || amount.AsSpan().IndexOfAnyExcept(NumberCharacters) >= 0)
        {
            return string.Empty;
        }

        if (amount.AsSpan().IndexOfAnyExcept(ZeroCharacters) < 0)
        {
            return vertical ? "In line: no shims" : "In line: no move";
        }

        // A positive value lies towards 3 o'clock (or up): the foot must go the other way.
        return (vertical, value > 0f) switch
        {
            (false, true) => $"Move {amount} {unit}\naway from you,\ntowards 9 o'clock",
            (false, false) => $"Move {amount} {unit}\ntowards you,\ntowards 3 o'clock",
            (true, true) => $"Lower {amount} {unit}:\ntake out shims",
            (true, false) => $"Raise {amount} {unit}:\nadd shims",
        };
    }

    /// <summary>The alignment screen's Back: to the shims screen it came from, with the result in the view again.</summary>
    public void ReturnToShims()
    {
        if (orvanta is null || model is null)
        {
            return;
        }

        alignmentActive = false;
        orvanta.stopSensorLoop();
        machineView?.ShowMisalignment(orvanta.getVOResult(), orvanta.getVAResult() * 100f, orvanta.getHOResult(), orvanta.getHAResult() * 100f);
        model.ActiveScreen = model.shimsScreen;
    }

    /// <summary>The result screen's shims button.</summary>
    public void ShimsButtonPressed() => model?.MoveToNextScreen();

    /// <summary>The shims screen's button to the live alignment.</summary>
    public void AdjustMotorButton() => model?.MoveToNextScreen();

    /// <summary>The live alignment screen, on activation: shows the exaggeration and starts the polling loop.</summary>
    private void ActivateAlignmentScreen()
    {
        TrySetActive(alignmentPanel, true);
        HideAll(returnToReviewButtonShims, yellowAdjustMotorButton, shimsPanel);
        TrySetActive(returnToReviewButtonAlignment, true);
        WriteToleranceLine();
        alignmentActive = true;
        _liveWritten = false;
        ShowBindingButtons(true);
        ShowExaggeration(true);
        orvanta?.startSensorLoop();
    }

    /// <summary>The live horizontal alignment, every frame.</summary>
    private void UpdateAlignments()
    {
        if (orvanta is null || model is null)
        {
            return;
        }

        var inclinometers = model.InclinometersOn;
        var force = !inclinometers;
        var r = orvanta.getMR();
        var key = new LiveKey(
            orvanta.getHoriAlignAngleFloat(force), orvanta.getHoriAlignOffsetFloat(force), orvanta.getHoriAlignF1Float(force), orvanta.getHoriAlignF2Float(force),
            r, orvanta.getLaserHitM(), orvanta.getLaserHitS(), orvanta.Inch, force);
        if (!_liveWritten || !key.Equals(_liveKey))
        {
            _liveKey = key;
            _liveWritten = true;
            WriteLiveValues(force);
        }

        if (!inclinometers)
        {
            if (IsShown(twelveOClockBackground))
            {
                TrySetActive(twelveOClockBackground, false);
                TrySetActive(threeOClockBackground, true);
            }

            return;
        }

        if (r >= -3f && r <= 3f)
        {
            if (IsShown(threeOClockBackground))
            {
                TrySetActive(threeOClockBackground, false);
                TrySetActive(twelveOClockBackground, true);
            }
        }
        else if (IsShown(twelveOClockBackground))
        {
            TrySetActive(twelveOClockBackground, false);
            TrySetActive(threeOClockBackground, true);
        }

        if ((r < -3f || r > 93f || (r > 3f && r < 87f)) && !threeClockShowing)
        {
            DisableSystemButtons();
            threeClockShowing = true;
            StartTask(fadeInDarkMask());
            threeClockPopup?.GetComponent<AlphaTween>()?.PlayForward();
            TrySetActive(threeClockPopup, true);
            stackedPopups++;
        }
        else if (((r >= -3f && r <= 3f) || (r >= 87f && r <= 93f)) && threeClockShowing && IsShown(threeClockPopup))
        {
            EnableSystemButtons();
            threeClockShowing = false;
            StartTask(fadeOutDarkMask());
            if (stackedPopups > 0)
            {
                stackedPopups--;
            }

            threeClockPopup?.GetComponent<AlphaTween>()?.PlayReverse();
        }
    }

    // Under an angle, after its unit: per 100 mm, or per inch ("mm/100 mm", "mils/in").
    private static string AngleDivision(Engine.Orvanta o) => o.Inch ? "/in" : o.perdist + " mm";

    private void WriteLiveValues(bool force)
    {
        var o = orvanta!;
        SetText(horiAlignAngleLabel, o.getHoriAlignAngle(force));
        SetText(horiAlignOffsetLabel, o.getHoriAlignOffset(force));
        SetText(horiAlignDivision, AngleDivision(o));
        SetText(leftHoriLabel, o.getHoriAlignF1(force));
        SetText(rightHoriLabel, o.getHoriAlignF2(force));
        var tolerance = ResultTolerance();
        var liveAngleClass = tolerance.AngleClass(o.getHoriAlignAngleFloat(force));
        var liveOffsetClass = tolerance.OffsetClass(o.getHoriAlignOffsetFloat(force));
        RefreshClass(ref alignAngleBackground, ref alignAngleIcon, liveAngleClass, alignAngleBackgroundGreen, alignAngleBackgroundYellow, alignAngleBackgroundRed, alignAngleGreenPositive, alignAngleGreenNegative, alignAngleWhitePositive, alignAngleWhiteNegative);
        RefreshClass(ref horiOffsetBackground, ref horiOffsetIcon, liveOffsetClass, horiOffsetBackgroudGreen, horiOffsetBackgroudYellow, horiOffsetBackgroudRed, horiOffsetGreenPositive, horiOffsetGreenNegative, horiOffsetWhitePositive, horiOffsetWhiteNegative);
        // The engine's guards decide whether there is an arrow at all (both hits, the sensors in
        // a live window); the classes are those of the tolerance chosen.
        var vertical = !force && o.inTwelveWindow();
        machineView?.ShowArrowPlane(vertical);
        SetText(alignmentTitleLabel, vertical ? VerticalMoveTitle : HorizontalMoveTitle);
        var arrows = (Front: o.getAlignArrow(1, force, liveAngleClass, liveOffsetClass), Rear: o.getAlignArrow(2, force, liveAngleClass, liveOffsetClass));
        if (arrows != _arrowsLogged)
        {
            _arrowsLogged = arrows;
            Services.Log.Info(string.Create(CultureInfo.InvariantCulture, $"{LiveArrowsLine}front {arrows.Front}, rear {arrows.Rear}"));
        }

        TrySetActive(alignLeftArrow, false);
        alignLeftArrow = LiveArrow(arrows.Front, leftUpSmall, leftUpMid, leftUpBig, leftDownSmall, leftDownMid, leftDownBig);
        TrySetActive(alignLeftArrow, true);
        TrySetActive(alignRightArrow, false);
        alignRightArrow = LiveArrow(arrows.Rear, rightUpSmall, rightUpMid, rightUpBig, rightDownSmall, rightDownMid, rightDownBig);
        TrySetActive(alignRightArrow, true);
        var unit = o.Inch ? "mils" : "mm";
        SetText(leftMoveLabel, MoveWords(leftHoriLabel?.Text ?? string.Empty, o.getHoriAlignF1Float(force), vertical, unit));
        SetText(rightMoveLabel, MoveWords(rightHoriLabel?.Text ?? string.Empty, o.getHoriAlignF2Float(force), vertical, unit));
        FollowPlanLive(force, vertical);
        WriteUnits();

        // The movable machine in the view follows the live values of the plane the sensors stand
        // in (vertical at 12 o'clock, horizontal at 3); the other plane stays as measured.
        var angle = o.getHoriAlignAngleFloat(force) * 100f;
        var offset = o.getHoriAlignOffsetFloat(force);
        if (machineView is not null && float.IsFinite(angle) && float.IsFinite(offset))
        {
            if (vertical)
            {
                machineView.ShowMisalignment(offset, angle, o.getHOResult(), o.getHAResult() * 100f);
            }
            else
            {
                machineView.ShowMisalignment(o.getVOResult(), o.getVAResult() * 100f, offset, angle);
            }
        }
    }

    // The result screen's step: the slots were hidden before; they are pointed at the class's variants and shown.
    private static void PointClass(ref SceneObject? background, ref SceneObject? icon, int toleranceClass, SceneObject? green, SceneObject? yellow, SceneObject? red, SceneObject? greenPositive, SceneObject? greenNegative, SceneObject? whitePositive, SceneObject? whiteNegative)
    {
        // The sign does not matter for the background: 1 and -1 are green, 2 and -2 yellow,
        // anything else red, including 0.
        background = Math.Abs(toleranceClass) switch { 1 => green, 2 => yellow, _ => red };
        // The arms are tried in order, so the exact 1 and -1 must stand before the test on the
        // sign. Class -2, for example, gives a yellow background with the white negative icon; 0
        // falls through to white negative too.
        icon = toleranceClass switch
        {
            1 => greenPositive,
            -1 => greenNegative,
            > 0 => whitePositive,
            _ => whiteNegative,
        };
        TrySetActive(background, true);
        TrySetActive(icon, true);
    }

    private static void RefreshClass(ref SceneObject? background, ref SceneObject? icon, int toleranceClass, SceneObject? green, SceneObject? yellow, SceneObject? red, SceneObject? greenPositive, SceneObject? greenNegative, SceneObject? whitePositive, SceneObject? whiteNegative)
    {
        // For slots that may still be showing: the old variants are hidden while the ref
        // parameters still point at them, then PointClass moves the slots and shows the new ones.
        TrySetActive(background, false);
        TrySetActive(icon, false);
        PointClass(ref background, ref icon, toleranceClass, green, yellow, red, greenPositive, greenNegative, whitePositive, whiteNegative);
    }

    // The shims' arrows under the chosen tolerance: the engine's rule on the vertical classes.
    internal (int Front, int Rear) ShimArrows()
    {
        var o = orvanta!;
        var t = ResultTolerance();
        int a = t.AngleClass(o.getVAResult()), off = t.OffsetClass(o.getVOResult());
        return (Orvanta.chooseArrow(a, off, o.getF1V(), o.getF2V(), 1, live: false), Orvanta.chooseArrow(a, off, o.getF1V(), o.getF2V(), 2, live: false));
    }

    /// <summary>
    /// Positive codes add shims and negative ones remove them: 2 gives the large add arrow, -1 the
    /// small remove arrow. Codes beyond 2 or -2 have no variant here, unlike in LiveArrow, and give
    /// null.
    /// </summary>
    private static SceneObject? ShimArrow(int code, SceneObject? add, SceneObject? addSmall, SceneObject? remove, SceneObject? removeSmall) => code switch
    {
        1 => addSmall,
        2 => add,
        -1 => removeSmall,
        -2 => remove,
        _ => null,
    };

    private static SceneObject? LiveArrow(int code, SceneObject? upSmall, SceneObject? upMid, SceneObject? upBig, SceneObject? downSmall, SceneObject? downMid, SceneObject? downBig) => code switch
    {
        1 => upSmall,
        2 => upMid,
        3 => upBig,
        -1 => downSmall,
        -2 => downMid,
        -3 => downBig,
        _ => null,
    };

    private void WriteUnits()
    {
        // Without an engine the unit is mm.
        var unit = orvanta is not null && orvanta.Inch ? "mils" : "mm";
        foreach (var l in resultUnitLabels)
        {
            l.Text = unit;
        }
    }

    private void ShowExaggeration(bool shown)
    {
        // The line is shown only together with a 3D view, since the factor comes from it. It is
        // written at this call and not followed afterwards, and rounded to a whole number: 4.6
        // reads as 5.
        TrySetActive(exaggerationLabel?.SceneObject, shown && machineView is not null);
        if (shown && machineView is not null && exaggerationLabel is not null)
        {
            exaggerationLabel.Text = "Misalignment in the view \u00d7" + machineView.Exaggeration.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// A missing object counts as not shown, so a plane without its green background gets no check
    /// mark.
    /// </summary>
    private static bool IsShown(SceneObject? o) => o is not null && o.ActiveSelf;

    /// <summary>
    /// Record equality compares field by field, and for floats it treats NaN as equal to NaN, so a
    /// reading that stays NaN does not cause a rewrite on every frame.
    /// </summary>
    private readonly record struct LiveKey(float Angle, float Offset, float Front, float Rear, float R, bool HitM, bool HitS, bool Inch, bool Force);
}
