using System.Globalization;
using Microsoft.Data.Sqlite;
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
            if (job.Corrections is { } corrections)
            {
                WriteCorrections(tx, jobId, corrections);
            }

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
}
