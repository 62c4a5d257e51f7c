using System.Globalization;
using Microsoft.Data.Sqlite;
using Tornvik.Tolerances;

namespace Tornvik.Records;

// Saving and reading jobs. Values go in as parameters only; lengths are stored in millimetres and
// angles as slopes, a value that is not a number as NULL.
public sealed partial class RecordStore
{
    private const string JobColumns = """
        j.id, j.machine_id, j.local_time, j.utc_time, j.technician, j.kit, j.s2m, j.c2m, j.m2f, j.f2f, j.inch,
        j.tolerance_kind, j.tolerance, j.offset_inner, j.offset_outer, j.angle_inner, j.angle_outer, j.offset_unit, j.angle_unit,
        j.soft1, j.soft2, j.soft3, j.soft4, j.shim_front, j.shim_front_arrow, j.shim_rear, j.shim_rear_arrow,
        m.name, m.location, m.speed_rpm, m.coupling, m.spacer_length_mm
        """;

    private const string ResultColumns = "va, vo, ha, ho, f1v, f2v, f1h, f2h, va_class, vo_class, ha_class, ho_class";

    /// <summary>
    /// Saves a job with its as-found result, stamped with the local and UTC time now, and the
    /// machine (created, or its details updated) in one transaction. Returns the job's id, or null
    /// when the save failed (see <see cref="LastProblem"/>); a failed save leaves nothing behind.
    /// </summary>
    public long? SaveJob(JobDraft job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var utc = _time.GetUtcNow();
        var local = _time.GetLocalNow();
        try
        {
            using var tx = _connection.BeginTransaction();
            var m = job.Machine;
            var machineId = Insert(
                tx,
                """
                INSERT INTO machines (name, location, speed_rpm, coupling, spacer_length_mm)
                VALUES ($name, $location, $speed, $coupling, $spacer)
                ON CONFLICT (name) DO UPDATE SET
                    location = excluded.location, speed_rpm = excluded.speed_rpm,
                    coupling = excluded.coupling, spacer_length_mm = excluded.spacer_length_mm
                RETURNING id
                """,
                ("$name", (m.Name ?? string.Empty).Trim()),
                ("$location", m.Location ?? string.Empty),
                ("$speed", Real(m.SpeedRpm)),
                ("$coupling", m.Coupling is { } c ? (int)c : DBNull.Value),
                ("$spacer", Real(m.SpacerLengthMm)));

            var d = job.Distances;
            var t = job.Tolerance;
            var jobId = Insert(
                tx,
                """
                INSERT INTO jobs (machine_id, local_time, utc_time, technician, kit, s2m, c2m, m2f, f2f, inch,
                    tolerance_kind, tolerance, offset_inner, offset_outer, angle_inner, angle_outer, offset_unit, angle_unit,
                    soft1, soft2, soft3, soft4, shim_front, shim_front_arrow, shim_rear, shim_rear_arrow)
                VALUES ($machine, $local, $utc, $technician, $kit, $s2m, $c2m, $m2f, $f2f, $inch,
                    $kind, $tolerance, $oi, $oo, $ai, $ao, $ou, $au,
                    $soft1, $soft2, $soft3, $soft4, $shim1, $arrow1, $shim2, $arrow2)
                RETURNING id
                """,
                ("$machine", machineId),
                ("$local", local.ToString("yyyy-MM-dd'T'HH:mm:ss.fffzzz", CultureInfo.InvariantCulture)),
                ("$utc", utc.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)),
                ("$technician", job.Technician ?? string.Empty),
                ("$kit", job.KitPairCode ?? string.Empty),
                ("$s2m", Real(d.S2M)),
                ("$c2m", Real(d.C2M)),
                ("$m2f", Real(d.M2F)),
                ("$f2f", Real(d.F2F)),
                ("$inch", job.Inch ? 1 : 0),
                ("$kind", (int)t.Kind),
                ("$tolerance", t.Description),
                ("$oi", Real(t.OffsetInner)),
                ("$oo", Real(t.OffsetOuter)),
                ("$ai", Real(t.AngleInner)),
                ("$ao", Real(t.AngleOuter)),
                ("$ou", t.OffsetUnit),
                ("$au", t.AngleUnit),
                ("$soft1", Real(job.SoftFoot.Foot1)),
                ("$soft2", Real(job.SoftFoot.Foot2)),
                ("$soft3", Real(job.SoftFoot.Foot3)),
                ("$soft4", Real(job.SoftFoot.Foot4)),
                ("$shim1", Real(job.Shims.FrontMm)),
                ("$arrow1", job.Shims.FrontArrow),
                ("$shim2", Real(job.Shims.RearMm)),
                ("$arrow2", job.Shims.RearArrow));

            SaveCheckpoint?.Invoke();
            WriteResult(tx, jobId, AsFoundStage, job.AsFound);
            tx.Commit();
            LastProblem = null;
            return jobId;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            Fail("saving a job", ex);
            return null;
        }
    }

    /// <summary>
    /// Records the result measured after correcting as the job's as-left result, replacing an
    /// earlier one. False when the job is not in the records or the save failed.
    /// </summary>
    public bool AddAsLeft(long jobId, AlignmentResult asLeft)
    {
        ArgumentNullException.ThrowIfNull(asLeft);
        try
        {
            using var tx = _connection.BeginTransaction();
            using (var exists = Command("SELECT count(*) FROM jobs WHERE id = $id", tx, ("$id", jobId)))
            {
                if ((long)exists.ExecuteScalar()! == 0)
                {
                    LastProblem = string.Create(CultureInfo.InvariantCulture, $"Records {FilePath}: no job {jobId}");
                    return false;
                }
            }

            using (var clear = Command("DELETE FROM results WHERE job_id = $id AND stage = $stage", tx, ("$id", jobId), ("$stage", AsLeftStage)))
            {
                clear.ExecuteNonQuery();
            }

            WriteResult(tx, jobId, AsLeftStage, asLeft);
            tx.Commit();
            LastProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            Fail("adding an as-left result", ex);
            return false;
        }
    }

    /// <summary>
    /// Records a soft-foot check done after the job was saved, replacing the values it had. False
    /// when the job is not in the records or the save failed.
    /// </summary>
    public bool SetSoftFoot(long jobId, SoftFootValues softFoot)
    {
        try
        {
            using var cmd = Command(
                "UPDATE jobs SET soft1 = $soft1, soft2 = $soft2, soft3 = $soft3, soft4 = $soft4 WHERE id = $id",
                null,
                ("$id", jobId),
                ("$soft1", Real(softFoot.Foot1)),
                ("$soft2", Real(softFoot.Foot2)),
                ("$soft3", Real(softFoot.Foot3)),
                ("$soft4", Real(softFoot.Foot4)));
            if (cmd.ExecuteNonQuery() == 0)
            {
                LastProblem = string.Create(CultureInfo.InvariantCulture, $"Records {FilePath}: no job {jobId}");
                return false;
            }

            LastProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            Fail("adding a soft-foot check", ex);
            return false;
        }
    }

    /// <summary>Every machine by name, with its number of jobs; empty when the records cannot be read.</summary>
    public IReadOnlyList<MachineRecord> ListMachines()
    {
        try
        {
            using var cmd = Command(
                """
                SELECT m.id, m.name, m.location, m.speed_rpm, m.coupling, m.spacer_length_mm,
                       (SELECT count(*) FROM jobs j WHERE j.machine_id = m.id)
                FROM machines m ORDER BY m.name COLLATE NOCASE, m.id
                """,
                null);
            using var r = cmd.ExecuteReader();
            var list = new List<MachineRecord>();
            while (r.Read())
            {
                list.Add(new MachineRecord(r.GetInt64(0), ReadMachine(r, 1), r.GetInt32(6)));
            }

            return list;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            Fail("listing machines", ex);
            return [];
        }
    }

    /// <summary>The machine stored under <paramref name="name"/> (letter case aside), or null.</summary>
    public MachineRecord? FindMachine(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ListMachinesWhere("m.name = $name", ("$name", name.Trim()));
    }

    /// <summary>A machine's jobs, newest first; empty when there are none or the records cannot be read.</summary>
    public IReadOnlyList<JobRecord> ListJobs(long machineId) =>
        ReadJobs($"SELECT {JobColumns} FROM jobs j JOIN machines m ON m.id = j.machine_id WHERE j.machine_id = $id ORDER BY j.utc_time DESC, j.id DESC", ("$id", machineId));

    /// <summary>The job with <paramref name="jobId"/>, or null.</summary>
    public JobRecord? ReadJob(long jobId) =>
        ReadJobs($"SELECT {JobColumns} FROM jobs j JOIN machines m ON m.id = j.machine_id WHERE j.id = $id", ("$id", jobId)) is [var job, ..] ? job : null;

    /// <summary>The newest job of the machine named <paramref name="machineName"/>, or null.</summary>
    public JobRecord? LatestJob(string machineName)
    {
        ArgumentNullException.ThrowIfNull(machineName);
        return FindMachine(machineName) is { } m && ListJobs(m.Id) is [var newest, ..] ? newest : null;
    }

    private MachineRecord? ListMachinesWhere(string condition, (string Name, object Value) parameter)
    {
        try
        {
            using var cmd = Command(
                $"""
                SELECT m.id, m.name, m.location, m.speed_rpm, m.coupling, m.spacer_length_mm,
                       (SELECT count(*) FROM jobs j WHERE j.machine_id = m.id)
                FROM machines m WHERE {condition}
                """,
                null,
                parameter);
            using var r = cmd.ExecuteReader();
            return r.Read() ? new MachineRecord(r.GetInt64(0), ReadMachine(r, 1), r.GetInt32(6)) : null;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            Fail("finding a machine", ex);
            return null;
        }
    }

    private List<JobRecord> ReadJobs(string sql, (string Name, object Value) parameter)
    {
        try
        {
            var jobs = new List<JobRecord>();
            using (var cmd = Command(sql, null, parameter))
            {
                using var r = cmd.ExecuteReader();
                while (r.Read())
                {
                    jobs.Add(ReadJob(r));
                }
            }

            for (var i = 0; i < jobs.Count; i++)
            {
                var results = ReadResults(jobs[i].Id);
                // A job is written with its as-found result in one transaction, so it always has one.
                jobs[i] = jobs[i] with { AsFound = results.AsFound ?? jobs[i].AsFound, AsLeft = results.AsLeft };
            }

            return jobs;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException or FormatException)
        {
            Fail("reading jobs", ex);
            return [];
        }
    }

    private (AlignmentResult? AsFound, AlignmentResult? AsLeft) ReadResults(long jobId)
    {
        using var cmd = Command($"SELECT stage, {ResultColumns} FROM results WHERE job_id = $id", null, ("$id", jobId));
        using var r = cmd.ExecuteReader();
        AlignmentResult? found = null, left = null;
        while (r.Read())
        {
            var result = new AlignmentResult(
                Float(r, 1), Float(r, 2), Float(r, 3), Float(r, 4), Float(r, 5), Float(r, 6), Float(r, 7), Float(r, 8),
                new ToleranceClasses(r.GetInt32(9), r.GetInt32(10), r.GetInt32(11), r.GetInt32(12)));
            if (r.GetInt32(0) == AsFoundStage)
            {
                found = result;
            }
            else if (r.GetInt32(0) == AsLeftStage)
            {
                left = result;
            }
        }

        return (found, left);
    }

    private static JobRecord ReadJob(SqliteDataReader r)
    {
        var tolerance = new ToleranceRecord(
            (ToleranceKind)r.GetInt32(11), r.GetString(12), Float(r, 13), Float(r, 14), Float(r, 15), Float(r, 16), r.GetString(17), r.GetString(18));
        var missing = new AlignmentResult(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, new ToleranceClasses(-3, -3, -3, -3));
        return new JobRecord(
            r.GetInt64(0),
            r.GetInt64(1),
            ReadMachine(r, 27),
            DateTimeOffset.Parse(r.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.None),
            DateTimeOffset.Parse(r.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal),
            r.GetString(4),
            r.GetString(5),
            new MachineDistances(Float(r, 6), Float(r, 7), Float(r, 8), Float(r, 9)),
            r.GetInt32(10) != 0,
            tolerance,
            missing,
            new SoftFootValues(Float(r, 19), Float(r, 20), Float(r, 21), Float(r, 22)),
            new ShimSuggestion(Float(r, 23), r.GetInt32(24), Float(r, 25), r.GetInt32(26)),
            null);
    }

    private static MachineEntry ReadMachine(SqliteDataReader r, int first) =>
        new(
            r.GetString(first),
            r.GetString(first + 1),
            r.IsDBNull(first + 2) ? null : (float)r.GetDouble(first + 2),
            r.IsDBNull(first + 3) ? null : (CouplingType)r.GetInt32(first + 3),
            r.IsDBNull(first + 4) ? null : (float)r.GetDouble(first + 4));

    private void WriteResult(SqliteTransaction tx, long jobId, int stage, AlignmentResult a)
    {
        using var cmd = Command(
            $"INSERT INTO results (job_id, stage, {ResultColumns}) VALUES ($job, $stage, $va, $vo, $ha, $ho, $f1v, $f2v, $f1h, $f2h, $vac, $voc, $hac, $hoc)",
            tx,
            ("$job", jobId),
            ("$stage", stage),
            ("$va", Real(a.VerticalAngle)),
            ("$vo", Real(a.VerticalOffset)),
            ("$ha", Real(a.HorizontalAngle)),
            ("$ho", Real(a.HorizontalOffset)),
            ("$f1v", Real(a.FrontVertical)),
            ("$f2v", Real(a.RearVertical)),
            ("$f1h", Real(a.FrontHorizontal)),
            ("$f2h", Real(a.RearHorizontal)),
            ("$vac", a.Classes.VerticalAngle),
            ("$voc", a.Classes.VerticalOffset),
            ("$hac", a.Classes.HorizontalAngle),
            ("$hoc", a.Classes.HorizontalOffset));
        cmd.ExecuteNonQuery();
    }

    private long Insert(SqliteTransaction tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(sql, tx, parameters);
        return (long)cmd.ExecuteScalar()!;
    }

    private SqliteCommand Command(string sql, SqliteTransaction? tx, params (string Name, object Value)[] parameters)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            cmd.Parameters.AddWithValue(name, value);
        }

        return cmd;
    }

    // NaN has no place in SQLite: it is stored as NULL and read back as NaN.
    private static object Real(float value) => float.IsFinite(value) ? (double)value : DBNull.Value;

    private static object Real(float? value) => value is { } v ? Real(v) : DBNull.Value;

    private static float Float(SqliteDataReader r, int i) => r.IsDBNull(i) ? float.NaN : (float)r.GetDouble(i);
}
