/*
 * Gives a store test its own folder on disk, named with a new GUID so that tests running side by
 * side do not meet. Open can be called repeatedly on the same path to act out a restart, with one
 * shared log and a fixed clock, and Dispose deletes the whole tree.
 */
using Keepshot.Desktop;
using Keepshot.Engine;
using Microsoft.Data.Sqlite;

namespace Keepshot.Tests;

/// <summary>A fresh temporary folder for store files, removed afterwards; opens stores the way a restart would.</summary>
public sealed class StoreFolder : IDisposable
{
    public static readonly DateTime Now = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    public StoreFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "keepshot-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }
    public string DbPath => Path.Combine(Root, GameDatabase.FileName);
    public MemoryLog Log { get; } = new();

    public GameDatabase Open(string? path = null) =>
        GameDatabase.Open(path ?? DbPath, Log, TimeSpan.FromSeconds(1), () => Now, LocalData.Tables);

    /// <summary>A plain connection that really closes on dispose, for making or inspecting files by hand.</summary>
    public static SqliteConnection OpenRaw(string path)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        return connection;
    }

    /// <summary>
    /// Returns the first column of the first row: null when there is no row, DBNull when the value
    /// is SQL NULL.
    /// </summary>
    public static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    /// <summary>
    /// SQLite's -shm and -wal side files share the prefix, so they are left out to count each
    /// damaged database once.
    /// </summary>
    public string[] DamagedCopies() =>
        Directory.GetFiles(Root, GameDatabase.FileName + ".damaged-*").Where(f => !f.EndsWith("-shm") && !f.EndsWith("-wal")).ToArray();

    public void Dispose()
    {
        // Owner rights are restored first, since a folder made read-only during a test could not
        // be emptied; Unix file modes are not supported on Windows.
        if (!OperatingSystem.IsWindows())
            foreach (var dir in Directory.GetDirectories(Root, "*", SearchOption.AllDirectories).Append(Root))
                File.SetUnixFileMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(Root, recursive: true);
    }
}
