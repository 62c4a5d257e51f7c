using System.Globalization;
using Tornvik.Platform.Mathematics;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Tolerances;
using Tornvik.Workflow;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Records;

/// <summary>
/// The machine card of the machine-name screen: the name being typed, the site, the running speed
/// and the coupling the tolerance table needs, and the tolerance they give. A machine the records
/// know brings its site, speed and coupling until the user sets them here. It sits beside
/// <see cref="Main"/>, after it, and reads the name from the model.
/// </summary>
public sealed class MachineCard : Component
{
    /// <summary>A machine saved without a name is kept under this one.</summary>
    public const string UnnamedMachine = "Unnamed machine";

    /// <summary>The running speeds the card steps through; 0 is "not entered".</summary>
    public static readonly int[] SpeedSteps = [0, 600, 750, 900, 1000, 1200, 1500, 1800, 3000, 3600, 6000, 7200];

    private const float SpacerStepMm = 50f;
    private const float MaxSpacerMm = 2000f;
    private const int MaxLocationLength = 80;

    // Characters of the card's tolerance line that fit the card's width; a label does not wrap by itself.
    private const int ToleranceHintLineLength = 52;

    // The muted grey of hints and captions.
    private static readonly Rgba NameHintColor = new(0.42f, 0.46f, 0.52f);

    private readonly Widgets _w;
    private Rgba? _nameInk;
    private string _location = string.Empty;
    private int _speedIndex;
    private CouplingType? _coupling;
    private float _spacerMm = 200f;
    private bool _dutyTouched;
    private string? _shownName;
    private KeyboardEntry? _locationEntry;

    /// <summary>The card's widgets, as the builder made them.</summary>
    public sealed record Widgets(
        SceneObject Card, SceneObject OkButton, Label Name, SceneObject LocationLine, Label Location,
        SceneObject SpeedDown, SceneObject SpeedUp, Label Speed,
        SceneObject ShortFlexibleChip, SceneObject ShortFlexibleCheck, SceneObject SpacerChip, SceneObject SpacerCheck,
        SceneObject SpacerRow, SceneObject SpacerShorter, SceneObject SpacerLonger, Label Spacer, Label ToleranceHint);

    /// <summary>The card over <paramref name="widgets"/>, its buttons wired.</summary>
    public MachineCard(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.OkButton, Ok);
        OnTap(widgets.LocationLine, EditLocation);
        OnTap(widgets.SpeedDown, () => StepSpeed(-1));
        OnTap(widgets.SpeedUp, () => StepSpeed(1));
        OnTap(widgets.ShortFlexibleChip, () => ChooseCoupling(CouplingType.ShortFlexible));
        OnTap(widgets.SpacerChip, () => ChooseCoupling(CouplingType.Spacer));
        OnTap(widgets.SpacerShorter, () => StepSpacer(-SpacerStepMm));
        OnTap(widgets.SpacerLonger, () => StepSpacer(SpacerStepMm));
    }

    /// <summary>The card's widgets.</summary>
    public Widgets View => _w;

    private Main? Main => GetComponent<Main>();

    private Model? Model => GetComponent<Model>();

    /// <summary>The machine as entered: the name, and the site, speed and coupling of the card.</summary>
    public MachineEntry CurrentMachine()
    {
        var name = (Model?.MachineName ?? string.Empty).Trim();
        float? speed = _speedIndex > 0 ? SpeedSteps[_speedIndex] : null;
        return new MachineEntry(name.Length == 0 ? UnnamedMachine : name, _location, speed, _coupling, _coupling == CouplingType.Spacer ? _spacerMm : null);
    }

    /// <summary>The tolerance the result screens judge by: the stored setting for the machine entered, in the unit shown.</summary>
    public AppliedTolerance CurrentTolerance() =>
        AppliedTolerance.Resolve(TolerancePreferences.getToleranceChoice(Services.Settings), CurrentMachine().Duty, Main?.orvanta?.Inch ?? false);

    /// <summary>Shows the card, written afresh.</summary>
    public void Show()
    {
        SetShown(_w.Card, true);
        _shownName = null;
        Write();
    }

    /// <summary>The machine-name screen is left: the site stops taking keys and the card goes.</summary>
    public void Hide()
    {
        _locationEntry?.Cancel();
        _locationEntry = null;
        SetShown(_w.Card, false);
    }

    /// <summary>The tolerance setting changed: the card's line says the new one while the card is up.</summary>
    public void ToleranceChanged()
    {
        if (Main?.ActiveId == DisplayScreenId.MachineName)
        {
            Write();
        }
    }

    /// <summary>Every frame, after the controller's: the site being typed, and a name that changed brings what the records know of it.</summary>
    protected override void Update()
    {
        var main = Main;
        if (main?.ActiveScreen is null)
        {
            return;
        }

        if (_locationEntry is not null)
        {
            TakeLocation(_locationEntry.Text);
            if (!_locationEntry.Active)
            {
                _locationEntry = null;
                main.ResumeNameEntry();
            }

            Write();
        }

        var model = Model;
        if (main.ActiveId == DisplayScreenId.MachineName && model is not null && !string.Equals(_shownName, model.MachineName, StringComparison.Ordinal))
        {
            _shownName = model.MachineName;
            TakeStoredDetails(model.MachineName);
            Write();
        }
    }

    // The card's OK: the name as typed, and on to the review, as Enter does.
    private void Ok()
    {
        var main = Main;
        var model = Model;
        if (main is null || model is null || main.ActiveId != DisplayScreenId.MachineName)
        {
            return;
        }

        if (main.keyboard is not null)
        {
            model.MachineName = main.keyboard.Text;
        }

        if (_locationEntry is not null)
        {
            TakeLocation(_locationEntry.Text);
        }

        model.MoveToNextScreen();
    }

    private void TakeLocation(string text) => _location = text.Length > MaxLocationLength ? text[..MaxLocationLength] : text;

    // A known machine brings its site, speed and coupling until the user sets them here.
    private void TakeStoredDetails(string name)
    {
        if (_dutyTouched || GetComponent<RecordKeeper>()?.Store is not { } store)
        {
            return;
        }

        var known = store.FindMachine(name.Trim())?.Machine;
        _location = known?.Location ?? string.Empty;
        _speedIndex = known?.SpeedRpm is { } rpm ? Math.Max(0, Array.IndexOf(SpeedSteps, (int)MathF.Round(rpm))) : 0;
        _coupling = known?.Coupling;
        _spacerMm = known?.SpacerLengthMm ?? 200f;
    }

    private void Write()
    {
        var name = Model?.MachineName ?? string.Empty;
        // The default name, still selected, is a hint in muted type: the first key replaces it.
        var hint = Main?.keyboard is { Selected: true } && _locationEntry is null;
        SetText(_w.Name, hint ? name : name + (_locationEntry is null ? "|" : string.Empty));
        _nameInk ??= _w.Name.Color;
        _w.Name.Color = hint ? NameHintColor : _nameInk.Value;
        SetText(_w.Location, _location.Length == 0 && _locationEntry is null ? "Tap to enter the site (optional)" : _location + (_locationEntry is not null ? "|" : string.Empty));
        SetText(_w.Speed, _speedIndex == 0 ? "not entered" : SpeedSteps[_speedIndex].ToString(CultureInfo.CurrentCulture) + " rpm");
        SetShown(_w.ShortFlexibleCheck, _coupling == CouplingType.ShortFlexible);
        SetShown(_w.SpacerCheck, _coupling == CouplingType.Spacer);
        SetShown(_w.SpacerRow, _coupling == CouplingType.Spacer);
        SetText(_w.Spacer, _spacerMm.ToString("0", CultureInfo.CurrentCulture) + " mm");
        SetText(_w.ToleranceHint, RecordTexts.WrapWords("Tolerance: " + CurrentTolerance().Description, ToleranceHintLineLength));
    }

    // The site line: the keys go to the site until Enter.
    private void EditLocation()
    {
        _locationEntry = Services.Keyboard.Open(_location, new KeyboardOptions(Multiline: false, Secure: false, Autocorrection: false, MaxLength: MaxLocationLength));
        Write();
    }

    private void StepSpeed(int step)
    {
        _dutyTouched = true;
        _speedIndex = Math.Clamp(_speedIndex + step, 0, SpeedSteps.Length - 1);
        Write();
    }

    // Tapping the chosen coupling again clears it.
    private void ChooseCoupling(CouplingType coupling)
    {
        _dutyTouched = true;
        _coupling = _coupling == coupling ? null : coupling;
        Write();
    }

    private void StepSpacer(float step)
    {
        _dutyTouched = true;
        _spacerMm = Math.Clamp(_spacerMm + step, SpacerStepMm, MaxSpacerMm);
        Write();
    }
}
