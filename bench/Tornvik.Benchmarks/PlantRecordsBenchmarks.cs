using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tornvik.Platform.Logging;
using Tornvik.Records;
using Tornvik.Records.Plant;
using Tornvik.TestSupport.Plant;
using Tornvik.Tolerances;

namespace Tornvik.Benchmarks;

/// <summary>
/// History opening (the machines with their job counts, then the first machine's jobs newest
/// first) with 10,000 machines and 100,000 jobs, on the records file and on a plant's server.
/// The server is a throwaway cluster started for the run.
/// </summary>
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class PlantHistoryBenchmarks : IDisposable
{
    private PlantServer? _server;
    private string _folder = "";
    private RecordStore _store = null!;

    [Params("sqlite", "postgresql")]
    public string Store { get; set; } = "sqlite";

    [GlobalSetup]
    public void Setup()
    {
        var log = new Log(TimeProvider.System);
        _folder = Directory.CreateTempSubdirectory("tornvik-bench-history-").FullName;
        if (Store == "sqlite")
        {
            var path = Path.Combine(_folder, RecordStore.FileName);
            RecordStore.Open(path, TimeProvider.System, log).Store!.Dispose();
            using var c = new SqliteConnection("Data Source=" + path);
            c.Open();
            Fill(c, "WITH RECURSIVE g(x) AS (SELECT 1 UNION ALL SELECT x + 1 FROM g WHERE x < {0}) SELECT x FROM g", "lower(hex(randomblob(16)))");
            _store = RecordStore.Open(path, TimeProvider.System, log).Store!;
        }
        else
        {
            _server = new PlantServer();
            var database = _server.NewDatabase();
            var address = _server.Address(database);
            RecordStore.OpenServer(address, TimeProvider.System, log).Store!.Dispose();
            using var c = new NpgsqlConnection($"Host=127.0.0.1;Port={_server.Port};Database={database};Username={PlantServer.Admin};Pooling=false");
            c.Open();
            Fill(c, "SELECT x FROM generate_series(1, {0}) AS g(x)", "gen_random_uuid()::text");
            Execute(c, "ANALYZE");
            _store = RecordStore.OpenServer(address, TimeProvider.System, log).Store!;
        }
    }

    public void Dispose()
    {
        _server?.Dispose();
        GC.SuppressFinalize(this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    [Benchmark]
    public int HistoryOpening()
    {
        var machines = _store.ListMachines();
        return machines.Count + _store.ListJobs(machines[0].Id).Count;
    }

    // 10,000 machines of 10 jobs each, with an as-found result each, in set-based SQL.
    private static void Fill(System.Data.Common.DbConnection c, string numbers, string uid)
    {
        Execute(c, string.Format(CultureInfo.InvariantCulture, $"""
            INSERT INTO machines (name, location, speed_rpm, coupling, uid, edited_utc)
            SELECT 'Machine ' || x, 'Site ' || (x % 40), 1480, 1, {uid}, '2026-03-14T09:00:00.000Z' FROM ({numbers}) AS n
            """, 10_000));
        Execute(c, string.Format(CultureInfo.InvariantCulture, $"""
            INSERT INTO jobs (machine_id, local_time, utc_time, technician, kit, s2m, c2m, m2f, f2f, inch, tolerance_kind, tolerance,
                offset_inner, offset_outer, angle_inner, angle_outer, offset_unit, angle_unit, soft1, soft2, soft3, soft4,
                shim_front, shim_front_arrow, shim_rear, shim_rear_arrow, uid, computer)
            SELECT m.id, '2026-03-14T10:00:00.000+01:00', '2026-03-' || (10 + k.x) || 'T09:00:00.000Z', 'Tech ' || (m.id % 12), 'K7Q2', 400, 100, 150, 300, 0, 0,
                'Standard tolerance', 0.1, 0.2, 0.08, 0.16, 'mm', 'mm/100 mm', 0.02, 0.11, NULL, 0.04, 0.25, -1, 0.5, -1, {uid}, 'LAPTOP-' || (m.id % 9)
            FROM machines m CROSS JOIN ({numbers}) AS k
            """, 10));
        Execute(c, """
            INSERT INTO results (job_id, stage, va, vo, ha, ho, f1v, f2v, f1h, f2h, va_class, vo_class, ha_class, ho_class)
            SELECT id, 0, 0.0007, 0.084, -0.00065, -0.044, 0.26, 0.47, -0.06, -0.08, 1, 1, -1, -1 FROM jobs
            """);
    }

    internal static void Execute(System.Data.Common.DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.CommandTimeout = 600;
        cmd.ExecuteNonQuery();
    }
}

/// <summary>
/// Syncs against a plant's server: one laptop sending 1,000 waiting jobs, and 50 laptops sending 100
/// each at once (the slowest laptop's sync is printed with each iteration). Each iteration starts
/// from a fresh database and fresh laptops, whose jobs are copies of one saved set with new ids.
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class PlantSyncBenchmarks : IDisposable
{
    private static readonly TimeProvider Time = TimeProvider.System;
    private PlantServer _server = null!;
    private string _folder = "";
    private string _template1000 = "", _template100 = "";
    private List<PlantSync> _syncs = [];

    [GlobalSetup]
    public void Setup()
    {
        _server = new PlantServer();
        _folder = Directory.CreateTempSubdirectory("tornvik-bench-sync-").FullName;
        _template1000 = Template(1000);
        _template100 = Template(100);
    }

    public void Dispose()
    {
        _server?.Dispose();
        GC.SuppressFinalize(this);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Dispose();
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, true);
    }

    [IterationSetup(Target = nameof(OneLaptopSends1000Jobs))]
    public void OneLaptop() => _syncs = Laptops(1, _template1000);

    [IterationSetup(Target = nameof(FiftyLaptopsSend100JobsEachAtOnce))]
    public void FiftyLaptops() => _syncs = Laptops(50, _template100);

    [Benchmark]
    public int OneLaptopSends1000Jobs()
    {
        var result = _syncs[0].Run();
        return result.Problem is null ? result.Sent : throw new InvalidOperationException(result.Problem);
    }

    [Benchmark]
    public int FiftyLaptopsSend100JobsEachAtOnce()
    {
        var sent = 0;
        var slowest = TimeSpan.Zero;
        var gate = new object();
        string? problem = null;
        // A thread each, as each laptop is a process of its own: blocking calls on the thread pool
        // would starve it, and time the pool's growth instead of the syncs.
        var threads = _syncs.Select(sync => new Thread(() =>
        {
            var watch = Stopwatch.StartNew();
            var result = sync.Run();
            watch.Stop();
            lock (gate)
            {
                problem ??= result.Problem;
                sent += result.Sent;
                slowest = watch.Elapsed > slowest ? watch.Elapsed : slowest;
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        if (problem is not null)
        {
            throw new InvalidOperationException(problem);
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// 50 laptops: {sent} jobs sent, the slowest laptop's sync {slowest.TotalMilliseconds:0} ms"));
        return sent;
    }

    // Fresh laptops with the template's jobs under new ids, and a fresh database for them.
    private List<PlantSync> Laptops(int count, string template)
    {
        var address = _server.Address(_server.NewDatabase());
        var log = new Log(Time);
        var list = new List<PlantSync>();
        for (var i = 0; i < count; i++)
        {
            var path = Path.Combine(_folder, Guid.NewGuid().ToString("N") + ".db");
            File.Copy(template, path);
            using (var c = new SqliteConnection("Data Source=" + path + ";Pooling=False"))
            {
                c.Open();
                PlantHistoryBenchmarks.Execute(c, "UPDATE jobs SET uid = lower(hex(randomblob(16))), computer = 'LAPTOP-" + i.ToString(CultureInfo.InvariantCulture) + "'");
            }

            list.Add(new PlantSync(path, address, Time, log, TimeSpan.FromSeconds(30)));
        }

        return list;
    }

    private string Template(int jobs)
    {
        var path = Path.Combine(_folder, $"template-{jobs}.db");
        using var store = RecordStore.Open(path, Time, new Log(Time)).Store!;
        var tolerance = AppliedTolerance.Standard(false);
        for (var n = 0; n < jobs; n++)
        {
            var machine = new MachineEntry("Pump " + (n % 20).ToString(CultureInfo.InvariantCulture), "Hall 2", 1480f, CouplingType.ShortFlexible);
            var result = new AlignmentResult(0.0007f, 0.084f, -0.00065f, -0.044f, 0.26f, 0.47f, -0.06f, -0.08f, tolerance.Classify(0.0007f, 0.084f, -0.00065f, -0.044f));
            store.SaveJob(new JobDraft(machine, "A. Lindqvist", "K7Q2", new MachineDistances(400, 100, 150, 300), false, ToleranceRecord.From(tolerance), result,
                new SoftFootValues(0.02f, 0.11f, float.NaN, 0.04f), new ShimSuggestion(0.25f, -1, 0.5f, -1), Time.GetLocalNow().AddMinutes(n)));
        }

        return path;
    }
}
