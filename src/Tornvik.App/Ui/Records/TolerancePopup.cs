using System.Globalization;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Services;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Tolerances;
using static Tornvik.Ui.Records.PanelTools;

namespace Tornvik.Ui.Records;

/// <summary>
/// The tolerance and records pop-up of the settings drawer: the tolerance the results are judged
/// by (the standard class, the machine table, or custom values) and the technician saved with
/// each job. It sits beside <see cref="Main"/>, after it.
/// </summary>
public sealed class TolerancePopup : Component
{
    private const float CustomStep = 0.01f;
    private const float MaxCustomTolerance = 1f;

    private readonly Widgets _w;
    private KeyboardEntry? _technicianEntry;

    /// <summary>The pop-up's widgets, as the builder made them.</summary>
    public sealed record Widgets(
        SceneObject Panel, SceneObject CloseButton,
        SceneObject StandardLine, SceneObject StandardCheck, SceneObject TableLine, SceneObject TableCheck,
        SceneObject CustomLine, SceneObject CustomCheck, SceneObject CustomRows,
        SceneObject OffsetDown, SceneObject OffsetUp, Label Offset, SceneObject AngleDown, SceneObject AngleUp, Label Angle,
        SceneObject TechnicianLine, Label Technician);

    /// <summary>The pop-up over <paramref name="widgets"/>, its buttons wired.</summary>
    public TolerancePopup(Widgets widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _w = widgets;
        OnTap(widgets.CloseButton, Close);
        OnTap(widgets.StandardLine, () => Store(ToleranceChoice.Standard));
        OnTap(widgets.TableLine, () => Store(ToleranceChoice.MachineTable));
        // Custom values start from the last ones stored, else from the fixed class's.
        OnTap(widgets.CustomLine, () =>
        {
            var (o, a) = CustomValues();
            Store(ToleranceChoice.Custom(o, a));
        });
        OnTap(widgets.OffsetDown, () => StepCustom(-CustomStep, 0f));
        OnTap(widgets.OffsetUp, () => StepCustom(CustomStep, 0f));
        OnTap(widgets.AngleDown, () => StepCustom(0f, -CustomStep));
        OnTap(widgets.AngleUp, () => StepCustom(0f, CustomStep));
        OnTap(widgets.TechnicianLine, EditTechnician);
    }

    /// <summary>The pop-up's widgets.</summary>
    public Widgets View => _w;

    /// <summary>The drawer's line: opens the pop-up with the tolerance choice and the technician.</summary>
    public void Open()
    {
        SetShown(_w.Panel, true);
        Write();
    }

    /// <summary>Every frame, after the controller's: the technician's name being typed.</summary>
    protected override void Update()
    {
        if (_technicianEntry is null || GetComponent<Main>()?.ActiveScreen is null)
        {
            return;
        }

        SetText(_w.Technician, _technicianEntry.Text + (_technicianEntry.Active ? "|" : string.Empty));
        if (!_technicianEntry.Active)
        {
            FinishTechnicianEntry();
        }
    }

    // The close button; a technician's name being typed is kept.
    private void Close()
    {
        _technicianEntry?.Submit();
        if (_technicianEntry is not null)
        {
            FinishTechnicianEntry();
        }

        SetShown(_w.Panel, false);
    }

    // The technician line: the keys go to the name until Enter.
    private void EditTechnician()
    {
        _technicianEntry = Services.Keyboard.Open(RecordPreferences.getTechnician(Services.Settings), new KeyboardOptions(Multiline: false, Secure: false, Autocorrection: false, MaxLength: RecordPreferences.MaxTechnicianLength));
        Write();
    }

    private void FinishTechnicianEntry()
    {
        var entry = _technicianEntry!;
        _technicianEntry = null;
        if (entry.Done)
        {
            RecordPreferences.setTechnician(Services.Settings, entry.Text);
        }

        Write();
        GetComponent<Main>()?.ResumeNameEntry();
    }

    private (float Offset, float Angle) CustomValues()
    {
        var s = Services.Settings;
        var o = Read(TolerancePreferences.KEY_TOLERANCE_CUSTOM_OFFSET);
        var a = Read(TolerancePreferences.KEY_TOLERANCE_CUSTOM_ANGLE);
        return ToleranceChoice.IsValidCustom(o, a) ? (o, a) : (0.1f, 0.08f);

        float Read(string key) =>
            float.TryParse(s.GetString(key, string.Empty), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN;
    }

    private void StepCustom(float offset, float angle)
    {
        var (o, a) = CustomValues();
        // Whole hundredths, so that repeated steps do not gather float error.
        o = Math.Clamp(MathF.Round((o + offset) * 100f) / 100f, CustomStep, MaxCustomTolerance);
        a = Math.Clamp(MathF.Round((a + angle) * 100f) / 100f, CustomStep, MaxCustomTolerance);
        Store(ToleranceChoice.Custom(o, a));
    }

    private void Store(ToleranceChoice choice)
    {
        TolerancePreferences.setToleranceChoice(Services.Settings, choice);
        Write();
        GetComponent<MachineCard>()?.ToleranceChanged();
    }

    private void Write()
    {
        var choice = TolerancePreferences.getToleranceChoice(Services.Settings);
        SetShown(_w.StandardCheck, choice.Mode == ToleranceMode.Standard);
        SetShown(_w.TableCheck, choice.Mode == ToleranceMode.MachineTable);
        SetShown(_w.CustomCheck, choice.Mode == ToleranceMode.Custom);
        SetShown(_w.CustomRows, choice.Mode == ToleranceMode.Custom);
        var (o, a) = CustomValues();
        var c = CultureInfo.CurrentCulture;
        SetText(_w.Offset, string.Create(c, $"{o:0.00} mm"));
        SetText(_w.Angle, string.Create(c, $"{a:0.00} mm/100 mm"));
        if (_technicianEntry is null)
        {
            var t = RecordPreferences.getTechnician(Services.Settings);
            SetText(_w.Technician, t.Length == 0 ? "Tap to enter your name" : t);
        }
    }
}
