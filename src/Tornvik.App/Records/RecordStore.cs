using System.Data.Common;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Npgsql;
using Tornvik.Platform.Logging;
using Tornvik.Platform.Services;
using Tornvik.Records.Stores;

namespace Tornvik.Records;

/// <summary>
/// The machine records: one SQLite file in the user's data folder with machines and their jobs.
/// Write-ahead logging and one transaction per save, so a crash or a power loss leaves every job
/// whole or absent; every query takes its values as parameters. Main thread only.
/// </summary>
/// <remarks>
/// Opening never throws. A file that is not a database, is damaged, cannot be written or belongs
/// to another program is moved aside as <c>NAME.bad-TIMESTAMP</c> (with its journal files) and a
/// new one is started. A file locked by another program, or written by a newer version of this
/// one, is left as it is and records are off for the session. After opening, an operation that
/// fails (a full disk, a file damaged meanwhile) logs a warning, sets <see cref="LastProblem"/> and
/// returns nothing; it does not throw.
/// </remarks>
public sealed partial class RecordStore : IRecordStore
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "tornvik-records.db";

    // "Tvik": tells our files from other programs' SQLite databases.
    private const int ApplicationId = 0x5476696B;

    private const int SQLITE_BUSY = 5;
    private const int SQLITE_LOCKED = 6;
    private const int SQLITE_READONLY = 8;
    private const int SQLITE_FULL = 13;
    private const int SQLITE_CANTOPEN = 14;

    private readonly DbConnection _connection;
    private readonly StoreDialect _dialect;
    private readonly TimeProvider _time;
    private readonly Log _log;

    private RecordStore(string path, DbConnection connection, StoreDialect dialect, TimeProvider time, Log log)
    {
        FilePath = path;
        _connection = connection;
        _dialect = dialect;
        _time = time;
        _log = log;
    }

    /// <summary>The database file, or for a plant's server its address (without a password).</summary>
    public string FilePath { get; }

    /// <summary>True for a plant's server whose schema is newer than this program's: it is read, never written.</summary>
    public bool ReadOnly { get; private set; }

    /// <summary>What went wrong in the last operation that failed, or null.</summary>
    public string? LastProblem { get; private set; }

    /// <summary>The kind of <see cref="LastProblem"/>.</summary>
    public RecordProblem LastProblemKind { get; private set; }

    /// <summary>Runs inside a job's save transaction, after the job's row is written and before the commit; tests kill the process there.</summary>
    internal Action? SaveCheckpoint { get; set; }

    /// <summary>The records file in <paramref name="dataFolder"/>.</summary>
    public static string DefaultPath(IDataFolder dataFolder)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        return Path.Combine(dataFolder.PersistentDataPath, FileName);
    }

    /// <summary>Opens (and in <see cref="RecordOpenMode.CreateAndRepair"/> creates or repairs) the records at <paramref name="path"/>.</summary>
    /// <remarks><paramref name="busyTimeout"/> is how long to wait for another program's lock before calling the file locked (3 s).</remarks>
    public static RecordStoreOpening Open(string path, TimeProvider time, Log log, RecordOpenMode mode = RecordOpenMode.CreateAndRepair, TimeSpan? busyTimeout = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(time);
        ArgumentNullException.ThrowIfNull(log);
        var full = Path.GetFullPath(path);
        var timeout = busyTimeout ?? TimeSpan.FromSeconds(3);

        if (!File.Exists(full))
        {
            if (Directory.Exists(full))
            {
                return Report(log, $"Records {full} is a folder, not a database file");
            }

            if (mode == RecordOpenMode.ExistingOnly)
            {
                return Report(log, $"No records database at {full}");
            }

            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Report(log, $"Records cannot be kept in {Path.GetDirectoryName(full)}: {ex.Message}", kind: KindOf(ex));
            }
        }

        var existed = File.Exists(full);
        var (store, problem, unusable, kind) = TryOpen(full, time, log, mode, timeout);
        if (store is not null)
        {
            return new RecordStoreOpening(store, null, null);
        }

        if (!unusable || mode == RecordOpenMode.ExistingOnly)
        {
            if (!existed)
            {
                RemoveEmptyStart(full);
            }

            return Report(log, problem!, kind: kind);
        }

        var aside = SetAside(full, time);
        if (aside is null)
        {
            return Report(log, $"{problem}; it could not be moved aside, so records are off", kind: RecordProblem.Other);
        }

        log.Warning($"{problem}; kept as {aside}, a new records database is started");
        var (fresh, again, _, againKind) = TryOpen(full, time, log, mode, timeout);
        return fresh is not null
            ? new RecordStoreOpening(fresh, problem, aside, RecordProblem.SetAside)
            : Report(log, $"{problem}; kept as {aside}, and a new database could not be started: {again}", aside, againKind);
    }

    public void Dispose() => _connection.Dispose();

    private static RecordStoreOpening Report(Log log, string problem, string? aside = null, RecordProblem kind = RecordProblem.Other)
    {
        log.Warning(problem);
        return new RecordStoreOpening(null, problem, aside, kind);
    }

    // A file this opening made and could not fill (a full or read-only disk) is not left behind empty.
    private static void RemoveEmptyStart(string path)
    {
        try
        {
            if (File.Exists(path) && new FileInfo(path).Length == 0)
            {
                File.Delete(path);
                foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                {
                    if (File.Exists(path + suffix) && new FileInfo(path + suffix).Length == 0)
                    {
                        File.Delete(path + suffix);
                    }
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It stays; an empty file opens as empty records next time.
        }
    }

    /// <summary>The kind of a failure the records met: a full or read-only disk, another program's lock, or other.</summary>
    internal static RecordProblem KindOf(Exception ex) => ex switch
    {
        SqliteException { SqliteErrorCode: SQLITE_FULL } => RecordProblem.DiskFull,
        SqliteException { SqliteErrorCode: SQLITE_READONLY } => RecordProblem.ReadOnly,
        SqliteException { SqliteErrorCode: SQLITE_BUSY or SQLITE_LOCKED } => RecordProblem.InUse,
        NpgsqlException or TimeoutException => RecordProblem.Unreachable,
        IOException or UnauthorizedAccessException => StorageFailures.Of(ex) switch
        {
            StorageFailure.ReadOnly => RecordProblem.ReadOnly,
            StorageFailure.DiskFull => RecordProblem.DiskFull,
            _ => RecordProblem.Other,
        },
        _ => RecordProblem.Other,
    };

    // The store, or why not, whether the file itself is unusable (and so to be set aside), and the kind of problem.
    private static (RecordStore? Store, string? Problem, bool Unusable, RecordProblem Kind) TryOpen(string path, TimeProvider time, Log log, RecordOpenMode mode, TimeSpan timeout)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = mode == RecordOpenMode.ExistingOnly ? ReaderSource(path) : path,
            // A reader opens the file read-only: SQLite then writes nothing to it, nor to its -wal or
            // -journal (a hot journal, which would need a rollback, is refused instead).
            Mode = mode == RecordOpenMode.ExistingOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // One connection for the store's life; without pooling, closing it really closes the file.
            Pooling = false,
            ForeignKeys = true,
            DefaultTimeout = Math.Max(1, (int)timeout.TotalSeconds),
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            Execute(connection, string.Create(CultureInfo.InvariantCulture, $"PRAGMA busy_timeout = {(int)timeout.TotalMilliseconds}"));
            var (problem, version) = Prepare(connection, mode);
            if (problem is not null)
            {
                connection.Dispose();
                var kind = problem.Value.Unusable ? RecordProblem.SetAside : problem.Value.Newer ? RecordProblem.Newer : RecordProblem.Other;
                return (null, $"Records {path} {problem.Value.Text}", problem.Value.Unusable, kind);
            }

            if (mode == RecordOpenMode.ExistingOnly && version < SchemaVersion)
            {
                // An older (or empty) file is read through a copy in memory brought up to date
                // there: the file itself stays exactly as it is.
                var copy = new SqliteConnection("Data Source=:memory:;Foreign Keys=True");
                copy.Open();
                connection.BackupDatabase(copy);
                connection.Dispose();
                connection = copy;
                Migrate(connection, SqliteDialect.Instance, version);
            }

            return (new RecordStore(path, connection, SqliteDialect.Instance, time, log), null, false, RecordProblem.None);
        }
        catch (SqliteException ex) when (mode == RecordOpenMode.ExistingOnly && ex.SqliteErrorCode == SQLITE_READONLY)
        {
            connection.Dispose();
            return (null, $"Records {path} cannot be read without changing them: a write was left unfinished (a -journal beside them); open them once in the program", false, RecordProblem.Other);
        }
        catch (SqliteException ex)
        {
            connection.Dispose();
            var code = ex.SqliteErrorCode;
            // A full or read-only disk says nothing against the file: it stays where it is.
            return code is SQLITE_BUSY or SQLITE_LOCKED
                ? (null, $"Records {path} are in use by another program ({ex.Message}); records are off for now", false, RecordProblem.InUse)
                : code is SQLITE_FULL or SQLITE_READONLY
                    ? (null, $"Records {path} cannot be written: {ex.Message}", false, KindOf(ex))
                    : code == SQLITE_CANTOPEN
                        ? (null, $"Records {path} cannot be opened: {ex.Message}", false, mode == RecordOpenMode.ExistingOnly ? RecordProblem.Other : CantOpenKind(path))
                        : (null, $"Records {path} cannot be used: {ex.Message}", true, RecordProblem.SetAside);
        }
        catch (Exception ex) when (ex is InvalidOperationException or InvalidCastException or FormatException or IOException or UnauthorizedAccessException)
        {
            connection.Dispose();
            return (null, $"Records {path} cannot be used: {ex.Message}", true, RecordProblem.SetAside);
        }
    }

    // SQLite cannot open a file it may not create or write beside (its journal): say whether that
    // is the folder's fault, by making and dropping a file of our own there. A reader never does.
    private static RecordProblem CantOpenKind(string path)
    {
        var folder = Path.GetDirectoryName(path);
        try
        {
            var probe = Path.Combine(folder!, ".tornvik-write-test-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            using (File.Create(probe, 1, FileOptions.DeleteOnClose))
            {
            }

            return RecordProblem.Other;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return KindOf(ex) is RecordProblem.Other ? RecordProblem.ReadOnly : KindOf(ex);
        }
    }

    // With no -wal or -journal beside it, everything is in the file itself: opened as unchanging,
    // SQLite reads it alone and makes no -wal or -shm beside it. With one, SQLite reads it too.
    private static string ReaderSource(string path) =>
        File.Exists(path + "-wal") || File.Exists(path + "-journal") ? path : new Uri(path).AbsoluteUri + "?immutable=1";

    // Checks the file is ours and whole; for the program, brings its schema up to date and turns on
    // the write-ahead log. Returns what is wrong, or null, and the file's schema version.
    private static ((string Text, bool Unusable, bool Newer)? Problem, long Version) Prepare(SqliteConnection c, RecordOpenMode mode)
    {
        var version = Scalar<long>(c, "PRAGMA user_version");
        return (Check(c, mode, version), version);
    }

    private static (string Text, bool Unusable, bool Newer)? Check(SqliteConnection c, RecordOpenMode mode, long version)
    {
        var appId = Scalar<long>(c, "PRAGMA application_id");
        var objects = Scalar<long>(c, "SELECT count(*) FROM sqlite_schema");
        var empty = appId == 0 && version == 0 && objects == 0;
        if (!empty && appId != ApplicationId)
        {
            return ("belong to another program (not a Tornvik records file)", true, false);
        }

        if (version < 0)
        {
            // A damaged header: no version of ours writes a negative schema number.
            return (string.Create(CultureInfo.InvariantCulture, $"are damaged (schema {version})"), true, false);
        }

        if (version > SchemaVersion)
        {
            return (string.Create(CultureInfo.InvariantCulture, $"were written by a newer version of Tornvik (schema {version}, this one knows {SchemaVersion}); records are off"), false, true);
        }

        var check = QuickCheck(c);
        if (check is not null)
        {
            return ($"are damaged ({check})", true, false);
        }

        if (mode == RecordOpenMode.ExistingOnly)
        {
            return null;
        }

        var journal = Scalar<string>(c, "PRAGMA journal_mode = WAL");
        if (!string.Equals(journal, "wal", StringComparison.OrdinalIgnoreCase))
        {
            return ($"cannot use a write-ahead log (journal mode {journal})", true, false);
        }

        Execute(c, "PRAGMA synchronous = FULL");
        // The program writes on every open, so a file that cannot be written fails here, not at the
        // first save.
        Execute(c, string.Create(CultureInfo.InvariantCulture, $"PRAGMA application_id = {ApplicationId}"));
        Migrate(c, SqliteDialect.Instance, version);
        GiveIdentities(c);
        return null;
    }

    // SQLite's findings in one line (it gives one row per problem, some of several lines), or null when whole.
    private static string? QuickCheck(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(5)";
        using var r = cmd.ExecuteReader();
        var findings = new List<string>();
        while (r.Read())
        {
            findings.Add(r.IsDBNull(0) ? "" : r.GetValue(0).ToString() ?? "");
        }

        if (findings is ["ok"])
        {
            return null;
        }

        var line = string.Join("; ", findings.Select(f => f.Replace("*** in database main ***", "", StringComparison.Ordinal).ReplaceLineEndings(" ").Trim()).Where(f => f.Length > 0));
        return line.Length > 300 ? line[..300] + "…" : line;
    }

    private static string? SetAside(string path, TimeProvider time)
    {
        var stamp = time.GetUtcNow().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.bad-{stamp}";
        for (var n = 1; File.Exists(target); n++)
        {
            target = string.Create(CultureInfo.InvariantCulture, $"{path}.bad-{stamp}-{n}");
        }

        try
        {
            File.Move(path, target);
            // The journal files belong to the old file: a new database must not replay them.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix, overwrite: true);
                }
            }

            return target;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static void Execute(DbConnection c, string sql, DbTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    private static T Scalar<T>(DbConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), CultureInfo.InvariantCulture);
    }

    private void Fail(string operation, Exception ex)
    {
        LastProblemKind = KindOf(ex);
        LastProblem = $"{_dialect.Kind} {FilePath}: {operation} failed: {ex.Message}";
        _log.Warning(LastProblem);
    }
}
