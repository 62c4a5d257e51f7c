using System.Data.Common;
using Tornvik.Records.Stores;

namespace Tornvik.Records;

// The schema and its migrations, by PRAGMA user_version. Each step runs in its own transaction, so
// an interrupted migration leaves the file at the version before it.
public sealed partial class RecordStore
{
    /// <summary>The schema this version writes.</summary>
    public const int SchemaVersion = 5;

    // Version 1 kept the as-found result in the job's row and had no as-left result, no spacer
    // length and only the tolerance's text. Version 2 keeps results in a table of their own, one row
    // per stage (as found, as left).
    private static readonly string[] Steps =
    [
        """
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
        """,
        """
        ALTER TABLE machines ADD COLUMN spacer_length_mm REAL;
        CREATE TABLE jobs_v2 (
            id INTEGER PRIMARY KEY,
            machine_id INTEGER NOT NULL REFERENCES machines(id),
            local_time TEXT NOT NULL,
            utc_time TEXT NOT NULL,
            technician TEXT NOT NULL,
            kit TEXT NOT NULL,
            s2m REAL, c2m REAL, m2f REAL, f2f REAL,
            inch INTEGER NOT NULL,
            tolerance_kind INTEGER NOT NULL,
            tolerance TEXT NOT NULL,
            offset_inner REAL, offset_outer REAL, angle_inner REAL, angle_outer REAL,
            offset_unit TEXT NOT NULL, angle_unit TEXT NOT NULL,
            soft1 REAL, soft2 REAL, soft3 REAL, soft4 REAL,
            shim_front REAL, shim_front_arrow INTEGER NOT NULL,
            shim_rear REAL, shim_rear_arrow INTEGER NOT NULL
        );
        -- Version 1 knew only the fixed class: 0.1 mm and 0.08 mm/100 mm, and their doubles.
        INSERT INTO jobs_v2
            SELECT id, machine_id, local_time, utc_time, technician, kit, s2m, c2m, m2f, f2f, inch,
                   0, tolerance, 0.1, 0.2, 0.08, 0.16, 'mm', 'mm/100 mm',
                   soft1, soft2, soft3, soft4, shim_front, shim_front_arrow, shim_rear, shim_rear_arrow
            FROM jobs;
        CREATE TABLE results (
            job_id INTEGER NOT NULL REFERENCES jobs_v2(id),
            stage INTEGER NOT NULL,
            va REAL, vo REAL, ha REAL, ho REAL,
            f1v REAL, f2v REAL, f1h REAL, f2h REAL,
            va_class INTEGER NOT NULL, vo_class INTEGER NOT NULL, ha_class INTEGER NOT NULL, ho_class INTEGER NOT NULL,
            PRIMARY KEY (job_id, stage)
        );
        INSERT INTO results
            SELECT id, 0, va, vo, ha, ho, f1v, f2v, f1h, f2h, va_class, vo_class, ha_class, ho_class FROM jobs;
        DROP INDEX jobs_by_machine;
        DROP TABLE jobs;
        ALTER TABLE jobs_v2 RENAME TO jobs;
        CREATE INDEX jobs_by_machine ON jobs(machine_id, utc_time);
        """,
        // Version 3, for a plant's shared records: the global (time-ordered) ids of machines and
        // jobs, the computer a job was measured on, when a machine's details were last entered,
        // and which of this computer's jobs each plant server it synced with has.
        """
        ALTER TABLE machines ADD COLUMN uid TEXT;
        ALTER TABLE machines ADD COLUMN edited_utc TEXT;
        ALTER TABLE jobs ADD COLUMN uid TEXT;
        ALTER TABLE jobs ADD COLUMN computer TEXT;
        CREATE INDEX machines_by_uid ON machines(uid);
        CREATE UNIQUE INDEX jobs_by_uid ON jobs(uid);
        CREATE TABLE sent_jobs (job_id INTEGER NOT NULL, server TEXT NOT NULL, PRIMARY KEY (job_id, server));
        """,
        // How each job's readings were taken (method, angles or arc and pairs, residual,
        // uncertainty) and its repeatability check's second result with the spreads.
        """
        CREATE TABLE job_readings (
            job_id INTEGER NOT NULL REFERENCES jobs(id),
            method TEXT NOT NULL,
            angles TEXT NOT NULL,
            arc REAL,
            pairs INTEGER,
            residual REAL,
            uncertainty REAL,
            angle_uncertainty REAL,
            too_close INTEGER NOT NULL,
            PRIMARY KEY (job_id)
        );
        CREATE TABLE job_repeats (
            job_id INTEGER NOT NULL REFERENCES jobs(id),
            va REAL, vo REAL, ha REAL, ho REAL,
            spread_va REAL, spread_vo REAL, spread_ha REAL, spread_ho REAL,
            fraction REAL NOT NULL,
            marked INTEGER NOT NULL,
            PRIMARY KEY (job_id)
        );
        """,
        // A job's corrections: the cold target and how it was found, the bound feet, the plan and the stacks.
        """
        CREATE TABLE job_corrections (
            job_id INTEGER NOT NULL PRIMARY KEY REFERENCES jobs(id),
            target_vo REAL, target_va REAL, target_ho REAL, target_ha REAL,
            target_source TEXT NOT NULL,
            bound TEXT NOT NULL,
            plan TEXT NOT NULL,
            stacks TEXT NOT NULL
        );
        """,
    ];

    /// <summary>
    /// The version 2 step writes this stage as a literal 0 when it copies results out of the old
    /// jobs rows; another number here would no longer match them.
    /// </summary>
    private const int AsFoundStage = 0;
    /// <summary>
    /// A job migrated from version 1 has no row for this stage, as that version stored no such
    /// result.
    /// </summary>
    private const int AsLeftStage = 1;

    // False when another program holds the migration lock (a plant's server only).
    private static bool Migrate(DbConnection c, StoreDialect dialect, long from)
    {
        if (!dialect.TryLockForMigration(c))
        {
            // Many programs queued behind one migration may time out after it ended: the schema
            // being current is what counts.
            return dialect.ReadVersion(c) >= Steps.Length;
        }

        try
        {
            // Another program may have taken steps while this one waited for the lock.
            for (var version = (int)Math.Max(from, dialect.ReadVersion(c)); version < Steps.Length; version++)
            {
                using var tx = c.BeginTransaction();
                Execute(c, dialect.StepSql(version, Steps[version]), tx);
                dialect.WriteVersion(c, tx, version + 1);
                tx.Commit();
            }
        }
        finally
        {
            dialect.UnlockMigration(c);
        }

        return true;
    }
}
