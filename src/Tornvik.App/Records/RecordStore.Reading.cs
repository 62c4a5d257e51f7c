using System.Data.Common;
using System.Globalization;
using Tornvik.Tolerances;

namespace Tornvik.Records;

// Reading machines and jobs. Every value is checked as it is read (RecordRow): a row that holds
// what the program never writes is skipped, named by its id in LastProblem and the log, and the
// other rows are read.
public sealed partial class RecordStore
{
    private const string JobColumns = """
        j.id, j.machine_id, j.local_time, j.utc_time, j.technician, j.kit, j.s2m, j.c2m, j.m2f, j.f2f, j.inch,
        j.tolerance_kind, j.tolerance, j.offset_inner, j.offset_outer, j.angle_inner, j.angle_outer, j.offset_unit, j.angle_unit,
        j.soft1, j.soft2, j.soft3, j.soft4, j.shim_front, j.shim_front_arrow, j.shim_rear, j.shim_rear_arrow,
        m.name, m.location, m.speed_rpm, m.coupling, m.spacer_length_mm,
        j.uid, j.computer, m.edited_utc
        """;

    private const string ResultColumns = "va, vo, ha, ho, f1v, f2v, f1h, f2h, va_class, vo_class, ha_class, ho_class";

    private const string MachineColumns = """
        m.id, m.name, m.location, m.speed_rpm, m.coupling, m.spacer_length_mm,
        (SELECT count(*) FROM jobs j WHERE j.machine_id = m.id),
        m.uid, m.edited_utc
        """;

    // Unreadable rows named in one problem line; the rest are counted.
    private const int NamedRows = 3;

    /// <summary>Every machine by name, with its number of jobs; empty when the records cannot be read.</summary>
    public IReadOnlyList<MachineRecord> ListMachines() =>
        ReadMachines($"SELECT {MachineColumns} FROM machines m ORDER BY {_dialect.Folded("m.name")}, m.id", null, "listing machines") ?? [];

    /// <summary>The machine stored under <paramref name="name"/> (letter case aside), or null.</summary>
    public MachineRecord? FindMachine(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ReadMachines($"SELECT {MachineColumns} FROM machines m WHERE {_dialect.Folded("m.name")} = {_dialect.Folded("$name")} ORDER BY m.id", name.Trim(), "finding a machine") is [var m, ..] ? m : null;
    }

    /// <summary>
    /// A machine's jobs that can be read, newest first; empty when there are none or the records
    /// cannot be read. Jobs that cannot be read are left out and named in <see cref="LastProblem"/>.
    /// </summary>
    public IReadOnlyList<JobRecord> ListJobs(long machineId) =>
        ReadJobRows("j.machine_id = $id ORDER BY j.utc_time DESC, j.id DESC", machineId)?.Where(j => j.Job is not null).Select(j => j.Job!).ToList() ?? [];

    /// <summary>The job with <paramref name="jobId"/>, or null: not there, or (see <see cref="LastProblem"/>) not readable.</summary>
    public JobRecord? ReadJob(long jobId) =>
        ReadJobRows("j.id = $id", jobId) is [var row, ..] ? row.Job : null;

    /// <summary>
    /// The newest job of the machine named <paramref name="machineName"/>, or null: no such machine,
    /// no job, or (see <see cref="LastProblem"/>) a newest job that cannot be read.
    /// </summary>
    public JobRecord? LatestJob(string machineName)
    {
        ArgumentNullException.ThrowIfNull(machineName);
        return FindMachine(machineName) is { } m && ReadJobRows("j.machine_id = $id ORDER BY j.utc_time DESC, j.id DESC LIMIT 1", m.Id) is [var newest, ..]
            ? newest.Job
            : null;
    }

    private List<MachineRecord>? ReadMachines(string sql, string? name, string operation)
    {
        try
        {
            using var cmd = name is null ? Command(sql, null) : Command(sql, null, ("$name", name));
            using var r = cmd.ExecuteReader();
            var row = new RecordRow(r);
            var list = new List<MachineRecord>();
            var unreadable = new List<string>();
            while (r.Read())
            {
                var id = row.Id(0);
                try
                {
                    list.Add(new MachineRecord(id, ReadMachine(row, 1), (int)row.Integer(6, 0, int.MaxValue)) { Uid = row.OptionalGuid(7), EditedAt = row.OptionalTime(8) });
                }
                catch (UnreadableRecordException ex)
                {
                    unreadable.Add(string.Create(CultureInfo.InvariantCulture, $"machine {id} cannot be read: {ex.Message}"));
                }
            }

            ReportUnreadable(unreadable);
            return list;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException)
        {
            Fail(operation, ex);
            return null;
        }
    }

    // Each job row in the order asked for, with the job or null where it cannot be read; null when
    // the records cannot be read at all.
    private List<(long Id, JobRecord? Job)>? ReadJobRows(string condition, long id) => ReadJobRows(condition, ("$id", id));

    private List<(long Id, JobRecord? Job)>? ReadJobRows(string condition, params (string Name, object Value)[] parameters)
    {
        try
        {
            var rows = new List<(long Id, JobRecord? Job)>();
            var unreadable = new List<string>();
            using (var cmd = Command($"SELECT {JobColumns} FROM jobs j JOIN machines m ON m.id = j.machine_id WHERE {condition}", null, parameters))
            {
                using var r = cmd.ExecuteReader();
                var row = new RecordRow(r);
                while (r.Read())
                {
                    var jobId = row.Id(0);
                    try
                    {
                        rows.Add((jobId, ReadJob(row, jobId)));
                    }
                    catch (UnreadableRecordException ex)
                    {
                        rows.Add((jobId, null));
                        unreadable.Add(string.Create(CultureInfo.InvariantCulture, $"job {jobId} cannot be read: {ex.Message}"));
                    }
                }
            }

            for (var i = 0; i < rows.Count; i++)
            {
                if (rows[i].Job is not { } job)
                {
                    continue;
                }

                try
                {
                    var results = ReadResults(job.Id);
                    // A job is written with its as-found result in one transaction; without one it reads as not measured.
                    rows[i] = (job.Id, job with { AsFound = results.AsFound ?? job.AsFound, AsLeft = results.AsLeft, Readings = ReadReadings(job.Id), Corrections = ReadCorrections(job.Id) });
                }
                catch (UnreadableRecordException ex)
                {
                    rows[i] = (job.Id, null);
                    unreadable.Add(string.Create(CultureInfo.InvariantCulture, $"job {job.Id} cannot be read: its result {ex.Message}"));
                }
            }

            ReportUnreadable(unreadable);
            return rows;
        }
        catch (Exception ex) when (ex is DbException or InvalidOperationException or TimeoutException)
        {
            Fail("reading jobs", ex);
            return null;
        }
    }

    private void ReportUnreadable(List<string> unreadable)
    {
        if (unreadable.Count == 0)
        {
            LastProblem = null;
            return;
        }

        var named = string.Join("; ", unreadable.Take(NamedRows));
        var more = unreadable.Count > NamedRows ? string.Create(CultureInfo.InvariantCulture, $"; and {unreadable.Count - NamedRows} more") : "";
        LastProblem = $"Records {FilePath}: {named}{more}";
        _log.Warning(LastProblem);
    }

    private (AlignmentResult? AsFound, AlignmentResult? AsLeft) ReadResults(long jobId)
    {
        using var cmd = Command($"SELECT stage, {ResultColumns} FROM results WHERE job_id = $id", null, ("$id", jobId));
        using var r = cmd.ExecuteReader();
        var row = new RecordRow(r);
        AlignmentResult? found = null, left = null;
        while (r.Read())
        {
            var stage = row.Integer(0, AsFoundStage, AsLeftStage);
            var result = new AlignmentResult(
                row.Real(1), row.Real(2), row.Real(3), row.Real(4), row.Real(5), row.Real(6), row.Real(7), row.Real(8),
                new ToleranceClasses(row.ToleranceClass(9), row.ToleranceClass(10), row.ToleranceClass(11), row.ToleranceClass(12)));
            if (stage == AsFoundStage)
            {
                found = result;
            }
            else
            {
                left = result;
            }
        }

        return (found, left);
    }

    private static JobRecord ReadJob(RecordRow row, long id)
    {
        var tolerance = new ToleranceRecord(
            row.Member<ToleranceKind>(11), row.Text(12), row.Real(13), row.Real(14), row.Real(15), row.Real(16), row.Text(17), row.Text(18));
        var missing = new AlignmentResult(float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, new ToleranceClasses(-3, -3, -3, -3));
        return new JobRecord(
            id,
            row.Integer(1),
            ReadMachine(row, 27),
            row.Time(2),
            row.Time(3),
            row.Text(4),
            row.Text(5),
            new MachineDistances(row.Real(6), row.Real(7), row.Real(8), row.Real(9)),
            row.Integer(10, 0, 1) != 0,
            tolerance,
            missing,
            new SoftFootValues(row.Real(19), row.Real(20), row.Real(21), row.Real(22)),
            new ShimSuggestion(row.Real(23), (int)row.Integer(24, -3, 3), row.Real(25), (int)row.Integer(26, -3, 3)),
            null)
        {
            Uid = row.OptionalGuid(32),
            Computer = row.OptionalText(33),
            MachineEditedAt = row.OptionalTime(34),
        };
    }

    private static MachineEntry ReadMachine(RecordRow row, int first) =>
        new(
            row.Text(first),
            row.Text(first + 1),
            row.OptionalPositive(first + 2),
            row.OptionalMember<CouplingType>(first + 3),
            row.OptionalPositive(first + 4));
}
