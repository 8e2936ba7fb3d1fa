using Microsoft.Data.Sqlite;

namespace Keepshot.Engine;

/// <summary>
/// The replays kept in the game's database: the last match played and the best match of each of the six boards, so
/// never more than seven. The table is this class's own: it is made here when missing, and a table of that name with
/// other columns (another build's) is left exactly as it is, with no replays kept for the session. Every change is
/// one transaction. Failures are logged and answered with false; nothing else in the store is touched by them.
/// Game thread only.
/// </summary>
public sealed class ReplayStore
{
    public const string LastSlot = "last";
    public const int Boards = 6;

    private const string Create =
        "CREATE TABLE IF NOT EXISTS replays (slot TEXT PRIMARY KEY, scene TEXT NOT NULL, board INTEGER NOT NULL, " +
        "score INTEGER NOT NULL, frames INTEGER NOT NULL, seconds REAL NOT NULL, time TEXT NOT NULL, data BLOB NOT NULL)";

    private static readonly (string Name, string Type)[] Columns =
        [("slot", "TEXT"), ("scene", "TEXT"), ("board", "INTEGER"), ("score", "INTEGER"), ("frames", "INTEGER"),
         ("seconds", "REAL"), ("time", "TEXT"), ("data", "BLOB")];

    private readonly SqliteConnection _connection;
    private readonly ILog _log;

    public ReplayStore(GameDatabase database)
    {
        _connection = database.Connection;
        _log = database.Log;
        try
        {
            IsUsable = Prepare();
        }
        catch (SqliteException e)
        {
            _log.Warning($"The store's replays cannot be used: {StoredText.Reason(e)}. Replays of this session are not kept.");
        }
    }

    /// <summary>False when the table could not be made or is not one this build uses.</summary>
    public bool IsUsable { get; }

    public static string BoardSlot(int board) => "board" + board.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private bool Prepare()
    {
        using var info = _connection.CreateCommand();
        info.CommandText = "SELECT name, type FROM pragma_table_info('replays') ORDER BY cid";
        var found = new List<(string, string)>();
        using (var reader = info.ExecuteReader())
            while (reader.Read()) found.Add((reader.GetString(0), reader.GetString(1)));
        if (found.Count == 0)
        {
            using var create = _connection.CreateCommand();
            create.CommandText = Create;
            create.ExecuteNonQuery();
            return true;
        }
        bool same = found.Count == Columns.Length && found.Zip(Columns).All(p =>
            string.Equals(p.First.Item1, p.Second.Name, StringComparison.OrdinalIgnoreCase) &&
            string.Equals(p.First.Item2, p.Second.Type, StringComparison.OrdinalIgnoreCase));
        if (!same) _log.Warning("The store's 'replays' table has columns this build does not use; it is left as it is and replays of this session are not kept.");
        return same;
    }

    /// <summary>
    /// Keeps a finished match's replay as the last match and, when it ended in a game over with a board's best
    /// score among the kept ones (ties keep the older), as that board's best. One transaction; false when not kept.
    /// </summary>
    public bool Keep(byte[] data, string scene, int score, int board, bool gameOver, int frames, double seconds, DateTime time)
    {
        if (!IsUsable) return false;
        try
        {
            using var transaction = _connection.BeginTransaction();
            Upsert(transaction, LastSlot, data, scene, score, board, frames, seconds, time);
            if (gameOver && board is >= 0 and < Boards)
            {
                using var best = _connection.CreateCommand();
                best.Transaction = transaction;
                best.CommandText = "SELECT score FROM replays WHERE slot = $slot AND typeof(score) = 'integer'";
                best.Parameters.AddWithValue("$slot", BoardSlot(board));
                if (best.ExecuteScalar() is not long kept || score > kept)
                    Upsert(transaction, BoardSlot(board), data, scene, score, board, frames, seconds, time);
            }
            // Only the seven known slots are kept.
            using var prune = _connection.CreateCommand();
            prune.Transaction = transaction;
            prune.CommandText = "DELETE FROM replays WHERE slot NOT IN ('last', 'board0', 'board1', 'board2', 'board3', 'board4', 'board5')";
            prune.ExecuteNonQuery();
            transaction.Commit();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Warning($"The replay of the last match was not kept: {StoredText.Reason(e)}.");
            return false;
        }
    }

    private void Upsert(SqliteTransaction transaction, string slot, byte[] data, string scene, int score, int board, int frames, double seconds, DateTime time)
    {
        using var upsert = _connection.CreateCommand();
        upsert.Transaction = transaction;
        upsert.CommandText =
            "INSERT INTO replays (slot, scene, board, score, frames, seconds, time, data) VALUES ($slot, $scene, $board, $score, $frames, $seconds, $time, $data) " +
            "ON CONFLICT (slot) DO UPDATE SET scene = excluded.scene, board = excluded.board, score = excluded.score, " +
            "frames = excluded.frames, seconds = excluded.seconds, time = excluded.time, data = excluded.data";
        upsert.Parameters.AddWithValue("$slot", slot);
        upsert.Parameters.AddWithValue("$scene", scene);
        upsert.Parameters.AddWithValue("$board", board);
        upsert.Parameters.AddWithValue("$score", score);
        upsert.Parameters.AddWithValue("$frames", frames);
        upsert.Parameters.AddWithValue("$seconds", seconds);
        upsert.Parameters.AddWithValue("$time", StoredTime.ToText(time));
        upsert.Parameters.Add("$data", SqliteType.Blob).Value = data;
        upsert.ExecuteNonQuery();
    }

    /// <summary>The replay in a slot, or null (none kept, or a row of unusable types).</summary>
    public StoredReplay? Get(string slot)
    {
        if (!IsUsable) return null;
        try
        {
            using var read = _connection.CreateCommand();
            read.CommandText = "SELECT slot, scene, board, score, frames, seconds, time, data FROM replays WHERE slot = $slot " +
                               "AND typeof(scene) = 'text' AND typeof(board) = 'integer' AND typeof(score) = 'integer' " +
                               "AND typeof(frames) = 'integer' AND typeof(time) = 'text' AND typeof(data) = 'blob'";
            read.Parameters.AddWithValue("$slot", slot);
            using var reader = read.ExecuteReader();
            if (!reader.Read()) return null;
            StoredTime.TryParse(reader.GetString(6), out var time);
            return new StoredReplay(reader.GetString(0), reader.GetString(1), (int)Math.Clamp(reader.GetInt64(2), -1, Boards),
                (int)Math.Clamp(reader.GetInt64(3), int.MinValue, int.MaxValue), (int)Math.Clamp(reader.GetInt64(4), 0, int.MaxValue),
                reader.IsDBNull(5) ? 0 : reader.GetDouble(5), time, (byte[])reader.GetValue(7));
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or InvalidCastException)
        {
            _log.Warning($"The replay '{slot}' could not be read: {StoredText.Reason(e)}.");
            return null;
        }
    }

    /// <summary>The slots that hold a replay, "last" first.</summary>
    public IReadOnlyList<string> Slots()
    {
        if (!IsUsable) return [];
        using var read = _connection.CreateCommand();
        read.CommandText = "SELECT slot FROM replays WHERE typeof(slot) = 'text' ORDER BY slot = 'last' DESC, slot";
        var list = new List<string>();
        using var reader = read.ExecuteReader();
        while (reader.Read()) list.Add(reader.GetString(0));
        return list;
    }
}
