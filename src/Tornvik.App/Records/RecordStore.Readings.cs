using System.Data.Common;

namespace Tornvik.Records;

// How each job's readings were taken, and its repeatability check: child tables keyed by the job.
public sealed partial class RecordStore
{
    /// <summary>Records how job <paramref name="jobId"/>'s readings were taken, replacing what it had; false when the save failed.</summary>
    public bool SetReadings(long jobId, JobReadings readings)
    {
        ArgumentNullException.ThrowIfNull(readings);
        return ChangeJob(jobId, "recording how the readings were taken", tx =>
        {
            Run(tx, "DELETE FROM job_readings WHERE job_id = $id", ("$id", jobId));
            WriteReadings(tx, jobId, readings);
        });
    }

    /// <summary>Records job <paramref name="jobId"/>'s repeatability check, replacing one it had; false when the save failed.</summary>
    public bool SetRepeat(long jobId, RepeatRecord repeat)
    {
        ArgumentNullException.ThrowIfNull(repeat);
        return ChangeJob(jobId, "recording a repeatability check", tx =>
        {
            Run(tx, "DELETE FROM job_repeats WHERE job_id = $id", ("$id", jobId));
            WriteRepeat(tx, jobId, repeat);
        });
    }

    private void WriteReadings(DbTransaction tx, long jobId, JobReadings readings) =>
        Run(
            tx,
            "INSERT INTO job_readings (job_id, method, angles, arc, pairs, residual, uncertainty, angle_uncertainty, too_close) "
            + "VALUES ($id, $method, $angles, $arc, $pairs, $residual, $u, $ua, $close)",
            ("$id", jobId),
            ("$method", readings.Method),
            ("$angles", readings.Angles),
            ("$arc", Real(readings.Arc)),
            ("$pairs", readings.Pairs is { } p ? p : DBNull.Value),
            ("$residual", Real(readings.Residual)),
            ("$u", Real(readings.Uncertainty)),
            ("$ua", Real(readings.AngleUncertainty)),
            ("$close", readings.TooClose ? 1 : 0));

    private void WriteRepeat(DbTransaction tx, long jobId, RepeatRecord repeat) =>
        Run(
            tx,
            "INSERT INTO job_repeats (job_id, va, vo, ha, ho, spread_va, spread_vo, spread_ha, spread_ho, fraction, marked) "
            + "VALUES ($id, $va, $vo, $ha, $ho, $sva, $svo, $sha, $sho, $f, $m)",
            ("$id", jobId),
            ("$va", Real(repeat.VerticalAngle)),
            ("$vo", Real(repeat.VerticalOffset)),
            ("$ha", Real(repeat.HorizontalAngle)),
            ("$ho", Real(repeat.HorizontalOffset)),
            ("$sva", Real(repeat.SpreadVerticalAngle)),
            ("$svo", Real(repeat.SpreadVerticalOffset)),
            ("$sha", Real(repeat.SpreadHorizontalAngle)),
            ("$sho", Real(repeat.SpreadHorizontalOffset)),
            ("$f", Real(repeat.Fraction)),
            ("$m", repeat.Marked ? 1 : 0));

    // A job taken from elsewhere gains the readings, the repeat and the corrections it lacks; what
    // it has is left as it is.
    private void TakeChildRows(DbTransaction tx, long jobId, JobRecord job)
    {
        if (job.Readings is { } readings && !HasRow(tx, "job_readings", jobId))
        {
            WriteReadings(tx, jobId, readings);
        }

        if (job.Readings?.Repeat is { } repeat && !HasRow(tx, "job_repeats", jobId))
        {
            WriteRepeat(tx, jobId, repeat);
        }

        if (job.Corrections is { } corrections && !HasRow(tx, "job_corrections", jobId))
        {
            WriteCorrections(tx, jobId, corrections);
        }
    }

    private bool HasRow(DbTransaction tx, string table, long jobId)
    {
        using var cmd = Command($"SELECT count(*) FROM {table} WHERE job_id = $id", tx, ("$id", jobId));
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) != 0;
    }

    /// <summary>How job <paramref name="jobId"/>'s readings were taken, with its repeatability check; null for a job that has no such record (saved before they were kept).</summary>
    public JobReadings? ReadReadings(long jobId)
    {
        try
        {
            JobReadings? readings;
            using (var cmd = Command("SELECT method, angles, arc, pairs, residual, uncertainty, angle_uncertainty, too_close FROM job_readings WHERE job_id = $id", null, ("$id", jobId)))
            using (var r = cmd.ExecuteReader())
            {
                if (!r.Read())
                {
                    return null;
                }

                readings = new JobReadings(
                    r.GetString(0),
                    r.GetString(1),
                    Float(r, 2),
                    r.IsDBNull(3) ? null : (int)r.GetInt64(3),
                    Float(r, 4),
                    Float(r, 5),
                    Float(r, 6),
                    !r.IsDBNull(7) && r.GetInt64(7) != 0);
            }

            using (var cmd = Command("SELECT va, vo, ha, ho, spread_va, spread_vo, spread_ha, spread_ho, fraction, marked FROM job_repeats WHERE job_id = $id", null, ("$id", jobId)))
            using (var r = cmd.ExecuteReader())
            {
                if (r.Read())
                {
                    readings = readings with
                    {
                        Repeat = new RepeatRecord(Float(r, 0), Float(r, 1), Float(r, 2), Float(r, 3), Float(r, 4), Float(r, 5), Float(r, 6), Float(r, 7), Float(r, 8), !r.IsDBNull(9) && r.GetInt64(9) != 0),
                    };
                }
            }

            return readings;
        }
        catch (DbException ex) when (IsMissingTable(ex))
        {
            // A file of an older schema, opened only to be read: its jobs say nothing of their readings.
            return null;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException)
        {
            Fail("reading how the readings were taken", ex);
            return null;
        }
    }

    private static float Float(DbDataReader r, int i) => r.IsDBNull(i) ? float.NaN : (float)r.GetDouble(i);

    private void Run(DbTransaction tx, string sql, params (string Name, object Value)[] parameters)
    {
        using var cmd = Command(sql, tx, parameters);
        cmd.ExecuteNonQuery();
    }

    // A store of an older schema, opened only to be read, has none of the newer child tables.
    private static bool IsMissingTable(DbException ex) =>
        ex.Message.Contains("no such table", StringComparison.Ordinal) || ex.SqlState == "42P01";
}
