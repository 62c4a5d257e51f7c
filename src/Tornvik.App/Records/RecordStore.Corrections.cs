using System.Data.Common;
using System.Globalization;

namespace Tornvik.Records;

// A job's corrections, in a table of their own keyed by the job: one row, written with the job and
// replaced when the plan carried out is known.
public sealed partial class RecordStore
{
    /// <summary>Records the corrections of a job, replacing those it had. False when the job is not in the records or the save failed.</summary>
    public bool SetCorrections(long jobId, JobCorrections corrections)
    {
        ArgumentNullException.ThrowIfNull(corrections);
        return ChangeJob(jobId, "recording the corrections", tx => WriteCorrections(tx, jobId, corrections));
    }

    private void WriteCorrections(DbTransaction tx, long jobId, JobCorrections k)
    {
        using var cmd = Command(
            """
            INSERT INTO job_corrections (job_id, target_vo, target_va, target_ho, target_ha, target_source, bound, plan, stacks)
            VALUES ($job, $vo, $va, $ho, $ha, $source, $bound, $plan, $stacks)
            ON CONFLICT (job_id) DO UPDATE SET
                target_vo = excluded.target_vo, target_va = excluded.target_va, target_ho = excluded.target_ho,
                target_ha = excluded.target_ha, target_source = excluded.target_source, bound = excluded.bound,
                plan = excluded.plan, stacks = excluded.stacks
            """,
            tx,
            ("$job", jobId),
            ("$vo", Real(k.TargetVerticalOffset)),
            ("$va", Real(k.TargetVerticalAngle)),
            ("$ho", Real(k.TargetHorizontalOffset)),
            ("$ha", Real(k.TargetHorizontalAngle)),
            ("$source", k.TargetSource ?? string.Empty),
            ("$bound", k.Bound ?? string.Empty),
            ("$plan", k.Plan ?? string.Empty),
            ("$stacks", k.Stacks ?? string.Empty));
        cmd.ExecuteNonQuery();
    }

    private JobCorrections? ReadCorrections(long jobId)
    {
        using var cmd = Command(
            "SELECT target_vo, target_va, target_ho, target_ha, target_source, bound, plan, stacks FROM job_corrections WHERE job_id = $id",
            null,
            ("$id", jobId));
        try
        {
            using var r = cmd.ExecuteReader();
            if (!r.Read())
            {
                return null;
            }

            var row = new RecordRow(r);
            return new JobCorrections(row.Real(0), row.Real(1), row.Real(2), row.Real(3), row.Text(4), row.Text(5), row.Text(6), row.Text(7));
        }
        catch (DbException ex) when (IsMissingTable(ex))
        {
            return null;
        }
    }
}
