/*
 * Exercises match starts, match scores and reported bests through real HTTP requests, then reads
 * the tables with SQL to see what was stored. The database tests share the one server and database
 * of the class's ServerFixture; each registers new players, so rows are told apart by player or
 * match id. A score must name a match its player has started, while a report names only a board.
 * The ceiling test calls ScoreCeiling directly, without a request.
 */
using Keepshot.Server.Scores;

namespace Keepshot.Server.Tests;

/// <summary>
/// The collection brings up the shared cluster before the class fixture runs, which ServerFixture
/// relies on when it creates this class's database. Being in one collection also keeps these tests
/// from running in parallel with each other.
/// </summary>
[Collection(ServerCollection.Name)]
public sealed class ScoreTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task A_match_score_is_stored_once_an_exact_retry_gets_the_same_answer_and_a_different_one_is_refused()
    {
        var ann = await server.RegisterAsync("Ann");
        var (match, startedAt) = await ann.StartMatchAsync(3);
        Assert.Equal(DateTimeKind.Utc, startedAt.Kind);
        Assert.InRange(startedAt, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));

        // One object serves the first post and the retries, so they all carry identical JSON. The
        // 1.5 seconds are claimed right after the start, so the server has to allow some leeway
        // over the time really elapsed.
        var score = new { matchId = match, score = 40, seconds = 1.5 };
        var first = await ann.PostAsync("/v1/scores", score);
        Assert.Equal(201, (int)first.StatusCode);
        // The raw text is kept for comparison with the retries. The client has buffered the
        // response, so Json can read the same content again.
        string answer = await first.Content.ReadAsStringAsync();
        var body = await ServerFixture.Json(first);
        Assert.Equal(match, body.GetProperty("matchId").GetGuid());
        Assert.Equal(3, body.GetProperty("board").GetInt32());
        Assert.Equal(40, body.GetProperty("score").GetInt64());
        Assert.True(body.GetProperty("verified").GetBoolean());

        // A retry is told from the first post only by its status, 200 instead of 201; the body
        // must match character for character.
        for (int retry = 0; retry < 3; retry++)
        {
            var again = await ann.PostAsync("/v1/scores", score);
            Assert.Equal(200, (int)again.StatusCode);
            Assert.Equal(answer, await again.Content.ReadAsStringAsync());
        }
        // Each of these changes one field of the stored score, first 40 to 41, then 1.5 seconds to
        // 2, so a difference in either is enough for the conflict.
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/scores", new { matchId = match, score = 41, seconds = 1.5 }), 409, "match_already_scored");
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/scores", new { matchId = match, score = 40, seconds = 2 }), 409, "match_already_scored");

        // PostgreSQL's count(*) is a bigint and arrives as a boxed long, hence 1L rather than 1.
        Assert.Equal(1L, await server.SqlAsync("SELECT count(*) FROM scores WHERE match_id = $1", match));
        Assert.Equal(40L, await server.SqlAsync("SELECT score FROM bests WHERE player_id = $1 AND board = 3", ann.PlayerId));
    }

    [PostgresFact]
    public async Task Parallel_retries_of_one_score_store_it_once()
    {
        var ann = await server.RegisterAsync("Racer");
        var (match, _) = await ann.StartMatchAsync(0);
        // WhenAll enumerates the query at once, which starts all eight posts before any answer is
        // awaited.
        var answers = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => ann.PostAsync("/v1/scores", new { matchId = match, score = 9, seconds = 1 })));
        // Of the eight answers one must be 201 and the other seven 200; a lost race may not
        // surface as a conflict or a server error.
        Assert.Single(answers, a => (int)a.StatusCode == 201);
        Assert.All(answers, a => Assert.Contains((int)a.StatusCode, new[] { 200, 201 }));
        Assert.Equal(1L, await server.SqlAsync("SELECT count(*) FROM scores WHERE match_id = $1", match));
    }

    /// <summary>
    /// Each row holds a label, the expected status and the expected error code. The label picks the
    /// request body in the test's switch, so a new row needs an arm there or the test throws
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string, int, string> Refusals => new()
    {
        { "negative score", 422, "negative_score" },
        { "negative seconds", 422, "negative_seconds" },
        { "longer than the server's clock", 422, "seconds_exceed_match_time" },
        { "more than the waves bring", 422, "implausible_score" },
        { "score as text", 422, "invalid_score" },
        { "fractional score", 422, "invalid_score" },
        { "no match id", 422, "missing_field" },
        { "match id not a uuid", 422, "invalid_matchId" },
        { "unknown match", 404, "match_not_found" },
        { "someone else's match", 403, "match_not_yours" },
    };

    [PostgresTheory]
    [MemberData(nameof(Refusals))]
    public async Task Implausible_or_malformed_scores_are_refused_with_the_reason_and_store_nothing(string what, int status, string code)
    {
        var ann = await server.RegisterAsync("Ann");
        var (match, _) = await ann.StartMatchAsync(1);
        // Bob's match is on the same board as Ann's, so the ownership case differs from a valid
        // post only in whose match it names.
        var (othersMatch, _) = await (await server.RegisterAsync("Bob")).StartMatchAsync(1);
        object body = what switch
        {
            "negative score" => new { matchId = match, score = -1, seconds = 1 },
            "negative seconds" => new { matchId = match, score = 1, seconds = -0.5 },
            "longer than the server's clock" => new { matchId = match, score = 1, seconds = 3600 },
            "more than the waves bring" => new { matchId = match, score = 1_000_000, seconds = 2 },
            "score as text" => new { matchId = match, score = "12", seconds = 1 },
            "fractional score" => new { matchId = match, score = 1.5, seconds = 1 },
            "no match id" => new { score = 1, seconds = 1 },
            "match id not a uuid" => new { matchId = "1; DROP TABLE scores", score = 1, seconds = 1 },
            "unknown match" => new { matchId = Guid.NewGuid(), score = 1, seconds = 1 },
            "someone else's match" => new { matchId = othersMatch, score = 1, seconds = 1 },
            _ => throw new ArgumentException(what),
        };
        // Counted after the setup and over the whole table, so a row stored under another player
        // or match would show too. This holds only while no other test writes to this database at
        // the same time.
        long scores = await server.CountAsync("scores");
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/scores", body), status, code);
        Assert.Equal(scores, await server.CountAsync("scores"));
        Assert.Equal(0L, await server.SqlAsync("SELECT count(*) FROM bests WHERE player_id = $1", ann.PlayerId));

        // The refusal used nothing up: the match still takes a sound score.
        Assert.Equal(201, (int)(await ann.PostAsync("/v1/scores", new { matchId = match, score = 3, seconds = 1 })).StatusCode);
    }

    [PostgresFact]
    public async Task Matches_take_only_the_six_boards()
    {
        var ann = await server.RegisterAsync("Ann");
        // The bodies cover both neighbours of the valid range 0 to 5, a number sent as text, a
        // fraction, and a missing board.
        foreach (object body in new object[] { new { board = -1 }, new { board = 6 }, new { board = "2" }, new { board = 2.5 }, new { seats = 2 } })
            Assert.Equal(422, (int)(await ann.PostAsync("/v1/matches", body)).StatusCode);
        for (int board = 0; board < 6; board++) await ann.StartMatchAsync(board);
        // StartMatchAsync has already asserted 201 for each board; a count of exactly six also
        // shows that the five refused bodies left no row.
        Assert.Equal(6L, await server.SqlAsync("SELECT count(*) FROM matches WHERE player_id = $1", ann.PlayerId));
    }

    [PostgresFact]
    public async Task A_stored_best_is_reported_once_per_board_unverified()
    {
        var ann = await server.RegisterAsync("Reporter");
        var first = await ann.PostAsync("/v1/reports", new { board = 0, score = 120 });
        Assert.Equal(201, (int)first.StatusCode);
        string answer = await first.Content.ReadAsStringAsync();
        // Comparing the raw text pins the field order and spacing as well as the values.
        Assert.Equal("{\"board\":0,\"score\":120,\"verified\":false}", answer);

        var again = await ann.PostAsync("/v1/reports", new { board = 0, score = 120 });
        Assert.Equal(200, (int)again.StatusCode);
        Assert.Equal(answer, await again.Content.ReadAsStringAsync());
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/reports", new { board = 0, score = 121 }), 409, "already_reported");
        // The three refusals from here on must not use up a board: board 2 is refused twice and
        // still takes its first valid report, 45, just below.
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/reports", new { board = 2, score = 0 }), 422, "zero_score");
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/reports", new { board = 2, score = -5 }), 422, "negative_score");
        await ServerFixture.AssertRefused(await ann.PostAsync("/v1/reports", new { board = 7, score = 5 }), 422, "invalid_board");
        Assert.Equal(201, (int)(await ann.PostAsync("/v1/reports", new { board = 2, score = 45 })).StatusCode);

        // The two rows are the accepted reports, 120 on board 0 and 45 on board 2; the retry and
        // the refusals added nothing.
        Assert.Equal(2L, await server.SqlAsync("SELECT count(*) FROM scores WHERE player_id = $1", ann.PlayerId));
        Assert.Equal(false, await server.SqlAsync("SELECT verified FROM bests WHERE player_id = $1 AND board = 0", ann.PlayerId));

        // A verified match score above the report takes its place, and the mark goes with it.
        var (match, _) = await ann.StartMatchAsync(0);
        Assert.Equal(201, (int)(await ann.PostAsync("/v1/scores", new { matchId = match, score = 130, seconds = 2 })).StatusCode);
        Assert.Equal(true, await server.SqlAsync("SELECT verified FROM bests WHERE player_id = $1 AND board = 0", ann.PlayerId));
    }

    /// <summary>
    /// A plain Fact, since the ceiling is pure arithmetic and needs no database; ServerFixture
    /// returns early from its setup when there is no cluster.
    /// </summary>
    [Fact]
    public void The_ceiling_grows_with_time_and_seats_and_leaves_room_for_real_matches()
    {
        Assert.True(ScoreCeiling.For(1, 0) >= 16);
        for (int seats = 1; seats <= 6; seats++)
        {
            Assert.True(ScoreCeiling.For(seats, 600) > ScoreCeiling.For(seats, 60));
            // One seat has no smaller match to compare with, so the comparison starts at two.
            if (seats > 1) Assert.True(ScoreCeiling.For(seats, 300) > ScoreCeiling.For(seats - 1, 300));
            // Every enemy of a five-minute match at the normal speed, killed twice over, fits under the ceiling.
            Assert.True(ScoreCeiling.For(seats, 300) > 2 * (16 * seats + 8 * seats * 36 * 10));
        }
        // An absurdly long time must neither overflow nor turn negative: the ceiling has to stay
        // between int.MaxValue and long.MaxValue.
        Assert.InRange(ScoreCeiling.For(6, double.MaxValue), int.MaxValue, long.MaxValue);
    }
}
