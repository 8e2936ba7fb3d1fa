using Microsoft.Data.Sqlite;

namespace Keepshot.Engine;

/// <summary>
/// The game's SQLite file (preferences, and the tables the host's services bring), opened once by the host.
/// Opening never throws for a bad file: a damaged one is moved aside to <c>&lt;name&gt;.damaged-&lt;UTC time&gt;</c>
/// and a fresh one is made; when no file can be used at all, the database lives in memory for the session.
/// A store the game may read but must not change (written by a newer version, or a read-only file) is copied
/// into memory and left exactly as it is: the session starts from its values and keeps nothing.
/// Game thread only.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    public const string FileName = "keepshot.db";

    /// <summary>How long opening waits for another program that holds the file locked.</summary>
    internal static readonly TimeSpan DefaultLockWait = TimeSpan.FromSeconds(2);

    private GameDatabase(SqliteConnection connection, string? path, ILog log, string? damagedCopyPath, string? unchangedFilePath = null)
    {
        Connection = connection;
        Path = path;
        Log = log;
        DamagedCopyPath = damagedCopyPath;
        UnchangedFilePath = unchangedFilePath;
    }

    /// <summary>The open connection, for the classes that own the tables. Use parameters for every value.</summary>
    public SqliteConnection Connection { get; }

    /// <summary>The file in use, or null when the database is in memory.</summary>
    public string? Path { get; }

    /// <summary>False when nothing written survives the session.</summary>
    public bool IsPersistent => Path is not null;

    /// <summary>Where this open moved a damaged file, if it did.</summary>
    public string? DamagedCopyPath { get; }

    /// <summary>The file this in-memory database was copied from and left unchanged (a newer version's store or a
    /// read-only file); null otherwise.</summary>
    public string? UnchangedFilePath { get; }

    public ILog Log { get; }

    /// <summary>Opens or creates the store file (the host passes <c>&lt;dataDir&gt;/keepshot.db</c>).</summary>
    /// <param name="tables">The tables of the caller's services, checked and created with the engine's own.</param>
    public static GameDatabase Open(string path, ILog log, params IReadOnlyList<StoredTable> tables) =>
        Open(path, log, DefaultLockWait, () => DateTime.UtcNow, tables);

    internal static GameDatabase Open(string path, ILog log, TimeSpan lockWait, Func<DateTime> utcNow, params IReadOnlyList<StoredTable> tables)
    {
        var schema = new DatabaseSchema(tables);
        string fullPath;
        try
        {
            fullPath = System.IO.Path.GetFullPath(path);
            string? folder = System.IO.Path.GetDirectoryName(fullPath);
            if (folder is not null) Directory.CreateDirectory(folder);
        }
        catch (Exception e)
        {
            return InMemoryAfter(schema, log, $"Cannot use the folder of the store {path}: {StoredText.Reason(e)}", null);
        }

        var first = TryOpenFile(schema, fullPath, log, lockWait, null);
        if (first.Database is not null) return first.Database;
        if (!first.Damaged) return InMemoryAfter(schema, log, $"Cannot open the store {fullPath}: {first.Problem}", null);

        string? aside = DamagedFileMover.TryMoveAside(fullPath, utcNow(), out var moveProblem);
        if (aside is null)
            return InMemoryAfter(schema, log, $"The store {fullPath} is damaged ({first.Problem}) and could not be moved aside " +
                                      $"({moveProblem}); it was left as it is", null);
        log.Warning($"The store {fullPath} was damaged ({first.Problem}); moved it to {aside} and started a fresh one.");

        var fresh = TryOpenFile(schema, fullPath, log, lockWait, aside);
        return fresh.Database ?? InMemoryAfter(schema, log, $"Cannot create a fresh store at {fullPath}: {fresh.Problem}", aside);
    }

    /// <summary>A database that lives in memory only (tests, and the fallback when no file can be used).</summary>
    public static GameDatabase OpenInMemory(ILog log, params IReadOnlyList<StoredTable> tables) =>
        OpenInMemory(new DatabaseSchema(tables), log, null);

    private static GameDatabase OpenInMemory(DatabaseSchema schema, ILog log, string? damagedCopyPath, string? unchangedFilePath = null)
    {
        var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        schema.Prepare(connection, isFile: false, log);
        return new GameDatabase(connection, null, log, damagedCopyPath, unchangedFilePath);
    }

    private static GameDatabase InMemoryAfter(DatabaseSchema schema, ILog log, string problem, string? damagedCopyPath)
    {
        log.Error(problem + ". Settings and scores of this session will not be kept.");
        return OpenInMemory(schema, log, damagedCopyPath);
    }

    private readonly record struct Attempt(GameDatabase? Database, bool Damaged, string Problem);

    private static Attempt TryOpenFile(DatabaseSchema schema, string path, ILog log, TimeSpan lockWait, string? damagedCopyPath)
    {
        // A file marked read-only is opened that way even where the system would let us write (running as root):
        // whoever marked it meant it.
        bool markedReadOnly = IsMarkedReadOnly(path);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = markedReadOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
            // No pooling: Dispose must really close the file, so it can be moved, copied or reopened cleanly.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(lockWait.TotalSeconds)),
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Until the file passes its checks, closing must not fold its write-ahead log into it (and delete the
            // log): a damaged file is moved aside exactly as it was found, log and all.
            SetCheckpointOnClose(connection, false);
            long version = schema.Check(connection);
            string? untouchable =
                version > DatabaseSchema.CurrentVersion
                    ? $"was written by a newer version of Keepshot (store version {version}; this build knows versions up to {DatabaseSchema.CurrentVersion})"
                    : markedReadOnly || SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1 ? "is read-only"
                    : null;
            if (untouchable is not null)
            {
                var copy = CopyIntoMemory(schema, connection, path, log, untouchable);
                connection.Dispose();
                return new Attempt(copy, false, "");
            }
            schema.Upgrade(connection, version, isFile: true, log);
            SetCheckpointOnClose(connection, true);
            return new Attempt(new GameDatabase(connection, path, log, damagedCopyPath), false, "");
        }
        catch (Exception e)
        {
            connection.Dispose();
            return e switch
            {
                StoreDamageException => new Attempt(null, true, StoredText.Reason(e)),
                SqliteException { SqliteErrorCode: SqliteCorrupt or SqliteNotADatabase } => new Attempt(null, true, StoredText.Reason(e)),
                // A lock outlasting the wait means a live program holds the file (the system drops locks of ended
                // processes): the file is healthy, so it is left alone and this session runs in memory.
                SqliteException { SqliteErrorCode: SqliteBusy or SqliteLocked } =>
                    new Attempt(null, false, "it is locked by another program"),
                _ => new Attempt(null, false, StoredText.Reason(e)),
            };
        }
    }

    /// <summary>
    /// The session's database for a store that must stay as it is: the tables this build can read are copied
    /// into memory. Never throws: what cannot be read is left out, and the file is never called damaged for it.
    /// </summary>
    private static GameDatabase CopyIntoMemory(DatabaseSchema schema, SqliteConnection file, string path, ILog log, string why)
    {
        var memory = OpenInMemory(schema, log, null, path);
        foreach (var table in schema.CopiedTables)
        {
            try
            {
                if (schema.Matches(file, table)) schema.CopyRows(file, memory.Connection, table);
                else log.Info($"The store {path} has no '{table}' table this build can read; this session starts without it.");
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException)
            {
                log.Warning($"Could not read the '{table}' table of {path}: {StoredText.Reason(e)}. This session starts without it.");
            }
        }
        log.Warning($"The store {path} {why}. It is left as it is: this session plays on a copy in memory, " +
                    "and nothing of it will be kept.");
        return memory;
    }

    private static bool IsMarkedReadOnly(string path)
    {
        try
        {
            if (!File.Exists(path)) return false;
            if (OperatingSystem.IsWindows()) return File.GetAttributes(path).HasFlag(FileAttributes.ReadOnly);
            return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false; // opening will tell what is wrong
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool on)
    {
        const int noCheckpointOnClose = 1006; // SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE
        int rc = SQLitePCL.raw.sqlite3_db_config(connection.Handle, noCheckpointOnClose, on ? 0 : 1, out _);
        if (rc != 0) throw new SqliteException($"could not set checkpoint-on-close (SQLite code {rc})", rc);
    }

    private const int SqliteBusy = 5, SqliteLocked = 6, SqliteCorrupt = 11, SqliteNotADatabase = 26;

    public void Dispose() => Connection.Dispose();
}
