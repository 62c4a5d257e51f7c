/*
 * Runs the sync of laptops' records with a PostgreSQL server, through stops, refusals, races and
 * schema differences. Each test makes its own database, saves jobs on a Laptop, lets PlantSync.Run
 * send those waiting for that address and bring the plant's jobs back, then reads the server
 * through RecordStore.OpenServer or plain SQL. The tests share one server, so a test that stops
 * it, turns off TLS or sets the password variable restores that in a finally block. What has been
 * sent is tracked per address, and jobs are matched across stores by Uid, because row ids differ.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tornvik.Records;
using Tornvik.Records.Plant;
using Tornvik.Records.Stores;
using Tornvik.TestSupport.Plant;

namespace Tornvik.App.Tests.Records.Plant;

[Collection(PlantServerCollection.Name)]
public sealed class PlantStoreTests(PlantServer server)
{
    [Fact]
    public void Jobs_sent_from_a_laptop_arrive_whole_and_the_laptop_is_in_sync()
    {
        var address = server.Address(server.NewDatabase());
        using var laptop = new Laptop("LAPTOP-A");
        var ids = laptop.Measure(3);
        // The optional parts are spread over the three jobs: the as-left result on the first,
        // readings with their repeat on the second, corrections on the third. The comparison below
        // therefore covers jobs with and without each part.
        Assert.True(laptop.Store.AddAsLeft(ids[0], RecordSamples.Result(0.1f, Tornvik.Tolerances.AppliedTolerance.Standard(false))));
        // How the readings were taken, a repeat and the corrections travel with their jobs.
        Assert.True(laptop.Store.SetReadings(ids[1], new JobReadings("sweep", "-35..35", 70f, 48, 0.002f, 0.006f, 0.004f, false)));
        Assert.True(laptop.Store.SetRepeat(ids[1], new RepeatRecord(0.01f, 0.02f, 0.03f, 0.04f, 0.001f, 0.002f, 0.003f, 0.004f, 0.25f, false)));
        Assert.True(laptop.Store.SetCorrections(ids[2], new JobCorrections(0.15f, 0.02f, 0f, 0f, "thermal: steel", "front: no shims to take out", "move the stationary machine", "0.50 + 0.20")));

        var result = laptop.Sync(address).Run();

        Assert.Null(result.Problem);
        Assert.Equal((3, 0L), (result.Sent, result.Waiting));
        using var plant = RecordStore.OpenServer(address, laptop.Time, laptop.Log).Store!;
        // The server offers TLS, so the preferred mode takes it.
        using (var tls = plant.Connection.CreateCommand())
        {
            // pg_stat_ssl holds a row per server process, and pg_backend_pid picks the one serving
            // this very connection.
            tls.CommandText = "SELECT ssl FROM pg_stat_ssl WHERE pid = pg_backend_pid()";
            Assert.Equal(true, tls.ExecuteScalar());
        }

        foreach (var id in ids)
        {
            // The laptop's row id finds the job here, but on the server it has to be looked up by
            // Uid.
            var here = laptop.Store.ReadJob(id)!;
            var there = plant.ReadJob(here.Uid)!;
            Assert.Equal(Comparable(here), Comparable(there));
            Assert.Equal("LAPTOP-A", there.Computer);
        }

        // Comparable jobs would also be equal if both sides had lost the same part, so the repeat
        // and the corrections are checked to be there at all.
        Assert.NotNull(plant.ReadJob(laptop.Store.ReadJob(ids[1])!.Uid)!.Readings?.Repeat);
        Assert.NotNull(plant.ReadJob(laptop.Store.ReadJob(ids[2])!.Uid)!.Corrections);
    }

    [Fact]
    public void A_server_stopped_in_the_middle_of_a_sync_and_restarted_gets_every_job_exactly_once()
    {
        var database = server.NewDatabase();
        var address = server.Address(database);
        using var laptop = new Laptop("LAPTOP-A");
        laptop.Measure(20);
        var sync = laptop.Sync(address);

        // The server goes down after its 5th job, before the laptop notes it as sent, and the sync stops there.
        sync.AfterSend = n =>
        {
            if (n == 5)
            {
                server.Stop();
            }
        };
        PlantSyncResult cut;
        try
        {
            cut = sync.Run();
        }
        finally
        {
            // The server is shared with the other plant tests, so it is started again even when
            // Run throws.
            server.Start();
        }

        Assert.NotNull(cut.Problem);
        // 20 jobs less the 5 that arrived: those 5 do end up noted as sent, although the server
        // was gone when the hook returned.
        Assert.Equal(15, cut.Waiting);

        // The laptop itself stops right after the server took its 8th job, before it notes the 6th to 8th as sent.
        var crashing = laptop.Sync(address);
        // The count given to AfterSend starts anew with each run, so 3 here is the 8th job
        // overall.
        crashing.AfterSend = n =>
        {
            if (n == 3)
            {
                throw new OperationCanceledException("the laptop went off");
            }
        };
        Assert.Throws<OperationCanceledException>(() => crashing.Run());
        // Still 15, although the server now holds 8 jobs: the last 3 were taken without being
        // noted. The next run therefore offers those 3 again along with the 12 the server has not
        // seen.
        Assert.Equal(15, laptop.Store.WaitingCount(address.Display));

        var again = laptop.Sync(address).Run();

        Assert.Null(again.Problem);
        Assert.Equal(0, again.Waiting);
        // 20 rows with 20 distinct uids: the 3 jobs offered twice were stored once, and none was
        // lost.
        Assert.Equal((20L, 20L), Counts(database));
    }

    [Fact]
    public void Two_programs_syncing_500_jobs_each_at_once_leave_all_1000_once_under_a_role_that_may_not_delete()
    {
        var database = server.NewDatabase();
        // The owner makes the schema; the technicians' role may read, add and update, never delete.
        using (var first = RecordStore.OpenServer(server.Address(database), TimeProvider.System, new Platform.Logging.Log(TimeProvider.System)).Store!)
        {
            Assert.Equal(RecordStore.SchemaVersion, PostgresDialect.Instance.ReadVersion(first.Connection));
        }

        // The grant comes after the owner has opened the store, when the tables exist. From here
        // on both laptops connect as the technicians' role, so a sync that needed DELETE would
        // fail.
        server.GrantTechnician(database);
        var address = server.Address(database, PlantServer.Technician);
        using var a = new Laptop("LAPTOP-A");
        // Starting 30 seconds after the first laptop makes the job times alternate, A on the full
        // minute and B on the half, so neither laptop's jobs are all newer than the other's.
        using var b = new Laptop("LAPTOP-B", new DateTimeOffset(2026, 3, 14, 9, 0, 30, TimeSpan.FromHours(1)));
        // The same machines on both: entered under the same name and site, each is one machine on the server.
        var machines = Enumerable.Range(0, 5).Select(i => RecordSamples.Pump with { Name = "Pump " + i.ToString(CultureInfo.InvariantCulture) }).ToList();
        foreach (var machine in machines)
        {
            // 5 machines with 100 jobs each make 500 jobs a laptop. The second laptop enters the
            // names in capitals, so the server has to match "PUMP 0" with "Pump 0" to end with 5
            // machines rather than 10.
            a.Measure(100, machine);
            b.Measure(100, machine with { Name = machine.Name.ToUpperInvariant() });
        }

        var syncA = a.Sync(address);
        var syncB = b.Sync(address);
        PlantSyncResult? ra = null, rb = null;
        // The barrier holds each thread until both have arrived, so the two syncs overlap. Joining
        // both threads before the asserts makes ra and rb visible here and keeps the barrier from
        // being disposed while in use.
        using (var go = new Barrier(2))
        {
            var ta = new Thread(() => { go.SignalAndWait(); ra = syncA.Run(); });
            var tb = new Thread(() => { go.SignalAndWait(); rb = syncB.Run(); });
            ta.Start();
            tb.Start();
            ta.Join();
            tb.Join();
        }

        Assert.Null(ra!.Problem);
        Assert.Null(rb!.Problem);
        Assert.Equal((1000L, 1000L), Counts(database));
        Assert.Equal(5L, Convert.ToInt64(server.AdminScalar("SELECT count(*) FROM machines", database), CultureInfo.InvariantCulture));
        Assert.Equal(
            [500L, 500L],
            [Convert.ToInt64(server.AdminScalar("SELECT count(*) FROM jobs WHERE computer = 'LAPTOP-A'", database), CultureInfo.InvariantCulture),
             Convert.ToInt64(server.AdminScalar("SELECT count(*) FROM jobs WHERE computer = 'LAPTOP-B'", database), CultureInfo.InvariantCulture)]);

        // Each brings the plant's newest jobs (the other's too) back for History, and a second sync has nothing to send.
        var back = syncA.Run();
        Assert.Equal((0, 0L), (back.Sent, back.Waiting));
        // Pump 4 was measured last on both laptops, so the plant's newest jobs belong to it.
        Assert.Contains(a.Store.ListJobs(a.Store.FindMachine("Pump 4")!.Id), j => j.Computer == "LAPTOP-B");
    }

    [Fact]
    public void A_machine_entered_differently_on_two_laptops_keeps_the_newer_details_logs_the_older_and_loses_no_job()
    {
        var address = server.Address(server.NewDatabase());
        using var a = new Laptop("LAPTOP-A");
        // Two hours apart: the job of A is taken at 09:01 and that of B at 11:01, which makes B's
        // speed of 2960 the newer detail.
        using var b = new Laptop("LAPTOP-B", new DateTimeOffset(2026, 3, 14, 11, 0, 0, TimeSpan.FromHours(1)));
        a.Measure(1, RecordSamples.Pump with { SpeedRpm = 1480f });
        b.Measure(1, RecordSamples.Pump with { Name = "p-101 FEED PUMP", SpeedRpm = 2960f });

        // The order matters: B goes first, so the server already holds the newer details when A
        // arrives with 1480. A has to leave them standing, log its own as older and still deliver
        // its job.
        Assert.Null(b.Sync(address).Run().Problem);
        Assert.Null(a.Sync(address).Run().Problem);

        Assert.Contains(a.Sink.Entries, e => e.Message.Contains("are older than those kept", StringComparison.Ordinal));
        using var plant = RecordStore.OpenServer(address, a.Time, a.Log).Store!;
        var machine = Assert.Single(plant.ListMachines());
        // Two jobs under a single machine show that the names were matched without regard to case.
        Assert.Equal((2960f, 2), (machine.Machine.SpeedRpm, machine.JobCount));
        // The older laptop takes the newer details back, and keeps its own job as measured.
        var here = a.Store.FindMachine("P-101 feed pump")!;
        Assert.Equal((2960f, 2), (here.Machine.SpeedRpm, here.JobCount));
        // Newest first: B's job of 11:01, which the sync brought back, then A's own of 09:01.
        Assert.Equal(["LAPTOP-B", "LAPTOP-A"], a.Store.ListJobs(here.Id).Select(j => j.Computer));
    }

    public static TheoryData<string> Refusals => ["wrong password", "unknown database", "no TLS with require", "not PostgreSQL"];

    /// <summary>
    /// Each case spoils one thing before the sync: the password variable, the database name, the
    /// TLS offer or the port. The answer must then be a problem of one line that names the server,
    /// while the laptop keeps its jobs waiting.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_server_that_cannot_be_used_is_one_clear_line_without_the_password_and_local_saving_goes_on(string refusal)
    {
        var database = server.NewDatabase();
        using var laptop = new Laptop("LAPTOP-A");
        laptop.Measure(2);
        // Port 0 lets the system pick a free port. The listener is made for each case but started
        // in one, and its port can be read once it has started.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        var address = server.Address(database);
        var expected = "";
        const string wrong = "Wr0ng-but-secret";
        switch (refusal)
        {
            case "wrong password":
                Environment.SetEnvironmentVariable("PGPASSWORD", wrong);
                expected = "refused the password of tornvik_admin";
                break;
            case "unknown database":
                address = address with { Database = "no_such_plant" };
                expected = "has no database no_such_plant";
                break;
            case "no TLS with require":
                server.SetTls(false);
                address = address with { RequireTls = true };
                expected = "does not offer TLS, and the address requires it";
                break;
            case "not PostgreSQL":
                listener.Start();
                // Not awaited, because it waits for a connection that the sync below has yet to
                // make.
                _ = AnswerLikeAWebServer(listener);
                address = address with { Port = ((IPEndPoint)listener.LocalEndpoint).Port };
                expected = "(is it a PostgreSQL server?)";
                break;
        }

        PlantSyncResult result;
        try
        {
            result = laptop.Sync(address).Run();
        }
        finally
        {
            // The variable belongs to the whole process, and null removes it, so later connections
            // do not pick up the wrong password. Both resets run in each case, whichever setting
            // was changed.
            Environment.SetEnvironmentVariable("PGPASSWORD", null);
            server.SetTls(true);
        }

        var line = result.Problem!;
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Contains(address.Display, line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // Both secrets are looked for in each case, in the reported line and in the laptop's log.
        foreach (var secret in new[] { wrong, PlantServer.AdminPassword })
        {
            Assert.DoesNotContain(secret, line, StringComparison.Ordinal);
            Assert.DoesNotContain(laptop.Sink.Entries, e => e.Message.Contains(secret, StringComparison.Ordinal));
        }

        // Nothing reached the server, and the laptop goes on saving: its jobs wait.
        Assert.Equal(0L, Convert.ToInt64(server.AdminScalar("SELECT count(*) FROM pg_tables WHERE tablename = 'jobs'", database), CultureInfo.InvariantCulture));
        laptop.Measure(1);
        // The 2 jobs from before the refusal and the 1 saved after it.
        Assert.Equal(3, laptop.Store.WaitingCount(address.Display));
    }

    [Fact]
    public void A_server_with_a_newer_schema_is_read_and_never_written_and_an_older_one_is_migrated_unless_another_program_holds_the_lock()
    {
        using var laptop = new Laptop("LAPTOP-A");
        laptop.Measure(2);

        // Newer: read with a warning; nothing sent, nothing changed, the jobs wait.
        var newer = server.NewDatabase();
        // This first sync makes the schema and sends 2 jobs, so the version row added next is the
        // only thing that makes the database look newer.
        laptop.Sync(server.Address(newer)).Run();
        server.Admin_(string.Create(CultureInfo.InvariantCulture, $"INSERT INTO tornvik_schema (version) VALUES ({RecordStore.SchemaVersion + 1})"), newer);
        laptop.Measure(1);
        var result = laptop.Sync(server.Address(newer)).Run();
        Assert.Contains("newer version of Tornvik", result.Problem, StringComparison.Ordinal);
        // The one waiting job is the one measured after the first sync. The server keeps its 2
        // jobs and its raised version number.
        Assert.Equal((0, 1L), (result.Sent, result.Waiting));
        Assert.Equal(2L, Convert.ToInt64(server.AdminScalar("SELECT count(*) FROM jobs", newer), CultureInfo.InvariantCulture));
        Assert.Equal(RecordStore.SchemaVersion + 1L, Convert.ToInt64(server.AdminScalar("SELECT max(version) FROM tornvik_schema", newer), CultureInfo.InvariantCulture));

        // Older: the first two steps only, as an earlier program left it.
        var older = server.NewDatabase();
        // Leaves version rows 1 and 2, one for each step run. The version table is created if
        // missing because the loop passes that statement twice.
        for (var step = 0; step < 2; step++)
        {
            server.Admin_(PostgresDialect.Instance.StepSql(step, "") + string.Create(CultureInfo.InvariantCulture, $"; CREATE TABLE IF NOT EXISTS tornvik_schema (version INTEGER NOT NULL PRIMARY KEY); INSERT INTO tornvik_schema VALUES ({step + 1})"), older);
        }

        // An advisory lock taken this way lasts until its session ends. Without pooling, leaving
        // the using block closes the session and frees the lock, so the sync after it can migrate.
        using (var other = new Npgsql.NpgsqlConnection($"Host=127.0.0.1;Port={server.Port};Database={older};Username={PlantServer.Admin};Pooling=false"))
        {
            other.Open();
            using var hold = other.CreateCommand();
            // The key has to be the one the migration locks on: with another key the sync would go
            // ahead and the refusal expected below would not come.
            hold.CommandText = "SELECT pg_advisory_lock(1417046379)";
            hold.ExecuteNonQuery();
            var refused = laptop.Sync(server.Address(older)).Run();
            Assert.Contains("another program is bringing the records' schema up to date", refused.Problem, StringComparison.Ordinal);
            // Still 2: the refused sync ran no step of the migration.
            Assert.Equal(2L, Convert.ToInt64(server.AdminScalar("SELECT max(version) FROM tornvik_schema", older), CultureInfo.InvariantCulture));
        }

        var migrated = laptop.Sync(server.Address(older)).Run();
        Assert.Null(migrated.Problem);
        // All 3 jobs go out, although 2 of them were sent to the other database before, because
        // sent jobs are noted per address.
        Assert.Equal((3, 0L), (migrated.Sent, migrated.Waiting));
        Assert.Equal((long)RecordStore.SchemaVersion, Convert.ToInt64(server.AdminScalar("SELECT max(version) FROM tornvik_schema", older), CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Programs_meeting_a_new_database_at_once_each_wait_their_turn_and_find_the_schema_made()
    {
        var address = server.Address(server.NewDatabase());
        // Each thread writes to its own slot, and the array is read after the joins, so no lock is
        // needed. The index is a parameter of the lambda, so each thread keeps its own value.
        var openings = new RecordStoreOpening[50];
        using (var go = new Barrier(openings.Length))
        {
            var threads = Enumerable.Range(0, openings.Length).Select(i => new Thread(() =>
            {
                go.SignalAndWait();
                openings[i] = RecordStore.OpenServer(address, TimeProvider.System, new Platform.Logging.Log(TimeProvider.System));
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
        }

        // None of the 50 may report a problem: one that finds the schema being made has to wait
        // for it, not give up.
        Assert.All(openings, o => Assert.Null(o.Problem));
        Assert.Equal((long)RecordStore.SchemaVersion, Convert.ToInt64(server.AdminScalar("SELECT max(version) FROM tornvik_schema", address.Database), CultureInfo.InvariantCulture));
        foreach (var o in openings)
        {
            o.Store!.Dispose();
        }
    }

    /// <summary>
    /// Quotes, statement ends, comment marks, control characters and parameter signs show whether a
    /// text is ever taken as SQL. The last is just under 10,000 UTF-16 units long and ends with
    /// characters outside ASCII, one of them a surrogate pair.
    /// </summary>
    public static TheoryData<string> HostileTexts =>
    [
        "O'Brien's \"pump\"",
        "P-1; DROP TABLE jobs; --",
        "-- not a comment",
        "tab\tbell\u0007escape\u001bdel\u007f\r\nline",
        "$1 $name @name :name ? %s",
        new string('x', 9_990) + "ÅÄÖ ✓ 𝄞",
    ];

    [Theory]
    [MemberData(nameof(HostileTexts))]
    public void Machine_names_sites_technicians_and_tolerance_texts_holding_anything_come_back_from_the_server_exactly(string text)
    {
        var address = server.Address(server.NewDatabase());
        using var laptop = new Laptop("LAPTOP-A");
        var machine = new MachineEntry(text, "Site " + text, 1480f);
        laptop.Time.Advance(TimeSpan.FromMinutes(1));
        var sample = RecordSamples.Job(machine);
        // The same text goes into four fields at once: the machine's name, its site, the
        // technician and the tolerance description.
        var id = laptop.Store.SaveJob(sample with { Technician = text, Tolerance = sample.Tolerance with { Description = text } })!.Value;

        Assert.Null(laptop.Sync(address).Run().Problem);

        using var plant = RecordStore.OpenServer(address, laptop.Time, laptop.Log).Store!;
        var back = plant.ReadJob(laptop.Store.ReadJob(id)!.Uid)!;
        // The name is expected trimmed and the other three as given. None of the listed texts
        // begins or ends with white space, so here that makes no difference.
        Assert.Equal((text.Trim(), "Site " + text, text, text), (back.Machine.Name, back.Machine.Location, back.Technician, back.Tolerance.Description));
        Assert.Equal(text.Trim(), plant.FindMachine(text)!.Machine.Name);
        // The long text is searched for by its first 40 characters, which also shows that part of
        // a name is enough to find the machine.
        Assert.Equal([text.Trim()], plant.SearchMachines(text.Length > 40 ? text[..40] : text).Select(m => m.Machine.Name));
    }

    // Answers the first connection as a web server would, and closes it.
    private static async Task AnswerLikeAWebServer(TcpListener listener)
    {
        // Completes when the sync connects. Disposing the client on return closes the connection
        // after the reply.
        using var client = await listener.AcceptTcpClientAsync();
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 400 Bad Request\r\nContent-Length: 0\r\n\r\n"));
    }

    // Everything but the row ids, which are each store's own.
    private static JobRecord Comparable(JobRecord j) => j with { Id = 0, MachineId = 0 };

    // Jobs on the server, and distinct global ids among them.
    private (long Jobs, long Distinct) Counts(string database) =>
        (Convert.ToInt64(server.AdminScalar("SELECT count(*) FROM jobs", database), CultureInfo.InvariantCulture),
         Convert.ToInt64(server.AdminScalar("SELECT count(DISTINCT uid) FROM jobs", database), CultureInfo.InvariantCulture));
}
