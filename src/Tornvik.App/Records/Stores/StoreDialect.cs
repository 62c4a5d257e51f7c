using System.Data.Common;

namespace Tornvik.Records.Stores;

/// <summary>
/// The few places where the embedded SQLite file and a plant's PostgreSQL server differ: the first
/// two schema steps (written before there was a server), where the schema version is kept,
/// letter case in machine names, a machine's identity, parameter marks and the migration lock.
/// Everything else (the saving and reading SQL, later schema steps) is written once for both.
/// </summary>
internal abstract class StoreDialect
{
    /// <summary>The store's name in problem lines ("Records FILE", "Plant records HOST/DB").</summary>
    public abstract string Kind { get; }

    /// <summary>The SQL of schema step <paramref name="index"/> for this store.</summary>
    public virtual string StepSql(int index, string sql) => sql;

    /// <summary>The command text this store takes; the code writes parameters as <c>$name</c>.</summary>
    public virtual string Sql(string sql) => sql;

    /// <summary>A parameter's name as this store takes it.</summary>
    public virtual string ParameterName(string name) => name;

    /// <summary>An expression ordering or comparing machine names letter case aside.</summary>
    public abstract string Folded(string column);

    /// <summary>The conflict target that makes a machine one machine.</summary>
    /// <summary>The condition that finds the machine <see cref="MachineConflict"/> matched, by <c>$name</c> and <c>$location</c>.</summary>
    public abstract string MachineMatch { get; }

    public abstract string MachineConflict { get; }

    /// <summary>The schema version kept in the database, 0 for an empty one.</summary>
    public abstract long ReadVersion(DbConnection connection, DbTransaction? tx = null);

    /// <summary>Records <paramref name="version"/> inside the step's transaction.</summary>
    public abstract void WriteVersion(DbConnection connection, DbTransaction tx, int version);

    /// <summary>
    /// Takes the migration lock for the connection's session, across all the steps: false when
    /// another program holds it.
    /// </summary>
    public abstract bool TryLockForMigration(DbConnection connection);

    /// <summary>Lets the migration lock go.</summary>
    public abstract void UnlockMigration(DbConnection connection);

    protected static object? Scalar(DbConnection connection, string sql, DbTransaction? tx = null)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        return cmd.ExecuteScalar();
    }
}
