using Tornvik.Corrections;
using Tornvik.Engine;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Tolerances;
using Tornvik.Ui.Corrections;

namespace Tornvik.Ui;

// The corrections a technician can carry out: the result judged against the machine's cold target,
// the shims and moves planned to it within the feet's limits, stacks from the shim stock, and the
// live move following the plan. With no target, no bound feet and no stock the screens are as before.
public sealed partial class Main
{
    /// <summary>The target, the feet's limits and the stock for the machine being aligned.</summary>
    public CorrectionSettings corrections = new();

    /// <summary>The card at the top right of the result, shims and move screens: the target and the plan.</summary>
    public SceneObject? correctionsCard;
    public Label? correctionsTitleLabel, correctionsTargetLabel, correctionsPlanLabel;

    /// <summary>The buttons that mark the motor's front and rear feet as bound, and let the stationary machine move.</summary>
    public SceneObject? frontBindingButton, rearBindingButton, stationaryMoveButton;
    public Label? frontBindingLabel, rearBindingLabel, stationaryMoveLabel;

    /// <summary>The − and + on a pair's button while it has a limit in mm.</summary>
    public SceneObject? frontLimitLessButton, frontLimitMoreButton, rearLimitLessButton, rearLimitMoreButton;

    /// <summary>The plan last shown on the shims screen, which the live move follows.</summary>
    public CorrectionPlan? CurrentPlan { get; private set; }

    /// <summary>The plan card's lines: as many as the card holds.</summary>
    public const int MostPlanLines = 7;

    private CorrectionPlan? _cardPlan;
    private CorrectionPlane _cardPlane;

    private MeasuredSetUp Measured()
    {
        var o = orvanta!;
        var l1 = (o.c2mCalc - Orvanta.ROD_SENSOR_OFFSET) + (o.m2fCalc + Orvanta.ROD_SENSOR_OFFSET);
        return new MeasuredSetUp(o.getVOResult(), o.getVAResult(), o.getHOResult(), o.getHAResult(), l1, o.f2fCalc);
    }

    private AlignmentTarget Target => corrections.Target ?? AlignmentTarget.Zero;

    // The coupling values classed by how far they lie from the target (from zero without one).
    private ToleranceClasses ClassifyAgainstTarget(AppliedTolerance tolerance)
    {
        var o = orvanta!;
        var t = Target;
        return tolerance.Classify(
            (float)(o.getVAResult() - t.VerticalAngle),
            (float)(o.getVOResult() - t.VerticalOffset),
            (float)(o.getHAResult() - t.HorizontalAngle),
            (float)(o.getHOResult() - t.HorizontalOffset));
    }

    private CorrectionPlan PlanNow()
    {
        corrections.Inch = orvanta?.Inch ?? false;
        return CorrectionPlanner.Plan(Measured(), ResultTolerance(), corrections);
    }

    /// <summary>
    /// The result screen's lines: each value beside its target, in the readings card at the right
    /// (a card of their own there would lie over it at every width).
    /// </summary>
    private void ShowTargetOnResult()
    {
        HideCorrections();
        var methods = GetComponent<Methods.MethodScreens>();
        if (orvanta is null || corrections.Target is not { IsZero: false } t)
        {
            methods?.ShowTarget(string.Empty);
            return;
        }

        var o = orvanta;
        var inch = o.Inch;
        var (length, angle) = inch ? ("mils", "mils/in") : ("mm", "mm/100 mm");
        methods?.ShowTarget(string.Join('\n', [
            "Against the target:",
            "V angle " + TargetWords.Judged(o.getVertAngResult(), angle, TargetWords.Angle(t.VerticalAngle, inch)),
            "V offset " + TargetWords.Judged(o.getVertOffsResult(), length, TargetWords.Length(t.VerticalOffset, inch)),
            "H angle " + TargetWords.Judged(o.getHoriAngResult(), angle, TargetWords.Angle(t.HorizontalAngle, inch)),
            "H offset " + TargetWords.Judged(o.getHoriOffsResult(), length, TargetWords.Length(t.HorizontalOffset, inch)),
        ]));
    }

    /// <summary>The shims screen with a target, bound feet or stock: the plan's shims, arrows and stacks.</summary>
    private void ShowShimsPlan()
    {
        ShowBindingButtons(true);
        if (orvanta is null || !corrections.Active)
        {
            HideCorrections(keepButtons: true);
            CurrentPlan = null;
            return;
        }

        var o = orvanta;
        var plan = PlanNow();
        CurrentPlan = plan;
        ShowPlanCard(plan, o.Inch, CorrectionPlane.Vertical);
        _cardPlan = null;
        TrySetActive(shimsArrowFront, false);
        TrySetActive(shimsArrowRear, false);
        HideAll(_shimsViewFront, _shimsViewRear);
        if (!plan.Vertical.Found)
        {
            SetText(shimsFrontLabel, "—");
            SetText(shimsRearLabel, "—");
            TrySetActive(shimsCheckmarkCenter, false);
            SetText(shimsStepsLabel, string.Empty);
            return;
        }

        var (front, rear) = (plan.FrontShim, plan.RearShim);
        SetText(shimsFrontLabel, ShimText(front, o.Inch));
        SetText(shimsRearLabel, ShimText(rear, o.Inch));
        var frontCode = PlanArrow(front);
        var rearCode = PlanArrow(rear);
        shimsArrowFront = ShimArrow(frontCode, shimsArrowFrontAdd, shimsArrowFrontAddSmall, shimsArrowFrontRemove, shimsArrowFrontRemoveSmall);
        shimsArrowRear = ShimArrow(rearCode, shimsArrowRearAdd, shimsArrowRearAddSmall, shimsArrowRearRemove, shimsArrowRearRemoveSmall);
        TrySetActive(shimsArrowFront, true);
        TrySetActive(shimsArrowRear, true);
        _shimsViewFront = LiveArrow(frontCode, leftUpSmall, leftUpMid, leftUpBig, leftDownSmall, leftDownMid, leftDownBig);
        _shimsViewRear = LiveArrow(rearCode, rightUpSmall, rightUpMid, rightUpBig, rightDownSmall, rightDownMid, rightDownBig);
        TrySetActive(_shimsViewFront, true);
        TrySetActive(_shimsViewRear, true);
        var classes = ClassifyAgainstTarget(ResultTolerance());
        TrySetActive(shimsCheckmarkCenter, Math.Abs(classes.VerticalAngle) == 1 && Math.Abs(classes.VerticalOffset) == 1 && frontCode == 0 && rearCode == 0);
        SetText(shimsStepsLabel, corrections.Target is { IsZero: false } ? "Shims to the target, not to zero" : string.Empty);
        machineView?.ShowShims((float)front, (float)rear);
        GetComponent<Records.RecordKeeper>()?.RecordCorrections(CorrectionsForRecord());
    }

    /// <summary>The corrections as the records keep them; null when none are set.</summary>
    public Tornvik.Records.JobCorrections? CorrectionsForRecord()
    {
        if (!corrections.Active)
        {
            return null;
        }

        var t = Target;
        var inch = orvanta?.Inch ?? false;
        var bound = "Front feet: " + CorrectionSettings.Words(corrections.Front, corrections.FrontLimitMm, inch)
            + "; rear feet: " + CorrectionSettings.Words(corrections.Rear, corrections.RearLimitMm, inch)
            + "; stationary machine: " + (corrections.StationaryMayMove ? "may move" : "fixed");
        var plan = CurrentPlan;
        var stacks = plan is null || (plan.FrontStack is null && plan.RearStack is null)
            ? string.Empty
            : "Front feet: " + StackWords(plan.FrontStack) + "\nRear feet: " + StackWords(plan.RearStack);
        return new Tornvik.Records.JobCorrections(
            (float)t.VerticalOffset, (float)t.VerticalAngle, (float)t.HorizontalOffset, (float)t.HorizontalAngle,
            corrections.Target is { } given ? given.Source : "none: collinear shafts",
            bound,
            plan is null ? string.Empty : string.Join('\n', plan.Lines(inch)),
            stacks);
    }

    private static string StackWords(ShimStack? s) => s is null ? "-" : (s.Remove ? "take out " : "add ") + s.Text();

    // Thicknesses as the shims screen writes them: 0.01 mm (a stack's sum), or whole mils.
    private static string ShimText(double mm, bool inch) => inch
        ? Math.Round(Math.Abs(mm) * 1000 / 25.4, MidpointRounding.ToEven).ToString("0", System.Globalization.CultureInfo.CurrentCulture)
        : Math.Abs(mm).ToString("0.00", System.Globalization.CultureInfo.CurrentCulture);

    // A plan's move as a shims arrow: add (up) or remove (down), big from 0.1 mm; none for nothing to do.
    private static int PlanArrow(double mm) => Math.Abs(mm) < 0.005 ? 0 : Math.Sign(mm) * (Math.Abs(mm) >= 0.1 ? 2 : 1);

    private void ShowPlanCard(CorrectionPlan plan, bool inch, CorrectionPlane screen)
    {
        TrySetActive(correctionsCard, true);
        var title = corrections.AnyBound || corrections.StationaryMayMove ? "Plan within the feet's limits" : "Plan to the target";
        SetText(correctionsTitleLabel, screen == CorrectionPlane.Horizontal ? title + " (from the result)" : title);
        SetText(correctionsTargetLabel, corrections.Target is { IsZero: false } t ? TargetWords.Line(t, inch) : "Target: collinear shafts");
        var lines = plan.Lines(inch, screen);
        SetText(correctionsPlanLabel, lines.Count == 0 ? "No move needed" : string.Join('\n', lines.Take(MostPlanLines)));
        FitCorrectionsCard();
    }

    // The card laid out for the window's width at once, not a frame after it shows.
    private void FitCorrectionsCard() => correctionsCard?.GetComponent<PlanCardFit>()?.Fit();

    /// <summary>The live move, following the plan: each pair's words and arrows say how far it still is from where the plan puts it.</summary>
    private void FollowPlanLive(bool force, bool vertical)
    {
        if (orvanta is null || !corrections.Active)
        {
            return;
        }

        var o = orvanta;
        var plan = CurrentPlan ?? PlanNow();
        CurrentPlan = plan;
        var plane = vertical ? CorrectionPlane.Vertical : CorrectionPlane.Horizontal;
        // The card's lines change with the plan and the plane only, not with each reading.
        if (!ReferenceEquals(plan, _cardPlan) || plane != _cardPlane)
        {
            (_cardPlan, _cardPlane) = (plan, plane);
            ShowPlanCard(plan, o.Inch, plane);
        }

        var m = Measured();
        var front = o.getHoriAlignF1Float(force) - plan.Goal(plane, m.FrontFootMm);
        var rear = o.getHoriAlignF2Float(force) - plan.Goal(plane, m.RearFootMm);
        var t = Target;
        var (tOffset, tAngle) = vertical ? (t.VerticalOffset, t.VerticalAngle) : (t.HorizontalOffset, t.HorizontalAngle);
        var tolerance = ResultTolerance();
        var angleClass = tolerance.AngleClass((float)(o.getHoriAlignAngleFloat(force) - tAngle));
        var offsetClass = tolerance.OffsetClass((float)(o.getHoriAlignOffsetFloat(force) - tOffset));
        RefreshClass(ref alignAngleBackground, ref alignAngleIcon, angleClass, alignAngleBackgroundGreen, alignAngleBackgroundYellow, alignAngleBackgroundRed, alignAngleGreenPositive, alignAngleGreenNegative, alignAngleWhitePositive, alignAngleWhiteNegative);
        RefreshClass(ref horiOffsetBackground, ref horiOffsetIcon, offsetClass, horiOffsetBackgroudGreen, horiOffsetBackgroudYellow, horiOffsetBackgroudRed, horiOffsetGreenPositive, horiOffsetGreenNegative, horiOffsetWhitePositive, horiOffsetWhiteNegative);
        var shown = o.getAlignArrow(1, force, angleClass, offsetClass) != 0;
        // A bound pair is never sent the way it cannot go, even when the live values drift past its goal.
        var holdFront = Holds(FeetPair.MovableFront, plane, -front);
        var holdRear = Holds(FeetPair.MovableRear, plane, -rear);
        int Arrow(int foot) => shown && !(foot == 1 ? holdFront : holdRear) ? Orvanta.chooseArrow(angleClass, offsetClass, (float)front, (float)rear, foot, live: true) : 0;
        TrySetActive(alignLeftArrow, false);
        alignLeftArrow = LiveArrow(Arrow(1), leftUpSmall, leftUpMid, leftUpBig, leftDownSmall, leftDownMid, leftDownBig);
        TrySetActive(alignLeftArrow, true);
        TrySetActive(alignRightArrow, false);
        alignRightArrow = LiveArrow(Arrow(2), rightUpSmall, rightUpMid, rightUpBig, rightDownSmall, rightDownMid, rightDownBig);
        TrySetActive(alignRightArrow, true);
        var unit = o.Inch ? "mils" : "mm";
        var blocked = (leftHoriLabel?.Text ?? string.Empty) == "-----";
        SetText(leftMoveLabel, blocked ? string.Empty : holdFront ? HoldWords : MoveWords(TargetWords.Length(front, o.Inch), (float)front, vertical, unit));
        SetText(rightMoveLabel, blocked ? string.Empty : holdRear ? HoldWords : MoveWords(TargetWords.Length(rear, o.Inch), (float)rear, vertical, unit));
    }

    /// <summary>The words under a bound pair that must not go the way the live values ask.</summary>
    public const string HoldWords = "Hold: bound\nthat way";

    // True when moving a pair by the given mm would take it the way its limit forbids.
    private bool Holds(FeetPair pair, CorrectionPlane plane, double move)
    {
        var limit = corrections.LimitOf(pair, plane);
        return (move > 0 && limit.Max <= 0) || (move < 0 && limit.Min >= 0);
    }

    /// <summary>The front feet's button: the next way they are bound.</summary>
    public void FrontBindingPressed() => Rebind(front: true);

    /// <summary>The rear feet's button: the next way they are bound.</summary>
    public void RearBindingPressed() => Rebind(front: false);

    /// <summary>The front feet's −: a step less they may go.</summary>
    public void FrontLimitLessPressed() => StepLimit(front: true, -1);

    /// <summary>The front feet's +: a step more they may go.</summary>
    public void FrontLimitMorePressed() => StepLimit(front: true, +1);

    /// <summary>The rear feet's −: a step less they may go.</summary>
    public void RearLimitLessPressed() => StepLimit(front: false, -1);

    /// <summary>The rear feet's +: a step more they may go.</summary>
    public void RearLimitMorePressed() => StepLimit(front: false, +1);

    private void StepLimit(bool front, int direction)
    {
        if ((front ? corrections.Front : corrections.Rear) != PairBinding.WithinLimit)
        {
            return;
        }

        corrections.StepLimit(front, direction, orvanta?.Inch ?? false);
        Replan();
    }

    /// <summary>Lets the stationary machine move, or holds it again, where its feet's distances are known.</summary>
    public void StationaryMovePressed()
    {
        if (corrections.StationaryFrontFootMm is null || corrections.StationaryRearFootMm is null)
        {
            SetText(correctionsPlanLabel, "Enter the stationary machine's feet distances on the machine card first");
            TrySetActive(correctionsCard, true);
            return;
        }

        corrections.StationaryMayMove = !corrections.StationaryMayMove;
        Replan();
    }

    private void Rebind(bool front)
    {
        if (front)
        {
            corrections.Front = CorrectionSettings.Next(corrections.Front);
        }
        else
        {
            corrections.Rear = CorrectionSettings.Next(corrections.Rear);
        }

        Replan();
    }

    /// <summary>Logged when a change of the bound feet or of the stationary machine's freedom plans the corrections again.</summary>
    public const string ReplannedLine = "Corrections planned again";

    private void Replan()
    {
        Services.Log.Info(ReplannedLine);
        CurrentPlan = null;
        if (model?.ActiveScreen == model?.shimsScreen)
        {
            ActivateShimsScreen();
        }
        else if (alignmentActive)
        {
            _liveWritten = false;
        }

        WriteBindingButtons();
    }

    private void ShowBindingButtons(bool shown)
    {
        TrySetActive(frontBindingButton, shown);
        TrySetActive(rearBindingButton, shown);
        TrySetActive(stationaryMoveButton, shown);
        ShowLimitSteps(shown);
        if (shown)
        {
            // A screen that shows the buttons writes its card afresh.
            _cardPlan = null;
            WriteBindingButtons();
        }
    }

    private void ShowLimitSteps(bool shown)
    {
        var front = shown && corrections.Front == PairBinding.WithinLimit;
        var rear = shown && corrections.Rear == PairBinding.WithinLimit;
        TrySetActive(frontLimitLessButton, front);
        TrySetActive(frontLimitMoreButton, front);
        TrySetActive(rearLimitLessButton, rear);
        TrySetActive(rearLimitMoreButton, rear);
    }

    private void WriteBindingButtons()
    {
        SetText(frontBindingLabel, BindingWords("Front feet", corrections.Front, corrections.FrontLimitMm));
        SetText(rearBindingLabel, BindingWords("Rear feet", corrections.Rear, corrections.RearLimitMm));
        SetText(stationaryMoveLabel, corrections.StationaryMayMove ? "Stationary machine: may move" : "Stationary machine: fixed");
        ShowLimitSteps(frontBindingButton?.ActiveSelf ?? false);
    }

    // A limit in mm shares its button with − and +: it goes on a second line between them.
    private string BindingWords(string pair, PairBinding b, double limitMm) =>
        pair + (b == PairBinding.WithinLimit ? ":\n" : ": ") + CorrectionSettings.Words(b, limitMm, orvanta?.Inch ?? false);

    private void HideCorrections(bool keepButtons = false)
    {
        TrySetActive(correctionsCard, false);
        if (!keepButtons)
        {
            ShowBindingButtons(false);
        }
    }
}
