using System.Data.Common;
using System.Globalization;
using Tornvik.Records.Stores;
using Tornvik.Tolerances;

namespace Tornvik.Records;

// Saving jobs. Values go in as parameters only; lengths are stored in millimetres and
// angles as slopes, a value that is not a number as NULL.
public sealed partial class RecordStore
{
    /// <summary>
    /// Saves a job with its as-found result, stamped with the local and UTC time now (or when it was
    /// measured, for a job saved late), and the machine (created, or its details updated) in one
    /// transaction. Returns the job's id, or null
    /// when the save failed (see <see cref="LastProblem"/>); a failed save leaves nothing behind.
    /// </summary>
    public long? SaveJob(JobDraft job)
    {
        ArgumentNullException.ThrowIfNull(job);
        var local = job.MeasuredAt ?? _time.GetLocalNow();
        var utc = local.ToUniversalTime();
        if (ReadOnly)
        {
            return RefuseWrite();
        }

        try
        {
            using var tx = _connection.BeginTransaction();
            var (jobId, _) = WriteJob(tx, job, local, utc);
            SaveCheckpoint?.Invoke();
            WriteResult(tx, jobId, AsFoundStage, job.AsFound);
            if (job.Corrections is { } corrections)
            {
                WriteCorrections(tx, jobId, corrections);
            }

            tx.Commit();
            LastProblem = null;
            return jobId;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException)
        {
            Fail("saving a job", ex);
            return null;
        }
    }

    // The job's row and its machine's (created, or updated when this entry is the newer): the
    // job's id, and false when a job with its global id was there already (and is left as it is).
    private (long Id, bool New) WriteJob(DbTransaction tx, JobDraft job, DateTimeOffset local, DateTimeOffset utc)
    {
        var machineId = WriteMachine(tx, job.Machine, job.MachineId ?? Guid.CreateVersion7(utc), job.MachineEditedAt ?? utc);
        var d = job.Distances;
        var t = job.Tolerance;
        var uid = (job.Id ?? Guid.CreateVersion7(utc)).ToString();
        using (var cmd = Command(
            """
            INSERT INTO jobs (machine_id, local_time, utc_time, technician, kit, s2m, c2m, m2f, f2f, inch,
                tolerance_kind, tolerance, offset_inner, offset_outer, angle_inner, angle_outer, offset_unit, angle_unit,
                soft1, soft2, soft3, soft4, shim_front, shim_front_arrow, shim_rear, shim_rear_arrow, uid, computer)
            VALUES ($machine, $local, $utc, $technician, $kit, $s2m, $c2m, $m2f, $f2f, $inch,
                $kind, $tolerance, $oi, $oo, $ai, $ao, $ou, $au,
                $soft1, $soft2, $soft3, $soft4, $shim1, $arrow1, $shim2, $arrow2, $uid, $computer)
            ON CONFLICT (uid) DO NOTHING
            RETURNING id
            """,
            tx,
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
            ("$arrow2", job.Shims.RearArrow),
            ("$uid", uid),
            ("$computer", job.Computer ?? string.Empty)))
        {
            if (cmd.ExecuteScalar() is { } id and not DBNull)
            {
                return (Convert.ToInt64(id, CultureInfo.InvariantCulture), true);
            }
        }

        using var known = Command("SELECT id FROM jobs WHERE uid = $uid", tx, ("$uid", uid));
        return (Convert.ToInt64(known.ExecuteScalar(), CultureInfo.InvariantCulture), false);
    }

    // A machine is one machine by its name (and on a plant's server its site too), letter case
    // aside. Its details are those entered last: an older entry (a laptop that synced late) leaves
    // the newer ones and is logged.
    private long WriteMachine(DbTransaction tx, MachineEntry m, Guid uid, DateTimeOffset edited)
    {
        var name = (m.Name ?? string.Empty).Trim();
        var editedText = edited.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        using (var cmd = Command(
            $"""
            INSERT INTO machines (name, location, speed_rpm, coupling, spacer_length_mm, uid, edited_utc)
            VALUES ($name, $location, $speed, $coupling, $spacer, $uid, $edited)
            ON CONFLICT {_dialect.MachineConflict} DO UPDATE SET
                location = excluded.location, speed_rpm = excluded.speed_rpm,
                coupling = excluded.coupling, spacer_length_mm = excluded.spacer_length_mm,
                edited_utc = excluded.edited_utc
            WHERE machines.edited_utc IS NULL OR machines.edited_utc <= excluded.edited_utc
            RETURNING id
            """,
            tx,
            ("$name", name),
            ("$location", m.Location ?? string.Empty),
            ("$speed", Real(m.SpeedRpm)),
            ("$coupling", m.Coupling is { } c ? (int)c : DBNull.Value),
            ("$spacer", Real(m.SpacerLengthMm)),
            ("$uid", uid.ToString()),
            ("$edited", editedText)))
        {
            if (cmd.ExecuteScalar() is { } id and not DBNull)
            {
                return Convert.ToInt64(id, CultureInfo.InvariantCulture);
            }
        }

        using var kept = Command(
            $"SELECT id, edited_utc FROM machines WHERE {_dialect.MachineMatch}", tx, ("$name", name), ("$location", m.Location ?? string.Empty));
        using var r = kept.ExecuteReader();
        r.Read();
        var keptId = r.GetInt64(0);
        _log.Info($"Machine \"{name}\": the details entered at {editedText} are older than those kept (entered at {r.GetValue(1)}); the newer are kept");
        return keptId;
    }

    /// <summary>
    /// Records the result measured after correcting as the job's as-left result, replacing an
    /// earlier one. False when the job is not in the records or the save failed.
    /// </summary>
    public bool AddAsLeft(long jobId, AlignmentResult asLeft)
    {
        ArgumentNullException.ThrowIfNull(asLeft);
        return ChangeJob(jobId, "adding an as-left result", tx =>
        {
            using (var clear = Command("DELETE FROM results WHERE job_id = $id AND stage = $stage", tx, ("$id", jobId), ("$stage", AsLeftStage)))
            {
                clear.ExecuteNonQuery();
            }

            WriteResult(tx, jobId, AsLeftStage, asLeft);
        });
    }

    // A change to a job already saved, in one transaction: refused on a read-only store and for a
    // job that is not there, and the job waits to be sent again afterwards.
    private bool ChangeJob(long jobId, string what, Action<DbTransaction> change)
    {
        if (ReadOnly)
        {
            return RefuseWrite() is not null;
        }

        try
        {
            using var tx = _connection.BeginTransaction();
            using (var exists = Command("SELECT count(*) FROM jobs WHERE id = $id", tx, ("$id", jobId)))
            {
                if (Convert.ToInt64(exists.ExecuteScalar(), CultureInfo.InvariantCulture) == 0)
                {
                    LastProblem = string.Create(CultureInfo.InvariantCulture, $"Records {FilePath}: no job {jobId}");
                    return false;
                }
            }

            change(tx);
            MarkUnsent(tx, jobId);
            tx.Commit();
            LastProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException)
        {
            Fail(what, ex);
            return false;
        }
    }

    /// <summary>
    /// Records a soft-foot check done after the job was saved, replacing the values it had. False
    /// when the job is not in the records or the save failed.
    /// </summary>
    public bool SetSoftFoot(long jobId, SoftFootValues softFoot)
    {
        if (ReadOnly)
        {
            return RefuseWrite() is not null;
        }

        try
        {
            using var tx = _connection.BeginTransaction();
            using var cmd = Command(
                "UPDATE jobs SET soft1 = $soft1, soft2 = $soft2, soft3 = $soft3, soft4 = $soft4 WHERE id = $id",
                tx,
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

            MarkUnsent(tx, jobId);
            tx.Commit();
            LastProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException)
        {
            Fail("adding a soft-foot check", ex);
            return false;
        }
    }

    private void WriteResult(DbTransaction tx, long jobId, int stage, AlignmentResult a)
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

    // A job changed after it was sent (an as-left result, a soft-foot check) waits to be sent again.
    private void MarkUnsent(DbTransaction tx, long jobId)
    {
        if (_dialect is SqliteDialect)
        {
            using var cmd = Command("DELETE FROM sent_jobs WHERE job_id = $id", tx, ("$id", jobId));
            cmd.ExecuteNonQuery();
        }
    }

    private long? RefuseWrite()
    {
        LastProblemKind = RecordProblem.Newer;
        LastProblem = $"{_dialect.Kind} {FilePath} are read only: a newer version of Tornvik keeps them";
        return null;
    }

    private DbCommand Command(string sql, DbTransaction? tx, params (string Name, object Value)[] parameters)
    {
        var cmd = _connection.CreateCommand();
        cmd.CommandText = _dialect.Sql(sql);
        cmd.Transaction = tx;
        foreach (var (name, value) in parameters)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = _dialect.ParameterName(name);
            p.Value = value;
            cmd.Parameters.Add(p);
        }

        return cmd;
    }

    // NaN has no place in SQLite: it is stored as NULL and read back as NaN.
    private static object Real(float value) => float.IsFinite(value) ? (double)value : DBNull.Value;

    /// <summary>
    /// Covers the optional machine details: no value, NaN and infinity all end up as NULL.
    /// </summary>
    private static object Real(float? value) => value is { } v ? Real(v) : DBNull.Value;
}
