/*
 * Gives hand-written JSON to OnlineBoard and ApiResponse without a server or a game. The cases
 * show which entries are dropped and which are mended, when the player's own place counts, and
 * which HTTP statuses are worth another try.
 */
using System.Text.Json;
using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Online;

/// <summary>What the server answers is untrusted: boards and texts are read defensively.</summary>
public class OnlineAnswerTests
{
    private static ApiResponse Answer(string json)
    {
        using var document = JsonDocument.Parse(json);
        // The clone outlives the document, which is disposed on return; the bare element would
        // throw when read later.
        return new ApiResponse(200, document.RootElement.Clone(), "");
    }

    [Fact]
    public void A_board_keeps_only_well_formed_entries_with_clean_names_and_no_more_than_asked()
    {
        string longName = new string('x', 500);
        var board = OnlineBoard.Read(Answer($$"""
            {"board": 1, "entries": [
              {"rank": 1, "playerId": "a", "name": "<b>Ole</b>", "score": 90, "verified": true, "at": "2026-12-24T10:00:00Z"},
              {"rank": "2", "playerId": "b", "name": "Bad rank", "score": 80},
              {"rank": 3, "playerId": "c", "name": "Ev\u202Eil\u0007\n", "score": 70, "verified": "yes"},
              {"rank": 4, "playerId": "d", "name": "{{longName}}", "score": 60, "verified": false},
              {"rank": 0, "playerId": "e", "name": "Zero", "score": 50},
              42,
              {"rank": 6, "playerId": "f", "name": null, "score": 1e30},
              {"rank": 7, "playerId": "g", "score": 40},
              {"rank": 8, "playerId": "h", "name": "Late", "score": 30}
            ]}
            """), board: 1, limit: 4)!;

        // The text rank, rank 0, the bare 42 and the score 1e30 are dropped, and a missing name
        // becomes "?". Dropped entries do not use up the limit: ranks 1, 3, 4 and 7 fill the four
        // places and rank 8 is cut.
        Assert.Equal(new[] { "<b>Ole</b>", "Ev il", new string('x', 20), "?" }, board.Entries.Select(e => e.Name));
        Assert.Equal(new long[] { 1, 3, 4, 7 }, board.Entries.Select(e => e.Rank));
        // A "verified" that is the text "yes" or is missing reads as false.
        Assert.Equal(new[] { true, false, false, false }, board.Entries.Select(e => e.Verified));
        Assert.Equal(new DateTime(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc), board.Entries[0].At);
    }

    [Theory]
    [InlineData("[]")]
    [InlineData("{}")]
    [InlineData("{\"entries\": {}}")]
    [InlineData("{\"entries\": \"none\"}")]
    public void An_answer_that_is_not_a_board_is_none(string json) => Assert.Null(OnlineBoard.Read(Answer(json), 0, 10));

    /// <summary>
    /// Rank and score stand or fall together: with rank -3 the good score 5 is given up too.
    /// </summary>
    [Theory]
    [InlineData("{\"rank\": 12, \"score\": 400}", 12L, 400L)]
    [InlineData("{\"rank\": null, \"score\": null}", null, null)]
    [InlineData("{\"rank\": -3, \"score\": 5}", null, null)]
    [InlineData("{\"rank\": \"1\", \"score\": 5}", null, null)]
    public void My_place_is_read_only_when_it_is_one(string json, long? rank, long? score)
    {
        var board = OnlineBoard.Read(Answer("{\"entries\": []}"), 0, 10)!;
        board.ReadMine(Answer(json));
        Assert.Equal((rank, score), (board.MyRank, board.MyScore));
    }

    [Fact]
    public void The_server_s_error_sentence_is_cut_and_cleaned_for_the_log()
    {
        using var document = JsonDocument.Parse("{\"error\": \"bad\\u0000code\", \"detail\": \"" + new string('y', 1000) + "\"}");
        var refused = new ApiResponse(422, document.RootElement.Clone(), "");
        string said = refused.Describe();
        // The NUL inside the code comes out as a space, and the 1000-letter detail is cut to keep
        // the line under 400.
        Assert.StartsWith("HTTP 422 (bad code: yyy", said);
        Assert.True(said.Length < 400);
        Assert.True(refused.Refused);
        Assert.False(refused.Retryable);
        // Status 0 stands for no HTTP answer at all. It is tried again, as are 401, 429 and 503,
        // while 409 and 422 are final.
        Assert.True(new ApiResponse(0, null, "refused").Retryable);
        Assert.True(new ApiResponse(503, null, "").Retryable);
        Assert.True(new ApiResponse(429, null, "").Retryable);
        Assert.True(new ApiResponse(401, null, "").Retryable);
        Assert.True(new ApiResponse(409, null, "").Refused);
    }
}
