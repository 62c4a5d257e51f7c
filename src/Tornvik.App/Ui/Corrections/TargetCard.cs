using Tornvik.Corrections;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using Tornvik.Ui.Records;
using Tornvik.Workflow;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Corrections;

/// <summary>
/// The cold target of the machine, beside the machine card on the machine-name screen: none, entered
/// directly, or derived from both machines' thermal figures, each typed on a line. The target it
/// gives goes to <see cref="Main.corrections"/>; a refused figure says its range, and a target
/// larger than twenty tolerance windows waits for "Confirm". It sits beside <see cref="Main"/>.
/// </summary>
public sealed class TargetCard : Component
{
    /// <summary>How the target is given.</summary>
    public enum Mode
    {
        None,
        Direct,
        Thermal,
    }

    private const int MaxLength = 80;
    private const int LineLength = 52;

    private readonly Widgets _w;
    private Mode _mode;
    private bool _used;
    private string _direct = "0 0 0 0";
    private string _movable = "250 steel 40 20";
    private string _stationary = "200 cast iron 50 25 150 400";
    private KeyboardEntry? _entry;
    private int _entryLine;
    private AlignmentTarget? _pending;
    private bool _shown;
    private string? _knownName;
    private bool _fromRecords;

    /// <summary>The card's widgets, as the builder made them.</summary>
    public sealed record Widgets(
        SceneObject Card, SceneObject NoneChip, SceneObject DirectChip, SceneObject ThermalChip,
        Label FirstCaption, SceneObject FirstLine, Label First, SceneObject SecondRow, Label Second, SceneObject SecondLine,
        Label Result, SceneObject Confirm);

    public TargetCard(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.NoneChip, () => Choose(Mode.None));
        OnTap(widgets.DirectChip, () => Choose(Mode.Direct));
        OnTap(widgets.ThermalChip, () => Choose(Mode.Thermal));
        OnTap(widgets.FirstLine, () => Edit(1));
        OnTap(widgets.SecondLine, () => Edit(2));
        OnTap(widgets.Confirm, Confirm);
    }

    public Widgets View => _w;

    /// <summary>The line last written under the entries: the target, or why there is none.</summary>
    public string ResultText => _w.Result.Text;

    private Main? Main => GetComponent<Main>();

    /// <summary>Chooses how the target is given (the chips).</summary>
    public void Choose(Mode mode)
    {
        _mode = mode;
        _used = true;
        _entry?.Cancel();
        _entry = null;
        Take();
    }

    /// <summary>Types <paramref name="text"/> into a line as the keyboard would (1: direct or movable, 2: stationary).</summary>
    public void Type(int line, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Set(line, text);
        _used = true;
        Take();
    }

    /// <summary>Every frame: shows itself on the machine-name screen and follows the line being typed.</summary>
    protected override void Update()
    {
        var main = Main;
        var shown = main?.ActiveId == DisplayScreenId.MachineName;
        if (shown != _shown)
        {
            _shown = shown;
            SetShown(_w.Card, shown);
            if (shown)
            {
                // A target given before (the scenario's, or one typed earlier in this run) stands until the card is used.
                Write(null);
            }
            else
            {
                _entry?.Cancel();
                _entry = null;
            }
        }

        // A machine the records know brings the target of its latest job, until the card is used.
        var name = GetComponent<Model>()?.MachineName;
        if (shown && !_used && !string.Equals(name, _knownName, StringComparison.Ordinal))
        {
            _knownName = name;
            var stored = StoredTarget(name);
            if (main is not null && (stored is not null || _fromRecords))
            {
                main.corrections.Target = stored;
                _fromRecords = stored is not null;
                Write(null);
            }
        }

        if (_entry is not null)
        {
            Set(_entryLine, _entry.Text);
            if (!_entry.Active)
            {
                _entry = null;
                main?.ResumeNameEntry();
                Take();
            }
            else
            {
                Write(null);
            }
        }
    }

    private AlignmentTarget? StoredTarget(string? name)
    {
        if (string.IsNullOrWhiteSpace(name) || GetComponent<RecordKeeper>()?.Store is not { } store)
        {
            return null;
        }

        return store.LatestJob(name.Trim())?.Corrections is { } k && !k.TargetSource.StartsWith("none", StringComparison.Ordinal)
            ? new AlignmentTarget(k.TargetVerticalOffset, k.TargetVerticalAngle, k.TargetHorizontalOffset, k.TargetHorizontalAngle, k.TargetSource)
            : null;
    }

    private void Set(int line, string text)
    {
        var t = text.Length > MaxLength ? text[..MaxLength] : text;
        if (line == 2)
        {
            _stationary = t;
        }
        else if (_mode == Mode.Thermal)
        {
            _movable = t;
        }
        else
        {
            _direct = t;
        }
    }

    private void Edit(int line)
    {
        if (_mode == Mode.None || (line == 2 && _mode != Mode.Thermal))
        {
            return;
        }

        _entryLine = line;
        _used = true;
        var text = line == 2 ? _stationary : _mode == Mode.Thermal ? _movable : _direct;
        _entry = Services.Keyboard.Open(text, new KeyboardOptions(MaxLength: MaxLength, SelectStartingText: true));
        Write(null);
    }

    // Reads the lines into a target; a large one waits for Confirm.
    private void Take()
    {
        var main = Main;
        if (main is null)
        {
            return;
        }

        _pending = null;
        string? refusal = null;
        AlignmentTarget? target = null;
        switch (_mode)
        {
            case Mode.Direct:
                (target, refusal) = TargetEntry.Direct(_direct);
                break;
            case Mode.Thermal:
                var (movable, _, _, mRefusal) = TargetEntry.Machine(_movable, stationary: false);
                var (stationary, a, b, sRefusal) = TargetEntry.Machine(_stationary, stationary: true);
                refusal = mRefusal ?? sRefusal;
                if (refusal is null && main.orvanta is { } o)
                {
                    var l1 = (o.c2mCalc - Engine.Orvanta.ROD_SENSOR_OFFSET) + (o.m2fCalc + Engine.Orvanta.ROD_SENSOR_OFFSET);
                    (target, refusal) = ThermalTarget.Derive(new ThermalSetUp(movable, stationary, a, b), l1, o.f2fCalc);
                }

                break;
        }

        if (target is not null)
        {
            var tolerance = main.CurrentTolerance();
            if (target.NeedsConfirmation(tolerance.OffsetInnerMm, tolerance.AngleInnerSlope * 100))
            {
                _pending = target;
                target = null;
            }
        }

        if (refusal is null && _pending is null)
        {
            main.corrections.Target = _mode == Mode.None ? null : target;
        }

        Write(refusal);
    }

    private void Confirm()
    {
        if (_pending is not null && Main is { } main)
        {
            main.corrections.Target = _pending;
            _pending = null;
            Write(null);
        }
    }

    private void Write(string? refusal)
    {
        var main = Main;
        var inch = main?.orvanta?.Inch ?? false;
        SetShown(_w.SecondRow, _mode == Mode.Thermal);
        SetShown(_w.FirstLine, _mode != Mode.None);
        SetShown(_w.FirstCaption.SceneObject, _mode != Mode.None);
        SetText(_w.FirstCaption, _mode == Mode.Thermal ? "MOVABLE: HEIGHT MM, MATERIAL, RISE FRONT, REAR °C" : "V OFFSET MM, ANGLE /100; H OFFSET, ANGLE");
        var typing = _entry is not null;
        SetText(_w.First, (_mode == Mode.Thermal ? _movable : _direct) + (typing && _entryLine == 1 ? "|" : string.Empty));
        SetText(_w.Second, _stationary + (typing && _entryLine == 2 ? "|" : string.Empty));
        SetShown(_w.Confirm, _pending is not null);
        foreach (var (chip, mode) in new[] { (_w.NoneChip, Mode.None), (_w.DirectChip, Mode.Direct), (_w.ThermalChip, Mode.Thermal) })
        {
            SetShown(chip.FindDescendant(chip.Name + " Check"), (_used || main?.corrections.Target is null) && _mode == mode);
        }

        var text = refusal is not null ? "Not taken: " + refusal
            : _pending is not null ? "This target is larger than twenty tolerance windows: " + TargetWords.Line(_pending, inch) + ". Confirm it, or correct the figures."
            : main?.corrections.Target is { } t ? TargetWords.Line(t, inch) + (t.Source == "entered" ? " (entered)" : ". From " + t.Source)
            : "No target: the corrections aim at collinear shafts";
        SetText(_w.Result, RecordTexts.WrapWords(text, LineLength));
    }
}
