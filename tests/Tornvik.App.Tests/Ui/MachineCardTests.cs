/*
 * Taps through the machine card and checks, after the taps, both the texts shown and what
 * CurrentMachine and CurrentTolerance return. The steps build on one another: speed, then the
 * spacer coupling and its length, then the change of coupling.
 */
using Tornvik.Records;
using Tornvik.TestSupport;
using Tornvik.Tolerances;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Ui;

// The machine card's duty on its own: the speed steps, the coupling chips and the spacer give the
// machine entered and the tolerance its table row gives.
public sealed class MachineCardTests
{
    [Fact]
    public void The_duty_entered_on_the_card_is_the_machines_and_picks_the_tolerance_row()
    {
        using var culture = new CultureScope("en-GB");
        using var panels = new RecordPanels(keepRecords: false);
        // The duty affects the tolerance through the machine table, so that choice must be set
        // before the card is read.
        TolerancePreferences.setToleranceChoice(panels.P.Settings, ToleranceChoice.MachineTable);
        var card = panels.Card;
        var w = card.View;

        card.Show();
        Assert.True(w.Card.ActiveSelf);
        Assert.Equal("not entered", w.Speed.Text);
        Assert.Equal(new MachineEntry(MachineCard.UnnamedMachine), card.CurrentMachine());

        // Six steps up and one down also show that the down button undoes a step.
        for (var i = 0; i < 6; i++)
        {
            RecordPanels.Tap(w.SpeedUp);
        }

        RecordPanels.Tap(w.SpeedDown);
        Assert.Equal("1200 rpm", w.Speed.Text);
        RecordPanels.Tap(w.SpacerChip);
        Assert.True(w.SpacerCheck.ActiveSelf && w.SpacerRow.ActiveSelf);
        RecordPanels.Tap(w.SpacerLonger);
        RecordPanels.Tap(w.SpacerLonger);
        RecordPanels.Tap(w.SpacerShorter);
        Assert.Equal("250 mm", w.Spacer.Text);
        Assert.Equal(new MachineEntry(MachineCard.UnnamedMachine, "", 1200f, CouplingType.Spacer, 250f), card.CurrentMachine());

        var row = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, new MachineDuty(1200f, CouplingType.Spacer, 250f), inch: false);
        Assert.Equal(row.Description, card.CurrentTolerance().Description);
        // The hint is broken into lines to fit the card, so its line breaks are turned back into
        // spaces before comparing.
        Assert.Equal("Tolerance: " + row.Description, w.ToleranceHint.Text.ReplaceLineEndings(" "));

        // The chosen chip again clears the coupling; the other one takes its place.
        RecordPanels.Tap(w.SpacerChip);
        Assert.Null(card.CurrentMachine().Coupling);
        Assert.False(w.SpacerRow.ActiveSelf);
        RecordPanels.Tap(w.ShortFlexibleChip);
        Assert.True(w.ShortFlexibleCheck.ActiveSelf);
        Assert.Equal(CouplingType.ShortFlexible, card.CurrentMachine().Coupling);
        // The spacer length goes with the spacer coupling: the 250 mm entered before must not stay
        // with a short flexible one.
        Assert.Null(card.CurrentMachine().SpacerLengthMm);

        card.Hide();
        Assert.False(w.Card.ActiveSelf);
    }
}
