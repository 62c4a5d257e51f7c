/*
 * Drives the history panel through its own widgets: jobs are saved into a fresh records file,
 * buttons and rows are tapped, and the texts and active flags are read back from the panel's view.
 * RecordPanels has already run the two frames after which the store is open, so Save can be called
 * at once. Save moves the test clock on before it stores, which makes the order of saving the
 * order in time. The panel is opened after the saving, by its button or by a direct call to Open.
 */
using System.Globalization;
using Tornvik.App.Tests.Records;
using Tornvik.Records;
using Tornvik.Tolerances;
using Tornvik.Ui.Records;

namespace Tornvik.App.Tests.Ui;

// The history over records saved beforehand: machines by name, a machine's jobs newest first, its
// trend placed by time, and a job opened read-only, without a measurement or a controller.
public sealed class HistoryPanelTests
{
    private static readonly MachineEntry Fan = new("Fan 2", "Roof");

    [Fact]
    public void The_history_lists_the_machines_by_name_and_the_jobs_of_the_one_chosen_newest_first()
    {
        using var panels = new RecordPanels();
        var first = panels.Save(RecordSamples.Job());
        // Half an hour after the first job, so this machine's job falls between the two of the
        // feed pump: a list that mixed the machines would show it.
        var fan = panels.Save(RecordSamples.Job(Fan), hoursLater: 0.5);
        // Its as-left result is made at scale 0.1, below both as-found results, so that the trend
        // has a clear fall to show.
        var second = panels.Save(RecordSamples.Job(scale: 0.5f), hoursLater: 30, asLeft: RecordSamples.Result(0.1f, AppliedTolerance.Standard(false)));
        var w = panels.History.View;

        panels.History.ShowButton();
        Assert.True(w.Button.ActiveSelf);
        RecordPanels.Tap(w.Button);

        Assert.True(w.Panel.ActiveSelf && w.Lists.ActiveSelf);
        Assert.False(w.Button.ActiveSelf);
        Assert.Equal(["Fan 2  (1 job)", "P-101 feed pump  (2 jobs)"], w.MachineTexts.Take(2).Select(t => t.Text));
        // The rows are a fixed set of widgets that are switched on as needed, so those past the
        // last machine must be off.
        Assert.All(w.MachineRows.Skip(2), r => Assert.False(r.ActiveSelf));
        // The first machine is chosen on opening.
        Assert.Equal(fan.Id, Assert.Single(panels.History.Jobs).Id);
        Assert.Equal("Fan 2, Roof", w.JobsTitle.Text);
        Assert.Equal("One job so far: the trend grows with the next", w.TrendEmpty.Text);

        RecordPanels.Tap(w.MachineRows[1]);
        Assert.Equal("P-101 feed pump", panels.History.Machine!.Machine.Name);
        Assert.Equal([second.Id, first.Id], panels.History.Jobs.Select(j => j.Id));
        Assert.Equal("P-101 feed pump, Hall 2, bay 4", w.JobsTitle.Text);
        // The row gives the job's local time in a fixed form, so the expected text is built with
        // the invariant culture.
        Assert.StartsWith(second.LocalTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "   as found ", w.JobTexts[0].Text, StringComparison.Ordinal);
        Assert.Contains(", as left ", w.JobTexts[0].Text, StringComparison.Ordinal);
        // Row 1 is the older job, saved without an as-left result, and must not mention one.
        Assert.DoesNotContain("as left", w.JobTexts[1].Text, StringComparison.Ordinal);
        Assert.True(w.JobRows[1].ActiveSelf);
        Assert.False(w.JobRows[2].ActiveSelf);

        // Oldest on the left edge, newest on the right; the newer job's last result is its small as-left one.
        var offsets = w.TrendOffset.Points;
        Assert.Equal(2, offsets.Count);
        Assert.Equal(0f, offsets[0].X);
        // With two jobs the time scale runs from one to the other, so the newer point lies exactly
        // at the graph's full width.
        Assert.Equal(w.TrendOffset.Width, offsets[1].X, 3);
        Assert.True(offsets[1].Y < offsets[0].Y);
        Assert.Equal(string.Empty, w.TrendEmpty.Text);
    }

    [Fact]
    public void The_search_line_narrows_the_machines_by_name_or_site_as_typed_and_jobs_from_other_computers_say_who_measured()
    {
        using var panels = new RecordPanels();
        panels.Save(RecordSamples.Job());
        panels.Save(RecordSamples.Job(Fan) with { Technician = "B. Smith", Computer = "LAPTOP-7" });
        panels.Save(RecordSamples.Job(new MachineEntry("100% fan_b", "Hall 9")));
        // The search is a separate component on the same object as the history panel, with a view
        // of its own.
        var search = panels.History.GetComponent<HistorySearch>()!;
        panels.History.ShowButton();
        RecordPanels.Tap(panels.History.View.Button);
        // The tap gives the line the keyboard; the loop below relies on Keyboard.Current being
        // set.
        RecordPanels.Tap(search.View.Line);

        foreach (var (typed, expected) in new[]
        {
            ("FAN", new[] { "100% fan_b", "Fan 2" }),
            ("roof", ["Fan 2"]),
            ("hall", ["100% fan_b", "P-101 feed pump"]),
            // LIKE's own marks are searched as text.
            ("0%", ["100% fan_b"]),
            ("n_b", ["100% fan_b"]),
            ("nothing like it", []),
            ("", ["100% fan_b", "Fan 2", "P-101 feed pump"]),
        })
        {
            // The text typed for the last case is still in the line, so it is taken out letter by
            // letter before the next case.
            while (panels.P.Keyboard.Current!.Text.Length > 0)
            {
                panels.P.Keyboard.Backspace();
            }

            foreach (var c in typed)
            {
                panels.P.Keyboard.Type(c);
            }

            // The list is read after a frame has run with the new text.
            panels.P.Step();
            var shown = panels.History.View.MachineRows.Count(r => r.ActiveSelf);
            // A row reads "Fan 2  (1 job)"; cutting at the two spaces and bracket leaves the name.
            // Counting the active rows first keeps texts left in hidden rows out of the
            // comparison.
            Assert.Equal(expected, panels.History.View.MachineTexts.Take(shown).Select(t => t.Text[..t.Text.IndexOf("  (", StringComparison.Ordinal)]));
        }

        // The last case emptied the search, so the three machines are listed again: row 1 is Fan
        // 2, row 2 the feed pump.
        RecordPanels.Tap(panels.History.View.MachineRows[1]);
        Assert.EndsWith("   by B. Smith (LAPTOP-7)", panels.History.View.JobTexts[0].Text, StringComparison.Ordinal);
        RecordPanels.Tap(panels.History.View.MachineRows[2]);
        Assert.DoesNotContain(" by ", panels.History.View.JobTexts[0].Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_job_opens_read_only_in_place_of_the_lists_and_back_returns_to_them()
    {
        using var panels = new RecordPanels();
        var job = panels.Save(RecordSamples.Job());
        var w = panels.History.View;
        panels.History.Open();

        RecordPanels.Tap(w.JobRows[0]);
        Assert.Equal(job.Id, panels.History.OpenJob!.Id);
        Assert.False(w.Lists.ActiveSelf);
        Assert.True(w.Job.View.ActiveSelf);
        Assert.StartsWith("As found\nVertical angle", w.Job.AsFound.Text, StringComparison.Ordinal);
        // No report writer: no report button.
        Assert.False(w.Job.ReportButton.ActiveSelf);

        RecordPanels.Tap(w.Job.BackButton);
        Assert.Null(panels.History.OpenJob);
        Assert.True(w.Lists.ActiveSelf);
        Assert.False(w.Job.View.ActiveSelf);

        RecordPanels.Tap(w.CloseButton);
        Assert.False(w.Panel.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_machine_in_the_records_there_is_no_history_to_open(bool keepRecords)
    {
        // False gives the keeper no path and so no store; true gives an open store with nothing in
        // it.
        using var panels = new RecordPanels(keepRecords);
        var w = panels.History.View;

        panels.History.ShowButton();
        panels.History.Open();

        Assert.False(w.Button.ActiveSelf);
        // The button stays hidden in both cases, but a direct Open still shows the panel when
        // there is a store, with its rows off. Without a store it does nothing.
        Assert.Equal(keepRecords, w.Panel.ActiveSelf);
        Assert.Empty(panels.History.Jobs);
        Assert.All(w.MachineRows, r => Assert.False(r.ActiveSelf));
    }
}
