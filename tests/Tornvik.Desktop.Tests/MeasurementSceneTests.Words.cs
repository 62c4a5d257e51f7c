/*
 * Runs one measurement to check its wording: the units beside the distances, live readings and
 * angles, and the progress line that counts samples. Build and EnterTheSetUp must come first,
 * since they fill the fields and leave the review open. The 9 o'clock reading is stepped frame by
 * frame here, then TakeRemainingReadings does 12 and 3 o'clock and ends on the result, where the
 * angles' units can be read.
 */
using Tornvik.Ui;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

// A unit on every number, and the spinner's words while a reading is taken.
public sealed partial class MeasurementSceneTests
{
    [Fact]
    public void The_review_the_live_readings_and_the_angles_carry_their_units_and_the_spinner_counts_the_samples()
    {
        Build(Out);
        EnterTheSetUp();
        var d = _rig.Distances;
        Assert.Equal(
            [$"{d.SensorToSensor:0} mm", $"{d.CouplingToSensor:0} mm", $"{d.SensorToFrontFoot:0} mm", $"{d.FrontToRearFoot:0} mm"],
            new[] { _main.S2MLabel!, _main.C2MLabel!, _main.M2FLabel!, _main.F2FLabel! }.Select(l => l.Text));
        Assert.Equal(("mm", "mm"), (_main.SUnitLabel!.Text, _main.MUnitLabel!.Text));

        // The first reading: the spinner's line counts the samples as they come.
        TapShown(_main.startDialReadingButton!);
        _rig.TurnShaftsTo(-90);
        Assert.True(_p.RunUntil(() => _main.SampleButton9!.ActiveSelf, 30));
        TapShown(_main.SampleButton9!);
        var seen = new List<string>();
        // The cap of 3600 frames ends a stalled reading, which then fails at the comparison below
        // instead of hanging.
        for (var frame = 0; frame < 3600 && _main.ActiveId == DisplayScreenId.Dials9oclock; frame++)
        {
            // A text is kept when it differs from the last one, so a line held over many frames
            // counts once, while a skipped or repeated sample breaks the expected 1 to 5.
            if (_main.activitySpinner!.ActiveSelf && (seen.Count == 0 || seen[^1] != _main.readingProgressLabel!.Text))
            {
                seen.Add(_main.readingProgressLabel!.Text);
            }

            _p.Step();
        }

        Assert.Equal([.. Enumerable.Range(1, 5).Select(k => Main.ReadingProgressText(1, k, 5))], seen);
        Assert.Equal("Reading 1 of 3: sample 3 of 5", Main.ReadingProgressText(1, 3, 5));

        _rig.SnapTo(Simulation.Rig.ClockPosition.Nine);
        TakeRemainingReadings();
        Assert.Equal("mm/100 mm", UnitOf("angleVertical") + _main.verticalAngleDivision!.Text);
        Assert.Equal("mm/100 mm", UnitOf("angleHorizontal") + _main.horizontalAngleDivision!.Text);
    }

    private string UnitOf(string box) => _p.Scene.Find(box + "Unit")!.GetComponent<Tornvik.Platform.Widgets.Label>()!.Text;

    private void TakeRemainingReadings()
    {
        foreach (var (screen, angle, button) in new[] { (DisplayScreenId.Dials12oclock, 0.0, _main.SampleButton12!), (DisplayScreenId.Dials3oclock, 90.0, _main.SampleButton3!) })
        {
            // Each pass needs the previous screen gone before the shafts turn.
            Assert.True(_p.RunUntil(() => _main.ActiveId == screen, 30));
            _rig.TurnShaftsTo(angle);
            Assert.True(_p.RunUntil(() => button.ActiveSelf, 30), $"no sample button on {screen}");
            TapShown(button);
            Assert.True(_p.RunUntil(() => _main.ActiveId != screen, 60));
        }

        Assert.Equal(DisplayScreenId.Result, _main.ActiveId);
    }
}
