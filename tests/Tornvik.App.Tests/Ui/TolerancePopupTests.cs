using Tornvik.TestSupport;
using Tornvik.Tolerances;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Ui;

// The tolerance pop-up on its own: each line stores its choice and marks it, and the custom
// steppers move their own value in hundredths, within the limits.
public sealed class TolerancePopupTests
{
    [Fact]
    public void Each_line_stores_its_choice_and_each_stepper_moves_its_own_value()
    {
        using var culture = new CultureScope("en-GB");
        using var panels = new RecordPanels(keepRecords: false);
        var popup = panels.Popup;
        var w = popup.View;
        ToleranceChoice Stored() => TolerancePreferences.getToleranceChoice(panels.P.Settings);

        popup.Open();
        Assert.True(w.Panel.ActiveSelf);
        Assert.Equal("Tap to enter your name", w.Technician.Text);

        RecordPanels.Tap(w.TableLine);
        Assert.Equal(ToleranceMode.MachineTable, Stored().Mode);
        Assert.True(w.TableCheck.ActiveSelf);
        Assert.False(w.StandardCheck.ActiveSelf || w.CustomCheck.ActiveSelf || w.CustomRows.ActiveSelf);

        RecordPanels.Tap(w.CustomLine);
        Assert.True(w.CustomCheck.ActiveSelf && w.CustomRows.ActiveSelf);
        Assert.False(w.TableCheck.ActiveSelf);
        Assert.Equal(("0.10 mm", "0.08 mm/100 mm"), (w.Offset.Text, w.Angle.Text));

        RecordPanels.Tap(w.OffsetUp);
        RecordPanels.Tap(w.AngleDown);
        Assert.Equal(("0.11 mm", "0.07 mm/100 mm"), (w.Offset.Text, w.Angle.Text));
        Assert.Equal((0.11f, 0.07f), (Stored().CustomOffsetMm, Stored().CustomAnglePer100));
        RecordPanels.Tap(w.AngleUp);
        Assert.Equal("0.08 mm/100 mm", w.Angle.Text);
        for (var i = 0; i < 15; i++)
        {
            RecordPanels.Tap(w.OffsetDown);
        }

        Assert.Equal("0.01 mm", w.Offset.Text);

        // Back to the standard class and out again: the custom values are kept for the next time.
        RecordPanels.Tap(w.StandardLine);
        Assert.Equal(ToleranceMode.Standard, Stored().Mode);
        Assert.False(w.CustomRows.ActiveSelf);
        RecordPanels.Tap(w.CustomLine);
        Assert.Equal("0.01 mm", w.Offset.Text);

        RecordPanels.Tap(w.CloseButton);
        Assert.False(w.Panel.ActiveSelf);
    }
}
