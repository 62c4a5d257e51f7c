/*
 * Plays whole measurements through the built scene and then compares three views of the same
 * result: what the screen shows, what the engine computed and what the record store holds. A test
 * calls Build first, which fills the fields for the program, the engine and the simulated rig;
 * EnterTheSetUp then goes through the distances and the machine card, and TakeReadings leads to
 * the result. RecordKeeper's store is the live one the program writes to, so tests read jobs back
 * from it or make its saves fail. All runs of one test share one records file in a temporary
 * folder, which lets a test prepare or damage the file before the program opens it.
 */
using System.Globalization;
using Tornvik.Desktop.ProgramWindow;
using Tornvik.Engine;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Scenes;
using Tornvik.Platform.Widgets;
using Tornvik.Records;
using Tornvik.Simulation.Rig;
using Tornvik.TestSupport;
using Tornvik.Tolerances;
using Tornvik.Ui;
using Tornvik.Ui.Records;
using Tornvik.Workflow;

namespace Tornvik.Desktop.Tests;

/// <summary>
/// The machine records in the program, headless through the real scene, Main, Model and Orvanta on
/// the simulated kit with a fake clock: the tolerance chosen classes the result, a result is saved
/// as a job and a second one after correcting as its as-left result, and the history lists them.
/// </summary>
[Collection(StaticLinkCollection.Name)]
public sealed class RecordsSceneTests : IDisposable
{
    // True misalignment: vertical offset 0.08 mm, angle 0.07 mm/100 mm; horizontal 0.04 mm, 0.01 mm/100 mm.
    private const string Within = ProgramDriver.Within;

    // Vertical offset 0.31 mm, angle 0.12; horizontal -0.26 mm, -0.09.
    private const string Out = ProgramDriver.Out;

    /// <summary>
    /// Exists before Build is called, so its platform's clock, log and settings can already be used
    /// to prepare records.
    /// </summary>
    private readonly ProgramDriver _drive = new();
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the random part gives each
    /// case its own folder and no records leak from one to another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tornvik-records-scene-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// This and the next two fields stay null until Build copies them from the driver; a test that
    /// touches them earlier fails with a null reference.
    /// </summary>
    private Main _main = null!;
    private Orvanta _engine = null!;
    private MachineRig _rig = null!;

    private string RecordsPath => Path.Combine(_folder, RecordStore.FileName);

    private TestPlatform _p => _drive.Platform;

    /// <summary>
    /// xUnit calls this after each test, passed or failed. The folder is handed over only here,
    /// because a test may finish one program and start another on the same records.
    /// </summary>
    public void Dispose() => _drive.Finish(_folder);

    /// <summary>
    /// Each value stands for a tolerance preference together with the steps on the machine card
    /// that go with it. It is public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Setting
    {
        Standard,
        ShortFlexible3000,
        Spacer3000With400,
        Custom005,
    }

    /// <summary>
    /// The size of a number is the class and its sign the direction of the error. In the short
    /// flexible row the vertical angle 0.07 is over 0.04 and the offset 0.08 over 0.06, so both are
    /// 3; horizontally 0.01 is within 0.03, giving 1, and 0.04 lies between 0.03 and 0.06, giving
    /// 2. With the 400 mm spacer the offsets are divided by four hundreds: 0.31 / 4 = 0.0775 gives
    /// 3, and -0.26 / 4 = -0.065 gives -2. Custom doubles 0.05 to 0.10, so 0.07 and 0.08 are class
    /// 2.
    /// </summary>
    public static TheoryData<string, Setting, int[], string> Tolerances => new()
    {
        // The classes (vertical angle, vertical offset, horizontal angle, horizontal offset) worked
        // out by hand from the published rows and the rig's true values.
        { Within, Setting.Standard, [1, 1, 1, 1], "Standard tolerance" },
        // 3000 rpm, short flexible, mm: offset 0.03 / 0.06, angle 0.03 / 0.04 (excellent / acceptable).
        { Within, Setting.ShortFlexible3000, [3, 3, 1, 2], "3000 rpm row" },
        // Spacer 400 mm at 3000 rpm: 0.04 / 0.07 per 100 mm; offsets 0.0775 and -0.065 per 100 mm.
        { Out, Setting.Spacer3000With400, [3, 3, -3, -2], "400 mm spacer" },
        // Custom 0.05 mm and 0.05 mm/100 mm, doubled for class 2.
        { Within, Setting.Custom005, [2, 2, 1, 1], "Custom tolerance: offset 0.05 mm" },
    };

    [Theory]
    [MemberData(nameof(Tolerances))]
    public void The_result_screen_colours_its_values_by_the_tolerance_chosen_and_says_which(string scenario, Setting setting, int[] expected, string said)
    {
        Build(scenario);
        // The preference is written straight to the settings, before any reading is taken, so that
        // the result is classed by it. Both machine rows use the table mode; which row applies
        // follows from the speed and coupling entered below.
        if (setting == Setting.Custom005)
        {
            TolerancePreferences.setToleranceChoice(_p.Settings, ToleranceChoice.Custom(0.05f, 0.05f));
        }
        else if (setting != Setting.Standard)
        {
            TolerancePreferences.setToleranceChoice(_p.Settings, ToleranceChoice.MachineTable);
        }

        // The callback runs while the machine card is open, the only time its speed and coupling
        // controls can be tapped here.
        EnterTheSetUp("Pump 7", () =>
        {
            switch (setting)
            {
                case Setting.ShortFlexible3000:
                    StepSpeedTo(3000);
                    TapShown("Short Flexible Chip");
                    break;
                case Setting.Spacer3000With400:
                    StepSpeedTo(3000);
                    TapShown("Spacer Chip");
                    // 200 mm to start with, 50 mm a step.
                    for (var i = 0; i < 4; i++)
                    {
                        TapShown("Spacer Length Up");
                    }

                    // 200 + 4 × 50 = 400; checked here so that a missed tap shows as a wrong
                    // length and not later as a wrong class.
                    Assert.Equal("400 mm", _main.GetComponent<MachineCard>()!.View.Spacer.Text);
                    break;
            }
        });
        TakeReadings();

        AssertSlot(_main.angleVertical, _main.angleVerticalIcon, expected[0], "angleVertical");
        AssertSlot(_main.offsetVertical, _main.offsetVerticalIcon, expected[1], "offsetVertical");
        AssertSlot(_main.angleHorizontal, _main.angleHorizontalIcon, expected[2], "angleHorizontal");
        AssertSlot(_main.offsetHorizontal, _main.offsetHorizontalIcon, expected[3], "offsetHorizontal");
        Assert.True(_main.GetComponent<ResultRecordLine>()!.View.ToleranceLine.SceneObject.ActiveInHierarchy);
        Assert.Contains(said, _main.GetComponent<ResultRecordLine>()!.View.ToleranceLine.Text, StringComparison.Ordinal);
        if (setting == Setting.Standard)
        {
            // The default is the engine's own classes, exactly.
            Assert.Equal(
                expected,
                new[] { _engine.getVertAngTol(), _engine.getVertOffsTol(), _engine.getHoriAngTol(), _engine.getHoriOffsTol() });
        }

        // The job keeps the classes shown and the tolerance's text.
        var job = _main.GetComponent<RecordKeeper>()!.Store!.ReadJob(_main.GetComponent<RecordKeeper>()!.SessionJobId!.Value)!;
        // Read back from the store by the id of the session's job, so this checks what was written
        // and not what the screen still holds.
        var c = job.AsFound.Classes;
        Assert.Equal(expected, new[] { c.VerticalAngle, c.VerticalOffset, c.HorizontalAngle, c.HorizontalOffset });
        Assert.Equal(_main.GetComponent<ResultRecordLine>()!.View.ToleranceLine.Text, "Tolerance: " + job.Tolerance.Description);
    }

    /// <summary>
    /// Follows one job through its life: measured out of tolerance, corrected on the rig, measured
    /// again, then looked up in the history and exported. The order matters, since the second
    /// measurement must join the job the first one made.
    /// </summary>
    [Fact]
    public void A_result_is_saved_as_a_job_and_the_one_after_correcting_as_its_as_left_result_and_the_history_shows_both()
    {
        Build(Out);
        RecordPreferences.setTechnician(_p.Settings, "A. Fitter");
        EnterTheSetUp("Pump 7", () =>
        {
            StepSpeedTo(1500);
            TapShown("Short Flexible Chip");
        });
        TakeReadings();
        var records = _main.GetComponent<RecordKeeper>()!.Store!;
        var machines = records.ListMachines();
        var machine = Assert.Single(machines);
        Assert.Equal(new MachineEntry("Pump 7", string.Empty, 1500f, CouplingType.ShortFlexible), machine.Machine);
        var job = Assert.Single(records.ListJobs(machine.Id));
        Assert.Equal(("A. Fitter", "K7Q2", false), (job.Technician, job.KitPairCode, job.Inch));
        Assert.Equal(420f, job.Distances.S2M);
        Assert.Equal(_engine.getVOResult(), job.AsFound.VerticalOffset);
        Assert.Null(job.AsLeft);
        // NaN marks a soft foot that was not measured; it has to be tested with IsNaN, because NaN
        // is not equal to itself under the == operator.
        Assert.True(float.IsNaN(job.SoftFoot.Foot1));
        // The job holds the shim after rounding, not the raw foot value, so the expected value
        // goes through the same rounding.
        Assert.Equal(Orvanta.roundToShim(_engine.getF1V(), false), job.Shims.FrontMm);

        // Correct: the shims the screen suggests, the sideways move, then measure again from the review.
        _rig.ApplySuggestedShims(job.Shims.FrontMm, job.Shims.FrontArrow, job.Shims.RearMm, job.Shims.RearArrow);
        // Moves each foot by the opposite of its true error, which brings the horizontal error to
        // zero. The vertical correction above uses the rounded shims instead, so a small remainder
        // may stay there.
        _rig.MoveFeetSideways(-_rig.TrueFootValues.FrontHorizontal, -_rig.TrueFootValues.RearHorizontal);
        TapShown(_main.returnToReviewButtonResult!.Name);
        // Each test that measures again from the review puts the rig back at nine first, before
        // the next set of readings.
        _rig.SnapTo(ClockPosition.Nine);
        TakeReadings();
        // Still a single job: the second measurement filled AsLeft and did not start a job of its
        // own.
        job = Assert.Single(records.ListJobs(machine.Id));
        var left = Assert.IsType<AlignmentResult>(job.AsLeft);
        Assert.Equal(_engine.getVOResult(), left.VerticalOffset);
        // The absolute value is taken because what is left after shimming may point either way;
        // only the class matters.
        Assert.Equal(1, Math.Abs(left.Classes.VerticalOffset));
        // The as-found value must survive the second save, so it is compared with the rig's
        // starting offset and not with the engine, which by now holds the newer result.
        Assert.Equal(0.31f, job.AsFound.VerticalOffset, 0.01f);

        // The history from the start menu: the machine, its job, the trend, the job read-only, the report.
        _main.ReturnToStart();
        _p.Step();
        TapShown(_main.GetComponent<HistoryPanel>()!.View.Button.Name);
        Assert.True(_main.GetComponent<HistoryPanel>()!.View.Panel.ActiveInHierarchy);
        Assert.False(_main.startMenuPanel!.ActiveInHierarchy);
        Assert.Equal("Pump 7  (1 job)", _main.GetComponent<HistoryPanel>()!.View.MachineTexts[0].Text);
        Assert.False(_main.GetComponent<HistoryPanel>()!.View.MachineRows[1].ActiveSelf);
        // The word is derived from the stored verdict, so the expected row does not depend on how
        // well the rounded shims happen to fit.
        var leftWord = ToleranceWords.ClassWord(ToleranceKind.Standard, (int)left.Classes.Verdict);
        Assert.Equal(job.LocalTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture) + "   as found out of tolerance, as left " + leftWord, _main.GetComponent<HistoryPanel>()!.View.JobTexts[0].Text);
        Assert.Single(_main.GetComponent<HistoryPanel>()!.View.TrendOffset.Points);
        TapShown("History Job 0");
        Assert.True(_main.GetComponent<HistoryPanel>()!.View.Job.View.ActiveInHierarchy);
        Assert.Contains("out of tolerance", _main.GetComponent<HistoryPanel>()!.View.Job.AsFound.Text, StringComparison.Ordinal);
        Assert.StartsWith("As left\nVertical angle", _main.GetComponent<HistoryPanel>()!.View.Job.AsLeft.Text, StringComparison.Ordinal);
        Assert.Contains("technician A. Fitter", _main.GetComponent<HistoryPanel>()!.View.Job.Details.Text, StringComparison.Ordinal);
        TapShown("jobReportButton");
        Assert.StartsWith(RecordKeeper.ReportSavedText, _main.GetComponent<HistoryPanel>()!.View.Job.ReportLine.Text, StringComparison.Ordinal);
        // The line is the fixed text followed directly by the path, so cutting off the prefix
        // leaves the file name to open.
        var pdf = _main.GetComponent<HistoryPanel>()!.View.Job.ReportLine.Text[RecordKeeper.ReportSavedText.Length..];
        Assert.Equal(Path.Combine(_folder, "reports"), Path.GetDirectoryName(pdf));
        // A PDF file begins with these four characters; this shows that a document was written,
        // not what it contains.
        Assert.Equal("%PDF", System.Text.Encoding.ASCII.GetString(File.ReadAllBytes(pdf), 0, 4));
        TapShown("Close History");
        Assert.True(_main.startMenuPanel.ActiveInHierarchy && _main.yellowTapeMeasure!.ActiveInHierarchy);
    }

    /// <summary>
    /// Uses two programs one after the other on the same records file: the first saves a job with a
    /// target, the second must find it by the machine's name alone.
    /// </summary>
    [Fact]
    public void A_machines_cold_target_comes_back_from_its_latest_job_and_another_machine_starts_without()
    {
        Build(Out);
        EnterTheSetUp("Pump 7", () =>
        {
            var card = _main.GetComponent<Ui.Corrections.TargetCard>()!;
            card.Choose(Ui.Corrections.TargetCard.Mode.Direct);
            // Offset and angle are typed as one text, the angle per 100 mm. It is stored as a
            // plain slope, so -0.04 / 100 becomes the -0.0004 expected below.
            card.Type(1, "0.15 -0.04");
        });
        TakeReadings();
        var saved = _main.GetComponent<RecordKeeper>()!.Store!.LatestJob("Pump 7")!.Corrections!;
        Assert.Equal((0.15f, -0.0004f, "entered"), (saved.TargetVerticalOffset, saved.TargetVerticalAngle, saved.TargetSource));
        // Ends the first program without passing the folder, because the next one still needs the
        // records in it. Dispose calls Finish again later, so Finish must bear a second call.
        _drive.Finish();

        // The next run on the same records: the name typed brings the target; another name clears it.
        var next = new ProgramDriver();
        try
        {
            next.Build(Out, s => ProgramScene.Build(next.Platform.Scene, s, recordsPath: RecordsPath));
            (double? Offset, string? Source) seen = default;
            next.EnterTheSetUp(onMachineName: () =>
            {
                // Replaces the whole entry: deletes until the text is empty, types the new name,
                // then steps once so that the program reacts to it before the checks.
                void Name(string name)
                {
                    while (next.Platform.Keyboard.Current!.Text.Length > 0)
                    {
                        next.Platform.Keyboard.Backspace();
                    }

                    next.TypeKeys(name);
                    next.Platform.Step();
                }

                Name("Pump 7");
                // Kept in a variable and compared once the set-up is done. Rounding to six
                // decimals takes off what single precision adds, for example 0.15000000596 becomes
                // 0.15.
                seen = (next.Main.corrections.Target?.VerticalOffset is { } o ? Math.Round(o, 6) : null, next.Main.corrections.Target?.Source);
                Assert.Contains("+0.15 mm", next.Main.GetComponent<Ui.Corrections.TargetCard>()!.ResultText, StringComparison.Ordinal);
                Name("Fan 2");
                Assert.Null(next.Main.corrections.Target);
                // The set-up has to end under the first machine's name, because the check after it
                // expects the target to be still there once the card is closed.
                Name("Pump 7");
            });
            Assert.Equal((0.15, "entered"), seen);
            Assert.Equal(0.15, next.Main.corrections.Target!.VerticalOffset, 6);
        }
        finally
        {
            next.Finish();
        }
    }

    /// <summary>
    /// Covers two things: a new machine name after a return to the start opens a new job, and trend
    /// points are placed by time across the plot.
    /// </summary>
    [Fact]
    public void A_second_machine_starts_its_own_job_and_the_trend_follows_the_jobs_in_time()
    {
        Build(Within);
        EnterTheSetUp("Pump 7");
        TakeReadings();
        var first = _main.GetComponent<RecordKeeper>()!.SessionJobId;
        // The start screen shows the history button only once there are records.
        Assert.False(_main.GetComponent<HistoryPanel>()!.View.Button.ActiveSelf);
        TapShown(_main.returnToReviewButtonResult!.Name);
        _main.ReturnToStart();
        EnterTheSetUp("Fan 2");
        TakeReadings();
        Assert.NotEqual(first, _main.GetComponent<RecordKeeper>()!.SessionJobId);
        // Sorted by ordinal comparison here, so the check does not rely on the order in which the
        // store lists machines.
        Assert.Equal(["Fan 2", "Pump 7"], _main.GetComponent<RecordKeeper>()!.Store!.ListMachines().Select(m => m.Machine.Name).Order(StringComparer.Ordinal));

        var jobs = _main.GetComponent<RecordKeeper>()!.Store!.ListJobs(_main.GetComponent<RecordKeeper>()!.Store!.FindMachine("Pump 7")!.Id);
        // The second job is a copy of the first, two days later and with an offset of 0.3, so the
        // time span fills the width: X is 0 and 380. Heights are value / top × 170; with a top of
        // 0.5 the second offset lies at 0.3 / 0.5 × 170 = 102.
        var (offsets, angles, top) = HistoryPanel.TrendPoints([.. jobs, jobs[0] with { Id = 99, UtcTime = jobs[0].UtcTime.AddDays(2), AsFound = jobs[0].AsFound with { VerticalOffset = 0.3f } }], 380, 170);
        Assert.Equal(0.5f, top);
        Assert.Equal([0f, 380f], offsets.Select(p => p.X));
        Assert.Equal(0.3f / 0.5f * 170f, offsets[1].Y, 0.01f);
        Assert.Equal(2, angles.Length);
    }

    [Fact]
    public void The_start_screen_offers_the_history_when_the_records_hold_a_machine()
    {
        var opening = RecordStore.Open(RecordsPath, _p.Time, _p.Log);
        // The store is closed by the end of this block, before Build opens the same file for the
        // program.
        using (var store = opening.Store!)
        {
            // The values are all zero and the classes 1, since only the presence of a job matters
            // for the button and the machine's row.
            var result = new AlignmentResult(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, new ToleranceClasses(1, 1, 1, 1));
            Assert.NotNull(store.SaveJob(new JobDraft(new MachineEntry("Pump 7"), "", "K7Q2", new MachineDistances(400, 100, 150, 300), false, ToleranceRecord.From(AppliedTolerance.Standard(false)), result, SoftFootValues.NotMeasured, default)));
        }

        Build(Within);
        _p.Step();
        Assert.True(_main.GetComponent<HistoryPanel>()!.View.Button.ActiveInHierarchy);
        TapShown("historyButton");
        Assert.Equal("Pump 7  (1 job)", _main.GetComponent<HistoryPanel>()!.View.MachineTexts[0].Text);
    }

    [Fact]
    public void A_damaged_records_file_is_told_once_and_set_aside_and_the_program_goes_on()
    {
        Directory.CreateDirectory(_folder);
        // Plain text in place of a database makes opening the file fail when the program is built,
        // so the notice must be up straight after Build.
        File.WriteAllText(RecordsPath, "this is not a database, it is a shopping list");
        Build(Within);
        Assert.True(_main.noticeCard!.ActiveSelf);
        Assert.Contains("kept aside", _main.noticeLabel!.Text.ReplaceLineEndings(" "), StringComparison.Ordinal);
        TapShown("Records Notice OK");
        Assert.False(_main.noticeCard.ActiveSelf);
        // Two more seconds of running show that the notice, once dismissed, does not come back by
        // itself.
        _p.RunFor(2);
        Assert.False(_main.noticeCard.ActiveSelf);
        Assert.NotNull(_main.GetComponent<RecordKeeper>()!.Store!);
        // Exactly one file with the added suffix: the damaged content is kept under a new name
        // while a working store takes its place.
        Assert.Single(Directory.GetFiles(_folder, RecordStore.FileName + ".bad-*"));
    }

    [Fact]
    public void A_save_the_records_refuse_is_told_once_in_words_with_what_to_do_and_the_technical_text_stays_in_the_log()
    {
        Build(Within);
        // The records' own error for a folder made read-only after they were opened.
        _main.GetComponent<RecordKeeper>()!.Store!.SaveCheckpoint = () => throw new Microsoft.Data.Sqlite.SqliteException("SQLite Error 8: 'attempt to write a readonly database'.", 8);
        EnterTheSetUp("Pump 7");
        TakeReadings();
        var told = _main.noticeLabel!.Text;
        Assert.True(_main.noticeCard!.ActiveInHierarchy);
        // The text as written, wherever its lines were broken.
        Assert.Equal(
            $"The records cannot be saved: the folder {_folder} is read-only. This result is kept until the program closes; choose another folder with --data-dir.".Replace(" ", "", StringComparison.Ordinal),
            told.Replace(" ", "", StringComparison.Ordinal).Replace("\n", "", StringComparison.Ordinal));
        Assert.All(told.Split('\n'), line => Assert.True(line.Length <= Main.NoticeLineLength, line));
        Assert.DoesNotContain("SQLite", told, StringComparison.Ordinal);
        // The SQLite wording must reach the log as a warning, though the notice must not show it.
        Assert.Contains(_p.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("attempt to write a readonly database", StringComparison.Ordinal));
        Assert.Equal(ResultRecordLine.NotRecordedText, _main.GetComponent<ResultRecordLine>()!.View.RecordLine.Text);
        Assert.False(_main.GetComponent<ResultRecordLine>()!.View.ReportButton.ActiveSelf);
        TapShown("Records Notice OK");
        Assert.False(_main.noticeCard.ActiveInHierarchy);
        _p.RunFor(0.6);

        // Measured again after correcting: the same refusal is not told a second time.
        TapShown(_main.returnToReviewButtonResult!.Name);
        _rig.SnapTo(ClockPosition.Nine);
        TakeReadings();
        Assert.False(_main.noticeCard.ActiveInHierarchy);
        Assert.Equal(ResultRecordLine.NotRecordedText, _main.GetComponent<ResultRecordLine>()!.View.RecordLine.Text);
    }

    /// <summary>
    /// Three results of one job: the first two are refused and wait in memory, the third is
    /// accepted. Afterwards the store must look as if the first had been saved at once, with its
    /// own time and values, and the latest result as the as-left one.
    /// </summary>
    [Fact]
    public void Results_the_records_refused_are_saved_once_they_take_writes_again_as_the_job_and_as_left_result_they_were()
    {
        Build(Out);
        var records = _main.GetComponent<RecordKeeper>()!.Store!;
        records.SaveCheckpoint = () => throw new Microsoft.Data.Sqlite.SqliteException("SQLite Error 13: 'database or disk is full'.", 13);
        EnterTheSetUp("Pump 7");
        TakeReadings();
        // The time and offset are noted now, since the engine's result is overwritten by the next
        // readings and the clock moves on.
        var measuredAt = _p.Time.GetUtcNow();
        var asFound = _engine.getVOResult();
        Assert.Equal(ResultRecordLine.NotRecordedText, _main.GetComponent<ResultRecordLine>()!.View.RecordLine.Text);
        // A refused save leaves nothing behind, not even the machine without a job.
        Assert.Empty(records.ListMachines());
        TapShown("Records Notice OK");
        _p.RunFor(0.6);

        // Corrected and measured again while the disk is still full: kept as this job's as-left result.
        _rig.MoveFeetSideways(-_rig.TrueFootValues.FrontHorizontal, -_rig.TrueFootValues.RearHorizontal);
        TapShown(_main.returnToReviewButtonResult!.Name);
        _rig.SnapTo(ClockPosition.Nine);
        TakeReadings();
        // One and not two, because the second result belongs to the waiting job as its as-left
        // result.
        Assert.Equal(1, _main.GetComponent<RecordKeeper>()!.UnsavedResults);
        var secondAt = _p.Time.GetUtcNow();

        // Space again: the next result saves what waited first, as one job with its as-left result.
        records.SaveCheckpoint = null;
        // A minute is put between the results so that a job stamped with the time of saving would
        // fall outside the one-second window checked below.
        _p.RunFor(60);
        TapShown(_main.returnToReviewButtonResult!.Name);
        _rig.SnapTo(ClockPosition.Nine);
        TakeReadings();
        Assert.Equal(0, _main.GetComponent<RecordKeeper>()!.UnsavedResults);
        var machine = Assert.Single(records.ListMachines());
        var job = Assert.Single(records.ListJobs(machine.Id));
        Assert.Equal(asFound, job.AsFound.VerticalOffset);
        Assert.InRange(job.UtcTime, measuredAt.AddSeconds(-1), measuredAt.AddSeconds(1));
        Assert.True(job.UtcTime < secondAt);
        // The engine now holds the third result, so this shows that it has taken the as-left place
        // of the second.
        Assert.Equal(_engine.getVOResult(), Assert.IsType<AlignmentResult>(job.AsLeft).VerticalOffset);
        Assert.Equal(job.Id, _main.GetComponent<RecordKeeper>()!.SessionJobId);
    }

    /// <summary>
    /// The settings are read right after the taps, while the pop-up is still open: a choice is
    /// stored at once and does not wait for closing.
    /// </summary>
    [Fact]
    public void The_tolerance_pop_up_stores_the_choice_and_the_technician()
    {
        Build(Within);
        _main.OpenRecordsSettings();
        TapShown("Table Tolerance Line");
        Assert.Equal(ToleranceMode.MachineTable, TolerancePreferences.getToleranceChoice(_p.Settings).Mode);
        TapShown("Custom Tolerance Line");
        TapShown("Custom Offset Up");
        TapShown("Custom Angle Down");
        var custom = TolerancePreferences.getToleranceChoice(_p.Settings);
        Assert.Equal((ToleranceMode.Custom, 0.11f, 0.07f), (custom.Mode, custom.CustomOffsetMm, custom.CustomAnglePer100));
        Assert.Equal("0.11 mm", _main.GetComponent<TolerancePopup>()!.View.Offset.Text);
        TapShown("Technician Line");
        foreach (var ch in "J. Doe")
        {
            _p.Keyboard.Type(ch);
        }

        _p.Keyboard.Enter();
        _p.Step();
        Assert.Equal("J. Doe", RecordPreferences.getTechnician(_p.Settings));
        Assert.Equal("J. Doe", _main.GetComponent<TolerancePopup>()!.View.Technician.Text);
        TapShown("Standard Tolerance Line");
        Assert.Equal(ToleranceMode.Standard, TolerancePreferences.getToleranceChoice(_p.Settings).Mode);
        TapShown("Close Records Settings");
        Assert.False(_main.GetComponent<TolerancePopup>()!.View.Panel.ActiveSelf);
    }

    // --- the driver ---

    [Fact]
    public void The_name_entry_shows_the_default_as_a_hint_takes_at_most_40_characters_and_keeps_a_name_given_before()
    {
        Build(Within);
        // Goes through the driver and not through EnterTheSetUp, which would delete the default
        // name that this test is about.
        _drive.OpenTheSetUp();
        EnterTheDistances();
        _p.Step();
        var label = _main.GetComponent<MachineCard>()!.View.Name;
        // The title's colour serves as the reference for normal text, so the test holds no colour
        // value of its own.
        var ink = _p.Scene.Find("Machine Title")!.GetComponent<Label>()!.Color;
        // The default is a hint, without the cursor and in grey; the first key replaces it.
        Assert.Equal(Model.DefaultMachineName, _p.Keyboard.Current!.Text);
        Assert.Equal(Model.DefaultMachineName, label.Text);
        Assert.NotEqual(ink, label.Color);
        _p.Keyboard.Type('P');
        _p.Step();
        Assert.Equal("P", _main.model!.MachineName);
        Assert.Equal("P|", label.Text);
        Assert.Equal(ink, label.Color);

        // Keys past the limit are ignored; a pair of surrogates that does not fit is dropped whole.
        foreach (var c in new string('x', 100))
        {
            _p.Keyboard.Type(c);
        }

        _p.Step();
        Assert.Equal(Main.MaxMachineNameLength, _main.model.MachineName.Length);
        _p.Keyboard.Backspace();
        _p.Keyboard.Type('\uD83D');
        _p.Keyboard.Type('\uDE00');
        _p.Step();
        // Trace with a limit of 40: P and 39 x fill it, and one Backspace leaves 39. The first
        // half of the pair would fit but the second would not, so neither stays, and the name is P
        // with 38 x.
        Assert.Equal("P" + new string('x', Main.MaxMachineNameLength - 2), _main.model.MachineName);
        _p.Keyboard.Backspace();
        _p.Keyboard.Backspace();
        foreach (var c in " \uD83D\uDE00")
        {
            _p.Keyboard.Type(c);
        }

        _p.Step();
        // Two more Backspaces leave 37 characters; a space and the two halves of the pair bring it
        // to exactly 40, so a pair that just fits is kept.
        var given = _main.model.MachineName;
        Assert.Equal(Main.MaxMachineNameLength, given.Length);
        Assert.EndsWith("\uD83D\uDE00", given, StringComparison.Ordinal);
        _p.Keyboard.Enter();
        Assert.True(_p.RunUntil(() => _main.ActiveId == DisplayScreenId.Review, 5));

        // Back through the distances: the name given is there to edit, not to be typed over.
        Assert.True(_p.RunUntil(() => _main.tapeMeasure!.ActiveInHierarchy, 5));
        TapShown(_main.tapeMeasure!.Name);
        EnterTheDistances();
        _p.Step();
        Assert.Equal(given + "|", label.Text);
        _p.Keyboard.Backspace();
        _p.Keyboard.Type('!');
        _p.Step();
        // One Backspace removes both halves of the pair, hence two characters fewer, and the
        // exclamation mark is added to the rest.
        Assert.Equal(given[..^2] + "!", _main.model.MachineName);
    }

    /// <summary>
    /// Hands the scene this test's records path and then takes over the driver's objects. Anything
    /// that must be on disk when the program starts has to be written before this call.
    /// </summary>
    private void Build(string scenario)
    {
        _drive.Build(scenario, s => ProgramScene.Build(_p.Scene, s, recordsPath: RecordsPath));
        (_main, _engine, _rig) = (_drive.Main, _drive.Engine, _drive.Rig);
    }

    /// <summary>
    /// Taps upwards only, with at most as many taps as there are speed steps, so a speed that is
    /// not offered ends in the failed check below and not in an endless loop.
    /// </summary>
    private void StepSpeedTo(int rpm)
    {
        for (var i = 0; i < MachineCard.SpeedSteps.Length && _main.GetComponent<MachineCard>()!.View.Speed.Text != rpm.ToString(CultureInfo.CurrentCulture) + " rpm"; i++)
        {
            TapShown("Machine Speed Up");
        }

        Assert.Equal(rpm.ToString(CultureInfo.CurrentCulture) + " rpm", _main.GetComponent<MachineCard>()!.View.Speed.Text);
    }

    /// <summary>
    /// Replaces the name, lets the caller work on the card, then leaves the rest of the set-up to
    /// the driver. The name comes first, so the callback's choices are made for the machine already
    /// named.
    /// </summary>
    private void EnterTheSetUp(string name, Action? onMachineCard = null) => _drive.EnterTheSetUp(
        onMachineName: () =>
        {
            Assert.True(_main.GetComponent<MachineCard>()!.View.Card.ActiveInHierarchy);
            // The entry starts with the name of the last measurement (the model's default the first time).
            while (_p.Keyboard.Current!.Text.Length > 0)
            {
                _p.Keyboard.Backspace();
            }

            _drive.TypeKeys(name);
            _p.Step();
            Assert.Equal(name + "|", _main.GetComponent<MachineCard>()!.View.Name.Text);
            onMachineCard?.Invoke();
            // The callback must not end the entry: the keyboard still has to take keys when
            // control goes back to the driver.
            Assert.True(_p.Keyboard.IsTakingKeys);
        },
        onReview: () => Assert.False(_main.GetComponent<MachineCard>()!.View.Card.ActiveInHierarchy));

    // From the first distance screen (its keypad coming) to the machine-name entry taking keys.
    private void EnterTheDistances()
    {
        _drive.EnterTheDistances();
        Assert.True(_main.GetComponent<MachineCard>()!.View.Card.ActiveInHierarchy);
    }

    private void TakeReadings() => _drive.TakeReadings();

    /// <summary>
    /// Reads the class from the names of the two objects shown. Size picks the background and sign
    /// the icon, which is green for class 1 only: with prefix offsetHorizontal, -2 expects
    /// offsetHorizontalYellow and offsetHorizontalWhiteNegative, while 1 expects
    /// offsetHorizontalGreen and offsetHorizontalGreenPositive.
    /// </summary>
    private static void AssertSlot(SceneObject? background, SceneObject? icon, int toleranceClass, string prefix)
    {
        var colour = Math.Abs(toleranceClass) switch { 1 => "Green", 2 => "Yellow", _ => "Red" };
        var sign = toleranceClass switch { 1 => "GreenPositive", -1 => "GreenNegative", > 0 => "WhitePositive", _ => "WhiteNegative" };
        Assert.Equal(prefix + colour, background!.Name);
        Assert.Equal(prefix + sign, icon!.Name);
        Assert.True(background.ActiveInHierarchy && icon.ActiveInHierarchy);
    }

    private void TapShown(string name) => _drive.TapShown(name);

    private void Tap(string name) => _drive.Tap(name);
}
