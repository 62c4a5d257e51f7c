/*
 * Checks the PDF that JobReport draws from a job record, and ReportCommand, which looks a job up
 * in the records database and writes that PDF to a path. The drawing tests take a record from
 * SaveSampleJob or build one, pass it through Render and read the pages back as words, letters and
 * boxes with PdfPig. The command tests call ReportCommand.Run in this process and check its exit
 * code, its error text and that the records keep their bytes. Paths lie under one temporary folder
 * per test, and the fake clock fixes the dates.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Tornvik.Desktop.Reports;
using Tornvik.Platform.Logging;
using Tornvik.Records;
using Tornvik.TestSupport;
using Tornvik.Tolerances;
using UglyToad.PdfPig;

namespace Tornvik.Desktop.Tests.Reports;

/// <summary>
/// xUnit builds a new instance for each test case, so the folder, the clock and the error text
/// start fresh. The first job saved in a test therefore gets id 1, which the tests rely on when
/// they ask for job 1.
/// </summary>
public sealed class ReportTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-report-").FullName;
    /// <summary>
    /// 08:26:53 UTC is 09:26 in the UTC+1 zone set by the constructor. The report shows both times,
    /// so the zone must not come from the machine the tests run on.
    /// </summary>
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 14, 8, 26, 53, TimeSpan.Zero));
    private readonly CultureScope _culture = new("en-US");
    /// <summary>
    /// Collects the error text of each command run in a test; a test with two runs finds both runs'
    /// lines here, in order.
    /// </summary>
    private readonly StringWriter _error = new();

    public ReportTests() =>
        _time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1"));

    private string DbPath => Path.Combine(_folder, RecordStore.FileName);

    public void Dispose()
    {
        _culture.Dispose();
        // Pooled SQLite connections can outlive the stores that used them, so they are closed
        // before their file is deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_report_holds_the_jobs_values_in_millimetres_on_two_pages_with_its_fonts_embedded()
    {
        // The millimetre report gives angles per 100 mm: the slope 0.0007 reads +0.07. The as-left
        // result is a tenth of that, so the foot value 0.2632 becomes 0.02632 and reads +0.03.
        var job = SaveSampleJob(inch: false, withAsLeft: true);
        var pdf = Render(job);

        using var document = PdfDocument.Open(pdf);
        Assert.Equal(2, document.NumberOfPages);
        var first = Words(document, 1);
        var second = Words(document, 2);
        foreach (var expected in new[]
        {
            "Shaft alignment report", "P-101 feed pump", "Hall 2, bay 4", "1480 rpm", "short flexible",
            "2026-03-14 09:26 (UTC+01:00)", "2026-03-14 08:26", "A. Lindqvist", "K7Q2",
            "400 mm", "100 mm", "150 mm", "300 mm",
            "Short flexible coupling, 1480 rpm (1500 rpm row): excellent offset 0.06 mm",
            "Acceptable", "Excellent",
            // Vertical angle, offset, horizontal angle, offset as found, with their classes as words.
            "+0.07", "excellent", "+0.08", "acceptable", "-0.07", "-0.04",
            // Foot values as found.
            "+0.26", "+0.48", "-0.06",
            // As left (a tenth of the as-found values).
            "+0.01", "+0.03", "+0.05",
            "0.25 mm, remove", "0.50 mm, remove",
            "Foot 1", "0.02 mm", "0.11 mm", "Foot 3 not measured", "0.04 mm",
        })
        {
            // The text is looked for anywhere on the page, so the list above need not follow the
            // layout.
            Assert.Contains(expected, first, StringComparison.Ordinal);
        }

        Assert.Contains("Side view: vertical plane", second, StringComparison.Ordinal);
        Assert.Contains("Top view: horizontal plane", second, StringComparison.Ordinal);
        Assert.Matches(@"the misalignment is drawn \d+ times its size", second);
        Assert.Contains("front foot +0.26 mm", second, StringComparison.Ordinal);
        Assert.Contains("Technician: A. Lindqvist", second, StringComparison.Ordinal);
        Assert.Contains("Customer", second, StringComparison.Ordinal);

        // Every font is embedded (TrueType font files), none is only named.
        foreach (var page in document.GetPages())
        {
            Assert.All(page.Letters, l => Assert.NotNull(l.FontName));
        }

        // Latin-1 turns each byte into one character, so the ASCII key can be searched for in the
        // binary file. /FontFile2 is the PDF key of an embedded TrueType font program.
        var raw = System.Text.Encoding.Latin1.GetString(pdf);
        Assert.Contains("/FontFile2", raw, StringComparison.Ordinal);
    }

    [Fact]
    public void A_job_with_corrections_shows_its_target_how_it_was_found_the_bound_feet_the_plan_and_the_stacks()
    {
        // The corrections are put on a copy of the record and never saved: the report is drawn
        // from the record alone. The target's slope 0.0004 reads +0.04 mm/100 mm, and the line
        // break in the plan comes out as "; ".
        var job = SaveSampleJob(inch: false, withAsLeft: false) with
        {
            Corrections = new JobCorrections(
                -0.07f, 0.0004f, 0.02f, 0f, "thermal: movable 250 mm, steel, 11.5e-6/°C", "Front feet: free; rear feet: no shims to remove; stationary machine: may move",
                "The motor's front feet: take out 0.15 mm\nThe stationary machine's front feet: add 0.20 mm", "Front feet: take out 0.10 + 0.05 mm\nRear feet: -"),
        };

        var second = Words(PdfDocument.Open(Render(job)), 2);

        foreach (var expected in new[]
        {
            "CORRECTIONS", "Target: V -0.07 mm, +0.04 mm/100 mm; H +0.02 mm, +0.00 mm/100 mm", "thermal: movable 250 mm, steel, 11.5e-6/°C",
            "Feet: Front feet: free; rear feet: no shims to remove; stationary machine: may move", "Plan carried out: The motor's front feet: take out 0.15 mm; The stationary machine's front feet: add 0.20 mm",
            "Shim stacks: Front feet: take out 0.10 + 0.05 mm",
        })
        {
            Assert.Contains(expected, second, StringComparison.Ordinal);
        }

        // The same job without corrections must lose the whole section, heading included.
        Assert.DoesNotContain("CORRECTIONS", Words(PdfDocument.Open(Render(job with { Corrections = null })), 2), StringComparison.Ordinal);
    }

    [Fact]
    public void With_readings_and_long_corrections_the_signatures_still_stand_above_the_footer_and_nothing_is_cut()
    {
        // The source is long enough to need wrapping, and its last words, "feet at 150 and 400
        // mm", are looked for at the end of the test: if they are on the page, the text was not
        // cut short.
        var source = "thermal: movable 250 mm, steel, 11.5e-6/°C, +40/+20 °C; stationary 200 mm, cast iron, 10.5e-6/°C, +50/+25 °C, feet at 150 and 400 mm";
        // Readings, an as-left result and a four-line plan together fill page 2, which pushes the
        // signature lines down towards the footer.
        var job = SaveSampleJob(inch: false, withAsLeft: true) with
        {
            Readings = new JobReadings("sweep", "-35..35", 70f, 48, 0.002f, 0.006f, 0.004f, true),
            Corrections = new JobCorrections(
                -0.06f, 0.04f, 0f, 0f, source, "Front feet: free; rear feet: no shims to remove; stationary machine: may move",
                "The motor's front feet: take out 0.10 mm (0.10 mm)\nThe stationary machine's front feet: add 0.07 mm\nThe motor's front feet: 0.05 mm towards 3 o'clock\nThe stationary machine's rear feet: 0.01 mm towards 9 o'clock",
                "Front feet: take out 0.10 mm\nRear feet: add none"),
        };

        using var document = PdfDocument.Open(Render(job));
        var page = document.GetPage(2);
        var words = page.GetWords().ToList();
        var footer = words.First(word => word.Text == "Tornvik").BoundingBox.Top;
        // PDF coordinates grow upwards, so the smallest Bottom belongs to the lowest signature
        // label. It has to stay more than 4 points above the footer's top edge.
        var signature = words.Where(word => word.Text is "Customer" or "Date").Min(word => word.BoundingBox.Bottom);

        Assert.True(signature > footer + 4, $"the signature lines ({signature:0}) run into the footer ({footer:0})");
        Assert.Contains("feet at 150 and 400 mm", Words(document, 2), StringComparison.Ordinal);
    }

    [Fact]
    public void An_inch_job_reads_in_mils_and_a_job_without_as_left_says_so()
    {
        // The unit also picks the tolerance row: the same 1480 rpm machine is judged by the 1800
        // rpm row here and by the 1500 rpm row in the millimetre report. The distance 400 mm reads
        // 400 / 25.4 = 15.75 in.
        var job = SaveSampleJob(inch: true, withAsLeft: false);

        var text = Words(PdfDocument.Open(Render(job)), 1);

        // 0.0007 slope = +0.7 mils/in; 0.084 mm = +3.3 mils; the feet +10 and +19 mils; shims 10 and 19 mils.
        foreach (var expected in new[] { "Vertical angle (mils/in)", "+0.7", "Vertical offset (mils)", "+3.3", "+10", "+19", "15.75 in", "10 mils, remove", "19 mils, remove", "1800 rpm row", "Not acceptable", "Not measured" })
        {
            Assert.Contains(expected, text, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_picture_from_the_caller_replaces_the_drawn_views()
    {
        var job = SaveSampleJob(inch: false, withAsLeft: false);
        using var stream = new MemoryStream();

        // The third argument takes the place of both drawn views on page 2, so that page then
        // holds exactly one image and no "Side view" title.
        JobReport.Write(job, stream, TinyPng());

        using var document = PdfDocument.Open(stream.ToArray());
        Assert.Single(document.GetPage(2).GetImages());
        Assert.DoesNotContain("Side view", Words(document, 2), StringComparison.Ordinal);

        // Bytes that do not decode as a picture must not fail the report; the drawn views come
        // back instead.
        using var broken = new MemoryStream();
        JobReport.Write(job, broken, "not a picture"u8.ToArray());
        Assert.Contains("Side view", Words(PdfDocument.Open(broken.ToArray()), 2), StringComparison.Ordinal);
    }

    [Fact]
    public void Texts_from_the_user_are_cleaned_and_a_file_name_made_safe()
    {
        // A control character becomes a space, so the words on either side of it do not run
        // together.
        Assert.Equal("a b", JobReport.Clean("a\u0007b", 10));
        // The limit counts the characters kept, and the ellipsis comes on top: a limit of 3 gives
        // a text of 4 characters.
        Assert.Equal("abc…", JobReport.Clean("abcdef", 3));
        var job = SaveSampleJob(inch: false, withAsLeft: false) with { Machine = new MachineEntry("../../etc/passwd pump: 3/4\\x") };
        // The leading dots and slashes are dropped, the slashes, the colon and the backslash left
        // inside become "-" and spaces become "_". The name can then neither climb out of its
        // folder nor name a subfolder.
        Assert.Equal($"alignment-etc-passwd_pump-_3-4-x-2026-03-14-job{job.Id}.pdf", JobReport.FileNameFor(job));
        // Nothing of "..." is left after cleaning, so the word "machine" stands in for the name.
        Assert.Equal($"alignment-machine-2026-03-14-job{job.Id}.pdf", JobReport.FileNameFor(job with { Machine = new MachineEntry("...") }));
    }

    [Fact]
    public void The_command_writes_the_job_asked_for_or_the_machines_latest_job()
    {
        var older = SaveSampleJob(inch: false, withAsLeft: false);
        // The clock moves on a day so that the second job is clearly the machine's latest one.
        _time.Advance(TimeSpan.FromDays(1));
        var newer = SaveSampleJob(inch: false, withAsLeft: true);
        var byId = Path.Combine(_folder, "by-id.pdf");
        var byName = Path.Combine(_folder, "by-name.pdf");
        // An existing file at the output path is no obstacle: it is replaced by the report.
        File.WriteAllText(byName, "an older file, replaced");

        Assert.Equal(0, ReportCommand.Run(new ReportRequest(DbPath, older.Id, null, byId, _error) { Time = _time }));
        // The name is matched without regard to case or to spaces around it.
        Assert.Equal(0, ReportCommand.Run(new ReportRequest(DbPath, null, " p-101 FEED pump ", byName, _error) { Time = _time }));

        Assert.Equal("", _error.ToString());
        Assert.Contains($"Job {older.Id}", Words(PdfDocument.Open(byId), 1), StringComparison.Ordinal);
        Assert.Contains($"Job {newer.Id}", Words(PdfDocument.Open(byName), 1), StringComparison.Ordinal);
        // No temporary file may stay beside the reports once they are written.
        Assert.Empty(Directory.GetFiles(_folder, "*.tmp"));
    }

    /// <summary>
    /// Each row holds the job number, the machine's name, the output name inside the test's folder,
    /// the exit code and a part of the message. Job 1 is the one the test saves, so in the rows
    /// that ask for it alone the output path is what fails. The name with SQL in it has to be
    /// treated as plain text and repeated in the message.
    /// </summary>
    public static TheoryData<long?, string?, string, int, string> Failures => new()
    {
        { null, null, "out.pdf", ReportCommand.BadRequest, "give either --job ID or --machine NAME" },
        { 1, "P-101 feed pump", "out.pdf", ReportCommand.BadRequest, "give either --job ID or --machine NAME" },
        { 0, null, "out.pdf", ReportCommand.BadRequest, "--job takes a job number from 1 up" },
        { 1, null, "", ReportCommand.BadRequest, "--out FILE.pdf is required" },
        { 1, null, RecordStore.FileName, ReportCommand.BadRequest, "is the records database" },
        { 1, null, RecordStore.FileName + "-wal", ReportCommand.BadRequest, "is the records database" },
        { 99, null, "out.pdf", ReportCommand.NotFound, "no job 99 in" },
        { null, "Pump'; DROP TABLE jobs; --", "out.pdf", ReportCommand.NotFound, "no machine named \"Pump'; DROP TABLE jobs; --\"" },
        { 1, null, "no-such-folder/out.pdf", ReportCommand.CannotWrite, "does not exist" },
        { 1, null, ".", ReportCommand.CannotWrite, "is a folder" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void The_command_fails_with_one_line_and_its_exit_code(long? jobId, string? machine, string output, int code, string message)
    {
        SaveSampleJob(inch: false, withAsLeft: false);
        var before = File.ReadAllBytes(DbPath);
        // Path.Combine with an empty name returns the folder itself, which would test the "is a
        // folder" case instead, so the empty path is passed on as it is.
        var outPath = output.Length == 0 ? "" : Path.Combine(_folder, output);

        Assert.Equal(code, ReportCommand.Run(new ReportRequest(DbPath, jobId, machine, outPath, _error) { Time = _time }));

        var line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
        // A refused request must leave the database byte for byte as it was, above all in the rows
        // where the output path is the database itself or its -wal.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.False(File.Exists(Path.Combine(_folder, "out.pdf")));
    }

    [Fact]
    public void The_command_reports_missing_and_damaged_records_without_touching_them()
    {
        var missing = Path.Combine(_folder, "none.db");
        Assert.Equal(ReportCommand.RecordsUnavailable, ReportCommand.Run(new ReportRequest(missing, 1, null, Path.Combine(_folder, "a.pdf"), _error) { Time = _time }));
        // Asking for a report must not create an empty database where there was none.
        Assert.False(File.Exists(missing));

        var damaged = Path.Combine(_folder, "damaged.db");
        File.WriteAllText(damaged, "not a database");
        Assert.Equal(ReportCommand.RecordsUnavailable, ReportCommand.Run(new ReportRequest(damaged, 1, null, Path.Combine(_folder, "b.pdf"), _error) { Time = _time }));
        Assert.Equal("not a database", File.ReadAllText(damaged));
        // The damaged file is neither changed nor set aside under another name: a *.bad-* file
        // here would mean that the command had started a repair.
        Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));

        var lines = _error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("report: No records database at", lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Long_class_words_stay_in_their_column_a_foot_without_shims_says_so_and_the_views_face_as_the_screens()
    {
        // The fixed class: "within twice the tolerance" is the longest word a cell holds, beside an as-left "not measured".
        var tolerance = AppliedTolerance.Standard(false);
        // Front foot 250 mm and rear foot 550 mm from the coupling: vertically +0.02 (no shims) and -0.136 mm.
        float va = -0.00052f, vo = 0.15f, ha = -0.0013f, ho = -0.16f;
        // Each foot value is the offset plus the foot's distance times the angle: 0.15 - 250 ×
        // 0.00052 = 0.02 at the front and 0.15 - 550 × 0.00052 = -0.136 at the rear. The distances
        // follow from those given to the job: 100 + 150 = 250, and 300 more makes 550.
        var result = new AlignmentResult(va, vo, ha, ho, vo + (250 * va), vo + (550 * va), ho + (250 * ha), ho + (550 * ha), tolerance.Classify(va, vo, ha, ho));
        // The record is built by hand, without the database, because the shim values are chosen to
        // show both wordings: 0 must read "no shims", and 0.15 with direction 1 must read "add",
        // where -1 reads "remove".
        var job = new JobRecord(
            1, 1, new MachineEntry("P-7 pump"), _time.GetLocalNow(), _time.GetUtcNow(), "A. Lindqvist", "K7Q2", new MachineDistances(400f, 100f, 150f, 300f), false,
            ToleranceRecord.From(tolerance), result, SoftFootValues.NotMeasured, new ShimSuggestion(0f, -1, 0.15f, 1), null);

        using var document = PdfDocument.Open(Render(job));

        var first = document.GetPage(1);
        Assert.Contains("within twice the", Words(document, 1), StringComparison.Ordinal);
        // Blanks draw nothing, so their boxes may lie over other letters without harm.
        var letters = first.Letters.Where(l => !string.IsNullOrWhiteSpace(l.Value)).ToList();
        // Skipping i + 1 letters compares each pair once and no letter with itself. The text built
        // for a clash gives the two letters and the place on the page, so a failure can be found
        // in the PDF.
        var clashes = letters.SelectMany((a, i) => letters.Skip(i + 1).Where(b => Overlap(a.BoundingBox, b.BoundingBox)).Select(b => $"{a.Value}/{b.Value} at {a.BoundingBox.Left:0},{a.BoundingBox.Bottom:0}")).ToList();
        Assert.True(clashes.Count == 0, "letters drawn over each other: " + string.Join("; ", clashes.Take(5)));
        Assert.Contains("Front feet no shims", Words(document, 1), StringComparison.Ordinal);
        Assert.Contains("Rear feet 0.15 mm, add", Words(document, 1), StringComparison.Ordinal);
        // Catches a foot without shims that is printed as an amount of zero instead of in words.
        Assert.DoesNotContain("0.00 mm", Words(document, 1), StringComparison.Ordinal);

        // Both views: the movable machine left of the stationary one, as the screens show them; from above, 3 o'clock at the bottom.
        var words = document.GetPage(2).GetWords().ToList();
        var views = words.First(w => w.Text == "Side").BoundingBox.Top;
        // The vertical axis points up, so this keeps the words level with or below the side view's
        // title. Text higher on the page may use the same words and would upset the counts that
        // follow.
        var second = words.Where(w => w.BoundingBox.Top <= views).ToList();
        var movable = second.Where(w => w.Text == "movable").ToList();
        // One label for each of the two views.
        Assert.Equal(2, movable.Count);
        foreach (var m in movable)
        {
            // The stationary machine's label in the same view: on the shaft's axis, level with the movable one's within the misalignment drawn.
            var stationary = second.Single(w => w.Text == "stationary" && Math.Abs(w.BoundingBox.Bottom - m.BoundingBox.Bottom) < 45);
            Assert.True(stationary.BoundingBox.Left > m.BoundingBox.Left + 100, $"stationary at {stationary.BoundingBox.Left:0}, movable at {m.BoundingBox.Left:0}");
        }

        // ToDictionary throws on a repeated key, so the test also fails if a lone "3" or "9"
        // appears twice below the title.
        var clocks = second.Where(w => w.Text is "3" or "9").ToDictionary(w => w.Text, w => w.BoundingBox.Bottom);
        // The smaller Bottom is the lower one on the page.
        Assert.True(clocks["3"] < clocks["9"], "3 o'clock is not below 9 o'clock");
    }

    /// <summary>
    /// Each box is shrunk by the inset on all sides, so two boxes count as overlapping only when
    /// they share more than 1.2 points both across and up: letters that share 1 point pass, letters
    /// that share 1.5 points both ways do not.
    /// </summary>
    private static bool Overlap(UglyToad.PdfPig.Core.PdfRectangle a, UglyToad.PdfPig.Core.PdfRectangle b)
    {
        // Neighbouring letters of a word may touch; text run into text overlaps by more.
        const double inset = 0.6;
        return a.Left + inset < b.Right - inset && b.Left + inset < a.Right - inset && a.Bottom + inset < b.Top - inset && b.Bottom + inset < a.Top - inset;
    }

    [Fact]
    public void The_records_reached_through_another_path_are_refused()
    {
        SaveSampleJob(inch: false, withAsLeft: false);
        var linked = Path.Combine(_folder, "linked");
        // The link points back at the test's own folder, so every file in it can be reached by two
        // different paths.
        Directory.CreateSymbolicLink(linked, _folder);
        var elsewhere = Directory.CreateDirectory(Path.Combine(_folder, "elsewhere")).FullName;
        var hard = Path.Combine(elsewhere, "copy.pdf");
        // A hard link is a second name for the same file, with no target to resolve. Comparing
        // paths cannot reveal it; only the file's identity can.
        Assert.Equal(0, Mono.Unix.Native.Syscall.link(DbPath, hard));
        var before = File.ReadAllBytes(DbPath);

        // The records through a linked folder, a -wal not there yet through one, a hard link, a link
        // to the file, and the -wal of linked records, which lies beside the file linked to.
        var linkToFile = Path.Combine(elsewhere, "link.pdf");
        File.CreateSymbolicLink(linkToFile, DbPath);
        var linkedRecords = Path.Combine(elsewhere, RecordStore.FileName);
        File.CreateSymbolicLink(linkedRecords, DbPath);
        foreach (var (database, output) in new[]
        {
            (Path.Combine(linked, RecordStore.FileName), DbPath),
            (Path.Combine(linked, RecordStore.FileName), DbPath + "-wal"),
            (DbPath, hard),
            (DbPath, linkToFile),
            (linkedRecords, DbPath + "-wal"),
        })
        {
            // Each case gets its own writer, so a message left by an earlier case cannot satisfy a
            // later one.
            using var error = new StringWriter();
            Assert.Equal(ReportCommand.BadRequest, ReportCommand.Run(new ReportRequest(database, 1, null, output, error) { Time = _time }));
            Assert.Contains("is the records database", error.ToString(), StringComparison.Ordinal);
        }

        Assert.Equal(before, File.ReadAllBytes(DbPath));
        // The -wal was asked for as an output while it did not exist, so the refusal must not have
        // created it either.
        Assert.False(File.Exists(DbPath + "-wal"));
    }

    [Fact]
    public void A_pipe_is_not_written_over()
    {
        SaveSampleJob(inch: false, withAsLeft: false);
        var pipe = Path.Combine(_folder, "pipe.pdf");
        // Opening a pipe for writing normally waits until somebody reads from it, and nobody does
        // here. The command therefore has to look at the kind of file first, or the test would
        // hang.
        Files.FileNodes.Fifo(pipe);

        Assert.Equal(ReportCommand.CannotWrite, ReportCommand.Run(new ReportRequest(DbPath, 1, null, pipe, _error) { Time = _time }));

        Assert.EndsWith(pipe + " cannot be written: it is not a regular file", _error.ToString().TrimEnd(), StringComparison.Ordinal);
        // It must still be a pipe: writing a new file and renaming it over the path would have
        // left a regular file.
        Assert.Equal(Mono.Unix.Native.FilePermissions.S_IFIFO, Files.FileNodes.Type(pipe));
    }

    /// <summary>
    /// Making device nodes takes root rights on Linux, hence the special attribute.
    /// </summary>
    [Files.RootFact]
    public void A_character_device_asked_for_is_written_in_place_and_a_full_one_fails_saying_so()
    {
        SaveSampleJob(inch: false, withAsLeft: false);
        var nothing = Path.Combine(_folder, "null");
        var full = Path.Combine(_folder, "full");
        Files.FileNodes.CharacterDevice(nothing, "null");
        Files.FileNodes.CharacterDevice(full, "full");

        // A null device accepts and discards whatever is written, so the run succeeds although no
        // PDF can be read back. The full device below refuses each write for lack of space.
        Assert.Equal(ReportCommand.Written, ReportCommand.Run(new ReportRequest(DbPath, 1, null, nothing, _error) { Time = _time }));
        Assert.Equal(ReportCommand.CannotWrite, ReportCommand.Run(new ReportRequest(DbPath, 1, null, full, _error) { Time = _time }));

        // Both runs share the error text, so this equality also shows that the first one wrote no
        // error.
        Assert.Equal($"report: {full} could not be written: no space left on the device", _error.ToString().Trim());
        // A device has to be written through its own node; replacing it by a finished file, as is
        // done for ordinary outputs, would change its type.
        Assert.Equal(Mono.Unix.Native.FilePermissions.S_IFCHR, Files.FileNodes.Type(nothing));
        Assert.Equal(Mono.Unix.Native.FilePermissions.S_IFCHR, Files.FileNodes.Type(full));
    }

    /// <summary>
    /// Each row names a state of the records folder, the exit code and the start of the message. An
    /// empty database and one of schema 0 count as records without jobs, while a -journal beside
    /// the file makes the records unavailable.
    /// </summary>
    public static TheoryData<string, int, string> FilesLeftAlone => new()
    {
        { "a file as the program leaves it", ReportCommand.Written, "" },
        { "an empty file", ReportCommand.NotFound, "no job 1 in" },
        { "a file of schema 0", ReportCommand.NotFound, "no job 1 in" },
        { "a file with its -wal beside it", ReportCommand.Written, "" },
        { "a file with a -journal beside it", ReportCommand.RecordsUnavailable, "Records " },
    };

    [Theory]
    [MemberData(nameof(FilesLeftAlone))]
    public void The_command_changes_nothing_in_the_records_folder(string what, int code, string message)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_folder, "records")).FullName;
        var database = Path.Combine(folder, RecordStore.FileName);
        switch (what)
        {
            case "a file as the program leaves it":
                using (var store = RecordStore.Open(database, _time, new Log(_time)).Store!)
                {
                    SaveInto(store);
                }

                break;
            case "an empty file":
                File.WriteAllBytes(database, []);
                break;
            case "a file of schema 0":
                // Without pooling, disposing the connection really closes the file, so nothing
                // holds it when the command runs.
                using (var c = new SqliteConnection($"Data Source={database};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // Both settings live in the database header, so the file becomes a real SQLite
                    // database that has no tables.
                    cmd.CommandText = "PRAGMA application_id = 1417046379; PRAGMA user_version = 0;";
                    cmd.ExecuteNonQuery();
                }

                break;
            default:
                // A copy taken while the program holds the file open: the last job is only in the -wal.
                using (var store = RecordStore.Open(DbPath, _time, new Log(_time)).Store!)
                {
                    SaveInto(store);
                    // The copy has to be made inside the using block: when the last connection
                    // closes, SQLite normally moves the -wal's content into the database and
                    // deletes the -wal.
                    File.Copy(DbPath, database);
                    File.Copy(DbPath + "-wal", database + "-wal");
                    File.Copy(DbPath + "-shm", database + "-shm");
                }

                if (what.Contains("-journal", StringComparison.Ordinal))
                {
                    // Renaming the -wal leaves a database with a -journal beside it and no -wal.
                    File.Move(database + "-wal", database + "-journal");
                }

                break;
        }

        var before = Snapshot(folder);
        // The report goes outside the folder being compared, so a written PDF does not show up as
        // a change to it.
        var output = Path.Combine(_folder, "out.pdf");

        Assert.Equal(code, ReportCommand.Run(new ReportRequest(database, 1, null, output, _error) { Time = _time }));

        // A row with an empty message asks nothing of the error text; the others need "report: "
        // and their message at its start.
        Assert.True(_error.ToString().StartsWith(message.Length == 0 ? "" : "report: " + message, StringComparison.Ordinal), _error.ToString());
        Assert.Equal(before, Snapshot(folder));
    }

    [Fact]
    public void Damaged_records_are_one_line_and_left_as_they_are()
    {
        using (var store = RecordStore.Open(DbPath, _time, new Log(_time)).Store!)
        {
            // The 200 jobs make the file larger than the 32768 bytes reached by the overwriting
            // below; in a shorter file the loop would run past the end of the array.
            for (var i = 0; i < 200; i++)
            {
                SaveInto(store, $"Machine {i}");
            }
        }

        var bytes = File.ReadAllBytes(DbPath);
        // The first 8192 bytes, with the SQLite header, stay intact, so the file still looks like
        // a database and the damage shows only when its content is read.
        for (var i = 8192; i < 32768; i++)
        {
            // The cast keeps the low byte, giving a fixed pattern that is the same on each run: 0
            // at 8192, 31 at 8193.
            bytes[i] = (byte)(i * 31);
        }

        File.WriteAllBytes(DbPath, bytes);

        Assert.Equal(ReportCommand.RecordsUnavailable, ReportCommand.Run(new ReportRequest(DbPath, 1, null, Path.Combine(_folder, "a.pdf"), _error) { Time = _time }));

        var line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("are damaged (", line, StringComparison.Ordinal);
        Assert.Equal(bytes, File.ReadAllBytes(DbPath));
    }

    /// <summary>
    /// Each row holds an UPDATE that spoils job 1 and the part of the message that must name the
    /// column and its value. SQLite lets a column hold values of another type, so text, bytes and
    /// numbers outside the range of an int or a float can all turn up. The row with two bad columns
    /// only asks for the first to be named.
    /// </summary>
    public static TheoryData<string, string> HostileValues => new()
    {
        { "UPDATE jobs SET tolerance_kind = 99999999999 WHERE id = 1", "tolerance_kind holds 99999999999" },
        { "UPDATE jobs SET local_time = 'yesterday' WHERE id = 1", "local_time holds \"yesterday\"" },
        { "UPDATE jobs SET s2m = 'far' WHERE id = 1", "s2m holds \"far\"" },
        { "UPDATE jobs SET c2m = 1e300 WHERE id = 1", "c2m holds 1E+300" },
        { "UPDATE jobs SET inch = 7, shim_front_arrow = 9 WHERE id = 1", "inch holds 7" },
        { "UPDATE jobs SET technician = x'00ff' WHERE id = 1", "technician holds 2 bytes of data" },
        { "UPDATE results SET va_class = -2147483648 WHERE job_id = 1", "va_class holds -2147483648" },
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_job_holding_a_value_the_program_never_writes_is_named_and_the_others_are_read(string sql, string why)
    {
        var first = SaveSampleJob(inch: false, withAsLeft: false);
        _time.Advance(TimeSpan.FromDays(1));
        // The second job is a day newer, so the search by the machine's name has to arrive at it
        // despite the spoilt job of the same machine.
        var second = SaveSampleJob(inch: false, withAsLeft: true);
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = sql;
            // One changed row proves that the statement hit its target; an UPDATE that matched
            // nothing would leave the job readable and the test without meaning.
            Assert.Equal(1, cmd.ExecuteNonQuery());
        }

        // The statements name id 1 outright, so the first job must really have that number.
        Assert.Equal(1, first.Id);
        Assert.Equal(ReportCommand.RecordsUnavailable, ReportCommand.Run(new ReportRequest(DbPath, 1, null, Path.Combine(_folder, "1.pdf"), _error) { Time = _time }));
        var line = Assert.Single(_error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("job 1 cannot be read: ", line, StringComparison.Ordinal);
        Assert.Contains(why, line, StringComparison.Ordinal);

        Assert.Equal(ReportCommand.Written, ReportCommand.Run(new ReportRequest(DbPath, second.Id, null, Path.Combine(_folder, "2.pdf"), _error) { Time = _time }));
        Assert.Equal(ReportCommand.Written, ReportCommand.Run(new ReportRequest(DbPath, null, "P-101 feed pump", Path.Combine(_folder, "latest.pdf"), _error) { Time = _time }));
        Assert.False(File.Exists(Path.Combine(_folder, "1.pdf")));
    }

    [Fact]
    public void Jobs_that_are_there_but_cannot_be_read_are_not_called_no_jobs()
    {
        SaveSampleJob(inch: false, withAsLeft: false);
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The job's own row stays while the results it needs are gone. The search by machine
            // must then report unreadable records, not the "not found" that an empty list of jobs
            // would give.
            cmd.CommandText = "DROP TABLE results";
            cmd.ExecuteNonQuery();
        }

        Assert.Equal(ReportCommand.RecordsUnavailable, ReportCommand.Run(new ReportRequest(DbPath, null, "P-101 feed pump", Path.Combine(_folder, "a.pdf"), _error) { Time = _time }));
        Assert.Contains("reading jobs failed", _error.ToString(), StringComparison.Ordinal);
    }

    // Every file in the folder and its bytes, but the bytes of SQLite's shared-memory index (-shm),
    // which every reader of a write-ahead log takes part in and which holds no records.
    private static SortedDictionary<string, string> Snapshot(string folder) =>
        new(Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), f => f.EndsWith("-shm", StringComparison.Ordinal) ? "" : Convert.ToHexString(File.ReadAllBytes(f))), StringComparer.Ordinal);

    /// <summary>
    /// Saves one job through a store the caller has already opened and goes on owning, so the
    /// caller decides when the database is closed. A null id from SaveJob fails the test here,
    /// before the command runs.
    /// </summary>
    private void SaveInto(RecordStore store, string name = "P-101 feed pump")
    {
        var machine = new MachineEntry(name, "Hall 2, bay 4", 1480f, CouplingType.ShortFlexible);
        var tolerance = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, machine.Duty, false);
        var result = new AlignmentResult(0.0007f, 0.084f, -0.00065f, -0.044f, 0.26f, 0.48f, -0.06f, -0.08f, tolerance.Classify(0.0007f, 0.084f, -0.00065f, -0.044f));
        Assert.NotNull(store.SaveJob(new JobDraft(
            machine, "A. Lindqvist", "K7Q2", new MachineDistances(400f, 100f, 150f, 300f), false, ToleranceRecord.From(tolerance), result,
            SoftFootValues.NotMeasured, new ShimSuggestion(0.25f, -1, 0.5f, -1))));
    }

    /// <summary>
    /// Saves a job, adds the as-left result when asked, and returns the record as read back, so the
    /// report is drawn from values that have been through the database. The store is closed on
    /// return, so callers can compare or change the file afterwards.
    /// </summary>
    private JobRecord SaveSampleJob(bool inch, bool withAsLeft)
    {
        var opening = RecordStore.Open(DbPath, _time, new Log(_time));
        using var store = opening.Store!;
        var machine = new MachineEntry("P-101 feed pump", "Hall 2, bay 4", 1480f, CouplingType.ShortFlexible);
        var tolerance = AppliedTolerance.Resolve(ToleranceChoice.MachineTable, machine.Duty, inch);
        // Scales the sample misalignment by k and classifies it anew: 1 gives the as-found result
        // and 0.1 the as-left one, whose smaller values can earn a better class.
        AlignmentResult Result(float k)
        {
            float va = 0.0007f * k, vo = 0.084f * k, ha = -0.00065f * k, ho = -0.044f * k;
            return new AlignmentResult(va, vo, ha, ho, 0.2632f * k, 0.4780f * k, -0.0603f * k, -0.0798f * k, tolerance.Classify(va, vo, ha, ho));
        }

        // The NaN among the four soft foot values marks the third foot as not measured, and the
        // report puts that into words. The direction -1 in the shim suggestion means remove.
        var id = store.SaveJob(new JobDraft(
            machine,
            "A. Lindqvist",
            "K7Q2",
            new MachineDistances(400f, 100f, 150f, 300f),
            inch,
            ToleranceRecord.From(tolerance),
            Result(1f),
            new SoftFootValues(0.02f, 0.11f, float.NaN, 0.04f),
            new ShimSuggestion(0.25f, -1, 0.5f, -1)))!.Value;
        if (withAsLeft)
        {
            Assert.True(store.AddAsLeft(id, Result(0.1f)));
        }

        return store.ReadJob(id)!;
    }

    /// <summary>
    /// Returns the PDF's bytes without needing a file. When TORNVIK_REPORT_SAMPLE names a folder,
    /// the PDF is also written there for viewing; the name depends only on the unit, so a later
    /// render in the same unit replaces an earlier one. The folder must exist, or the write throws
    /// and the test fails.
    /// </summary>
    private static byte[] Render(JobRecord job)
    {
        using var stream = new MemoryStream();
        JobReport.Write(job, stream);
        var bytes = stream.ToArray();
        if (Environment.GetEnvironmentVariable("TORNVIK_REPORT_SAMPLE") is { Length: > 0 } folder)
        {
            File.WriteAllBytes(Path.Combine(folder, job.Inch ? "report-inch.pdf" : "report-mm.pdf"), bytes);
        }

        return bytes;
    }

    // Words in reading order; a phrase drawn in one piece stays together.
    private static string Words(PdfDocument document, int page) =>
        string.Join(" ", document.GetPage(page).GetWords().Select(w => w.Text));

    // A 4 × 4 PNG, enough for the picture slot.
    private static byte[] TinyPng() => Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAQAAAAECAIAAAAmkwkpAAAAEElEQVR4nGPQqDgBRwzEcQA/UhaB575xBAAAAABJRU5ErkJggg==");
}
