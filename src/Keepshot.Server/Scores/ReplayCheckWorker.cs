using Keepshot.Engine;
using Npgsql;

namespace Keepshot.Server.Scores;

/// <summary>
/// Re-runs the queued replays one at a time (the game keeps match state in statics), each on a thread of its own
/// so no request waits for it, and stores the verdict: verified, or rejected with the reason, the best of the
/// player's board set again either way. Every <see cref="ServerSettings.CheckSweepSeconds"/> it also takes pending
/// replays that are in no queue (the queue was full, the server stopped, a check failed on the way) from the database.
/// </summary>
public sealed class ReplayCheckWorker(NpgsqlDataSource db, ReplayCheckQueue queue, ServerSettings settings, ILogger<ReplayCheckWorker> log) : BackgroundService
{
    /// <summary>A pending replay handed out this long ago and still pending is handed out again.</summary>
    public static readonly TimeSpan RequeueAfter = TimeSpan.FromMinutes(10);

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        var sweepEvery = TimeSpan.FromSeconds(settings.CheckSweepSeconds);
        var nextSweep = DateTime.UtcNow;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                if (DateTime.UtcNow >= nextSweep)
                {
                    await SweepAsync(stop);
                    nextSweep = DateTime.UtcNow + sweepEvery;
                }
                using var wait = CancellationTokenSource.CreateLinkedTokenSource(stop);
                wait.CancelAfter(Max(TimeSpan.Zero, nextSweep - DateTime.UtcNow));
                long id;
                try
                {
                    id = await queue.Reader.ReadAsync(wait.Token);
                }
                catch (OperationCanceledException) when (!stop.IsCancellationRequested)
                {
                    continue;
                }
                await CheckAsync(id, stop);
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // The score stays pending; the sweep hands it out again later.
                log.LogError(e, "A replay check failed on the way");
                await Task.Delay(TimeSpan.FromSeconds(1), stop).ContinueWith(_ => { }, TaskScheduler.Default);
            }
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    /// <summary>Hands pending replays that are in no queue to this one, as far as it has room.</summary>
    public async Task SweepAsync(CancellationToken cancel)
    {
        int room = queue.Capacity - queue.Count;
        if (room <= 0) return;
        var ids = new List<long>();
        await using (var claim = db.CreateCommand(
            "UPDATE scores SET queued_at = clock_timestamp() WHERE id IN (" +
            "SELECT s.id FROM scores s JOIN match_replays r ON r.match_id = s.match_id WHERE s.check_state = 'pending' " +
            "AND (s.queued_at IS NULL OR s.queued_at < clock_timestamp() - $2) ORDER BY s.id LIMIT $1 FOR UPDATE OF s SKIP LOCKED) RETURNING id"))
        {
            claim.Parameters.Add(new NpgsqlParameter { Value = room });
            claim.Parameters.Add(new NpgsqlParameter { Value = RequeueAfter });
            await using var reader = await claim.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel)) ids.Add(reader.GetInt64(0));
        }
        foreach (long id in ids)
        {
            if (queue.TryAdd(id)) continue;
            await using var release = db.CreateCommand("UPDATE scores SET queued_at = NULL WHERE id = $1");
            release.Parameters.Add(new NpgsqlParameter { Value = id });
            await release.ExecuteNonQueryAsync(cancel);
        }
        if (ids.Count > 0) log.LogInformation("{Count} pending replay(s) taken from the database for their check", ids.Count);
    }

    private async Task CheckAsync(long scoreId, CancellationToken cancel)
    {
        byte[] file;
        MatchClaim claim;
        await using (var find = db.CreateCommand(
            "SELECT s.score, s.board, m.seed, extract(epoch FROM s.at - m.started_at)::float8, r.data FROM scores s " +
            "JOIN matches m ON m.id = s.match_id JOIN match_replays r ON r.match_id = s.match_id " +
            "WHERE s.id = $1 AND s.check_state = 'pending' AND m.seed IS NOT NULL"))
        {
            find.Parameters.Add(new NpgsqlParameter { Value = scoreId });
            await using var reader = await find.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel)) return; // checked already (queued twice) or nothing to check
            claim = ReplayClaims.For(reader.GetInt32(2), reader.GetInt16(1), reader.GetInt64(0), reader.GetDouble(3), settings);
            file = (byte[])reader.GetValue(4);
        }
        var started = DateTime.UtcNow;
        var gameLog = new MemoryLog();
        var verdict = await Task.Factory.StartNew(() => ReplayCheck.Verify(file, claim, gameLog), cancel,
            TaskCreationOptions.LongRunning, TaskScheduler.Default);
        double wall = (DateTime.UtcNow - started).TotalSeconds;
        string state = verdict.Reproduced ? CheckStates.Verified : CheckStates.Rejected;
        await ReplayVerdicts.StoreAsync(db, scoreId, state, verdict.Reproduced ? null : verdict.Reason, cancel);
        log.LogInformation("Score {Score} {State} after a re-run of {Seconds:F0} s of match in {Wall:F2} s{Reason}",
            scoreId, state, verdict.Seconds, wall, verdict.Reproduced ? "" : ": " + verdict.Reason);
    }
}
