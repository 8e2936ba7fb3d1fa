using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>Keeps the best per player and board in step with a new score, inside the caller's transaction.</summary>
public static class BestUpdate
{
    public static async Task ApplyAsync(NpgsqlConnection connection, NpgsqlTransaction transaction,
        Guid player, int board, long score, bool verified, DateTime at, CancellationToken cancel, string check = CheckStates.None)
    {
        // Only a higher score replaces a best: with equal scores the earlier one keeps its place.
        await using var command = new NpgsqlCommand(
            "INSERT INTO bests (board, player_id, score, verified, at, check_state) VALUES ($1, $2, $3, $4, $5, $6) " +
            "ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, verified = excluded.verified, at = excluded.at, check_state = excluded.check_state " +
            "WHERE excluded.score > bests.score", connection, transaction);
        command.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        command.Parameters.Add(new NpgsqlParameter { Value = player });
        command.Parameters.Add(new NpgsqlParameter { Value = score });
        command.Parameters.Add(new NpgsqlParameter { Value = verified });
        command.Parameters.Add(new NpgsqlParameter { Value = at });
        command.Parameters.Add(new NpgsqlParameter { Value = check });
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Sets the best of a player and board again from the scores (a check changed one of them): the highest that was
    /// not rejected and whose announced replay is not still awaited, the earlier on a tie, as the inserts above keep it; none when every score was rejected.
    /// </summary>
    public static async Task RecomputeAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, Guid player, int board, CancellationToken cancel)
    {
        await using (var clear = new NpgsqlCommand("DELETE FROM bests WHERE board = $1 AND player_id = $2", connection, transaction))
        {
            clear.Parameters.Add(new NpgsqlParameter { Value = (short)board });
            clear.Parameters.Add(new NpgsqlParameter { Value = player });
            await clear.ExecuteNonQueryAsync(cancel);
        }
        await using var best = new NpgsqlCommand(
            "INSERT INTO bests (board, player_id, score, verified, at, check_state) " +
            "SELECT board, player_id, score, verified, at, check_state FROM scores " +
            "WHERE board = $1 AND player_id = $2 AND check_state NOT IN ('rejected', 'awaiting') ORDER BY score DESC, at ASC, id ASC LIMIT 1",
            connection, transaction);
        best.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        best.Parameters.Add(new NpgsqlParameter { Value = player });
        await best.ExecuteNonQueryAsync(cancel);
    }
}
