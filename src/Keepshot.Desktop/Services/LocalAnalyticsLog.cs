using Keepshot.Engine;
using Microsoft.Data.Sqlite;

namespace Keepshot.Desktop;

/// <summary>
/// Analytics events kept on this machine, oldest first, trimmed to the newest <c>maxEntries</c> so the file
/// stays small. Failures are logged and reported by the return value. Game thread only.
/// </summary>
public sealed class LocalAnalyticsLog : IDisposable
{
    public const int MaxNameLength = 256;
    public const int MaxParametersLength = 16 * 1024;
    public const int DefaultMaxEntries = 10_000;

    /// <summary>The table in keepshot.db, as every earlier build made it. The game only writes it, so a session on
    /// an unchanged copy of a store starts it empty.</summary>
    public static readonly StoredTable Table = new("analytics",
        "CREATE TABLE IF NOT EXISTS analytics (id INTEGER PRIMARY KEY, name TEXT NOT NULL, " +
        "parameters TEXT NOT NULL, time TEXT NOT NULL)",
        [
            new("id", "INTEGER", false, 1),
            new("name", "TEXT", true, 0),
            new("parameters", "TEXT", true, 0),
            new("time", "TEXT", true, 0),
        ],
        KeptInCopies: false);

    private readonly GameDatabase _database;
    private readonly ILog _log;
    private readonly SqliteCommand _insert;
    private readonly SqliteParameter _name, _parameters, _time;
    private readonly SqliteCommand _trim;

    public LocalAnalyticsLog(GameDatabase database, int maxEntries = DefaultMaxEntries)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEntries, 1);
        _database = database;
        _log = database.Log;
        _insert = database.Connection.CreateCommand();
        _insert.CommandText = "INSERT INTO analytics (name, parameters, time) VALUES ($name, $parameters, $time)";
        _name = _insert.Parameters.Add("$name", SqliteType.Text);
        _parameters = _insert.Parameters.Add("$parameters", SqliteType.Text);
        _time = _insert.Parameters.Add("$time", SqliteType.Text);
        _trim = database.Connection.CreateCommand();
        _trim.CommandText =
            "DELETE FROM analytics WHERE id <= (SELECT id FROM analytics ORDER BY id DESC LIMIT 1 OFFSET $keep)";
        _trim.Parameters.AddWithValue("$keep", maxEntries);
    }

    /// <summary>Logs one event; false (with a log line) when the name or parameters are unusable or the write failed.</summary>
    public bool Append(string name, IReadOnlyDictionary<string, object> parameters, DateTime time)
    {
        if (!StoredText.IsValid(name, MaxNameLength))
        {
            _log.Warning($"Ignored an analytics event with an unusable name ({StoredText.Describe(name)}).");
            return false;
        }
        string? json = AnalyticsJson.TryWrite(parameters, out var problem);
        if (json is null || json.Length > MaxParametersLength)
        {
            _log.Warning($"Ignored the analytics event {StoredText.Describe(name)}: " +
                         (json is null ? problem : $"its parameters exceed {MaxParametersLength} characters") + ".");
            return false;
        }
        try
        {
            // One transaction for the event and the trim: one sync of the file per event.
            using var transaction = _database.Connection.BeginTransaction();
            _insert.Transaction = transaction;
            _trim.Transaction = transaction;
            _name.Value = name;
            _parameters.Value = json;
            _time.Value = StoredTime.ToText(time);
            _insert.ExecuteNonQuery();
            _trim.ExecuteNonQuery();
            transaction.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Could not log the analytics event {StoredText.Describe(name)}: {StoredText.Reason(e)}.");
            return false;
        }
    }

    /// <summary>Every kept event, oldest first; rows the file holds in an unusable form are skipped with a warning.</summary>
    public IReadOnlyList<AnalyticsRecord> ReadAll()
    {
        var records = new List<AnalyticsRecord>();
        int skipped = 0;
        try
        {
            using var command = _database.Connection.CreateCommand();
            command.CommandText =
                "SELECT name, parameters, time FROM analytics " +
                "WHERE typeof(name) = 'text' AND typeof(parameters) = 'text' AND typeof(time) = 'text' ORDER BY id";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                var parameters = AnalyticsJson.TryRead(reader.GetString(1));
                if (parameters is not null && StoredTime.TryParse(reader.GetString(2), out var time))
                    records.Add(new AnalyticsRecord(reader.GetString(0), parameters, time));
                else
                    skipped++;
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Could not read the analytics log: {StoredText.Reason(e)}.");
        }
        if (skipped > 0) _log.Warning($"Skipped {skipped} unreadable analytics events.");
        return records;
    }

    public void Dispose()
    {
        _insert.Dispose();
        _trim.Dispose();
    }
}
