using Microsoft.Data.Sqlite;

namespace Keepshot.Engine;

/// <summary>
/// Checks an opened store file and brings it to the current schema. Anything that shows the file is not a store
/// of this game (failed page check, a negative schema version, one of our tables with other columns) throws
/// <see cref="StoreDamageException"/>; nothing is written to the file before those checks pass. A store of a newer
/// version is not damage: the host reads it without changing it.
/// </summary>
internal sealed class DatabaseSchema
{
    public const int CurrentVersion = 1;

    // The engine's own table; the host adds the tables of its services.
    private static readonly StoredTable Prefs = new("prefs", "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY, value INTEGER NOT NULL)",
    [
        new("key", "TEXT", false, 1),
        new("value", "INTEGER", true, 0),
    ]);

    private readonly StoredTable[] _tables;

    public DatabaseSchema(IReadOnlyList<StoredTable> tables)
    {
        _tables = [Prefs, .. tables];
        var twice = _tables.GroupBy(table => table.Name, StringComparer.OrdinalIgnoreCase).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null) throw new ArgumentException($"the table '{twice.Key}' is given twice", nameof(tables));
    }

    /// <summary>
    /// Checks an opened file without writing to it and returns its schema version. A version above
    /// <see cref="CurrentVersion"/> is a newer game's store, not damage: its tables may have changed, so their shape
    /// is not checked here (<see cref="Matches(SqliteConnection, string)"/> tells which ones this build can read).
    /// </summary>
    public long Check(SqliteConnection connection)
    {
        // The file is untrusted: functions inside its schema must not run with our rights,
        // and malformed cells should be reported as corruption rather than read.
        Execute(connection, "PRAGMA trusted_schema = OFF");
        Execute(connection, "PRAGMA cell_size_check = ON");

        CheckPages(connection);
        long version = Convert.ToInt64(Scalar(connection, "PRAGMA user_version"));
        if (version < 0) throw new StoreDamageException($"schema version {version} is not one this game knows");
        if (version > CurrentVersion) return version;
        foreach (var table in _tables) CheckShape(connection, table);
        return version;
    }

    /// <summary>Sets the pragmas and creates what is missing, on a file that passed <see cref="Check"/>.</summary>
    /// <param name="isFile">False for the in-memory fallback, which has no journal to tune.</param>
    public void Upgrade(SqliteConnection connection, long version, bool isFile, ILog log)
    {
        if (isFile)
        {
            // WAL: a commit appends to one file and syncs it once. FULL: that sync happens at every commit,
            // so a value is on the disk when SetInt returns, not only after the next checkpoint.
            var mode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                log.Info($"The store keeps the '{mode}' journal (write-ahead logging is not available here).");
            Execute(connection, "PRAGMA synchronous = FULL");
        }

        using var transaction = connection.BeginTransaction(deferred: false);
        foreach (var table in _tables) Execute(connection, table.Create, transaction);
        foreach (var table in _tables)
            foreach (var index in table.Indexes ?? [])
                Execute(connection, index, transaction);
        if (version != CurrentVersion)
            Execute(connection, $"PRAGMA user_version = {CurrentVersion}", transaction); // a constant: pragmas take no parameters
        transaction.Commit();
    }

    /// <summary>Checks the file, then brings it to the current schema (a newer one is refused as damage).</summary>
    public void Prepare(SqliteConnection connection, bool isFile, ILog log)
    {
        long version = Check(connection);
        if (version > CurrentVersion) throw new StoreDamageException($"schema version {version} is not one this game knows");
        Upgrade(connection, version, isFile, log);
    }

    /// <summary>The tables a read-only copy of a store takes over.</summary>
    public IEnumerable<string> CopiedTables => _tables.Where(table => table.KeptInCopies).Select(table => table.Name);

    /// <summary>True when the file holds the named table with exactly the columns this build uses.</summary>
    public bool Matches(SqliteConnection connection, string tableName)
    {
        var table = _tables.Single(t => t.Name == tableName);
        try
        {
            CheckShape(connection, table);
            return Scalar(connection, $"SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = '{table.Name}'") is 1L;
        }
        catch (StoreDamageException)
        {
            return false;
        }
    }

    /// <summary>Copies every row of a table this build knows from one database into the same table of another.</summary>
    public int CopyRows(SqliteConnection from, SqliteConnection into, string tableName)
    {
        var table = _tables.Single(t => t.Name == tableName);
        string columns = string.Join(", ", table.Columns.Select(c => c.Name));
        using var read = from.CreateCommand();
        read.CommandText = $"SELECT {columns} FROM {table.Name}";
        using var transaction = into.BeginTransaction();
        using var insert = into.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = $"INSERT OR IGNORE INTO {table.Name} ({columns}) VALUES " +
                             $"({string.Join(", ", table.Columns.Select((_, i) => "$c" + i))})";
        var parameters = table.Columns.Select((_, i) => insert.Parameters.Add(new SqliteParameter { ParameterName = "$c" + i })).ToArray();
        int copied = 0;
        using (var reader = read.ExecuteReader())
        {
            while (reader.Read())
            {
                for (int i = 0; i < parameters.Length; i++)
                    parameters[i].Value = reader.GetValue(i); // as stored, type and all: the readers check the types
                copied += insert.ExecuteNonQuery();
            }
        }
        transaction.Commit();
        return copied;
    }

    private static void CheckPages(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check(5)";
        using var reader = command.ExecuteReader();
        var problems = new List<string>();
        while (reader.Read())
        {
            string line = reader.IsDBNull(0) ? "" : reader.GetString(0);
            if (line != "ok") problems.Add(line);
        }
        if (problems.Count > 0) throw new StoreDamageException("page check failed: " + string.Join("; ", problems));
    }

    /// <summary>An absent table is fine (it gets created); a present one must have exactly our columns.</summary>
    private static void CheckShape(SqliteConnection connection, StoredTable table)
    {
        using var kind = connection.CreateCommand();
        kind.CommandText = "SELECT type FROM sqlite_schema WHERE name = $name COLLATE NOCASE";
        kind.Parameters.AddWithValue("$name", table.Name);
        var type = kind.ExecuteScalar();
        if (type is null) return;
        if (type is not "table") throw new StoreDamageException($"'{table.Name}' is a {type}, not a table");

        using var info = connection.CreateCommand();
        info.CommandText = "SELECT name, type, \"notnull\", pk FROM pragma_table_info($name) ORDER BY cid";
        info.Parameters.AddWithValue("$name", table.Name);
        using var reader = info.ExecuteReader();
        int index = 0;
        while (reader.Read())
        {
            var found = new StoredColumn(reader.GetString(0), reader.GetString(1), reader.GetInt64(2) != 0, reader.GetInt32(3));
            if (index >= table.Columns.Count || !Matches(table.Columns[index], found))
                throw new StoreDamageException($"table '{table.Name}' has columns this game does not use");
            index++;
        }
        if (index != table.Columns.Count)
            throw new StoreDamageException($"table '{table.Name}' lacks columns this game needs");
    }

    private static bool Matches(StoredColumn expected, StoredColumn found) =>
        string.Equals(expected.Name, found.Name, StringComparison.OrdinalIgnoreCase) &&
        string.Equals(expected.Type, found.Type, StringComparison.OrdinalIgnoreCase) &&
        expected.NotNull == found.NotNull && expected.PrimaryKey == found.PrimaryKey;

    private static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.Transaction = transaction;
        command.ExecuteNonQuery();
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
