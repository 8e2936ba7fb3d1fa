/*
 * Checks which replays ReplayStore keeps and how it shares a database with other tables. Each kept
 * match takes the "last" slot, and a finished one can also take its board's slot by beating the
 * score there. If a replays table with other columns already exists, the store declines to work
 * and leaves its rows alone, while the preferences carry on.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Storage;

/// <summary>The replays table: the last match and each board's best, at most seven, next to the store's other tables.</summary>
public sealed class ReplayStoreTests
{
    [Fact]
    public void The_last_match_and_each_boards_best_are_kept_and_nothing_else()
    {
        using var folder = new StoreFolder();
        using (var db = folder.Open())
        {
            var store = new ReplayStore(db);
            Assert.True(store.IsUsable);
            // (score, board, game over): the best of a board is replaced only by a higher score of a finished match.
            var matches = new (int Score, int Board, bool Over)[] { (50, 2, true), (40, 2, true), (70, 2, false), (60, 2, true), (10, 5, true), (90, -1, true), (80, 6, true) };
            // The index goes into the first data byte, so the Data checks below tell which match
            // fills a slot.
            for (int i = 0; i < matches.Length; i++)
            {
                var (score, board, over) = matches[i];
                Assert.True(store.Keep([(byte)i, 1, 2], "Match3", score, board, over, 100 + i, 1.5 * i, StoreFolder.Now));
            }
            // On board 2, 50 is kept, 40 is lower, 70 was not finished, and 60 replaces 50. Boards
            // -1 and 6 get no slot of their own, so 90 is gone once 80 becomes the last match.
            Assert.Equal(["last", "board2", "board5"], store.Slots());
            Assert.Equal(80, store.Get("last")!.Score);
            Assert.Equal([(byte)6, 1, 2], store.Get("last")!.Data);
            Assert.Equal(60, store.Get("board2")!.Score);
            Assert.Equal([(byte)3, 1, 2], store.Get("board2")!.Data);
            Assert.Equal(10, store.Get("board5")!.Score);
            Assert.Null(store.Get("board0"));
        }
        // Kept across a restart, beside the preferences.
        using (var db = folder.Open())
        {
            var prefs = new SqlitePreferenceStore(db);
            prefs.SetInt("Coins", 5);
            var store = new ReplayStore(db);
            Assert.Equal(60, store.Get("board2")!.Score);
            Assert.Equal(5, prefs.GetInt("Coins"));
        }
    }

    [Fact]
    public void A_replays_table_of_another_shape_is_left_alone_and_the_store_works_on()
    {
        using var folder = new StoreFolder();
        using (var raw = StoreFolder.OpenRaw(folder.DbPath))
        {
            using var c = raw.CreateCommand();
            c.CommandText = "CREATE TABLE replays (slot TEXT, other BLOB); INSERT INTO replays VALUES ('mine', x'01')";
            c.ExecuteNonQuery();
        }
        using (var db = folder.Open())
        {
            var prefs = new SqlitePreferenceStore(db);
            prefs.SetInt("Coins", 7);
            var store = new ReplayStore(db);
            // Keep answers false and Get answers null instead of throwing, so callers can go on
            // without replays.
            Assert.False(store.IsUsable);
            Assert.False(store.Keep([1], "Match1", 5, 0, true, 1, 1, StoreFolder.Now));
            Assert.Null(store.Get("last"));
            Assert.Contains(folder.Log.Warnings, w => w.Contains("'replays' table has columns this build does not use"));
        }
        // Read over a plain connection after the game's database has closed, to see what the file
        // itself holds.
        using var check = StoreFolder.OpenRaw(folder.DbPath);
        Assert.Equal("mine", StoreFolder.Scalar(check, "SELECT slot FROM replays"));
        Assert.Equal(7L, StoreFolder.Scalar(check, "SELECT value FROM prefs WHERE key = 'Coins'"));
    }
}
