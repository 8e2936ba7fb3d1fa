/*
 * Checks how a board orders players, which slice of it a player is shown around their own place,
 * and which board addresses and limits are refused. The ranking test fills board 4 step by step
 * through reports and match scores, and its expected order follows from the order of those posts,
 * so moving one can change the ranks. The same list of names then serves as the reference for the
 * full board and for each player's surroundings.
 */
using System.Text.Json;

namespace Keepshot.Server.Tests;

[Collection(ServerCollection.Name)]
public sealed class BoardTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [PostgresFact]
    public async Task Boards_rank_each_players_best_with_ties_to_the_earlier_and_show_my_place_among_five()
    {
        // Board 4: ten players with 10, 20, … 100 points, reported one after the other; then a tie at 50 that
        // came later, and a better verified score for the first player.
        var players = new List<SignedIn>();
        for (int i = 0; i < 10; i++)
        {
            var player = await server.RegisterAsync($"P{i}");
            // P0 gets 10 points, P4 gets 50 and P9 gets 100.
            Assert.Equal(201, (int)(await player.PostAsync("/v1/reports", new { board = 4, score = 10 * (i + 1) })).StatusCode);
            players.Add(player);
        }
        var late = await server.RegisterAsync("Late");
        Assert.Equal(201, (int)(await late.PostAsync("/v1/reports", new { board = 4, score = 50 })).StatusCode);
        // The match score lifts P0 from 10 to 75, between P7 with 80 and P6 with 70, which makes
        // rank 4.
        var (match, _) = await players[0].StartMatchAsync(4);
        Assert.Equal(201, (int)(await players[0].PostAsync("/v1/scores", new { matchId = match, score = 75, seconds = 1 })).StatusCode);
        // A lower score later changes nothing.
        var (worse, _) = await players[9].StartMatchAsync(4);
        Assert.Equal(201, (int)(await players[9].PostAsync("/v1/scores", new { matchId = worse, score = 3, seconds = 1 })).StatusCode);

        var top = await ServerFixture.Json(await late.GetAsync("/v1/boards/4?limit=100"));
        Assert.Equal(4, top.GetProperty("board").GetInt32());
        var entries = top.GetProperty("entries").EnumerateArray().ToList();
        // The scores behind these names are 100, 90, 80, 75, 70, 60, 50, 50, 40, 30 and 20. P4
        // stands before Late because its 50 came first.
        string[] names = ["P9", "P8", "P7", "P0", "P6", "P5", "P4", "Late", "P3", "P2", "P1"];
        Assert.Equal(names, entries.Select(e => e.GetProperty("name").GetString()));
        // Tied players do not share a rank: the two with 50 points are 7 and 8.
        Assert.Equal(Enumerable.Range(1, 11), entries.Select(e => e.GetProperty("rank").GetInt32()));
        Assert.Equal(100, entries[0].GetProperty("score").GetInt64());
        // P0's best came from a match and is marked verified. P9's 100 came from a report and
        // stays unverified, although a later match score of 3 was accepted.
        Assert.True(entries[3].GetProperty("verified").GetBoolean());
        Assert.False(entries[0].GetProperty("verified").GetBoolean());
        Assert.All(entries, e => Assert.Equal(DateTimeKind.Utc, e.GetProperty("at").GetDateTime().Kind));

        var three = await ServerFixture.Json(await late.GetAsync("/v1/boards/4?limit=3"));
        Assert.Equal(3, three.GetProperty("entries").GetArrayLength());
        // Eleven players are on the board, so ten entries show the default limit at work.
        var byDefault = await ServerFixture.Json(await late.GetAsync("/v1/boards/4"));
        Assert.Equal(10, byDefault.GetProperty("entries").GetArrayLength());

        // My place: the middle of five, or the five at the edge of the board.
        (SignedIn Who, int Rank, string[] Around)[] places =
        [
            (late, 8, ["P5", "P4", "Late", "P3", "P2"]),
            (players[9], 1, ["P9", "P8", "P7", "P0", "P6"]),
            (players[8], 2, ["P9", "P8", "P7", "P0", "P6"]),
            (players[1], 11, ["P4", "Late", "P3", "P2", "P1"]),
            (players[0], 4, ["P8", "P7", "P0", "P6", "P5"]),
        ];
        // Rank 8 sees ranks 6 to 10. Rank 2 has only one player above, so the window slides to 1
        // to 5, and rank 11 at the bottom sees 7 to 11.
        foreach (var (who, rank, around) in places)
        {
            var me = await ServerFixture.Json(await who.GetAsync("/v1/boards/4/me"));
            Assert.Equal(rank, me.GetProperty("rank").GetInt32());
            var list = me.GetProperty("around").EnumerateArray().ToList();
            Assert.Equal(around, list.Select(e => e.GetProperty("name").GetString()));
            // Ranks in the window must be places on the whole board, not positions in the list of
            // five: Late has index 7 in names, so rank 8.
            Assert.Equal(list.Select(e => e.GetProperty("rank").GetInt32()), list.Select(e => names.ToList().IndexOf(e.GetProperty("name").GetString()!) + 1));
        }

        // No score on a board: no rank, nobody around.
        var empty = await ServerFixture.Json(await late.GetAsync("/v1/boards/5/me"));
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("rank").ValueKind);
        Assert.Equal(JsonValueKind.Null, empty.GetProperty("score").ValueKind);
        Assert.Equal(0, empty.GetProperty("around").GetArrayLength());
        Assert.Equal(0, (await ServerFixture.Json(await late.GetAsync("/v1/boards/5"))).GetProperty("entries").GetArrayLength());
    }

    [PostgresFact]
    public async Task Board_addresses_and_limits_outside_the_range_are_refused()
    {
        var ann = await server.RegisterAsync("Ann");
        // Board 5 answers above and 6 is not found. "00" is refused too, although it would parse
        // as 0.
        foreach (string path in new[] { "/v1/boards/6", "/v1/boards/-1", "/v1/boards/x", "/v1/boards/00", "/v1/boards/6/me" })
            await ServerFixture.AssertRefused(await ann.GetAsync(path), 404, "board_not_found");
        // 100 is accepted above and 101 is not. A limit given twice or left empty is an error and
        // does not fall back to the default.
        foreach (string limit in new[] { "0", "101", "-3", "ten", "1e2", "5&limit=6", "" })
            await ServerFixture.AssertRefused(await ann.GetAsync("/v1/boards/0?limit=" + limit), 422, "invalid_limit");
    }
}
