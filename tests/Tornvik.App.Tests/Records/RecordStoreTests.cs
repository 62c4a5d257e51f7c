/*
 * Exercises the laptop's records file through RecordStore: saving and reading jobs, migrating an
 * old schema, and meeting files that are damaged, foreign, locked or too new. Each test has its
 * own folder, fake clock and captured log. Most open the store through OpenGood, while Raw, Exec
 * and Scalar reach the same SQLite file behind the store's back to prepare or inspect it. The
 * crash tests start this assembly as a second process through StartHelper and kill it during a
 * save. Unusable files go through AssertSetAsideAndFresh, which relies on the clock still standing
 * at its start time.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Time.Testing;
using Tornvik.Platform.Logging;
using Tornvik.Records;
using Tornvik.Tolerances;

namespace Tornvik.App.Tests.Records;

public sealed class RecordStoreTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tornvik-records-").FullName;
    private readonly FakeTimeProvider _time = new(new DateTimeOffset(2026, 3, 14, 8, 26, 53, TimeSpan.Zero));
    private readonly CapturingLogSink _logSink = new();
    private readonly Log _log;

    public RecordStoreTests()
    {
        // A fixed zone keeps the local times the same on any computer: 08:26:53 UTC is saved as
        // 09:26:53 +01:00.
        _time.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("UTC+1", TimeSpan.FromHours(1), "UTC+1", "UTC+1"));
        _log = new Log(_time).AddSink(_logSink);
    }

    private string DbPath => Path.Combine(_folder, RecordStore.FileName);

    /// <summary>
    /// Emptying the pools closes connections that still hold the file, which could otherwise keep
    /// the folder from being deleted.
    /// </summary>
    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void A_job_round_trips_with_every_value_and_its_as_left_result()
    {
        using var store = OpenGood();
        var draft = RecordSamples.Job();

        var id = store.SaveJob(draft);
        Assert.NotNull(id);
        var saved = store.ReadJob(id.Value)!;

        Assert.Equal(draft.Machine, saved.Machine);
        Assert.Equal(new DateTimeOffset(2026, 3, 14, 9, 26, 53, TimeSpan.FromHours(1)), saved.LocalTime);
        // Two DateTimeOffset values are equal when they mean the same instant, whatever their
        // offsets. The assert above would therefore pass for a time read back as UTC, and the
        // offset needs a check of its own.
        Assert.Equal(TimeSpan.FromHours(1), saved.LocalTime.Offset);
        Assert.Equal(new DateTimeOffset(2026, 3, 14, 8, 26, 53, TimeSpan.Zero), saved.UtcTime);
        Assert.Equal(
            (draft.Technician, draft.KitPairCode, draft.Distances, draft.Inch, draft.Tolerance, draft.AsFound, draft.SoftFoot, draft.Shims),
            (saved.Technician, saved.KitPairCode, saved.Distances, saved.Inch, saved.Tolerance, saved.AsFound, saved.SoftFoot, saved.Shims));
        // A foot without a value is NaN, not zero, and has to come back that way.
        Assert.True(float.IsNaN(saved.SoftFoot.Foot3));
        Assert.Null(saved.AsLeft);

        var asLeft = RecordSamples.Result(0.1f, AppliedTolerance.Standard(false));
        Assert.True(store.AddAsLeft(id.Value, asLeft));
        Assert.Equal(asLeft, store.ReadJob(id.Value)!.AsLeft);

        var again = RecordSamples.Result(0.05f, AppliedTolerance.Standard(false));
        // A second as-left result takes the place of the first.
        Assert.True(store.AddAsLeft(id.Value, again));
        Assert.Equal(again, store.ReadJob(id.Value)!.AsLeft);

        // An id that no job has gives false or null, and as the empty log shows, it is not logged
        // as a fault.
        Assert.False(store.AddAsLeft(id.Value + 100, asLeft));
        Assert.Null(store.ReadJob(id.Value + 100));
        Assert.Empty(_logSink.Entries);
    }

    [Fact]
    public void A_soft_foot_check_done_after_the_save_replaces_the_jobs_values_and_no_other_jobs()
    {
        using var store = OpenGood();
        // Both jobs start without soft foot values, so an update that reached too many rows would
        // show in the second one.
        var first = store.SaveJob(RecordSamples.Job() with { SoftFoot = SoftFootValues.NotMeasured })!.Value;
        var second = store.SaveJob(RecordSamples.Job() with { SoftFoot = SoftFootValues.NotMeasured })!.Value;

        Assert.True(store.SetSoftFoot(first, new SoftFootValues(0.01f, 0.02f, float.NaN, 0.55f)));
        var soft = store.ReadJob(first)!.SoftFoot;
        Assert.Equal((0.01f, 0.02f, 0.55f), (soft.Foot1, soft.Foot2, soft.Foot4));
        Assert.True(float.IsNaN(soft.Foot3));
        Assert.True(float.IsNaN(store.ReadJob(second)!.SoftFoot.Foot4));

        Assert.False(store.SetSoftFoot(second + 100, soft));
        // The reason for a refused change is left in LastProblem, without an entry in the log.
        Assert.Contains("no job", store.LastProblem, StringComparison.Ordinal);
        Assert.Empty(_logSink.Entries);
    }

    [Fact]
    public void A_jobs_corrections_round_trip_and_are_replaced_when_the_plan_is_known()
    {
        using var store = OpenGood();
        var target = new JobCorrections(-0.07f, 0.0004f, 0f, 0f, "thermal: movable 250 mm", "Front feet: free; rear feet: free; stationary machine: fixed", "", "");
        var with = store.SaveJob(RecordSamples.Job() with { Corrections = target })!.Value;
        // Saved without corrections, this job must read back null rather than a set of zeros.
        var without = store.SaveJob(RecordSamples.Job())!.Value;

        Assert.Equal(target, store.ReadJob(with)!.Corrections);
        Assert.Null(store.ReadJob(without)!.Corrections);

        // The target values stay while the bound, plan and stacks texts are replaced. Two of the
        // texts contain a line break, which has to survive the round trip.
        var planned = target with { Bound = "Front feet: free; rear feet: no shims to remove; stationary machine: may move", Plan = "The motor's front feet: take out 0.15 mm\nThe stationary machine's front feet: add 0.20 mm", Stacks = "Front feet: take out 0.10 + 0.05 mm\nRear feet: -" };
        Assert.True(store.SetCorrections(with, planned));
        Assert.Equal(planned, store.ReadJob(with)!.Corrections);
        // Listing jobs has to give the corrections just as reading a single job does.
        Assert.Equal(planned, store.ListJobs(store.ReadJob(with)!.MachineId).Single(j => j.Id == with).Corrections);
        Assert.False(store.SetCorrections(without + 100, planned));
        Assert.Empty(_logSink.Entries);
    }

    [Fact]
    public void Machines_are_listed_by_name_and_their_jobs_newest_first_and_the_machine_takes_its_latest_details()
    {
        using var store = OpenGood();
        var first = store.SaveJob(RecordSamples.Job())!.Value;
        _time.Advance(TimeSpan.FromDays(30));
        var fan = new MachineEntry("Cooling fan 3", "Roof", 2950f, CouplingType.Spacer, 250f);
        var fanJob = store.SaveJob(RecordSamples.Job(fan))!.Value;
        _time.Advance(TimeSpan.FromDays(30));
        // The same pump spelled in another case and moved to another hall. It must count as a
        // second job of the first machine, not as a third machine.
        var moved = RecordSamples.Pump with { Name = "p-101 FEED pump", Location = "Hall 3" };
        var second = store.SaveJob(RecordSamples.Job(moved, scale: 0.5f))!.Value;

        var machines = store.ListMachines();
        // The machine keeps the spelling it was first saved with, although the later job wrote
        // "p-101 FEED pump". The site below does change to the one from the latest job.
        Assert.Equal(["Cooling fan 3", "P-101 feed pump"], machines.Select(m => m.Machine.Name));
        // One job for the fan and two for the pump, in the order of the names above.
        Assert.Equal([1, 2], machines.Select(m => m.JobCount));
        Assert.Equal(fan, machines[0].Machine);
        Assert.Equal("Hall 3", machines[1].Machine.Location);

        Assert.Equal([second, first], store.ListJobs(machines[1].Id).Select(j => j.Id));
        // Looking up a machine ignores case and, in the next line, spaces around the name.
        Assert.Equal(second, store.LatestJob("P-101 FEED PUMP")!.Id);
        Assert.Equal(fanJob, store.LatestJob(" Cooling fan 3 ")!.Id);
        Assert.Null(store.LatestJob("no such machine"));
        Assert.Empty(store.ListJobs(12345));
    }

    [Fact]
    public void Names_and_texts_are_stored_as_given_whatever_they_hold()
    {
        using var store = OpenGood();
        var odd = new MachineEntry("Pump'); DROP TABLE jobs; --", "\"Hall\" 2 ; 'x'", 1480f, CouplingType.ShortFlexible);

        var id = store.SaveJob(RecordSamples.Job(odd) with { Technician = "O'Brien", KitPairCode = "%_*" })!.Value;

        var job = store.ReadJob(id)!;
        Assert.Equal((odd, "O'Brien", "%_*"), (job.Machine, job.Technician, job.KitPairCode));
        Assert.Equal(id, store.LatestJob(odd.Name)!.Id);
        // A percent sign is looked up as a plain character. Taken as a pattern it would match the
        // machine saved above.
        Assert.Null(store.LatestJob("%"));
    }

    [Fact]
    public void The_file_uses_a_write_ahead_log_and_the_current_schema()
    {
        OpenGood().Dispose();

        using var c = Raw(DbPath);
        // The journal mode is kept in the file itself, so a plain connection sees what the store
        // chose.
        Assert.Equal("wal", Scalar(c, "PRAGMA journal_mode"));
        Assert.Equal((long)RecordStore.SchemaVersion, Scalar(c, "PRAGMA user_version"));
    }

    [Fact]
    public void A_first_schema_database_is_migrated_with_its_jobs()
    {
        // The raw connection is closed before the store opens the file, so the migration does not
        // meet a lock.
        using (var c = Raw(DbPath))
        {
            Exec(c, FirstSchemaFixture);
        }

        var opening = RecordStore.Open(DbPath, _time, _log);

        using var store = opening.Store!;
        Assert.Null(opening.Problem);
        var machine = Assert.Single(store.ListMachines());
        Assert.Equal(new MachineEntry("Old pump", "Basement", 1480f, CouplingType.ShortFlexible, null), machine.Machine);
        var job = Assert.Single(store.ListJobs(machine.Id));
        Assert.Equal(new DateTimeOffset(2025, 11, 2, 14, 5, 0, TimeSpan.FromHours(1)), job.LocalTime);
        Assert.Equal(("Old hand", "K1A9", new MachineDistances(400, 100, 150, 300)), (job.Technician, job.KitPairCode, job.Distances));
        // The first schema kept these figures in the job's own row, in columns from va to
        // ho_class. After the migration they are read as the as-found result.
        Assert.Equal(new AlignmentResult(0.0007f, 0.08f, 0.0001f, 0.04f, 0.26f, 0.48f, 0.06f, 0.08f, new ToleranceClasses(1, 1, 1, 1)), job.AsFound);
        // The old row has the tolerance as a mere text. The kind and the limits 0.1 and 0.16 are
        // not in it and have to be filled in from that text.
        Assert.Equal((ToleranceKind.Standard, "Standard tolerance", 0.1f, 0.16f), (job.Tolerance.Kind, job.Tolerance.Description, job.Tolerance.OffsetInner, job.Tolerance.AngleOuter));
        // The two NULL columns come back as NaN, meaning no value.
        Assert.Equal(new SoftFootValues(0.01f, float.NaN, float.NaN, 0.03f), job.SoftFoot);
        Assert.Equal(new ShimSuggestion(0.25f, -1, 0.5f, -1), job.Shims);
        Assert.Null(job.AsLeft);

        // A migrated file must also take new data: one more job for the same machine makes 2.
        Assert.True(store.AddAsLeft(job.Id, RecordSamples.Result(0.1f, AppliedTolerance.Standard(false))));
        Assert.NotNull(store.SaveJob(RecordSamples.Job(machine.Machine)));
        Assert.Equal(2, store.ListJobs(machine.Id).Count);
    }

    [Fact]
    public void A_reader_reads_a_first_schema_database_as_it_is_and_leaves_it_unchanged()
    {
        using (var c = Raw(DbPath))
        {
            Exec(c, FirstSchemaFixture);
        }

        var before = File.ReadAllBytes(DbPath);
        // ExistingOnly is the mode of a reader: the old schema has to be understood as it stands,
        // without being migrated.
        var opening = RecordStore.Open(DbPath, _time, _log, RecordOpenMode.ExistingOnly);

        using (var store = opening.Store!)
        {
            var machine = Assert.Single(store.ListMachines());
            var job = Assert.Single(store.ListJobs(machine.Id));
            Assert.Equal(("Old hand", 0.26f), (job.Technician, job.AsFound.FrontVertical));
        }

        // Byte for byte the same file, and no other file beside it, so neither a log file nor a
        // set-aside copy is left behind.
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Equal([RecordStore.FileName], Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void Rows_holding_what_the_program_never_writes_are_left_out_and_named_and_the_rest_are_read()
    {
        using var store = OpenGood();
        var pump = store.SaveJob(RecordSamples.Job())!.Value;
        var second = store.SaveJob(RecordSamples.Job())!.Value;
        store.SaveJob(RecordSamples.Job(RecordSamples.Pump with { Name = "Fan" }));
        using (var c = Raw(DbPath))
        {
            // The kind is too large for a 32-bit integer, so reading it must not overflow or wrap
            // to a valid value. The coupling fits but is none of the known numbers.
            Exec(c, $"UPDATE jobs SET tolerance_kind = 99999999999 WHERE id = {pump}; UPDATE machines SET coupling = 5 WHERE name = 'Fan';");
        }

        var machine = Assert.Single(store.ListMachines());
        // The fan is machine 2 because it was the second machine saved in a new file.
        Assert.Contains("machine 2 cannot be read: coupling holds 5, not one of 1, 2", store.LastProblem, StringComparison.Ordinal);
        Assert.Equal([second], store.ListJobs(machine.Id).Select(j => j.Id));
        Assert.Contains($"job {pump} cannot be read: tolerance_kind holds 99999999999, not one of 0, 1, 2, 3", store.LastProblem, StringComparison.Ordinal);
        Assert.Null(store.ReadJob(pump));
        Assert.Equal(second, store.LatestJob("P-101 feed pump")!.Id);
        // LastProblem speaks of the latest call: the lookup above went well, so the earlier
        // complaint is gone.
        Assert.Null(store.LastProblem);
        Assert.Contains(_logSink.Entries, e => e.Message.Contains($"job {pump} cannot be read", StringComparison.Ordinal));
    }

    /// <summary>
    /// The "random" bytes follow a fixed formula, so a failure can be repeated. The last case has
    /// the 16 bytes that open an SQLite file and nothing of the header after them.
    /// </summary>
    public static TheoryData<string, byte[]> UnusableFiles => new()
    {
        { "not a database", "This is not a database, just some text.\n"u8.ToArray() },
        { "random bytes", Enumerable.Range(0, 9000).Select(i => (byte)((i * 7919) % 251)).ToArray() },
        { "a truncated header", "SQLite format 3\0"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void A_file_that_is_not_a_database_is_set_aside_and_a_new_one_started(string what, byte[] content)
    {
        // The label is there to tell the cases apart in the test results.
        _ = what;
        File.WriteAllBytes(DbPath, content);

        AssertSetAsideAndFresh(content);
    }

    [Fact]
    public void A_damaged_database_is_set_aside_and_a_new_one_started()
    {
        using (var store = OpenGood())
        {
            // 200 machines with a job each make the file large enough for the damage below.
            for (var i = 0; i < 200; i++)
            {
                store.SaveJob(RecordSamples.Job(RecordSamples.Pump with { Name = $"Machine {i}" }));
            }
        }

        // Overwrite pages in the middle of the file: the header still says SQLite, the b-trees are broken.
        var bytes = File.ReadAllBytes(DbPath);
        // The overwritten range ends at byte 32,767, so a file above 40,000 bytes contains all of
        // it.
        Assert.True(bytes.Length > 40_000);
        for (var i = 8192; i < 32768; i++)
        {
            bytes[i] = (byte)(i * 31);
        }

        File.WriteAllBytes(DbPath, bytes);

        AssertSetAsideAndFresh(bytes);
    }

    [Fact]
    public void Another_programs_database_is_set_aside()
    {
        using (var c = Raw(DbPath))
        {
            // A sound SQLite file, but with tables the store does not know. It must be moved away
            // whole, with its contents unchanged, rather than have the store's tables added to it.
            Exec(c, "CREATE TABLE contacts (name TEXT); INSERT INTO contacts VALUES ('Ada');");
        }

        var bytes = File.ReadAllBytes(DbPath);
        AssertSetAsideAndFresh(bytes);
        Assert.Contains(_logSink.Entries, e => e.Message.Contains("belong to another program", StringComparison.Ordinal));
    }

    [Fact]
    public void A_locked_database_is_reported_and_left_in_place_and_opens_once_released()
    {
        long id;
        using (var store = OpenGood())
        {
            id = store.SaveJob(RecordSamples.Job())!.Value;
        }

        using (var holder = Raw(DbPath))
        {
            // In exclusive locking mode the connection keeps its lock after the commit, until it
            // is closed. The update writes each location back as it was, so taking the lock
            // changes no data.
            Exec(holder, "PRAGMA locking_mode = EXCLUSIVE; BEGIN EXCLUSIVE; UPDATE machines SET location = location; COMMIT;");

            // The short timeout keeps the test from waiting long for a lock that will not be
            // released.
            var opening = RecordStore.Open(DbPath, _time, _log, busyTimeout: TimeSpan.FromMilliseconds(100));

            Assert.Null(opening.Store);
            Assert.Null(opening.SetAsidePath);
            Assert.Contains("in use by another program", opening.Problem, StringComparison.Ordinal);
            // A lock says nothing about damage, so the file must not be renamed: the other program
            // is still using it, and its jobs have to be there afterwards.
            Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));
            Assert.True(File.Exists(DbPath));
        }

        SqliteConnection.ClearAllPools();
        using var again = OpenGood();
        // The job saved before the lock can still be read from the same file.
        Assert.Equal(id, again.ReadJob(id)!.Id);
    }

    [Fact]
    public void A_database_from_a_newer_version_is_reported_and_left_alone()
    {
        OpenGood().Dispose();
        using (var c = Raw(DbPath))
        {
            Exec(c, "PRAGMA user_version = 99");
        }

        var opening = RecordStore.Open(DbPath, _time, _log);

        // A number above the known schema means sound records that this program cannot handle, so
        // it opens nothing and moves nothing. The negative number in the next test is treated as
        // damage instead.
        Assert.Null(opening.Store);
        Assert.Contains("newer version", opening.Problem, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(_folder, "*.bad-*"));
    }

    [Fact]
    public void A_database_whose_header_holds_a_negative_schema_number_is_set_aside_as_damaged()
    {
        OpenGood().Dispose();
        using (var c = Raw(DbPath))
        {
            Exec(c, "PRAGMA user_version = -3");
        }

        SqliteConnection.ClearAllPools();
        var opening = RecordStore.Open(DbPath, _time, _log);

        using var store = opening.Store;
        Assert.Contains("damaged (schema -3)", opening.Problem, StringComparison.Ordinal);
        // Unlike a file that is too new, this one is renamed, which leaves exactly one .bad- file.
        Assert.Single(Directory.GetFiles(_folder, "*.bad-*"));
    }

    [Fact]
    public void Missing_files_are_created_only_when_asked_and_a_folder_in_the_way_is_reported()
    {
        var reader = RecordStore.Open(DbPath, _time, _log, RecordOpenMode.ExistingOnly);
        Assert.Null(reader.Store);
        Assert.StartsWith("No records database at", reader.Problem, StringComparison.Ordinal);
        // A reader must not leave an empty database behind for a later start to find.
        Assert.False(File.Exists(DbPath));

        // Neither of the folders a and b exists yet: the default mode makes them along with the
        // file.
        var nested = Path.Combine(_folder, "a", "b", RecordStore.FileName);
        RecordStore.Open(nested, _time, _log).Store!.Dispose();
        Assert.True(File.Exists(nested));

        // The path is free until now, as the reader made nothing and the nested file lies
        // elsewhere.
        Directory.CreateDirectory(DbPath);
        var blocked = RecordStore.Open(DbPath, _time, _log);
        Assert.Null(blocked.Store);
        Assert.Contains("is a folder", blocked.Problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_process_killed_inside_a_save_leaves_no_part_of_the_job()
    {
        // Makes the schema beforehand, so what the kill interrupts is a save and the tables
        // counted below exist.
        OpenGood().Dispose();
        using (var helper = StartHelper(SaveHelper.HangInSave))
        {
            // Waits for the helper to report that it is inside the transaction. Killing it earlier
            // would prove nothing about a half-done save.
            Assert.Equal("in transaction", helper.StandardOutput.ReadLine());
            helper.Kill(entireProcessTree: true);
            // Kill returns before the process is gone, so the test waits for the exit before it
            // opens the file again.
            helper.WaitForExit();
        }

        SqliteConnection.ClearAllPools();
        using var store = OpenGood();
        Assert.Empty(store.ListMachines());
        using (var c = Raw(DbPath))
        {
            // The three counts are added up, so one zero shows that jobs, results and machines are
            // all empty.
            Assert.Equal(0L, Scalar(c, "SELECT (SELECT count(*) FROM jobs) + (SELECT count(*) FROM results) + (SELECT count(*) FROM machines)"));
            Assert.Equal("ok", Scalar(c, "PRAGMA integrity_check"));
        }

        // What the dead process left behind must not block the next save.
        Assert.NotNull(store.SaveJob(RecordSamples.Job()));
    }

    [Fact]
    public void Processes_killed_at_any_moment_of_a_stream_of_saves_leave_only_whole_jobs()
    {
        OpenGood().Dispose();
        // The fixed seed repeats the same counts and pauses on each run. The exact point of the
        // kill still varies with the speed of the processes.
        var random = new Random(20260314);
        for (var round = 0; round < 4; round++)
        {
            using var helper = StartHelper(SaveHelper.SaveLoop);
            // Wait for a few saves, then kill at a random moment of the next ones.
            var seen = random.Next(3, 20);
            for (var i = 0; i < seen; i++)
            {
                // ReadLine gives null once the helper has ended. The text put in its place makes
                // the failed assert say so.
                Assert.StartsWith("saved", helper.StandardOutput.ReadLine() ?? "(the helper ended)", StringComparison.Ordinal);
            }

            // A pause of 0 to 14 ms moves the kill to different points within a save.
            Thread.Sleep(random.Next(0, 15));
            helper.Kill(entireProcessTree: true);
            helper.WaitForExit();
        }

        SqliteConnection.ClearAllPools();
        using (var c = Raw(DbPath))
        {
            Assert.Equal("ok", Scalar(c, "PRAGMA integrity_check"));
            // Every job has its as-found result; only the last may lack its as-left one (a save of its own).
            Assert.Equal(0L, Scalar(c, "SELECT count(*) FROM jobs j WHERE NOT EXISTS (SELECT 1 FROM results r WHERE r.job_id = j.id AND r.stage = 0)"));
            // Each of the 4 rounds may be cut between a job and its as-left result, which leaves
            // at most one such job a round.
            Assert.True((long)Scalar(c, "SELECT count(*) FROM jobs j WHERE NOT EXISTS (SELECT 1 FROM results r WHERE r.job_id = j.id AND r.stage = 1)") <= 4);
            // The other way round, no result may be left without its job.
            Assert.Equal(0L, Scalar(c, "SELECT count(*) FROM results r WHERE NOT EXISTS (SELECT 1 FROM jobs j WHERE j.id = r.job_id)"));
        }

        using var store = OpenGood();
        var machine = Assert.Single(store.ListMachines());
        // Each of the 4 rounds saw at least 3 saves reported, and 4 times 3 is 12. A reported save
        // must survive the kill.
        Assert.True(machine.JobCount >= 12);
        Assert.All(store.ListJobs(machine.Id), j => Assert.Equal(RecordSamples.Job().Distances, j.Distances));
    }

    // The first schema, as that version of the program wrote it, with one job.
    private const string FirstSchemaFixture = """
        PRAGMA application_id = 1417046379;
        CREATE TABLE machines (
            id INTEGER PRIMARY KEY,
            name TEXT NOT NULL UNIQUE COLLATE NOCASE,
            location TEXT NOT NULL DEFAULT '',
            speed_rpm REAL,
            coupling INTEGER
        );
        CREATE TABLE jobs (
            id INTEGER PRIMARY KEY,
            machine_id INTEGER NOT NULL REFERENCES machines(id),
            local_time TEXT NOT NULL,
            utc_time TEXT NOT NULL,
            technician TEXT NOT NULL,
            kit TEXT NOT NULL,
            s2m REAL, c2m REAL, m2f REAL, f2f REAL,
            inch INTEGER NOT NULL,
            tolerance TEXT NOT NULL,
            va REAL, vo REAL, ha REAL, ho REAL,
            f1v REAL, f2v REAL, f1h REAL, f2h REAL,
            va_class INTEGER NOT NULL, vo_class INTEGER NOT NULL, ha_class INTEGER NOT NULL, ho_class INTEGER NOT NULL,
            soft1 REAL, soft2 REAL, soft3 REAL, soft4 REAL,
            shim_front REAL, shim_front_arrow INTEGER NOT NULL,
            shim_rear REAL, shim_rear_arrow INTEGER NOT NULL
        );
        CREATE INDEX jobs_by_machine ON jobs(machine_id, utc_time);
        INSERT INTO machines (id, name, location, speed_rpm, coupling) VALUES (1, 'Old pump', 'Basement', 1480, 1);
        INSERT INTO jobs VALUES (1, 1, '2025-11-02T14:05:00.000+01:00', '2025-11-02T13:05:00.000Z', 'Old hand', 'K1A9',
            400, 100, 150, 300, 0, 'Standard tolerance',
            0.0007, 0.08, 0.0001, 0.04, 0.26, 0.48, 0.06, 0.08, 1, 1, 1, 1,
            0.01, NULL, NULL, 0.03, 0.25, -1, 0.5, -1);
        PRAGMA user_version = 1;
        """;

    /// <summary>
    /// Opens the store or fails with the reason in the test's message. A store is enough to pass:
    /// one that came with a problem, as after a file was set aside, is accepted too.
    /// </summary>
    private RecordStore OpenGood()
    {
        var opening = RecordStore.Open(DbPath, _time, _log);
        Assert.True(opening.Store is not null, opening.Problem);
        return opening.Store!;
    }

    /// <summary>
    /// Expects the unusable file at DbPath to be renamed with its bytes intact, a warning naming
    /// the new path, and an empty store that can save in its place.
    /// </summary>
    private void AssertSetAsideAndFresh(byte[] original)
    {
        var opening = RecordStore.Open(DbPath, _time, _log);

        using var store = opening.Store;
        Assert.NotNull(store);
        Assert.NotNull(opening.Problem);
        // The suffix is the fake clock's UTC time, 2026-03-14 08:26:53, so a test that calls this
        // must not advance the clock first.
        Assert.Equal(DbPath + ".bad-20260314T082653Z", opening.SetAsidePath);
        Assert.Equal(original, File.ReadAllBytes(opening.SetAsidePath!));
        Assert.Contains(_logSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains(opening.SetAsidePath!, StringComparison.Ordinal));
        Assert.Empty(store.ListMachines());
        Assert.NotNull(store.SaveJob(RecordSamples.Job()));
    }

    /// <summary>
    /// Runs this test assembly as a program, with its mode and the database path as arguments,
    /// which Main passes on to SaveHelper.Run. The caller reads its output to know when to kill it.
    /// </summary>
    private Process StartHelper(string mode)
    {
        var assembly = typeof(SaveHelper).Assembly.Location;
        // The .NET SDK sets this variable to the dotnet it runs under. Using it starts the helper
        // on the same installation, and without it the one on the search path is taken.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        // dotnet exec is given the runtime settings and the dependency list by name, both lying
        // beside the assembly, so the helper finds the same libraries as the tests.
        var info = new ProcessStartInfo(dotnet, ["exec", "--runtimeconfig", Path.ChangeExtension(assembly, ".runtimeconfig.json"), "--depsfile", Path.ChangeExtension(assembly, ".deps.json"), assembly, mode, DbPath])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        return Process.Start(info)!;
    }

    /// <summary>
    /// Opens the file without the store's checks or migration. Pooling is off so that disposing the
    /// connection closes the file and drops its locks at once.
    /// </summary>
    private static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    /// <summary>
    /// The text may hold several statements, which are run in order, as the fixture and the locking
    /// test need.
    /// </summary>
    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// SQLite integers arrive as long, which is why callers compare with 0L or cast. The query has
    /// to give a value, since the result is taken as not null.
    /// </summary>
    private static object Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar()!;
    }
}
