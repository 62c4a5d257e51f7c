using System.Data.Common;
using System.Globalization;
using Npgsql;
using Tornvik.Platform.Logging;
using Tornvik.Records.Plant;
using Tornvik.Records.Stores;

namespace Tornvik.Records;

// A plant's shared records on a PostgreSQL server, and what a sync needs of either store: the
// jobs waiting to be sent, a job taken in whole by its global id, the newest jobs of the plant.
public sealed partial class RecordStore
{
    /// <summary>
    /// Opens the records on a plant's server: an empty database gets the schema, an older one is
    /// brought up to date in a transaction per step (refused while another program does that), a
    /// newer one is used read-only with a warning. Never throws; the problem is one line.
    /// A <paramref name="reader"/> (the report command) changes nothing: it refuses an empty or older schema.
    /// </summary>
    public static RecordStoreOpening OpenServer(PlantAddress address, TimeProvider time, Log log, TimeSpan? timeout = null, bool reader = false)
    {
        ArgumentNullException.ThrowIfNull(address);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(log);
        var connection = new NpgsqlConnection(address.ConnectionString(timeout ?? TimeSpan.FromSeconds(5)));
        var dialect = PostgresDialect.Instance;
        try
        {
            connection.Open();
            var version = dialect.ReadVersion(connection);
            if (version < 0)
            {
                connection.Dispose();
                return Report(log, $"Plant records {address.Display}: the database holds tables that are not Tornvik's records, or records without a schema version", kind: RecordProblem.Other);
            }

            if (reader && version < SchemaVersion)
            {
                connection.Dispose();
                return Report(log, version == 0
                    ? $"Plant records {address.Display} hold no records yet"
                    : string.Create(CultureInfo.InvariantCulture, $"Plant records {address.Display} are of an older schema ({version}); the program brings them up to date when it syncs"), kind: RecordProblem.Other);
            }

            var store = new RecordStore(address.Display, connection, dialect, time, log) { ReadOnly = reader };
            if (version > SchemaVersion)
            {
                store.ReadOnly = true;
                var warning = string.Create(CultureInfo.InvariantCulture, $"Plant records {address.Display} were written by a newer version of Tornvik (schema {version}, this one knows {SchemaVersion}); they are read, and nothing is sent");
                log.Warning(warning);
                return new RecordStoreOpening(store, warning, null, RecordProblem.Newer);
            }

            if (version < SchemaVersion && !Migrate(connection, dialect, version))
            {
                connection.Dispose();
                return Report(log, $"Plant records {address.Display}: another program is bringing the records' schema up to date; try again in a moment", kind: RecordProblem.InUse);
            }

            return new RecordStoreOpening(store, null, null);
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException or IOException)
        {
            connection.Dispose();
            return Report(log, $"Plant records: {PlantProblems.Describe(ex, address)}", kind: RecordProblem.Unreachable);
        }
    }

    /// <summary>The open connection, for tests that look beneath the store.</summary>
    internal DbConnection Connection => _connection;

    /// <summary>How many jobs there are in all.</summary>
    public long? CountJobs() => Try("counting jobs", () => Convert.ToInt64(ScalarOf("SELECT count(*) FROM jobs", null), CultureInfo.InvariantCulture));

    /// <summary>How many of these records' jobs the plant's server <paramref name="server"/> (its <see cref="PlantAddress.Display"/>) does not have yet.</summary>
    public long WaitingCount(string server) => Try("counting the jobs waiting to be sent", () =>
        Convert.ToInt64(ScalarOf("SELECT count(*) FROM jobs WHERE id NOT IN (SELECT job_id FROM sent_jobs WHERE server = $server)", null, ("$server", server)), CultureInfo.InvariantCulture)) ?? 0;

    /// <summary>The ids of jobs waiting to be sent to <paramref name="server"/>, oldest first, at most <paramref name="limit"/>.</summary>
    public IReadOnlyList<long> WaitingJobs(string server, int limit) => TryOf<IReadOnlyList<long>>("listing the jobs waiting to be sent", () =>
        Ids("SELECT id FROM jobs WHERE id NOT IN (SELECT job_id FROM sent_jobs WHERE server = $server) ORDER BY id LIMIT $limit", ("$server", server), ("$limit", limit))) ?? [];

    /// <summary>Notes, in one transaction, that the plant's server <paramref name="server"/> has the jobs <paramref name="jobIds"/>.</summary>
    public bool MarkSent(IReadOnlyCollection<long> jobIds, string server)
    {
        ArgumentNullException.ThrowIfNull(jobIds);
        return Try("noting jobs as sent", () =>
        {
            using var tx = _connection.BeginTransaction();
            foreach (var id in jobIds)
            {
                using var cmd = Command("INSERT INTO sent_jobs (job_id, server) VALUES ($id, $server) ON CONFLICT (job_id, server) DO NOTHING", tx, ("$id", id), ("$server", server));
                cmd.ExecuteNonQuery();
            }

            tx.Commit();
            return true;
        }) ?? false;
    }

    /// <summary>The global ids of the newest <paramref name="limit"/> jobs, newest first.</summary>
    public IReadOnlyList<Guid> NewestJobIds(int limit) => TryOf<IReadOnlyList<Guid>>("listing the newest jobs", () =>
    {
        using var cmd = Command("SELECT uid FROM jobs WHERE uid IS NOT NULL ORDER BY utc_time DESC, id DESC LIMIT $limit", null, ("$limit", limit));
        using var r = cmd.ExecuteReader();
        var list = new List<Guid>();
        while (r.Read())
        {
            if (Guid.TryParse(r.GetString(0), out var g))
            {
                list.Add(g);
            }
        }

        return (IReadOnlyList<Guid>)list;
    }) ?? [];

    /// <summary>Which of <paramref name="ids"/> these records hold.</summary>
    public IReadOnlySet<Guid> KnownJobIds(IReadOnlyList<Guid> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        var known = new HashSet<Guid>();
        for (var start = 0; start < ids.Count; start += 200)
        {
            var chunk = ids.Skip(start).Take(200).ToList();
            var marks = string.Join(", ", chunk.Select((_, i) => "$u" + i.ToString(CultureInfo.InvariantCulture)));
            var found = TryOf("finding known jobs", () =>
            {
                using var cmd = Command($"SELECT uid FROM jobs WHERE uid IN ({marks})", null, chunk.Select((g, i) => ("$u" + i.ToString(CultureInfo.InvariantCulture), (object)g.ToString())).ToArray());
                using var r = cmd.ExecuteReader();
                var list = new List<Guid>();
                while (r.Read())
                {
                    list.Add(Guid.Parse(r.GetString(0)));
                }

                return list;
            });
            if (found is null)
            {
                return known;
            }

            known.UnionWith(found);
        }

        return known;
    }

    /// <summary>The job with the global id <paramref name="uid"/>, or null.</summary>
    public JobRecord? ReadJob(Guid uid) =>
        ReadJobRows("j.uid = $uid", ("$uid", uid.ToString())) is [var row, ..] ? row.Job : null;

    /// <summary>
    /// Takes a job measured elsewhere (or on this computer, for the server) in one transaction, by
    /// its global id: a job already there is left as it is, and only gains results or a soft-foot
    /// check it lacks; its machine is matched by name and site. <paramref name="sentTo"/>: the plant's
    /// server it came from, which has it. The job's id here, or null (see <see cref="LastProblem"/>).
    /// </summary>
    public long? TakeJob(JobRecord job, string? sentTo)
    {
        ArgumentNullException.ThrowIfNull(job);
        if (ReadOnly)
        {
            return RefuseWrite();
        }

        if (job.Uid == Guid.Empty)
        {
            LastProblem = $"{_dialect.Kind} {FilePath}: a job without a global id cannot be taken";
            return null;
        }

        try
        {
            using var tx = _connection.BeginTransaction();
            var draft = new JobDraft(job.Machine, job.Technician, job.KitPairCode, job.Distances, job.Inch, job.Tolerance, job.AsFound, job.SoftFoot, job.Shims, job.LocalTime)
            {
                Id = job.Uid,
                MachineEditedAt = job.MachineEditedAt ?? job.UtcTime,
                Computer = job.Computer,
            };
            var (id, _) = WriteJob(tx, draft, job.LocalTime, job.UtcTime);
            WriteResultIfMissing(tx, id, AsFoundStage, job.AsFound);
            if (job.AsLeft is { } left)
            {
                WriteResultIfMissing(tx, id, AsLeftStage, left);
            }

            using (var soft = Command(
                "UPDATE jobs SET soft1 = $soft1, soft2 = $soft2, soft3 = $soft3, soft4 = $soft4 WHERE id = $id AND soft1 IS NULL AND soft2 IS NULL AND soft3 IS NULL AND soft4 IS NULL",
                tx,
                ("$id", id),
                ("$soft1", Real(job.SoftFoot.Foot1)),
                ("$soft2", Real(job.SoftFoot.Foot2)),
                ("$soft3", Real(job.SoftFoot.Foot3)),
                ("$soft4", Real(job.SoftFoot.Foot4))))
            {
                soft.ExecuteNonQuery();
            }

            TakeChildRows(tx, id, job);
            if (sentTo is not null)
            {
                using var mark = Command("INSERT INTO sent_jobs (job_id, server) VALUES ($id, $server) ON CONFLICT (job_id, server) DO NOTHING", tx, ("$id", id), ("$server", sentTo));
                mark.ExecuteNonQuery();
            }

            tx.Commit();
            LastProblem = null;
            return id;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException or IOException)
        {
            Fail("taking a job", ex);
            return null;
        }
    }

    /// <summary>Machines whose details were entered after <paramref name="since"/> (all for null), oldest edit first.</summary>
    public IReadOnlyList<MachineRecord> MachinesEditedSince(DateTimeOffset? since) =>
        ReadMachines(
            $"SELECT {MachineColumns} FROM machines m WHERE m.edited_utc > $name ORDER BY m.edited_utc, m.id",
            since is { } t ? t.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) : "",
            "listing machines") ?? [];

    /// <summary>A machine from elsewhere, without a job: created, or its details taken when they are the newer.</summary>
    public bool TakeMachine(MachineRecord machine)
    {
        ArgumentNullException.ThrowIfNull(machine);
        if (ReadOnly)
        {
            return RefuseWrite() is not null;
        }

        return TryOf<object>("taking a machine", () =>
        {
            using var tx = _connection.BeginTransaction();
            WriteMachine(tx, machine.Machine, machine.Uid == Guid.Empty ? Guid.CreateVersion7() : machine.Uid, machine.EditedAt ?? DateTimeOffset.UnixEpoch);
            tx.Commit();
            return true;
        }) is not null;
    }

    /// <summary>Machines whose name or site holds <paramref name="text"/> (letter case aside), by name.</summary>
    public IReadOnlyList<MachineRecord> SearchMachines(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var pattern = "%" + text.Trim().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("%", "\\%", StringComparison.Ordinal).Replace("_", "\\_", StringComparison.Ordinal) + "%";
        return ReadMachines(
            $"SELECT {MachineColumns} FROM machines m WHERE lower(m.name) LIKE lower($name) ESCAPE '\\' OR lower(m.location) LIKE lower($name) ESCAPE '\\' ORDER BY {_dialect.Folded("m.name")}, m.id",
            pattern,
            "searching machines") ?? [];
    }

    private void WriteResultIfMissing(DbTransaction tx, long jobId, int stage, AlignmentResult result)
    {
        using var cmd = Command("SELECT count(*) FROM results WHERE job_id = $id AND stage = $stage", tx, ("$id", jobId), ("$stage", stage));
        if (Convert.ToInt64(cmd.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
        {
            WriteResult(tx, jobId, stage, result);
        }
    }

    // Machines and jobs written before they had global ids get them, once.
    private static void GiveIdentities(DbConnection c)
    {
        foreach (var table in new[] { "machines", "jobs" })
        {
            var ids = new List<long>();
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = $"SELECT id FROM {table} WHERE uid IS NULL";
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    ids.Add(r.GetInt64(0));
                }
            }

            if (ids.Count == 0)
            {
                continue;
            }

            using var tx = c.BeginTransaction();
            foreach (var id in ids)
            {
                using var set = c.CreateCommand();
                set.Transaction = tx;
                set.CommandText = $"UPDATE {table} SET uid = $uid WHERE id = $id";
                AddParameter(set, "$uid", Guid.CreateVersion7().ToString());
                AddParameter(set, "$id", id);
                set.ExecuteNonQuery();
            }

            tx.Commit();
        }
    }

    private static void AddParameter(DbCommand cmd, string name, object value)
    {
        var p = cmd.CreateParameter();
        p.ParameterName = name;
        p.Value = value;
        cmd.Parameters.Add(p);
    }

    private object? ScalarOf(string sql, DbTransaction? tx, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(sql, tx, parameters);
        return cmd.ExecuteScalar();
    }

    private List<long> Ids(string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(sql, null, parameters);
        using var r = cmd.ExecuteReader();
        var list = new List<long>();
        while (r.Read())
        {
            list.Add(Convert.ToInt64(r.GetValue(0), CultureInfo.InvariantCulture));
        }

        return list;
    }

    private T? Try<T>(string operation, Func<T> action)
        where T : struct => TryOf(operation, () => (T?)action());

    private T? TryOf<T>(string operation, Func<T?> action)
    {
        try
        {
            var value = action();
            LastProblem = null;
            return value;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException or IOException)
        {
            Fail(operation, ex);
            return default;
        }
    }
}
