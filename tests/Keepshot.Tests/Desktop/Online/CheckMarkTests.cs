/*
 * Feeds one hand-written board answer to OnlineBoard.Read and compares the Checking flags in entry
 * order. The five entries differ in their "check" value: the exact word, another word, none at
 * all, a boolean, and the word in capitals.
 */
using System.Text.Json;
using Keepshot.Desktop;

namespace Keepshot.Tests.Desktop.Online;

/// <summary>A board entry whose replay the server is still re-running is read as checking; anything else in "check" is not.</summary>
public class CheckMarkTests
{
    [Fact]
    public void Only_a_pending_check_reads_as_checking()
    {
        using var document = JsonDocument.Parse("""
            {"board": 2, "entries": [
              {"rank": 1, "playerId": "a", "name": "A", "score": 90, "verified": true, "check": "pending"},
              {"rank": 2, "playerId": "b", "name": "B", "score": 80, "verified": true, "check": "verified"},
              {"rank": 3, "playerId": "c", "name": "C", "score": 70, "verified": true},
              {"rank": 4, "playerId": "d", "name": "D", "score": 60, "verified": true, "check": true},
              {"rank": 5, "playerId": "e", "name": "E", "score": 50, "verified": true, "check": "PENDING"}
            ]}
            """);
        // The limit of 10 is above the five entries, so none is cut and the flags line up one to
        // one.
        var board = OnlineBoard.Read(new ApiResponse(200, document.RootElement.Clone(), ""), board: 2, limit: 10)!;
        Assert.Equal(new[] { true, false, false, false, false }, board.Entries.Select(e => e.Checking));
    }
}
