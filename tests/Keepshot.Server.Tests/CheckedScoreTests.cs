/*
 * Follows scores through their replay checks, from the seed a match is given to what the boards
 * show. The usual path is to start a seeded match, record a short replay from that seed, post the
 * score with replay = true, upload the file, and wait with SettledAsync before reading the
 * verdict. A score announced with a replay is "awaiting" until the file comes, then "pending",
 * then "verified" or "rejected"; one sent without a replay has the check "none". The order
 * matters, because a file that arrives before its score is refused. The tests share a server, so
 * board entries are picked out by player id.
 */
using Keepshot.Engine;

namespace Keepshot.Server.Tests;

/// <summary>
/// Scores sent with their replays: the server's seed, the header read at once, the re-run in the background, and what
/// the boards show of pending, verified and rejected scores.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class CheckedScoreTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task An_honest_replay_is_verified_in_the_background_and_its_score_shows_pending_until_then()
    {
        var ann = await server.RegisterAsync("Honest");
        var (match, seed) = await ann.StartSeededMatchAsync(ShortMatches.Board);
        var replay = ShortMatches.Record(seed);
        Assert.Equal(seed, replay.Start.Seed);

        // The replay flag only announces the file. It has to be set here, since this is what makes
        // the score wait for an upload instead of being kept unchecked.
        var scored = await ann.PostAsync("/v1/scores", new { matchId = match, score = replay.FinalScore, seconds = 0, replay = true });
        Assert.Equal(201, (int)scored.StatusCode);
        Assert.Equal("awaiting", (await ServerFixture.Json(scored)).GetProperty("check").GetString());
        // Announced but not come, the replay puts the score on no board yet.
        var before = await ServerFixture.Json(await ann.GetAsync($"/v1/boards/{ShortMatches.Board}/me"));
        Assert.Equal(System.Text.Json.JsonValueKind.Null, before.GetProperty("rank").ValueKind);

        var sent = await ann.SendReplayAsync(match, ReplayCodec.Write(replay));
        // 202 says the file was taken and the verdict is still to come, so the body can only
        // report "pending" and that the re-run was queued.
        Assert.Equal(202, (int)sent.StatusCode);
        var body = await ServerFixture.Json(sent);
        Assert.Equal("pending", body.GetProperty("check").GetString());
        Assert.True(body.GetProperty("queued").GetBoolean());

        // SettledAsync polls while the state is "pending" and gives up after 60 seconds with
        // whatever it last read, so a stalled checker fails here as "pending". It must be called
        // after the upload: an "awaiting" score would be returned at once.
        Assert.Equal(("verified", (string?)null), await server.SettledAsync(match));
        var place = await ServerFixture.Json(await ann.GetAsync($"/v1/boards/{ShortMatches.Board}/me"));
        // The list can hold other players of this class as well, so the entry is found by id;
        // Single also proves that the player appears just once.
        var entry = Assert.Single(place.GetProperty("around").EnumerateArray(), e => e.GetProperty("playerId").GetGuid() == ann.PlayerId);
        Assert.Equal(replay.FinalScore, entry.GetProperty("score").GetInt64());
        Assert.Equal("verified", entry.GetProperty("check").GetString());

        // The same file again is a retry; another file for the match is refused.
        Assert.Equal(200, (int)(await ann.SendReplayAsync(match, ReplayCodec.Write(replay))).StatusCode);
        // Dropping the last frame and packing again gives a file that differs from the first, so
        // the refusal is about a second file for the match.
        await ServerFixture.AssertRefused(await ann.SendReplayAsync(match, ShortMatches.Repacked(replay, f => f.Take(f.Count - 1).ToList())), 409, "replay_already_sent");
    }

    /// <summary>
    /// Each text selects both the forgery and the expected reason in the test below. A new case
    /// needs its own arm in the switch there, or it falls through to the seed message.
    /// </summary>
    public static TheoryData<string> Tampered => new() { "changed input", "score not its replay's", "another seed", "longer than the server saw" };

    [PostgresTheory]
    [MemberData(nameof(Tampered))]
    public async Task A_tampered_replay_is_rejected_with_its_reason_and_its_score_leaves_the_board(string tampering)
    {
        // The length stands in for the text to keep the name within the rules for names: "Bob 26"
        // fits, while the longest case written out would pass twenty characters.
        var bob = await server.RegisterAsync("Bob " + tampering.Length);
        // An honest earlier best stays on the board when the higher tampered one is rejected.
        var (first, firstSeed) = await bob.StartSeededMatchAsync(ShortMatches.Board);
        var honest = ShortMatches.Record(firstSeed, frames: 120);
        Assert.Equal(201, (int)(await bob.PostAsync("/v1/scores", new { matchId = first, score = honest.FinalScore, seconds = 0, replay = true })).StatusCode);
        Assert.Equal(202, (int)(await bob.SendReplayAsync(first, ReplayCodec.Write(honest))).StatusCode);
        // Waiting here puts the honest score on the board as verified before the tampered one is
        // sent, so the final check has a known entry to compare with.
        Assert.Equal("verified", (await server.SettledAsync(first)).State);

        var (match, seed) = await bob.StartSeededMatchAsync(ShortMatches.Board);
        // Twenty seconds of match recorded in a moment: longer than the server saw it last, with its grace.
        var replay = ShortMatches.Record(tampering == "another seed" ? seed ^ 0x5a5a : seed, frames: tampering == "longer than the server saw" ? 1200 : 240);
        // The file stays honest in this case and only the claim is off: a replay that scores 40
        // would be sent as 47.
        long score = tampering == "score not its replay's" ? replay.FinalScore + 7 : replay.FinalScore;
        // Only the changed input needs a rebuilt file. The other cases send exactly what the codec
        // writes, as their fault lies in the seed, the length or the score sent with it.
        byte[] file = tampering == "changed input"
            // Slower frames for the first half second: a re-packed file with a correct checksum and the recorded results.
            ? ShortMatches.Repacked(replay, frames => frames.Select((f, i) => i < 30 ? f with { Delta = f.Delta * 1.5f } : f).ToList())
            : ReplayCodec.Write(replay);
        Assert.Equal(201, (int)(await bob.PostAsync("/v1/scores", new { matchId = match, score, seconds = 0, replay = true })).StatusCode);
        var sent = await bob.SendReplayAsync(match, file);

        // Both ways of being caught end in the same columns. When the header gives the forgery
        // away the state is already final and this returns on its first read; otherwise it waits
        // for the re-run.
        var (state, reason) = await server.SettledAsync(match);
        Assert.Equal("rejected", state);
        string expected = tampering switch
        {
            "changed input" => "the state first differs",
            "score not its replay's" => $"it scores {replay.FinalScore}, and the score sent is {score}",
            "longer than the server saw" => "it lasts 20 s, longer than the match can have lasted",
            _ => "it was not played with the seed the server gave the match",
        };
        Assert.Contains(expected, reason);
        if (tampering == "changed input") Assert.Equal(202, (int)sent.StatusCode); // found by the re-run
        else await ServerFixture.AssertRefused(sent, 422, "replay_rejected"); // found in the header, at once

        var place = await ServerFixture.Json(await bob.GetAsync($"/v1/boards/{ShortMatches.Board}/me"));
        var entry = Assert.Single(place.GetProperty("around").EnumerateArray(), e => e.GetProperty("playerId").GetGuid() == bob.PlayerId);
        // The honest score is shown again, so a rejected score neither replaces the player's
        // earlier best nor removes the player from the board.
        Assert.Equal(honest.FinalScore, entry.GetProperty("score").GetInt64());
        Assert.Equal("verified", entry.GetProperty("check").GetString());
    }

    [PostgresFact]
    public async Task A_damaged_garbage_oversized_or_mistyped_upload_is_refused_and_nothing_is_kept()
    {
        var cat = await server.RegisterAsync("Careless");
        var (match, seed) = await cat.StartSeededMatchAsync(ShortMatches.Board);
        var replay = ShortMatches.Record(seed, frames: 60);
        byte[] good = ReplayCodec.Write(replay);
        // The file is sound, but no score has been posted for the match yet. The upload is refused
        // until there is one to check.
        await ServerFixture.AssertRefused(await cat.SendReplayAsync(match, good), 409, "score_missing");
        Assert.Equal(201, (int)(await cat.PostAsync("/v1/scores", new { matchId = match, score = replay.FinalScore, seconds = 0, replay = true })).StatusCode);

        // Works on a copy because the intact bytes are needed again below. Flipping one bit near
        // the end is enough for the checksum to fail.
        byte[] flipped = (byte[])good.Clone();
        flipped[^3] ^= 0x10;
        // Each row breaks one thing. The oversized body is a single byte over the limit, and the
        // last row sends the good file under the wrong content type, so its refusal cannot come
        // from the content.
        var cases = new (byte[] Body, string Type, int Status, string Code, string Detail)[]
        {
            (flipped, "application/octet-stream", 422, "invalid_replay", "its checksum does not match"),
            ("hello, server"u8.ToArray(), "application/octet-stream", 422, "invalid_replay", "it is not a Keepshot replay"),
            ([], "application/octet-stream", 422, "invalid_replay", "the body is empty"),
            (new byte[ServerSettings.MaxReplayBytes + 1], "application/octet-stream", 413, "replay_too_large", "at most"),
            (good, "application/json", 415, "unsupported_media_type", "octet-stream"),
        };
        foreach (var (body, type, status, code, detail) in cases)
        {
            var answer = await cat.SendReplayAsync(match, body, type);
            string text = await answer.Content.ReadAsStringAsync();
            await ServerFixture.AssertRefused(answer, status, code);
            Assert.Contains(detail, text);
        }
        // The refused uploads must leave no trace: no stored file, and a score that still awaits
        // one. Otherwise the good file at the end would count as a second replay for the match.
        Assert.Equal(0L, await server.SqlAsync("SELECT count(*) FROM match_replays WHERE match_id = $1", match));
        Assert.Equal("awaiting", await server.SqlAsync("SELECT check_state FROM scores WHERE match_id = $1", match));

        // Someone else's match, and a match id that is none.
        var dan = await server.RegisterAsync("Dan");
        // The same good file is used, so only the match can be the reason: another player's match
        // gives 403, an id that belongs to no match gives 404.
        await ServerFixture.AssertRefused(await dan.SendReplayAsync(match, good), 403, "match_not_yours");
        await ServerFixture.AssertRefused(await dan.SendReplayAsync(Guid.NewGuid(), good), 404, "match_not_found");

        // The good file still goes through afterwards.
        Assert.Equal(202, (int)(await cat.SendReplayAsync(match, good)).StatusCode);
        Assert.Equal("verified", (await server.SettledAsync(match)).State);
    }

    [PostgresFact]
    public async Task Every_match_gets_a_seed_of_its_own_and_a_score_without_a_replay_is_kept_unchecked()
    {
        var eve = await server.RegisterAsync("Eve");
        var seeds = new HashSet<int>();
        for (int i = 0; i < 8; i++) seeds.Add((await eve.StartSeededMatchAsync(2)).Seed);
        // The set drops repeats, so eight matches may share one seed by chance and still pass with
        // 7, while 6 fails and prints the seeds.
        Assert.True(seeds.Count >= 7, string.Join(",", seeds));

        var (match, _) = await eve.StartSeededMatchAsync(2);
        // Without the replay flag the score goes on the board at once with the check "none", where
        // an announced one would stay off it until its file came.
        var scored = await eve.PostAsync("/v1/scores", new { matchId = match, score = 12, seconds = 1 });
        Assert.Equal("none", (await ServerFixture.Json(scored)).GetProperty("check").GetString());
        var place = await ServerFixture.Json(await eve.GetAsync("/v1/boards/2/me"));
        Assert.Equal("none", Assert.Single(place.GetProperty("around").EnumerateArray(), e => e.GetProperty("playerId").GetGuid() == eve.PlayerId).GetProperty("check").GetString());
    }

    [PostgresFact]
    public async Task A_server_that_requires_replays_refuses_a_score_without_one()
    {
        // A second server with its own settings; Gus is registered against it, so his requests
        // meet the stricter rule. Re-runs are off because this test ends before any file is sent.
        var strict = await server.StartServerAsync(new Dictionary<string, string?> { ["ReplayChecks:Required"] = "true", ["ReplayChecks:Enabled"] = "false" });
        var gus = await server.RegisterAsync("Gus", strict);
        var (match, _) = await gus.StartSeededMatchAsync(1);
        await ServerFixture.AssertRefused(await gus.PostAsync("/v1/scores", new { matchId = match, score = 3, seconds = 1 }), 422, "replay_required");
        // The same match and score now pass, so the refusal did not use up the match, and
        // announcing the replay is enough at this step.
        Assert.Equal(201, (int)(await gus.PostAsync("/v1/scores", new { matchId = match, score = 3, seconds = 1, replay = true })).StatusCode);
    }
}
