/*
 * Takes in the replay of a match whose score is already recorded, and moves that score to pending
 * or rejected. The body is read and hashed first; one transaction then locks the match and its
 * score, answers a repeated upload from what is stored, checks the header and keeps the file.
 * ReplayVerdicts writes the new state and resets the player's best in that same transaction. Only
 * after the commit is the score offered to ReplayCheckQueue, from which ReplayCheckWorker re-runs
 * it. An exception before a commit rolls everything back, so the score keeps its state and another
 * file can be sent.
 */
using System.Security.Cryptography;
using Keepshot.Engine;
using Keepshot.Server.Accounts;
using Keepshot.Server.Api;
using Keepshot.Server.Contracts;
using Microsoft.AspNetCore.Http.Features;
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>
/// A match's replay, sent after its score as the file's own bytes (application/octet-stream, at most
/// <see cref="ServerSettings.MaxReplayBytes"/>; this route alone takes more than the JSON routes' 64 KB, and no JSON
/// has to carry the file in base 64). The header is read here: a file that is no readable replay is refused and
/// nothing is stored; one that does not fit its match (seed, board, score, length) rejects the score at once;
/// the rest waits, pending, for its re-run on the bounded queue of <see cref="ReplayCheckWorker"/>.
/// </summary>
public static class ReplayEndpoints
{
    public static void Map(RouteGroupBuilder signedIn) => signedIn.MapPut("/matches/{match}/replay", ReceiveAsync);

    private static async Task<IResult> ReceiveAsync(HttpContext context, NpgsqlDataSource db, ReplayCheckQueue queue, ServerSettings settings, string match)
    {
        var player = Authentication.PlayerOf(context);
        // Only the hyphenated form of an id is taken; anything else gets the same answer as an
        // unknown match.
        if (!Guid.TryParseExact(match, "D", out var matchId))
            throw new ApiException(404, "match_not_found", "No match has this id; start one with POST /v1/matches.");
        if (!IsOctetStream(context.Request.ContentType))
            throw new ApiException(415, "unsupported_media_type", "A replay is sent as application/octet-stream: the replay file's bytes.");
        // The whole body is read before a connection is opened, so a slow upload holds no
        // connection and no row lock.
        byte[] file = await ReadFileAsync(context);
        // The hash is stored beside the file, so a repeated upload is recognised without loading
        // the kept bytes.
        byte[] sha = SHA256.HashData(file);

        var cancel = context.RequestAborted;
        await using var connection = await db.OpenConnectionAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);

        Guid owner;
        int board;
        int? seed;
        // The row lock makes uploads for one match run one after the other: the second waits here,
        // then finds the hash the first one stored. ScoreEndpoints locks the same row when it
        // records the score.
        await using (var find = new NpgsqlCommand("SELECT player_id, board, seed FROM matches WHERE id = $1 FOR UPDATE", connection, transaction))
        {
            find.Parameters.Add(new NpgsqlParameter { Value = matchId });
            await using var reader = await find.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel))
                throw new ApiException(404, "match_not_found", "No match has this id; start one with POST /v1/matches.");
            (owner, board, seed) = (reader.GetGuid(0), reader.GetInt16(1), reader.IsDBNull(2) ? null : reader.GetInt32(2));
        }
        if (owner != player.Id) throw new ApiException(403, "match_not_yours", "This match was started by another player.");

        long scoreId, score;
        string check;
        double lasted;
        // The length comes from when the score was recorded, not from now, so a replay that
        // arrives late is not allowed a longer match. The score's row stays locked until its new
        // state is committed.
        await using (var find = new NpgsqlCommand(
            "SELECT s.id, s.score, s.check_state, extract(epoch FROM s.at - m.started_at)::float8 FROM scores s JOIN matches m ON m.id = s.match_id " +
            "WHERE s.match_id = $1 FOR UPDATE OF s", connection, transaction))
        {
            find.Parameters.Add(new NpgsqlParameter { Value = matchId });
            await using var reader = await find.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel))
                throw new ApiException(409, "score_missing", "Send the match's score (POST /v1/scores) before its replay.");
            (scoreId, score, check, lasted) = (reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetDouble(3));
        }

        await using (var earlier = new NpgsqlCommand("SELECT sha256 FROM match_replays WHERE match_id = $1", connection, transaction))
        {
            earlier.Parameters.Add(new NpgsqlParameter { Value = matchId });
            // This comes before the seed and header checks, so a file already kept is not judged
            // again: the answer is the score's present state. A different file for the same match
            // is refused, which makes the first one kept final.
            if (await earlier.ExecuteScalarAsync(cancel) is byte[] kept)
            {
                if (!kept.AsSpan().SequenceEqual(sha))
                    throw new ApiException(409, "replay_already_sent", "This match already has another replay.");
                // The same file again (a retry): the same state as it stands now.
                if (check == CheckStates.Rejected) throw Rejected(await ReasonAsync(connection, transaction, scoreId, cancel));
                return Results.Ok(new ReplayReceived(matchId, check, false, Said(check, queued: true)));
            }
        }
        // The seed is null in the database for some matches, and without it there is nothing to
        // hold the replay's start to.
        if (seed is not int matchSeed)
            throw new ApiException(422, "match_without_seed", "This match was started before matches had seeds; its score cannot be checked.");

        // A file that cannot be read leaves no trace: the throw drops the transaction, and an
        // announced score goes on awaiting its replay.
        if (!ReplayCodec.TryRead(file, Keepshot.GameVersion.Current, ReplayCheck.MaxUnpackedBytes, out var replay, out string unreadable))
            throw new ApiException(422, "invalid_replay", $"The replay cannot be read: {unreadable}.");
        // Null means the header fits the match; otherwise this is the reason, which is both stored
        // and sent back.
        string? misfit = ReplayCheck.CheckHeader(replay, ReplayClaims.For(matchSeed, board, score, lasted, settings));

        // The file is kept even when it does not fit, so that the same upload sent again finds its
        // hash above and gets the same rejection.
        await using (var keep = new NpgsqlCommand("INSERT INTO match_replays (match_id, data, sha256) VALUES ($1, $2, $3)", connection, transaction))
        {
            keep.Parameters.Add(new NpgsqlParameter { Value = matchId });
            keep.Parameters.Add(new NpgsqlParameter { Value = file });
            keep.Parameters.Add(new NpgsqlParameter { Value = sha });
            await keep.ExecuteNonQueryAsync(cancel);
        }
        if (misfit != null)
        {
            await ReplayVerdicts.StoreAsync(connection, transaction, scoreId, CheckStates.Rejected, misfit, cancel);
            // The commit has to come before the throw, or the exception would roll back the
            // rejection and the kept file.
            await transaction.CommitAsync(cancel);
            throw Rejected(misfit);
        }
        // Pending scores count for the bests, so a score that was awaiting its replay enters the
        // board here, before its re-run.
        await ReplayVerdicts.StoreAsync(connection, transaction, scoreId, CheckStates.Pending, null, cancel);
        // Queue only after this commit: the worker reads through its own connection and drops an
        // id it does not find pending with a stored replay.
        await transaction.CommitAsync(cancel);

        // Never waits: a full queue leaves the score pending for the checker's next sweep.
        bool queued = queue.TryAdd(scoreId);
        if (queued)
        {
            // The time keeps the worker's sweep from handing out the same score again for
            // ReplayCheckWorker.RequeueAfter.
            await using var mark = db.CreateCommand("UPDATE scores SET queued_at = clock_timestamp() WHERE id = $1");
            mark.Parameters.Add(new NpgsqlParameter { Value = scoreId });
            // The score is in the queue by now, so a client that hangs up must not stop the mark.
            // Should the mark fail, a sweep can queue the score twice, and the worker skips the
            // second once the first has stored its verdict.
            await mark.ExecuteNonQueryAsync(CancellationToken.None);
        }
        return Results.Json(new ReplayReceived(matchId, CheckStates.Pending, queued, Said(CheckStates.Pending, queued)), statusCode: 202);
    }

    /// <summary>
    /// The queued flag changes the sentence for a pending score only.
    /// </summary>
    private static string Said(string check, bool queued) => check switch
    {
        CheckStates.Verified => "The replay was re-run to its score: the score is verified.",
        CheckStates.Pending when queued => "The replay is queued for its re-run; the score shows as pending until then.",
        CheckStates.Pending => "The check queue is full: the replay is kept and re-run later; the score shows as pending until then.",
        CheckStates.Rejected => "The replay did not reproduce its score: the score is rejected.",
        _ => "The replay is kept.",
    };

    private static ApiException Rejected(string reason) =>
        new(422, "replay_rejected", $"The replay does not fit its match, so the score is rejected: {reason}.");

    /// <summary>
    /// Reads the reason inside the caller's transaction. A null column arrives as DBNull, which is
    /// no string, so the general sentence takes its place.
    /// </summary>
    private static async Task<string> ReasonAsync(NpgsqlConnection connection, NpgsqlTransaction transaction, long scoreId, CancellationToken cancel)
    {
        await using var read = new NpgsqlCommand("SELECT check_reason FROM scores WHERE id = $1", connection, transaction);
        read.Parameters.Add(new NpgsqlParameter { Value = scoreId });
        return await read.ExecuteScalarAsync(cancel) as string ?? "its re-run did not reproduce it";
    }

    /// <summary>
    /// Parameters after the first semicolon and the case of the letters do not matter; a missing
    /// content type is refused.
    /// </summary>
    private static bool IsOctetStream(string? contentType) =>
        contentType != null && contentType.Split(';')[0].Trim().Equals("application/octet-stream", StringComparison.OrdinalIgnoreCase);

    private static async Task<byte[]> ReadFileAsync(HttpContext context)
    {
        // The server's own limit is set one byte above this, so a body just over the maximum can
        // still reach the bounded read and its own 413 answer. The limit can be changed only until
        // reading of the body has begun, hence before the read.
        const int max = ServerSettings.MaxReplayBytes;
        // This route alone takes more than the server-wide body limit, and only up to the replay limit.
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } limit) limit.MaxRequestBodySize = max + 1L;
        var (buffer, length) = await BoundedBody.ReadAsync(context, max, 64 * 1024, TooLarge);
        if (length == 0) throw new ApiException(422, "invalid_replay", "The replay cannot be read: the body is empty.");
        // The buffer can be longer than what was read; only the bytes received may be hashed and
        // stored.
        return buffer[..length];
    }

    private static ApiException TooLarge() =>
        new(413, "replay_too_large", $"A replay is at most {ServerSettings.MaxReplayBytes} bytes.");
}
