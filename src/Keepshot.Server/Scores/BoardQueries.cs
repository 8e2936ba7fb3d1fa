/*
 * Reads the bests table joined to the players' names, for the top of a board and for one player's
 * surroundings. Both reads rank by score, then time, then player id; as a board holds one row per
 * player, no two rows tie and ranks have no gaps or repeats. The order is written out several
 * times in SQL (two ORDER BY clauses, their reverse, and the better and worse conditions), so a
 * change to one must be made in all of them. Ranks are not stored: they come from a row's position
 * or from a count.
 */
using Keepshot.Server.Contracts;
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>Reads of the bests table, in one order everywhere: score high to low, then the earlier, then the id.</summary>
public static class BoardQueries
{
    /// <summary>
    /// ReadAsync takes these by position, so their order and its reader indexes must change
    /// together. The aliases b and p must exist in each query that uses the list.
    /// </summary>
    private const string Columns = "b.player_id, p.name, b.score, b.verified, b.at, b.check_state";

    public static async Task<List<BoardEntry>> TopAsync(NpgsqlDataSource db, int board, int limit, CancellationToken cancel)
    {
        await using var command = db.CreateCommand(
            $"SELECT {Columns} FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = $1 " +
            "ORDER BY b.score DESC, b.at ASC, b.player_id ASC LIMIT $2");
        command.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        command.Parameters.Add(new NpgsqlParameter { Value = limit });
        // Rows come best first from the top of the board, so row 0 has rank 1.
        return await ReadAsync(command, rank => rank + 1, cancel);
    }

    /// <summary>My best and rank, and up to five entries around it (two on each side where the board has them).</summary>
    public static async Task<BoardPlace> PlaceAsync(NpgsqlDataSource db, int board, Guid player, CancellationToken cancel)
    {
        await using var connection = await db.OpenConnectionAsync(cancel);
        // One snapshot for the three reads, so the ranks agree with each other.
        await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel);
        long score;
        DateTime at;
        string name;
        bool verified;
        string check;
        await using (var mine = new NpgsqlCommand(
            "SELECT b.score, b.at, p.name, b.verified, b.check_state FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = $1 AND b.player_id = $2",
            connection, transaction))
        {
            mine.Parameters.Add(new NpgsqlParameter { Value = (short)board });
            mine.Parameters.Add(new NpgsqlParameter { Value = player });
            await using var reader = await mine.ExecuteReaderAsync(cancel);
            // No best on this board is a normal answer, with no rank, score or entries. Leaving
            // here disposes the transaction uncommitted, which loses nothing as it only reads.
            if (!await reader.ReadAsync(cancel)) return new BoardPlace(board, null, null, []);
            (score, at, name, verified, check) = (reader.GetInt64(0), reader.GetDateTime(1), reader.GetString(2), reader.GetBoolean(3), reader.GetString(4));
        }

        // These two split the rest of the board into rows before and after mine, and leave my own
        // row out of both. At equal scores the earlier time is better; at equal times the smaller
        // id is. The numbers $2 to $4 are the player, score and time in the order Command adds
        // them.
        const string better = "(b.score > $3 OR (b.score = $3 AND (b.at < $4 OR (b.at = $4 AND b.player_id < $2))))";
        const string worse = "(b.score < $3 OR (b.score = $3 AND (b.at > $4 OR (b.at = $4 AND b.player_id > $2))))";
        int rank;
        // My rank is one more than the number of better rows: with none better it is 1, with six
        // better it is 7.
        await using (var count = Command(connection, transaction, $"SELECT count(*) FROM bests b WHERE b.board = $1 AND {better}", board, player, score, at))
            rank = (int)(long)(await count.ExecuteScalarAsync(cancel))! + 1;

        List<BoardEntry> above, below;
        // The order is turned round here so that LIMIT keeps the four rows nearest to mine, not
        // the board's first four. Row 0 is then rank - 1, row 1 is rank - 2, and so on. Four are
        // read, not two, because the last player of a board fills all five entries from above.
        await using (var up = Command(connection, transaction,
            $"SELECT {Columns} FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = $1 AND {better} " +
            "ORDER BY b.score ASC, b.at DESC, b.player_id DESC LIMIT 4", board, player, score, at))
            above = await ReadAsync(up, i => rank - 1 - i, cancel);
        await using (var down = Command(connection, transaction,
            $"SELECT {Columns} FROM bests b JOIN players p ON p.id = b.player_id WHERE b.board = $1 AND {worse} " +
            "ORDER BY b.score DESC, b.at ASC, b.player_id ASC LIMIT 4", board, player, score, at))
            below = await ReadAsync(down, i => rank + 1 + i, cancel);
        await transaction.CommitAsync(cancel);

        // The rows above came nearest first; reversed, the joined list runs from best to worst.
        above.Reverse();
        var all = new List<BoardEntry>(above) { new(rank, player, name, score, verified, at, check) };
        all.AddRange(below);
        int me = above.Count;
        int start = Math.Clamp(me - 2, 0, Math.Max(0, all.Count - 5));
        return new BoardPlace(board, rank, score, all.GetRange(start, Math.Min(5, all.Count - start)));
    }

    /// <summary>
    /// Adds the parameters in the fixed order $1 board, $2 player, $3 score, $4 time, which the SQL
    /// passed in must follow. The caller disposes the command.
    /// </summary>
    private static NpgsqlCommand Command(NpgsqlConnection connection, NpgsqlTransaction transaction, string sql,
        int board, Guid player, long score, DateTime at)
    {
        var command = new NpgsqlCommand(sql, connection, transaction);
        command.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        command.Parameters.Add(new NpgsqlParameter { Value = player });
        command.Parameters.Add(new NpgsqlParameter { Value = score });
        command.Parameters.Add(new NpgsqlParameter { Value = at });
        return command;
    }

    /// <summary>
    /// Reads rows selected as Columns. The entries read so far give the row's index from 0, which
    /// rankOfRow turns into a rank, so the query's order decides whether ranks count up or down.
    /// </summary>
    private static async Task<List<BoardEntry>> ReadAsync(NpgsqlCommand command, Func<int, int> rankOfRow, CancellationToken cancel)
    {
        var entries = new List<BoardEntry>();
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel))
            entries.Add(new BoardEntry(rankOfRow(entries.Count), reader.GetGuid(0), reader.GetString(1), reader.GetInt64(2),
                reader.GetBoolean(3), reader.GetDateTime(4), reader.GetString(5)));
        return entries;
    }
}
