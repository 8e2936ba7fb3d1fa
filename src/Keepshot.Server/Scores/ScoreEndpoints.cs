/*
 * Records scores in two ways: for a match started on the server, and as a one-time report of a
 * stored best. Both check the body first, then insert into scores and update bests in one
 * transaction, so the two tables cannot part. A match score is held to the match's owner, its
 * elapsed time and ScoreCeiling; a report has no match to be held to and is stored as unverified.
 * When a row exists already, an equal request is answered with 200 instead of 201 and a different
 * one with 409. A score announced with a replay stays out of bests until ReplayEndpoints receives
 * the file.
 */
using Keepshot.Server.Accounts;
using Keepshot.Server.Api;
using Keepshot.Server.Contracts;
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>
/// Scores of matches (checked against the match's own start and the wave rules, once per match) and the
/// one-time reports of bests stored before the player signed in (once per board, unverified).
/// An exact retry gets the first answer again, so a client that lost an answer can simply ask again.
/// </summary>
public static class ScoreEndpoints
{
    /// <summary>Seconds a client's clock may run ahead of the server's over one match.</summary>
    public const double ClockGraceSeconds = 5;
    /// <summary>
    /// Far below what a long holds; CheckedScore refuses anything above 2147483647 for matches and
    /// reports alike.
    /// </summary>
    public const long MaxScore = int.MaxValue;

    public static void Map(RouteGroupBuilder signedIn)
    {
        signedIn.MapPost("/scores", RecordAsync);
        signedIn.MapPost("/reports", ReportAsync);
    }

    private static async Task<IResult> RecordAsync(HttpContext context, NpgsqlDataSource db, ServerSettings settings)
    {
        var player = Authentication.PlayerOf(context);
        var body = await JsonBody.ReadObjectAsync(context);
        var matchId = Fields.Id(body, "matchId");
        long score = CheckedScore(body);
        double seconds = Fields.Number(body, "seconds");
        if (seconds < 0) throw new ApiException(422, "negative_seconds", "\"seconds\" cannot be negative.");
        // A replay announced here is sent next (PUT /v1/matches/{id}/replay); the score is on no board until it comes.
        bool replayFollows = Fields.OptionalFlag(body, "replay");
        string check = replayFollows ? CheckStates.Awaiting : CheckStates.None;

        var cancel = context.RequestAborted;
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);

        Guid owner;
        int board;
        double elapsed;
        // The lock makes two sends for one match take turns, so the second finds the first one's
        // score below instead of inserting another. The elapsed time uses the database's clock,
        // which also set started_at, so a difference between machines does not enter into it.
        await using (var find = new NpgsqlCommand(
            "SELECT player_id, board, extract(epoch FROM clock_timestamp() - started_at)::float8 FROM matches WHERE id = $1 FOR UPDATE",
            connection, transaction))
        {
            find.Parameters.Add(new NpgsqlParameter { Value = matchId });
            await using var reader = await find.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel))
                throw new ApiException(404, "match_not_found", "No match has this id; start one with POST /v1/matches.");
            (owner, board, elapsed) = (reader.GetGuid(0), reader.GetInt16(1), reader.GetDouble(2));
        }
        if (owner != player.Id)
            throw new ApiException(403, "match_not_yours", "This match was started by another player.");
        if (!replayFollows && settings.ReplayRequired)
            throw new ApiException(422, "replay_required", "This server takes match scores only with their replays: send \"replay\": true and then the replay.");

        // Built before the lookup because a retry gets this same answer, with only the check state
        // replaced.
        var answer = new ScoreRecorded(matchId, board, score, true, check);
        await using (var earlier = new NpgsqlCommand("SELECT score, seconds, check_state FROM scores WHERE match_id = $1", connection, transaction))
        {
            earlier.Parameters.Add(new NpgsqlParameter { Value = matchId });
            await using var reader = await earlier.ExecuteReaderAsync(cancel);
            if (await reader.ReadAsync(cancel))
            {
                // Both score and seconds must be equal to count as a retry. The state comes from
                // the stored row, since a check may have moved it on since the first answer; the
                // retry's own replay flag changes nothing.
                if (reader.GetInt64(0) == score && reader.GetDouble(1) == seconds) return Results.Ok(answer with { Check = reader.GetString(2) });
                throw new ApiException(409, "match_already_scored", "This match already has a different score.");
            }
        }

        // For a match started 100 s ago, 105 s is accepted and 105.5 s is refused.
        if (seconds > elapsed + ClockGraceSeconds)
            throw new ApiException(422, "seconds_exceed_match_time",
                $"The match was started {Math.Floor(elapsed)} s ago by the server's clock; it cannot have lasted {seconds} s.");
        // The ceiling follows the seconds sent, which the check above has bounded by the server's
        // clock, so claiming a longer match to raise it works only within the grace. One seat and
        // 0 s give 72 * 3 + 100 = 316: a score of 316 passes and 317 is refused.
        long ceiling = ScoreCeiling.For(Boards.SeatsOf(board), seconds);
        if (score > ceiling)
            throw new ApiException(422, "implausible_score",
                $"{score} points in {seconds} s with {Boards.SeatsOf(board)} seats is more than the waves can bring ({ceiling}).");

        DateTime at;
        // The verified column is true here because the score belongs to a match; it says nothing
        // of a replay, whose outcome is in check_state. The database sets the time, and the same
        // value goes into bests so that ties are ordered alike in both tables.
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO scores (player_id, board, score, verified, match_id, seconds, check_state) VALUES ($1, $2, $3, true, $4, $5, $6) RETURNING at",
            connection, transaction))
        {
            insert.Parameters.Add(new NpgsqlParameter { Value = player.Id });
            insert.Parameters.Add(new NpgsqlParameter { Value = (short)board });
            insert.Parameters.Add(new NpgsqlParameter { Value = score });
            insert.Parameters.Add(new NpgsqlParameter { Value = matchId });
            insert.Parameters.Add(new NpgsqlParameter { Value = seconds });
            insert.Parameters.Add(new NpgsqlParameter { Value = check });
            at = (DateTime)(await insert.ExecuteScalarAsync(cancel))!;
        }
        // An awaiting score is left out here. It gets its place when its replay is stored and
        // ReplayVerdicts rebuilds the best from the scores.
        if (!replayFollows) await BestUpdate.ApplyAsync(connection, transaction, player.Id, board, score, true, at, cancel, check);
        await transaction.CommitAsync(cancel);
        return Results.Json(answer, statusCode: 201);
    }

    private static async Task<IResult> ReportAsync(HttpContext context, NpgsqlDataSource db)
    {
        var player = Authentication.PlayerOf(context);
        var body = await JsonBody.ReadObjectAsync(context);
        int board = (int)Fields.Integer(body, "board", 0, Boards.Count - 1);
        long score = CheckedScore(body);
        if (score == 0) throw new ApiException(422, "zero_score", "A stored best of 0 is not reported.");

        var cancel = context.RequestAborted;
        var answer = new ReportRecorded(board, score, false);
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        object? at;
        // The conflict rule covers unverified rows only, so match scores on the same board do not
        // block a report. On a conflict nothing is inserted and no row comes back, which leaves
        // the time null. Letting the insert decide also settles two reports sent at once: one wins
        // and the other goes on to the comparison below.
        await using (var insert = new NpgsqlCommand(
            "INSERT INTO scores (player_id, board, score, verified) VALUES ($1, $2, $3, false) " +
            "ON CONFLICT (player_id, board) WHERE NOT verified DO NOTHING RETURNING at", connection, transaction))
        {
            insert.Parameters.Add(new NpgsqlParameter { Value = player.Id });
            insert.Parameters.Add(new NpgsqlParameter { Value = (short)board });
            insert.Parameters.Add(new NpgsqlParameter { Value = score });
            at = await insert.ExecuteScalarAsync(cancel);
        }
        if (at is DateTime reportedAt)
        {
            // A report competes with match scores for the same place in bests: it replaces a lower
            // best and leaves an equal or higher one alone.
            await BestUpdate.ApplyAsync(connection, transaction, player.Id, board, score, false, reportedAt, cancel);
            await transaction.CommitAsync(cancel);
            return Results.Json(answer, statusCode: 201);
        }

        // Reached only after a conflict: the earlier report decides between a retry with the same
        // score and a second, different report.
        await using var earlier = new NpgsqlCommand(
            "SELECT score FROM scores WHERE player_id = $1 AND board = $2 AND NOT verified", connection, transaction);
        earlier.Parameters.Add(new NpgsqlParameter { Value = player.Id });
        earlier.Parameters.Add(new NpgsqlParameter { Value = (short)board });
        if (await earlier.ExecuteScalarAsync(cancel) is long stored && stored == score) return Results.Ok(answer);
        throw new ApiException(409, "already_reported", "A stored best was already reported for this board.");
    }

    /// <summary>
    /// The whole range of a long is asked for, so that a negative or too large score gets its own
    /// error code here rather than a general range error. Zero passes; ReportAsync refuses it
    /// separately.
    /// </summary>
    private static long CheckedScore(System.Text.Json.JsonElement body)
    {
        long score = Fields.Integer(body, "score", long.MinValue, long.MaxValue);
        if (score < 0) throw new ApiException(422, "negative_score", "\"score\" cannot be negative.");
        if (score > MaxScore) throw new ApiException(422, "implausible_score", $"No score is above {MaxScore}.");
        return score;
    }
}
