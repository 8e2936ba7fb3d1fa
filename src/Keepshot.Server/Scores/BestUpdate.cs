using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>Keeps the best per player and board in step with a new score, inside the caller's transaction.</summary>
public static class BestUpdate
{
    public static async Task ApplyAsync(NpgsqlConnection connection, NpgsqlTransaction transaction,
        Guid player, int board, long score, bool verified, DateTime at, CancellationToken cancel)
    {
        // Only a higher score replaces a best: with equal scores the earlier one keeps its place.
        await using var command = new NpgsqlCommand(
            "INSERT INTO bests (board, player_id, score, verified, at) VALUES ($1, $2, $3, $4, $5) " +
            "ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, verified = excluded.verified, at = excluded.at " +
            "WHERE excluded.score > bests.score", connection, transaction);
        command.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        command.Parameters.Add(new NpgsqlParameter { Value = player });
        command.Parameters.Add(new NpgsqlParameter { Value = score });
        command.Parameters.Add(new NpgsqlParameter { Value = verified });
        command.Parameters.Add(new NpgsqlParameter { Value = at });
        await command.ExecuteNonQueryAsync(cancel);
    }
}
