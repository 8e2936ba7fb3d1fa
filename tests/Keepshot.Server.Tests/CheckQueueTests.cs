namespace Keepshot.Server.Tests;

/// <summary>The re-run queue is bounded: a full one never waits or drops, it leaves the score pending and says so.</summary>
[Collection(ServerCollection.Name)]
public sealed class CheckQueueTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task A_full_queue_leaves_the_score_pending_and_a_later_sweep_checks_it()
    {
        // A server whose queue holds one replay and that re-runs none: the second replay finds it full.
        var narrow = await server.StartServerAsync(new Dictionary<string, string?>
        {
            ["ReplayChecks:QueueLength"] = "1",
            ["ReplayChecks:Enabled"] = "false",
        });
        var fay = await server.RegisterAsync("Fay", narrow);
        var matches = new List<Guid>();
        var answers = new List<System.Text.Json.JsonElement>();
        for (int i = 0; i < 2; i++)
        {
            var (match, seed) = await fay.StartSeededMatchAsync(ShortMatches.Board);
            var replay = ShortMatches.Record(seed, frames: 60);
            Assert.Equal(201, (int)(await fay.PostAsync("/v1/scores", new { matchId = match, score = replay.FinalScore, seconds = 0, replay = true })).StatusCode);
            var sent = await fay.SendReplayAsync(match, Keepshot.Engine.ReplayCodec.Write(replay));
            Assert.Equal(202, (int)sent.StatusCode);
            answers.Add(await ServerFixture.Json(sent));
            matches.Add(match);
        }
        Assert.True(answers[0].GetProperty("queued").GetBoolean());
        Assert.False(answers[1].GetProperty("queued").GetBoolean());
        Assert.Equal("pending", answers[1].GetProperty("check").GetString());
        Assert.Contains("queue is full", answers[1].GetProperty("detail").GetString());
        foreach (var match in matches) Assert.Equal("pending", await server.SqlAsync("SELECT check_state FROM scores WHERE match_id = $1", match));
        var top = await ServerFixture.Json(await fay.GetAsync($"/v1/boards/{ShortMatches.Board}"));
        Assert.Equal("pending", Assert.Single(top.GetProperty("entries").EnumerateArray()).GetProperty("check").GetString());

        // A checker that starts later takes what waits in the database: the one in no queue at once, and the one
        // stuck in the other server's queue once its hand-out is old (made old here).
        await server.SqlAsync("UPDATE scores SET queued_at = queued_at - interval '1 hour' WHERE queued_at IS NOT NULL");
        await server.StartServerAsync(new Dictionary<string, string?> { ["ReplayChecks:SweepSeconds"] = "1" });
        foreach (var match in matches) Assert.Equal("verified", (await server.SettledAsync(match)).State);
    }
}
