/*
 * Checks the stored leaderboard against a real database file: ranking within one board, text kept
 * exactly as given, and refusal of unusable input. The first two tests write through one
 * connection, close it and read through another, so the results must come from the file. The last
 * also plants bad rows with raw SQL, which Add would not have written.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Services;

public class LocalLeaderboardTests
{
    private static readonly DateTime T0 = StoreFolder.Now;

    [Fact]
    public void TopListsTheBestScoresOfOneBoardAfterARestart()
    {
        using var folder = new StoreFolder();
        using (var db = folder.Open())
        {
            var board = new LocalLeaderboard(db);
            Assert.True(board.Add("classic", "ann", 50, T0.AddMinutes(2)));
            // Above 2,147,483,647, so a score cut to 32 bits anywhere on the way would show.
            Assert.True(board.Add("classic", "bob", 5_000_000_000, T0.AddMinutes(3)));
            // Given in local time, yet expected back as the same moment in UTC; being earlier than
            // ann's, it wins the tie at 50.
            Assert.True(board.Add("classic", "cid", 50, T0.AddMinutes(1).ToLocalTime()));
            Assert.True(board.Add("classic", "dan", -5, T0));
            Assert.True(board.Add("arcade", "eve", long.MaxValue, T0));
        }

        using var reopened = folder.Open();
        var restarted = new LocalLeaderboard(reopened);
        // Equal scores: the earlier one first.
        Assert.Equal(
            [new("bob", 5_000_000_000, T0.AddMinutes(3)), new("cid", 50, T0.AddMinutes(1)), new LeaderboardEntry("ann", 50, T0.AddMinutes(2))],
            restarted.Top("classic", 3));
        // DateTime equality ignores the kind, so the comparison above would not notice a wrong
        // one.
        Assert.All(restarted.Top("classic", 3), e => Assert.Equal(DateTimeKind.Utc, e.Time.Kind));
        // Asking for more than there are gives all four, dan's negative score included.
        Assert.Equal(4, restarted.Top("classic", 100).Count);
        Assert.Equal("eve", Assert.Single(restarted.Top("arcade", 5)).Player);
        Assert.Empty(restarted.Top("missing", 5));
        Assert.Empty(restarted.Top("classic", 0));
    }

    /// <summary>
    /// SQL that ends a statement early, text that looks like parameters, characters outside ASCII,
    /// and an embedded NUL that could cut a string short.
    /// </summary>
    public static TheoryData<string> HostileText => new()
    {
        "x'); DROP TABLE prefs;--", "Robert'); DELETE FROM leaderboard; --", "\"$board\" ?1 :player @score", "名前 🎯", "a\0b",
    };

    [Theory, MemberData(nameof(HostileText))]
    public void TextIsStoredVerbatimAsData(string text)
    {
        using var folder = new StoreFolder();
        using (var db = folder.Open())
        {
            var board = new LocalLeaderboard(db);
            // The text is used as board id and as player, so both columns and the lookup by id are
            // covered.
            Assert.True(board.Add(text, text, 1, T0));
            Assert.True(board.Add("other", text, 2, T0));
        }

        using var reopened = folder.Open();
        var restarted = new LocalLeaderboard(reopened);
        Assert.Equal(text, Assert.Single(restarted.Top(text, 10)).Player);
        Assert.Equal(text, Assert.Single(restarted.Top("other", 10)).Player);
        Assert.Equal(3L, StoreFolder.Scalar(reopened.Connection,
            "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name IN ('prefs', 'leaderboard', 'analytics')"));
    }

    [Fact]
    public void UnusableTextIsRefusedAndUnusableRowsAreSkipped()
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        var board = new LocalLeaderboard(db);

        // An empty player, a player one character over the limit and a far too long board id each
        // return false and log one warning.
        Assert.False(board.Add("classic", "", 1, T0));
        Assert.False(board.Add("classic", new string('p', LocalLeaderboard.MaxTextLength + 1), 1, T0));
        Assert.False(board.Add(new string('b', 10_000), "ann", 1, T0));
        Assert.Equal(3, folder.Log.Lines.Count(l => l.Level == LogLevel.Warning));

        // The row with the bad time has score 9, so it would stand above ann's 1 if it were not
        // skipped.
        StoreFolder.Scalar(db.Connection,
            "INSERT INTO leaderboard (leaderboard_id, player, score, time) VALUES " +
            "('classic', 'text score', 'lots', '2026-01-01T00:00:00.0000000Z'), ('classic', 'bad time', 9, 'yesterday')");
        Assert.True(board.Add("classic", "ann", 1, T0));
        Assert.Equal(["ann"], board.Top("classic", 10).Select(e => e.Player));
    }
}
