using System.Globalization;
using Keepshot.Engine;
using Microsoft.Data.Sqlite;

namespace Keepshot.Desktop;

/// <summary>
/// What is still to be sent to the online server, kept in the game's database (table <c>outbox</c>) so that it
/// outlives a closed game, a crash or a server that is down: a row is written before the first try and deleted
/// only after the server acknowledged it. Each row's key (the match id of a score, the batch id of an event
/// batch) lets the server tell a retry from a new request. A row this build cannot read is logged and
/// dropped, so it never holds up the ones behind it. Game thread only.
/// </summary>
public sealed class Outbox
{
    public const string Table = "outbox";
    public const int MaxBodyLength = 256 * 1024;

    /// <summary>A replay row's body: the server's largest replay in base 64, with room for its match id.</summary>
    public const int MaxReplayBodyLength = 6 * 1024 * 1024;

    private readonly SqliteConnection _connection;
    private readonly ILog _log;

    public Outbox(GameDatabase database) : this(database.Connection, database.Log) { }

    public Outbox(SqliteConnection connection, ILog log)
    {
        _connection = connection;
        _log = log;
        try
        {
            Execute("CREATE TABLE IF NOT EXISTS outbox (id INTEGER PRIMARY KEY, kind TEXT NOT NULL, key TEXT NOT NULL UNIQUE, " +
                    "body TEXT NOT NULL, created TEXT NOT NULL, attempts INTEGER NOT NULL DEFAULT 0)");
            IsUsable = true;
        }
        catch (SqliteException e)
        {
            _log.Error($"The outbox table could not be made ({e.Message}); scores and statistics of this run are sent once and not kept.");
        }
    }

    /// <summary>False when the table could not be made; then nothing is kept.</summary>
    public bool IsUsable { get; }

    /// <summary>Adds a row, unless one with the same key is there already (the same request); false when it could not be written (logged).</summary>
    public bool Add(OutboxKind kind, string key, string body)
    {
        if (!IsUsable) return false;
        try
        {
            using var insert = _connection.CreateCommand();
            insert.CommandText = "INSERT OR IGNORE INTO outbox (kind, key, body, created) VALUES ($kind, $key, $body, $created)";
            insert.Parameters.AddWithValue("$kind", kind.ToString());
            insert.Parameters.AddWithValue("$key", key);
            insert.Parameters.AddWithValue("$body", body);
            insert.Parameters.AddWithValue("$created", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            insert.ExecuteNonQuery();
            return true;
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not keep a {kind} for the online server: {e.Message}.");
            return false;
        }
    }

    /// <summary>The oldest rows of the given kinds (all kinds when none are given), damaged rows dropped on the way.</summary>
    public IReadOnlyList<OutboxItem> Oldest(int count, params OutboxKind[] kinds)
    {
        var items = new List<OutboxItem>();
        if (!IsUsable || count <= 0) return items;
        var damaged = new List<long>();
        try
        {
            using var select = _connection.CreateCommand();
            string filter = kinds.Length == 0 ? "" : " WHERE kind IN (" + string.Join(",", kinds.Select((_, i) => "$k" + i)) + ")";
            for (int i = 0; i < kinds.Length; i++) select.Parameters.AddWithValue("$k" + i, kinds[i].ToString());
            select.CommandText = "SELECT id, kind, key, body, attempts, typeof(kind), typeof(key), typeof(body), typeof(attempts) FROM outbox" +
                                 filter + " ORDER BY id LIMIT $count";
            select.Parameters.AddWithValue("$count", count);
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                long id = reader.GetInt64(0);
                if (reader.GetString(5) != "text" || reader.GetString(6) != "text" || reader.GetString(7) != "text" || reader.GetString(8) != "integer" ||
                    !Enum.TryParse<OutboxKind>(reader.GetString(1), out var kind) || !Enum.IsDefined(kind) ||
                    reader.GetString(2).Length is 0 or > 200 || reader.GetString(3).Length > (kind == OutboxKind.Replay ? MaxReplayBodyLength : MaxBodyLength) ||
                    OnlineJson.TryParseObject(reader.GetString(3)) == null)
                {
                    damaged.Add(id);
                    continue;
                }
                items.Add(new OutboxItem(id, kind, reader.GetString(2), reader.GetString(3), (int)Math.Clamp(reader.GetInt64(4), 0, int.MaxValue)));
            }
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not read the outbox: {e.Message}.");
        }
        foreach (long id in damaged)
        {
            _log.Warning($"Dropped outbox row {id}: it is damaged (not a request this build can send).");
            Delete(id);
        }
        return items;
    }

    public int Count(params OutboxKind[] kinds) => Oldest(int.MaxValue, kinds).Count;

    /// <summary>Removes a row the server acknowledged (or refused for good).</summary>
    public void Delete(long id)
    {
        if (!IsUsable) return;
        try
        {
            using var delete = _connection.CreateCommand();
            delete.CommandText = "DELETE FROM outbox WHERE id = $id";
            delete.Parameters.AddWithValue("$id", id);
            delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not remove outbox row {id}: {e.Message}; it will be sent again with the same key.");
        }
    }

    public void CountAttempt(long id)
    {
        if (!IsUsable) return;
        try
        {
            using var update = _connection.CreateCommand();
            update.CommandText = "UPDATE outbox SET attempts = attempts + 1 WHERE id = $id AND typeof(attempts) = 'integer'";
            update.Parameters.AddWithValue("$id", id);
            update.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Warning($"Could not count a try of outbox row {id}: {e.Message}.");
        }
    }

    /// <summary>
    /// Seals the oldest single events into one batch row under a new batch id, in one transaction: from then on
    /// every try sends exactly that batch. Returns false when there were none or the write failed.
    /// </summary>
    public bool SealEvents(int maxEvents, Func<IReadOnlyList<OutboxItem>, string, string> batchBody)
    {
        var events = Oldest(maxEvents, OutboxKind.Event);
        if (events.Count == 0) return false;
        string batchId = Guid.NewGuid().ToString();
        try
        {
            using var transaction = _connection.BeginTransaction();
            using (var insert = _connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText = "INSERT INTO outbox (kind, key, body, created) VALUES ($kind, $key, $body, $created)";
                insert.Parameters.AddWithValue("$kind", nameof(OutboxKind.EventBatch));
                insert.Parameters.AddWithValue("$key", batchId);
                insert.Parameters.AddWithValue("$body", batchBody(events, batchId));
                insert.Parameters.AddWithValue("$created", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
                insert.ExecuteNonQuery();
            }
            using (var delete = _connection.CreateCommand())
            {
                delete.Transaction = transaction;
                delete.CommandText = "DELETE FROM outbox WHERE kind = $kind AND id <= $last";
                delete.Parameters.AddWithValue("$kind", nameof(OutboxKind.Event));
                delete.Parameters.AddWithValue("$last", events[^1].Id);
                delete.ExecuteNonQuery();
            }
            transaction.Commit();
            return true;
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not put statistics into a batch: {e.Message}.");
            return false;
        }
    }

    /// <summary>
    /// Keeps the newest statistics only (single events and sealed batches, each kind up to its cap), so a server that
    /// stays away for months cannot fill the disk; scores and reports are never dropped here.
    /// </summary>
    public void TrimEvents(int maxEvents, int maxBatches)
    {
        if (!IsUsable) return;
        try
        {
            using var trim = _connection.CreateCommand();
            trim.CommandText =
                "DELETE FROM outbox WHERE kind = $event AND id <= (SELECT id FROM outbox WHERE kind = $event ORDER BY id DESC LIMIT 1 OFFSET $maxEvents);" +
                "DELETE FROM outbox WHERE kind = $batch AND id <= (SELECT id FROM outbox WHERE kind = $batch ORDER BY id DESC LIMIT 1 OFFSET $maxBatches)";
            trim.Parameters.AddWithValue("$event", nameof(OutboxKind.Event));
            trim.Parameters.AddWithValue("$batch", nameof(OutboxKind.EventBatch));
            trim.Parameters.AddWithValue("$maxEvents", maxEvents);
            trim.Parameters.AddWithValue("$maxBatches", maxBatches);
            trim.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Warning($"Could not trim the unsent statistics: {e.Message}.");
        }
    }

    /// <summary>Drops every unsent statistic (the player withdrew consent).</summary>
    public int DropEvents()
    {
        if (!IsUsable) return 0;
        try
        {
            using var delete = _connection.CreateCommand();
            delete.CommandText = "DELETE FROM outbox WHERE kind IN ($a, $b)";
            delete.Parameters.AddWithValue("$a", nameof(OutboxKind.Event));
            delete.Parameters.AddWithValue("$b", nameof(OutboxKind.EventBatch));
            return delete.ExecuteNonQuery();
        }
        catch (SqliteException e)
        {
            _log.Error($"Could not drop unsent statistics: {e.Message}.");
            return 0;
        }
    }

    private void Execute(string sql)
    {
        using var command = _connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
