/*
 * Calls ResultRecordLine directly and reads its widgets: the tolerance line, the record line with
 * its colour, and the report button. NewResult starts a showing and ShowTolerance writes the
 * tolerance held for it, so the two are called in that order. The panels are built without a
 * records file, which the last test uses to check RecordKeeper as well.
 */
using Tornvik.Tolerances;
using Tornvik.Ui;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Ui;

// The lines under a result: the tolerance it is judged by, held for the whole showing, and what
// became of it in the records.
public sealed class ResultRecordLineTests
{
    [Fact]
    public void The_tolerance_line_holds_the_setting_of_the_showing_until_the_next_result()
    {
        using var panels = new RecordPanels(keepRecords: false);
        var line = panels.Line;
        TolerancePreferences.setToleranceChoice(panels.P.Settings, ToleranceChoice.Standard);

        line.NewResult();
        line.ShowTolerance();
        Assert.True(line.View.ToleranceLine.SceneObject.ActiveSelf);
        Assert.Equal("Tolerance: " + AppliedTolerance.Standard(false).Description, line.View.ToleranceLine.Text);

        // A change of the setting while the result shows does not judge it again.
        var custom = ToleranceChoice.Custom(0.05f, 0.04f);
        // The setting really changes here, yet ShowTolerance must repeat the old text; the new
        // choice counts from the next NewResult.
        TolerancePreferences.setToleranceChoice(panels.P.Settings, custom);
        line.ShowTolerance();
        Assert.Equal("Tolerance: " + AppliedTolerance.Standard(false).Description, line.View.ToleranceLine.Text);

        line.NewResult();
        line.ShowTolerance();
        Assert.Equal("Tolerance: " + AppliedTolerance.Resolve(custom, null, inch: false).Description, line.View.ToleranceLine.Text);
        // Makes sure the two descriptions differ; if they were equal, the checks above could not
        // tell a held tolerance from a new one.
        Assert.NotEqual(AppliedTolerance.Standard(false).Description, AppliedTolerance.Resolve(custom, null, inch: false).Description);
    }

    [Fact]
    public void A_result_not_recorded_says_so_in_red_and_the_next_result_starts_without_the_line_or_the_report_button()
    {
        using var panels = new RecordPanels(keepRecords: false);
        var line = panels.Line;
        var w = line.View;

        line.ShowReportButton(true);
        line.NotRecorded();
        Assert.Equal(ResultRecordLine.NotRecordedText, w.RecordLine.Text);
        Assert.Equal(Main.ScreenshotProblemColor, w.RecordLine.Color);
        Assert.True(w.RecordLine.SceneObject.ActiveSelf);

        line.Clear();
        Assert.Equal(string.Empty, w.RecordLine.Text);
        Assert.False(w.ReportButton.ActiveSelf);

        // The line was red a moment ago, so a message that is no problem must also set the colour
        // back.
        line.Say("Report saved: x.pdf", problem: false);
        Assert.NotEqual(Main.ScreenshotProblemColor, w.RecordLine.Color);
        line.ShowReportButton(true);
        line.Hide();
        Assert.False(w.RecordLine.SceneObject.ActiveSelf || w.ReportButton.ActiveSelf);
    }

    [Fact]
    public void Without_records_a_result_shown_is_not_saved_and_no_report_button_appears()
    {
        using var panels = new RecordPanels(keepRecords: false);
        // The button is asked for beforehand, so the last check does not pass merely because
        // nobody asked for it.
        panels.Line.ShowReportButton(true);

        // With no store the call must neither throw nor leave a job number behind.
        panels.Keeper.RecordResult();

        Assert.Null(panels.Keeper.Store);
        Assert.Null(panels.Keeper.SessionJobId);
        Assert.False(panels.Line.View.ReportButton.ActiveSelf);
    }
}
