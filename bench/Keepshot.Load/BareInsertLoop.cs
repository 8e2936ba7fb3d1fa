/*
 * Gives the rate the database reaches without the server, as a yardstick for the server's score
 * rate. One player row is inserted per worker, then all workers run at once until a common
 * deadline, each repeating a match insert and a score transaction for its own player. They share
 * only the data source and the deadline, so no locking is needed in the loop. The result is the
 * number of committed matches over all workers.
 */
using Npgsql;

namespace Keepshot.Load;

/// <summary>
/// The database work of one match and its score, straight through Npgsql with no HTTP and no server: the insert of
/// the match, then the score's transaction (lock the match, look for an earlier score, insert, raise the best).
/// </summary>
public static class BareInsertLoop
{
    public static async Task<long> RunAsync(string connectionString, int workers, TimeSpan duration)
    {
        // The data source pools connections. A worker holds one at a time: the match insert gives
        // its connection back before the transaction opens one.
        await using var db = NpgsqlDataSource.Create(connectionString);
        var players = new Guid[workers];
        for (int i = 0; i < workers; i++)
        {
            players[i] = Guid.NewGuid();
            await using var insert = db.CreateCommand("INSERT INTO players (id, name, credential_hash) VALUES ($1, 'Bare', $2)");
            insert.Parameters.Add(new NpgsqlParameter { Value = players[i] });
            insert.Parameters.Add(new NpgsqlParameter { Value = System.Security.Cryptography.RandomNumberGenerator.GetBytes(32) });
            await insert.ExecuteNonQueryAsync();
        }
        // Set after the players are inserted, so that setup takes nothing from the measured time.
        var stopAt = DateTime.UtcNow + duration;
        // Each lambda runs until its first real wait and then yields, so the workers overlap
        // without a thread apiece.
        var counts = await Task.WhenAll(players.Select(async player =>
        {
            var random = new Random(player.GetHashCode());
            long done = 0;
            // Checked only between matches: one begun just before the deadline is finished and
            // counted, so the run can last slightly longer than duration.
            while (DateTime.UtcNow < stopAt)
            {
                var match = Guid.NewGuid();
                // Boards run from 0 to 5 and scores from 1 to 100, as the upper bound of Next is
                // exclusive. The short and long types make Npgsql send smallint and bigint.
                short board = (short)random.Next(6);
                long score = random.Next(1, 101);
                await using (var start = db.CreateCommand("INSERT INTO matches (id, player_id, board, started_at) VALUES ($1, $2, $3, clock_timestamp()) RETURNING started_at"))
                {
                    start.Parameters.Add(new NpgsqlParameter { Value = match });
                    start.Parameters.Add(new NpgsqlParameter { Value = player });
                    start.Parameters.Add(new NpgsqlParameter { Value = board });
                    await start.ExecuteScalarAsync();
                }
                await using var connection = await db.OpenConnectionAsync();
                await using var transaction = await connection.BeginTransactionAsync();
                // FOR UPDATE holds the match row until the commit. The row is fetched but its
                // values are not used; the query is there for its cost.
                await using (var find = new NpgsqlCommand("SELECT player_id, board, extract(epoch FROM clock_timestamp() - started_at)::float8 FROM matches WHERE id = $1 FOR UPDATE", connection, transaction))
                {
                    find.Parameters.Add(new NpgsqlParameter { Value = match });
                    // The reader has to be closed before the connection can take another command,
                    // hence a block around each query.
                    await using var reader = await find.ExecuteReaderAsync();
                    await reader.ReadAsync();
                }
                await using (var earlier = new NpgsqlCommand("SELECT score, seconds FROM scores WHERE match_id = $1", connection, transaction))
                {
                    earlier.Parameters.Add(new NpgsqlParameter { Value = match });
                    await using var reader = await earlier.ExecuteReaderAsync();
                    // The match id is new, so no row is found and the false result is ignored.
                    await reader.ReadAsync();
                }
                DateTime at;
                await using (var insert = new NpgsqlCommand("INSERT INTO scores (player_id, board, score, verified, match_id, seconds) VALUES ($1, $2, $3, true, $4, 1) RETURNING at", connection, transaction))
                {
                    insert.Parameters.Add(new NpgsqlParameter { Value = player });
                    insert.Parameters.Add(new NpgsqlParameter { Value = board });
                    insert.Parameters.Add(new NpgsqlParameter { Value = score });
                    insert.Parameters.Add(new NpgsqlParameter { Value = match });
                    // The time the database gave the score row is reused below, so that the best
                    // carries the same time as its score.
                    at = (DateTime)(await insert.ExecuteScalarAsync())!;
                }
                // The first score on a board inserts a row; later ones update it only when higher.
                // With a best of 70, a 40 or another 70 changes nothing, while a 90 replaces score
                // and time.
                await using (var best = new NpgsqlCommand(
                    "INSERT INTO bests (board, player_id, score, verified, at) VALUES ($1, $2, $3, true, $4) " +
                    "ON CONFLICT (board, player_id) DO UPDATE SET score = excluded.score, verified = excluded.verified, at = excluded.at " +
                    "WHERE excluded.score > bests.score", connection, transaction))
                {
                    best.Parameters.Add(new NpgsqlParameter { Value = board });
                    best.Parameters.Add(new NpgsqlParameter { Value = player });
                    best.Parameters.Add(new NpgsqlParameter { Value = score });
                    best.Parameters.Add(new NpgsqlParameter { Value = at });
                    await best.ExecuteNonQueryAsync();
                }
                await transaction.CommitAsync();
                // Counted only after the commit. An exception earlier rolls the transaction back
                // on disposal, ends this worker and makes RunAsync throw once the others finish.
                done++;
            }
            return done;
        }));
        return counts.Sum();
    }
}
