using System.Data.Common;
using System.Globalization;

namespace Tornvik.Records.Stores;

/// <summary>The embedded records file: the version in <c>PRAGMA user_version</c>, names in NOCASE.</summary>
internal sealed class SqliteDialect : StoreDialect
{
    public static readonly SqliteDialect Instance = new();

    private SqliteDialect()
    {
    }

    public override string Kind => "Records";

    // A machine's name is unique in the file, letter case aside (the column is NOCASE).
    public override string MachineMatch => "name = $name";

    public override string MachineConflict => "(name)";

    public override string Folded(string column) => column + " COLLATE NOCASE";

    public override long ReadVersion(DbConnection connection, DbTransaction? tx = null) =>
        Convert.ToInt64(Scalar(connection, "PRAGMA user_version", tx), CultureInfo.InvariantCulture);

    public override void WriteVersion(DbConnection connection, DbTransaction tx, int version) =>
        Scalar(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA user_version = {version}"), tx);

    // The file's write lock is taken by each step's first write; a busy file fails that write.
    public override bool TryLockForMigration(DbConnection connection) => true;

    public override void UnlockMigration(DbConnection connection)
    {
    }
}
