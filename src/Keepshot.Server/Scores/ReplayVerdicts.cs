/*
 * Writes a check's outcome to the score's row, then rebuilds the best of that row's player and
 * board through BestUpdate. The first overload opens and commits a transaction of its own, for the
 * worker; the second works inside the caller's and leaves the commit to it, so an upload's file
 * and state are stored together or not at all.
 */
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>Stores how a score's check came out, and sets the best of its player's board again, in one transaction.</summary>
public static class ReplayVerdicts
{
    /// <summary>Longest reason kept (the game's sentences are short; nothing of the file is repeated in them).</summary>
    public const int MaxReasonLength = 500;

    public static async Task StoreAsync(NpgsqlDataSource db, long scoreId, string state, string? reason, CancellationToken cancel)
    {
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await StoreAsync(connection, transaction, scoreId, state, reason, cancel);
        await transaction.CommitAsync(cancel);
    }

    public static async Task StoreAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, long scoreId, string state, string? reason, CancellationToken cancel)
    {
        Guid player;
        int board;
        await using (var update = new NpgsqlCommand(
            "UPDATE scores SET check_state = $2, check_reason = $3, checked_at = clock_timestamp() WHERE id = $1 RETURNING player_id, board",
            connection, transaction))
        {
            update.Parameters.Add(new NpgsqlParameter { Value = scoreId });
            update.Parameters.Add(new NpgsqlParameter { Value = state });
            // The type is named because DBNull gives none to infer it from. A longer reason is cut
            // to its first 500 characters.
            update.Parameters.Add(new NpgsqlParameter { NpgsqlDbType = NpgsqlTypes.NpgsqlDbType.Text, Value = reason is null ? DBNull.Value : reason.Length <= MaxReasonLength ? reason : reason[..MaxReasonLength] });
            await using var reader = await update.ExecuteReaderAsync(cancel);
            // With no such score there is no board to rebuild. The braces also close the reader
            // before the next command, as a connection serves one open reader at a time.
            if (!await reader.ReadAsync(cancel)) return;
            (player, board) = (reader.GetGuid(0), reader.GetInt16(1));
        }
        await BestUpdate.RecomputeAsync(connection, transaction, player, board, cancel);
    }
}
