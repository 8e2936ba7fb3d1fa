/*
 * Checks the analytics log against a real database file: what is appended returns in order and
 * with its types after a reopen, the log keeps to its size limit, and bad input is refused with a
 * warning. Some tests go round the log with raw SQL, to inspect a stored row or to plant rows that
 * Append did not write.
 */
using System.Text.Json;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Services;

public class LocalAnalyticsLogTests
{
    private static readonly DateTime T0 = StoreFolder.Now;

    [Fact]
    public void EventsComeBackInOrderWithTheirParametersAfterARestart()
    {
        // Serves as an event name and as a value; spliced into a statement it could drop a table.
        const string hostile = "x'); DROP TABLE prefs;--";
        using var folder = new StoreFolder();
        using (var db = folder.Open())
        {
            var log = new LocalAnalyticsLog(db);
            Assert.True(log.Append("level_end", new Dictionary<string, object>
            {
                ["score"] = 42, ["big"] = 5_000_000_000L, ["name"] = hostile, ["won"] = true, ["ratio"] = 0.25,
                ["\"quoted\" key"] = "é🎯",
            }, T0));
            Assert.True(log.Append(hostile, new Dictionary<string, object>(), T0.AddSeconds(1)));
        }

        using var reopened = folder.Open();
        var records = new LocalAnalyticsLog(reopened).ReadAll();

        Assert.Equal(["level_end", hostile], records.Select(r => r.Name));
        // The score went in as an int and returns as a long, since JSON keeps no integer width.
        // The values are compared as objects, so 42 would not equal 42L.
        Assert.Equal(new Dictionary<string, object?>
        {
            ["score"] = 42L, ["big"] = 5_000_000_000L, ["name"] = hostile, ["won"] = true, ["ratio"] = 0.25,
            ["\"quoted\" key"] = "é🎯",
        }, records[0].Parameters);
        Assert.Empty(records[1].Parameters);
        Assert.Equal([T0, T0.AddSeconds(1)], records.Select(r => r.Time));

        // The column holds a JSON object, readable by anything that reads JSON.
        var raw = (string)StoreFolder.Scalar(reopened.Connection, "SELECT parameters FROM analytics ORDER BY id LIMIT 1")!;
        using var json = JsonDocument.Parse(raw);
        Assert.Equal(hostile, json.RootElement.GetProperty("name").GetString());
        // The prefs table still exists, so the hostile text was never run as SQL.
        Assert.Equal(1L, StoreFolder.Scalar(reopened.Connection, "SELECT count(*) FROM sqlite_schema WHERE name = 'prefs'"));
    }

    [Fact]
    public void OnlyTheNewestEntriesAreKept()
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        var log = new LocalAnalyticsLog(db, maxEntries: 3);
        var none = new Dictionary<string, object>();
        for (int i = 0; i < 5; i++) log.Append($"e{i}", none, T0);

        // Five entries with room for three: e0 and e1 go, and the rest read oldest first.
        Assert.Equal(["e2", "e3", "e4"], log.ReadAll().Select(r => r.Name));
    }

    [Fact]
    public void UnusableEventsAreRefusedAndUnreadableRowsSkipped()
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        var log = new LocalAnalyticsLog(db);

        Assert.False(log.Append("", new Dictionary<string, object>(), T0));
        // Half a surrogate pair has no valid UTF-8 form.
        Assert.False(log.Append("bad text", new Dictionary<string, object> { ["v"] = "half \uD83C pair" }, T0));
        // The value alone fills the limit, so the key, quotes and braces push the JSON over it.
        Assert.False(log.Append("too big", new Dictionary<string, object> { ["v"] = new string('v', LocalAnalyticsLog.MaxParametersLength) }, T0));
        Assert.Equal(3, folder.Log.Lines.Count(l => l.Level == LogLevel.Warning));

        // Three ways for a row to be unreadable: no JSON, JSON that is not an object, and a time
        // that does not parse.
        StoreFolder.Scalar(db.Connection,
            "INSERT INTO analytics (name, parameters, time) VALUES ('not json', 'nope', '2026-01-01T00:00:00.0000000Z'), " +
            "('array', '[1, 2]', '2026-01-01T00:00:00.0000000Z'), ('bad time', '{}', 'yesterday')");
        Assert.True(log.Append("good", new Dictionary<string, object> { ["n"] = 1 }, T0));

        Assert.Equal(["good"], log.ReadAll().Select(r => r.Name));
        // Reading reports all the skipped rows in one warning with their count, and the good row
        // still comes back.
        Assert.Contains(folder.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Skipped 3"));
    }
}
