/*
 * Checks that a database file from an earlier build still opens, keeps its rows and accepts new
 * ones, and that a newly created store has the same schema. The first test works in steps that
 * depend on each other: open a copy, read, add, close, reopen, then count rows over a raw
 * connection. The second compares the two files through Schema.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Services;

/// <summary>
/// A keepshot.db written by an earlier build (commit f2948e6, two bot matches: one score on the four-seat board,
/// one on the two-seat board, six analytics events, three kept replays) opens with this one as it was.
/// </summary>
public class EarlierStoreTests
{
    /// <summary>
    /// Found beside the test binaries, so the file must be copied to the output folder.
    /// </summary>
    private static string Earlier => Path.Combine(AppContext.BaseDirectory, "Desktop", "Services", "EarlierStores", "keepshot-f2948e6.db");

    [Fact]
    public void The_scores_of_an_earlier_build_are_read_and_new_ones_join_them()
    {
        using var folder = new StoreFolder();
        // The test writes to the store, so it works on a copy and leaves the shared file as it
        // was.
        File.Copy(Earlier, folder.DbPath);

        using (var data = LocalData.Open(folder.Root, folder.Log))
        {
            Assert.Equal(folder.DbPath, data.Database!.Path);
            Assert.Null(data.Database.DamagedCopyPath);
            Assert.Null(data.Database.UnchangedFilePath);
            Assert.Equal([("root", 884L)], data.Leaderboard!.Top("keepshot.board.seats4", 10).Select(e => (e.Player, e.Score)));
            Assert.Equal([("root", 786L)], data.Leaderboard.Top("keepshot.board.seats2", 10).Select(e => (e.Player, e.Score)));
            Assert.True(data.Leaderboard.Add("keepshot.board.seats4", "Ann", 900, StoreFolder.Now));
            Assert.True(data.Analytics!.Append("match_end", new Dictionary<string, object> { ["score"] = 900 }, StoreFolder.Now));
        }

        // Opened anew, so Ann's 900 must come from the file; it ranks above the earlier 884.
        using (var data = LocalData.Open(folder.Root, folder.Log))
            Assert.Equal([("Ann", 900L), ("root", 884L)], data.Leaderboard!.Top("keepshot.board.seats4", 10).Select(e => (e.Player, e.Score)));

        using var raw = StoreFolder.OpenRaw(folder.DbPath);
        Assert.Equal(1L, StoreFolder.Scalar(raw, "PRAGMA user_version"));
        // Six earlier events plus the one appended above; the three replays are untouched.
        Assert.Equal(7L, StoreFolder.Scalar(raw, "SELECT count(*) FROM analytics"));
        Assert.Equal(3L, StoreFolder.Scalar(raw, "SELECT count(*) FROM replays"));
        Assert.Empty(folder.DamagedCopies());
    }

    [Fact]
    public void A_fresh_store_has_the_tables_columns_and_indexes_of_the_earlier_build()
    {
        using var folder = new StoreFolder();
        // The replay store is constructed just for its effect on the database, and its schema is
        // part of the comparison.
        using (var data = LocalData.Open(folder.Root, folder.Log))
            _ = new ReplayStore(data.Database!);

        Assert.Equal(Schema(Earlier), Schema(folder.DbPath));
    }

    /// <summary>
    /// One line per schema entry, sorted so that creation order does not matter. SQLite's automatic
    /// indexes have no SQL text, hence the coalesce; the schema version goes last.
    /// </summary>
    private static string[] Schema(string path)
    {
        using var connection = StoreFolder.OpenRaw(path);
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT type || ' ' || name || ': ' || coalesce(sql, '') FROM sqlite_schema ORDER BY type, name";
        using var reader = command.ExecuteReader();
        var lines = new List<string>();
        while (reader.Read()) lines.Add(reader.GetString(0));
        lines.Add("version " + StoreFolder.Scalar(connection, "PRAGMA user_version"));
        return [.. lines];
    }
}
