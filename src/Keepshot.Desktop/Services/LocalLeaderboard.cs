using Keepshot.Engine;
using Microsoft.Data.Sqlite;

namespace Keepshot.Desktop;

/// <summary>
/// Scores kept on this machine, per leaderboard id. Failures are logged and reported by the return value;
/// rows the file holds in an unusable form are skipped. Game thread only.
/// </summary>
public sealed class LocalLeaderboard : IDisposable
{
    public const int MaxTextLength = 256;
    public const int MaxTopCount = 1000;

    /// <summary>The table in keepshot.db; its name, columns and index are those of every earlier build.</summary>
    public static readonly StoredTable Table = new("leaderboard",
        "CREATE TABLE IF NOT EXISTS leaderboard (id INTEGER PRIMARY KEY, leaderboard_id TEXT NOT NULL, " +
        "player TEXT NOT NULL, score INTEGER NOT NULL, time TEXT NOT NULL)",
        [
            new("id", "INTEGER", false, 1),
            new("leaderboard_id", "TEXT", true, 0),
            new("player", "TEXT", true, 0),
            new("score", "INTEGER", true, 0),
            new("time", "TEXT", true, 0),
        ],
        // Top-N reads of one board walk this index instead of sorting the table.
        ["CREATE INDEX IF NOT EXISTS leaderboard_top ON leaderboard (leaderboard_id, score DESC)"]);

    private readonly ILog _log;
    private readonly SqliteCommand _insert;
    private readonly SqliteParameter _insertBoard, _insertPlayer, _insertScore, _insertTime;
    private readonly SqliteCommand _top;
    private readonly SqliteParameter _topBoard, _topCount;

    public LocalLeaderboard(GameDatabase database)
    {
        _log = database.Log;
        _insert = database.Connection.CreateCommand();
        _insert.CommandText =
            "INSERT INTO leaderboard (leaderboard_id, player, score, time) VALUES ($board, $player, $score, $time)";
        _insertBoard = _insert.Parameters.Add("$board", SqliteType.Text);
        _insertPlayer = _insert.Parameters.Add("$player", SqliteType.Text);
        _insertScore = _insert.Parameters.Add("$score", SqliteType.Integer);
        _insertTime = _insert.Parameters.Add("$time", SqliteType.Text);

        // Equal scores: the one reached first ranks higher. Rows of the wrong types are left out here,
        // so they can't take places from usable ones.
        _top = database.Connection.CreateCommand();
        _top.CommandText =
            "SELECT player, score, time FROM leaderboard " +
            "WHERE leaderboard_id = $board AND typeof(player) = 'text' AND typeof(score) = 'integer' AND typeof(time) = 'text' " +
            "ORDER BY score DESC, time ASC, id ASC LIMIT $count";
        _topBoard = _top.Parameters.Add("$board", SqliteType.Text);
        _topCount = _top.Parameters.Add("$count", SqliteType.Integer);
    }

    /// <summary>Adds a score; false (with a log line) when the text is unusable or the write failed.</summary>
    public bool Add(string leaderboardId, string player, long score, DateTime time)
    {
        // A name cut in the middle of a pair (an older build did that) is the player's name all the same:
        // refusing it would refuse every score they make. The file would keep U+FFFD for the half anyway.
        player = WithoutLoneSurrogates(player);
        if (!StoredText.IsValid(leaderboardId, MaxTextLength) || !StoredText.IsValid(player, MaxTextLength))
        {
            _log.Warning($"Ignored a local score with an unusable leaderboard id ({StoredText.Describe(leaderboardId)}) " +
                         $"or player ({StoredText.Describe(player)}); both are 1 to {MaxTextLength} characters.");
            return false;
        }
        try
        {
            _insertBoard.Value = leaderboardId;
            _insertPlayer.Value = player;
            _insertScore.Value = score;
            _insertTime.Value = StoredTime.ToText(time);
            _insert.ExecuteNonQuery();
            return true;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Could not save a local score on {StoredText.Describe(leaderboardId)}: {StoredText.Reason(e)}.");
            return false;
        }
    }

    /// <summary>The best scores of one leaderboard, highest first (at most <see cref="MaxTopCount"/>).</summary>
    public IReadOnlyList<LeaderboardEntry> Top(string leaderboardId, int count)
    {
        var entries = new List<LeaderboardEntry>();
        if (count <= 0 || !StoredText.IsValid(leaderboardId, MaxTextLength)) return entries;
        try
        {
            _topBoard.Value = leaderboardId;
            _topCount.Value = Math.Min(count, MaxTopCount);
            using var reader = _top.ExecuteReader();
            while (reader.Read())
            {
                if (StoredTime.TryParse(reader.GetString(2), out var time))
                    entries.Add(new LeaderboardEntry(reader.GetString(0), reader.GetInt64(1), time));
                else
                    _log.Warning($"Skipped a local score on {StoredText.Describe(leaderboardId)} with an unreadable time.");
            }
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            _log.Error($"Could not read local scores of {StoredText.Describe(leaderboardId)}: {StoredText.Reason(e)}.");
        }
        return entries;
    }

    /// <summary>The text with every half of a surrogate pair that has no other half replaced by U+FFFD.</summary>
    private static string WithoutLoneSurrogates(string text)
    {
        if (StoredText.IsValid(text, int.MaxValue) || string.IsNullOrEmpty(text)) return text;
        var chars = text.ToCharArray();
        for (int i = 0; i < chars.Length; i++)
        {
            if (char.IsHighSurrogate(chars[i]) && i + 1 < chars.Length && char.IsLowSurrogate(chars[i + 1])) i++;
            else if (char.IsSurrogate(chars[i])) chars[i] = '\uFFFD';
        }
        return new string(chars);
    }

    public void Dispose()
    {
        _insert.Dispose();
        _top.Dispose();
    }
}
