using System.Globalization;
using System.Numerics;
using Tornvik.Engine;
using Tornvik.Engine.Methods;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Tolerances;
using Tornvik.Workflow;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Methods;

/// <summary>
/// The measurement methods on the screens: the choice on the review ("Clock: 9, 12, 3 o'clock",
/// "Free angles", "Sweep", kept in the preferences), the free-angle guidance with its dial, the
/// sweep screen, and on the result the uncertainty the readings' arc costs, "Measure again" and
/// the spreads of the two results. The clock method's screens are left as they are.
/// </summary>
public sealed class MethodScreens : Component
{
    /// <summary>The settings key of the chosen method ("clock", "free", "sweep").</summary>
    public const string KEY_METHOD = "key_method";

    public const string FreePrompt = "Turn the shafts, then hold them still";
    public const string SweepPrompt = "Start, then turn the shafts slowly";
    public const string StartSweepText = "Start sweep";
    public const string FinishSweepText = "Finish sweep";
    public const string MeasureAgainText = "Measure again";

    /// <summary>Logged when a result is shown, followed by how its readings were taken.</summary>
    public const string ReadingsLine = "Readings: ";

    /// <summary>Radius of the dial's circle, in virtual units.</summary>
    public const float DialRadius = 88f;

    private static readonly Rgba Ink = new(0.10f, 0.12f, 0.15f);
    private static readonly Rgba Red = new(0.86f, 0.16f, 0.14f);

    private readonly Widgets _w;
    private readonly double[] _taken = new double[3];
    private readonly List<Vector2> _points = new(80);
    private int _takenShown = -1;
    private readonly AngleArc _seen = new();
    private double _seenLow = double.NaN, _seenHigh = double.NaN;
    private double _best = double.NaN;
    private float _needleShown = float.NaN;
    private int _sweepShown = -1;
    private bool _sweepOnScreen;
    private CouplingValues? _first;
    private bool _repeating;
    private string? _shownStatus;

    /// <summary>The widgets, as the builder made them.</summary>
    public sealed record Widgets(
        SceneObject ChoiceCard,
        SceneObject ClockChip, SceneObject ClockCheck,
        SceneObject FreeChip, SceneObject FreeCheck,
        SceneObject SweepChip, SceneObject SweepCheck,
        SceneObject DialCard, PolylineWidget DialCircle, PolylineWidget DialArc, PolylineWidget[] DialTaken, PolylineWidget DialNeedle, PolylineWidget DialBest, Label DialCaption,
        SceneObject SweepButton, Label SweepButtonText, SceneObject StatusCard, Label Status,
        SceneObject ResultCard, Label MethodLine, Label UncertaintyLine, Label WarningLine, Label RepeatLines, SceneObject MeasureAgainButton,
        SceneObject SixButton, Label SixLine,
        SceneObject LimitRow, Label LimitText, SceneObject LimitDown, SceneObject LimitUp,
        Label TargetLines);

    public MethodScreens(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.ClockChip, () => Choose(MeasurementMethod.Clock));
        OnTap(widgets.FreeChip, () => Choose(MeasurementMethod.Free));
        OnTap(widgets.SweepChip, () => Choose(MeasurementMethod.Sweep));
        OnTap(widgets.SweepButton, SweepButtonOnClick);
        OnTap(widgets.MeasureAgainButton, MeasureAgain);
        OnTap(widgets.SixButton, StartSixCheck);
        OnTap(widgets.LimitDown, () => StepLimit(-5));
        OnTap(widgets.LimitUp, () => StepLimit(5));
    }

    /// <summary>Changes the share of the tolerance a spread may reach by <paramref name="percent"/> (5 to 100 %), stores it and judges the repeat again.</summary>
    public void StepLimit(int percent)
    {
        var now = (int)Math.Round(Repeatability.FractionFrom(Services.Settings) * 100);
        var next = Math.Clamp(now + percent, 5, 100);
        Services.Settings.SetInt(Repeatability.KEY_REPEAT_PERCENT, next);
        Services.Settings.Flush();
        if (Repeat is { } r)
        {
            Repeat = r with { Fraction = next / 100.0 };
            ShowResult(r.Tolerance);
            // The job keeps the repeat as judged now.
            if (GetComponent<Records.RecordKeeper>() is { Store: { } store, SessionJobId: { } job })
            {
                store.SetRepeat(job, MethodRecords.Repeat(Repeat));
            }
        }
    }

    /// <summary>Said while the 6 o'clock check waits for the shafts.</summary>
    public const string SixPrompt = "Turn the shafts to 6 o'clock and hold them still";

    /// <summary>Readings of the stationary sensor let pass at 6 o'clock before its five are averaged.</summary>
    private const int SixSettle = 2;

    private int? _sixFrom;
    private bool _sixWaiting;

    /// <summary>The method chosen on the review.</summary>
    public MeasurementMethod Method { get; private set; }

    public Widgets View => _w;

    /// <summary>Whether the clock method's guidance stands aside on the dial-reading screens.</summary>
    public bool TakesOverGuidance => Method != MeasurementMethod.Clock;

    /// <summary>True while the result shown is the second of a repeatability check; it is not a new job.</summary>
    public bool IsRepeat => _repeating && _first is not null;

    /// <summary>The two results and their spreads, once "Measure again" gave the second.</summary>
    public Repeatability? Repeat { get; private set; }

    private Main? Main => GetComponent<Main>();

    private Orvanta? Engine => Main?.orvanta;

    /// <summary>Reads the stored method, before the first frame.</summary>
    protected override void Start()
    {
        Method = MethodText.FromKey(Services.Settings.GetString(KEY_METHOD, "clock"));
        ShowChoice();
    }

    /// <summary>Chooses the method of the next readings and stores it.</summary>
    public void Choose(MeasurementMethod method)
    {
        Method = method;
        Services.Settings.SetString(KEY_METHOD, MethodText.Key(method));
        Services.Settings.Flush();
        ShowChoice();
        WriteSubtitle();
    }

    /// <summary>Every frame, after the controller: the review's choice, the guidance, the result's lines.</summary>
    protected override void Update()
    {
        var main = Main;
        var engine = Engine;
        if (main?.model is not { } model || engine is null)
        {
            return;
        }

        var id = model.ActiveScreen?.Id;
        SetShown(_w.ChoiceCard, id == DisplayScreenId.Review);
        var dials = id is DisplayScreenId.Dials9oclock or DisplayScreenId.Dials12oclock or DisplayScreenId.Dials3oclock;
        engine.freeAngles = Method == MeasurementMethod.Free;
        if (id == DisplayScreenId.Review)
        {
            WriteSubtitle();
            _first = _repeating ? _first : null;
        }

        if (id == DisplayScreenId.Result && _sixWaiting)
        {
            UpdateSixCheck(engine);
        }

        if (!dials || Method == MeasurementMethod.Clock)
        {
            LeaveDials(engine);
            return;
        }

        SetShown(main.rotatingGhost, false);
        SetShown(_w.DialCard, true);
        if (Method == MeasurementMethod.Free)
        {
            UpdateFreeAngles(main, engine);
        }
        else
        {
            UpdateSweep(main, engine);
        }

        UpdateNeedle(engine.getMR());
    }

    private void LeaveDials(Orvanta engine)
    {
        if (_w.DialCard.ActiveSelf)
        {
            SetShown(_w.DialCard, false);
            SetShown(_w.SweepButton, false);
            SetShown(_w.StatusCard, false);
            _takenShown = -1;
            _seenLow = _seenHigh = double.NaN;
            _seen.Clear();
            _sweepOnScreen = false;
            if (engine.sweep.Running)
            {
                engine.cancelSweep();
            }
        }
    }

    private void ShowChoice()
    {
        SetShown(_w.ClockCheck, Method == MeasurementMethod.Clock);
        SetShown(_w.FreeCheck, Method == MeasurementMethod.Free);
        SetShown(_w.SweepCheck, Method == MeasurementMethod.Sweep);
    }

    // Written every frame on the dials' screens: made once.
    private static readonly string[] FreeReadingTitles = ["Free angles: reading 1 of 3", "Free angles: reading 2 of 3", "Free angles: reading 3 of 3"];

    private void WriteSubtitle()
    {
        if (Main?.sampleLogo?.GetComponent<Label>() is not { } subtitle || Main.model?.ActiveScreen?.Id is not { } id)
        {
            return;
        }

        var text = (id, Method) switch
        {
            (DisplayScreenId.Review, MeasurementMethod.Free) => "Three readings at any angles",
            (DisplayScreenId.Review, MeasurementMethod.Sweep) => "Readings while the shafts turn",
            (DisplayScreenId.Review, _) => Main.ReviewSubtitle,
            (_, MeasurementMethod.Free) => FreeReadingTitles[Math.Clamp(Engine?.nextMeasPoint ?? 0, 0, 2)],
            (_, MeasurementMethod.Sweep) => "Sweep",
            _ => subtitle.Text,
        };
        SetText(subtitle, text);
    }

    // ---- Free angles ----

    private void UpdateFreeAngles(Main main, Orvanta engine)
    {
        WriteSubtitle();
        var angle = engine.getMR();
        // The range the technician has shown the shafts turn through, followed across 6 o'clock.
        _seen.Add(angle);
        (_seenLow, _seenHigh) = (_seen.Low, _seen.High);

        var n = engine.capturedAngles(_taken);
        if (n != _takenShown)
        {
            _takenShown = n;
            DrawTaken(n);
        }

        var taken = _taken.AsSpan(0, n);
        var best = double.IsNaN(_seenLow) ? double.NaN : FreeAngleRule.BestNext(_seenLow, _seenHigh, taken, angle);
        if (!best.Equals(_best))
        {
            _best = best;
            DrawBest(best);
        }

        SetText(main.samplePromptLabel, FreePrompt);
        if (engine.sampling > 0)
        {
            return;
        }

        // Offered when the shafts stand still, far enough from the readings taken, both lasers hitting.
        var refusal = !float.IsFinite(angle) ? "Waiting for the movable sensor's angle\u2026"
            : FreeAngleRule.Refusal(angle, taken) is { } tooClose ? tooClose
            : !main.laserHit ? "A laser does not reach its sensor"
            : engine.checkLaserOverflow() ? "A detector is flooded with light"
            : !engine.shaftsSteady() ? "Hold the shafts still"
            : null;
        // The words change only with what they say: composed again only then, not every frame.
        var key = (refusal, refusal is null ? Math.Round(angle, 1) : double.NaN, Math.Round(best));
        if (!key.Equals(_freeStatusKey))
        {
            _freeStatusKey = key;
            _freeStatus = refusal ?? string.Create(CultureInfo.InvariantCulture, $"Ready at {MethodText.Degrees(key.Item2)}: take the reading");
            if (!double.IsNaN(best))
            {
                _freeStatus += "\n" + "Best next: " + MethodText.Degrees(key.Item3);
            }
        }

        Say(_freeStatus);
        if (refusal is null)
        {
            main.EnableSampleButton();
        }
        else if (!main.laserHit || engine.checkLaserOverflow())
        {
            // As on the clock's screens: the lights say it, and the capture itself refuses a missing hit.
            return;
        }
        else
        {
            main.DisableSampleButton();
        }
    }

    // ---- Sweep ----

    private void UpdateSweep(Main main, Orvanta engine)
    {
        WriteSubtitle();
        var sweep = engine.sweep;
        main.DisableSampleButton();
        SetText(main.samplePromptLabel, SweepPrompt);
        if (!_sweepOnScreen)
        {
            _sweepOnScreen = true;
            DrawTaken(0);
            DrawBest(double.NaN);
            _best = double.NaN;
            DrawArc(new AngleArc());
            SetText(_w.SweepButtonText, StartSweepText);
            Say(string.Empty);
        }

        SetShown(_w.SweepButton, main.laserHit || sweep.Running);
        if (!sweep.Running || sweep.Kept + sweep.LeftOut == _sweepShown)
        {
            return;
        }

        _sweepShown = sweep.Kept + sweep.LeftOut;
        DrawArc(sweep.Arc);
        var text = string.Create(CultureInfo.InvariantCulture, $"Arc {sweep.Arc.Degrees:0}\u00b0 of {SweepCapture.MinimumArc:0}\u00b0, {sweep.Kept} pairs") + (sweep.Paused ? ": paused, a sensor was lost" : "");
        Say(sweep.LeftOut > 0 ? text + "\n" + sweep.LeftOutText() : text);
    }

    /// <summary>Starts the sweep, or ends it: a result goes to the result screen, too little says what is missing.</summary>
    public void SweepButtonOnClick()
    {
        if (Engine is not { } engine || Main?.model is not { } model)
        {
            return;
        }

        if (!engine.sweep.Running)
        {
            if (engine.startSweep())
            {
                _sweepShown = -1;
                SetText(_w.SweepButtonText, FinishSweepText);
                Say("Turn the shafts slowly\u2026");
            }

            return;
        }

        if (engine.finishSweep(out var lacking))
        {
            SetShown(Main.samplePanel, false);
            SetShown(_w.SweepButton, false);
            model.ShowResult();
            return;
        }

        SetText(_w.SweepButtonText, StartSweepText);
        Say("No result: " + lacking + "\nTurn further and sweep again");
    }

    // ---- Result ----

    /// <summary>The result screen was built: the method, the uncertainty and, after "Measure again", the spreads.</summary>
    public void ShowResult(AppliedTolerance tolerance)
    {
        ArgumentNullException.ThrowIfNull(tolerance);
        if (Engine is not { } engine)
        {
            return;
        }

        var inch = engine.Inch;
        SetShown(_w.ResultCard, true);
        var readings = Method switch
        {
            MeasurementMethod.Sweep when engine.sweepResult is { } s => string.Create(CultureInfo.InvariantCulture, $"{MethodText.Sweep}: {s.Arc:0}\u00b0 arc, {s.Pairs} pairs\nresidual {MethodText.Length(s.Residual, inch)}\n{s.LeftOutText}"),
            MeasurementMethod.Free => MethodText.Free + "\n" + MethodText.Angles([engine.Measurepoints[0].MR, engine.Measurepoints[1].MR, engine.Measurepoints[2].MR]),
            _ => MethodText.Clock,
        };
        SetText(_w.MethodLine, readings);
        Services.Log.Info(ReadingsLine + readings.Replace("\n", " ", StringComparison.Ordinal).Replace(", residual", " residual", StringComparison.Ordinal));
        var u = engine.readingUncertainty();
        SetText(_w.UncertaintyLine, u?.Text(inch) ?? string.Empty);
        var warning = u is { } w && w.TooLargeFor(tolerance) ? "Readings too close together for this\ntolerance: turn further or use a sweep" : string.Empty;

        // Shown again on the same visit (a unit change redraws the result): the check and the repeat stay.
        var again = _resultShown;
        _resultShown = true;
        if (!again)
        {
            Repeat = _repeating && _first is { } first
                ? new Repeatability(first, CouplingValues.Of(engine), Repeatability.FractionFrom(Services.Settings), tolerance)
                : null;
            SixCheck = null;
            _sixWaiting = false;
        }

        var repeatText = string.Empty;
        SetShown(_w.LimitRow, Repeat is not null);
        if (Repeat is not null)
        {
            SetText(_w.LimitText, "Limit: " + Repeat.LimitText());
            repeatText = RepeatText(Repeat, inch);
            if (Repeat.AnyMarked)
            {
                warning = (warning.Length > 0 ? warning + "\n" : string.Empty) + "Results differ: check for loose brackets\nor chains, soft foot, vibration, air movement";
            }
        }

        _repeating = false;
        SetText(_w.WarningLine, warning);
        SetText(_w.RepeatLines, repeatText);
        if (Repeat is not null)
        {
            SetText(_w.TargetLines, string.Empty);
        }

        SetText(_w.SixLine, SixCheck?.Text ?? (_sixWaiting ? SixPrompt : string.Empty));
        // The fourth reading checks three taken at 9, 12 and 3 o'clock.
        var clockPoints = Method == MeasurementMethod.Clock && engine.Measurepoints[0].MR == -90f && engine.Measurepoints[1].MR == 0f && engine.Measurepoints[2].MR == 90f;
        SetShown(_w.SixButton, clockPoints && SixCheck is null && !_sixWaiting);
    }

    /// <summary>"Check at 6 o'clock": the loop reads again; once the shafts stand at 6 o'clock, five readings there are checked against the three.</summary>
    public void StartSixCheck()
    {
        if (Engine is not { } engine)
        {
            return;
        }

        engine.startSensorLoop();
        _sixWaiting = true;
        _sixFrom = null;
        SetShown(_w.SixButton, false);
        SetText(_w.SixLine, SixPrompt);
    }

    private void UpdateSixCheck(Orvanta engine)
    {
        var a = engine.getMR();
        var atSix = float.IsFinite(a) && Math.Abs(Math.IEEERemainder(a - 180, 360)) <= 3 && engine.shaftsSteady() && engine.getLaserHitM() && engine.getLaserHitS();
        if (!atSix)
        {
            _sixFrom = null;
            SetText(_w.SixLine, SixPrompt);
            return;
        }

        _sixFrom ??= engine.stationaryReadings;
        if (engine.stationaryReadings < _sixFrom + SixSettle + ReadingUncertainty.SamplesPerPoint)
        {
            SetText(_w.SixLine, "Reading at 6 o'clock\u2026");
            return;
        }

        var p = engine.Measurepoints;
        var m = SumRule.Check(p[0].MY, p[1].MY, p[2].MY, engine.TDM.getAverageYraw(ReadingUncertainty.SamplesPerPoint));
        var s = SumRule.Check(p[0].SY, p[1].SY, p[2].SY, engine.TDS.getAverageYraw(ReadingUncertainty.SamplesPerPoint));
        SixCheck = (m.Consistent && s.Consistent, SumRule.Text(m, s, engine.Inch).Replace("consistent: ", "consistent:\n", StringComparison.Ordinal));
        SetText(_w.SixLine, SixCheck.Value.Text);
        Services.Log.Info(SixCheck.Value.Text.Replace("\n", " ", StringComparison.Ordinal));
        _sixWaiting = false;
        engine.stopSensorLoop();
    }

    /// <summary>The last 6 o'clock check: whether the readings were consistent, and what it said.</summary>
    public (bool Consistent, string Text)? SixCheck { get; private set; }

    /// <summary>The result screen is left.</summary>
    public void HideResult()
    {
        _resultShown = false;
        _sixWaiting = false;
        SetText(_w.TargetLines, string.Empty);
        SetShown(_w.ResultCard, false);
    }

    /// <summary>The result judged against the machine's cold target, in the card's free middle; empty for none.</summary>
    /// <remarks>
    /// A repeat's lines take the same room, and the card holds no more: with a repeat the target
    /// lines give way (the values at the left stay judged against the target).
    /// </remarks>
    public void ShowTarget(string lines) => SetText(_w.TargetLines, Repeat is null ? lines : string.Empty);

    /// <summary>What the card says of the target ("Against the target: …"), empty when none is set.</summary>
    public string TargetText => _w.TargetLines.Text;

    private bool _resultShown;

    /// <summary>"Measure again": the same readings once more, the machine untouched; the second result is shown beside the first.</summary>
    public void MeasureAgain()
    {
        if (Main is not { } main || Engine is not { } engine)
        {
            return;
        }

        _first = CouplingValues.Of(engine);
        _repeating = true;
        main.ReturnToReview();
        main.StartDialReadingButtonOnClick();
    }

    /// <summary>The two results' four values and their spreads, a "!" where above the limit.</summary>
    public static string RepeatText(Repeatability r, bool inch)
    {
        ArgumentNullException.ThrowIfNull(r);
        var m = r.Marked;
        var s = r.Spread;
        string Angle(double slope) => (inch ? slope * 1000 : slope * 100).ToString("+0.000;-0.000", CultureInfo.InvariantCulture);
        string Offset(double mm) => (inch ? mm * 1000 / 25.4 : mm).ToString(inch ? "+0.00;-0.00" : "+0.000;-0.000", CultureInfo.InvariantCulture);
        string Line(string name, string first, string second, string spread, bool marked) =>
            $"{name}: {first} / {second} (spread {spread}){(marked ? " !" : "")}\n";
        var angleSpread = (double v) => (inch ? v * 1000 : v * 100).ToString("0.000", CultureInfo.InvariantCulture);
        var offsetSpread = (double v) => (inch ? v * 1000 / 25.4 : v).ToString(inch ? "0.00" : "0.000", CultureInfo.InvariantCulture);
        return "Measured twice, the machine untouched:\n"
            + Line("V angle", Angle(r.First.VerticalAngle), Angle(r.Second.VerticalAngle), angleSpread(s.VerticalAngle), m.VerticalAngle)
            + Line("V offset", Offset(r.First.VerticalOffset), Offset(r.Second.VerticalOffset), offsetSpread(s.VerticalOffset), m.VerticalOffset)
            + Line("H angle", Angle(r.First.HorizontalAngle), Angle(r.Second.HorizontalAngle), angleSpread(s.HorizontalAngle), m.HorizontalAngle)
            + Line("H offset", Offset(r.First.HorizontalOffset), Offset(r.Second.HorizontalOffset), offsetSpread(s.HorizontalOffset), m.HorizontalOffset)
            + (r.AnyMarked ? "! above " + r.LimitText() : "all within " + r.LimitText());
    }

    // ---- The dial ----

    private (string? Refusal, double Angle, double Best) _freeStatusKey = (null, double.NegativeInfinity, double.NegativeInfinity);
    private string _freeStatus = string.Empty;

    private void Say(string text)
    {
        if (!string.Equals(text, _shownStatus, StringComparison.Ordinal))
        {
            _shownStatus = text;
            SetText(_w.Status, text);
        }

        SetShown(_w.StatusCard, text.Length > 0);
    }

    /// <summary>Where an angle lies on the dial: 12 o'clock up, 3 o'clock right, as the technician faces the coupling from the movable machine.</summary>
    public static Vector2 OnDial(double degrees, float radius)
    {
        var r = degrees * Math.PI / 180;
        return new Vector2(DialRadius + 12f + (float)(radius * Math.Sin(r)), DialRadius + 12f + (float)(radius * Math.Cos(r)));
    }

    private void UpdateNeedle(float angle)
    {
        if (angle.Equals(_needleShown))
        {
            return;
        }

        _needleShown = angle;
        _points.Clear();
        if (float.IsFinite(angle))
        {
            _points.Add(OnDial(angle, 0f));
            _points.Add(OnDial(angle, DialRadius - 6f));
        }

        _w.DialNeedle.SetPoints(_points);
    }

    private void DrawTaken(int n)
    {
        // One widget a reading: a widget's points are joined by a line.
        for (var i = 0; i < _w.DialTaken.Length; i++)
        {
            _points.Clear();
            if (i < n)
            {
                _points.Add(OnDial(_taken[i], DialRadius));
            }

            _w.DialTaken[i].SetPoints(_points);
        }

        _points.Clear();
        if (n >= 2)
        {
            var arc = new AngleArc();
            for (var i = 0; i < n; i++)
            {
                arc.Add(_taken[i]);
            }

            for (var a = arc.Low; a <= arc.High + 0.01; a += 2)
            {
                _points.Add(OnDial(a, DialRadius));
            }
        }

        _w.DialArc.SetPoints(_points);
        SetText(_w.DialCaption, n == 0 ? "No reading yet" : string.Create(CultureInfo.InvariantCulture, $"{n} of 3 taken"));
    }

    private void DrawArc(AngleArc arc)
    {
        _points.Clear();
        if (!double.IsNaN(arc.Low))
        {
            for (var a = arc.Low; a <= arc.High + 0.01; a += 2)
            {
                _points.Add(OnDial(a, DialRadius));
            }
        }

        _w.DialArc.SetPoints(_points);
        SetText(_w.DialCaption, string.Create(CultureInfo.InvariantCulture, $"{arc.Degrees:0}\u00b0 covered"));
    }

    private void DrawBest(double best)
    {
        _points.Clear();
        if (!double.IsNaN(best))
        {
            _points.Add(OnDial(best, DialRadius + 10f));
        }

        _w.DialBest.SetPoints(_points);
    }
}
