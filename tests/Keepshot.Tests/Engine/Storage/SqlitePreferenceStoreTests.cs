/*
 * Checks that integer preferences written through SqlitePreferenceStore reach the SQLite file and
 * come back unchanged. StoreFolder supplies a folder, opens databases in it and collects the log.
 * The durability tests write through one store and read through a second one built on a reopened
 * or copied file, so the values they see come from disk and not from memory. The others put
 * unusable keys, foreign rows, a full disk or a second connection in the way and check what is
 * kept and logged.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Storage;

public class SqlitePreferenceStoreTests
{
    /// <summary>
    /// Exactly at the limit and so still accepted; UnusableKeys holds the same key one character
    /// longer, which pins the limit from both sides.
    /// </summary>
    private static readonly string LongestKey = new('k', SqlitePreferenceStore.MaxKeyLength);

    /// <summary>
    /// The keys must stay distinct, since the number of rows is compared with the length of this
    /// array. No value may be 5, the default passed when reading back, or a lost value would pass
    /// for a found one. The key with the quote only survives if it never becomes part of the SQL
    /// text.
    /// </summary>
    private static readonly (string Key, int Value)[] Values =
    [
        ("best", 1234), ("min", int.MinValue), ("max", int.MaxValue), ("minus one", -1), ("zero", 0),
        ("Sprache ⚙ 🎯", 7), (LongestKey, 256), ("x'); DROP TABLE prefs;--", 99),
    ];

    [Fact]
    public void ValuesSurviveARestartInTheMainFileAlone()
    {
        using var folder = new StoreFolder();
        using (var db = folder.Open())
        {
            var store = new SqlitePreferenceStore(db);
            // Overwritten with 1234 by the loop below, so the row count only matches if a second
            // set replaces the row instead of adding one.
            store.SetInt("best", 1);
            foreach (var (key, value) in Values) store.SetInt(key, value);
        }
        // A closed store leaves no journal behind: the file alone, copied elsewhere, holds everything.
        Assert.False(File.Exists(folder.DbPath + "-wal"));
        // A second folder, so nothing left beside the first file can help the copy to open.
        using var elsewhere = new StoreFolder();
        File.Copy(folder.DbPath, elsewhere.DbPath);

        using var reopened = elsewhere.Open();
        var restarted = new SqlitePreferenceStore(reopened);
        Assert.Equal(Values.Length, restarted.Count);
        foreach (var (key, value) in Values)
        {
            Assert.True(restarted.HasKey(key));
            Assert.Equal(value, restarted.GetInt(key, 5));
        }
        // Opening a copied file is an ordinary start: a warning or error here would mean that it
        // was taken for damaged or foreign.
        Assert.DoesNotContain(elsewhere.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Fact]
    public void ASetIsInTheFilesWhenItReturns()
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        var store = new SqlitePreferenceStore(db);
        store.SetInt("coins", 42);

        // As if the process died now: copy the files as they are, while the store is still open.
        using var elsewhere = new StoreFolder();
        // While the database is open, a committed write may sit only in the "-wal" file, so both
        // are copied. SQLite can rebuild its shared-memory index from these two.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(folder.DbPath + suffix)) File.Copy(folder.DbPath + suffix, elsewhere.DbPath + suffix);
        using var copy = elsewhere.Open();
        Assert.Equal(42, new SqlitePreferenceStore(copy).GetInt("coins"));
    }

    [Fact]
    public void AbsentKeysReadTheDefaultUntilSetAndAfterDeleteAll()
    {
        using var folder = new StoreFolder();
        using (var db = folder.Open())
        {
            var store = new SqlitePreferenceStore(db);
            // Reading with a default must not store that default, which the HasKey check after it
            // would reveal.
            Assert.Equal(7, store.GetInt("volume", 7));
            Assert.False(store.HasKey("volume"));
            store.SetInt("volume", 3);
            // A stored 0 differs from the -1 asked for after the restart, so a row that outlived
            // DeleteAll would show.
            store.SetInt("music", 0);
            Assert.True(store.HasKey("volume"));
            Assert.Equal(3, store.GetInt("volume", 7));
            store.DeleteAll();
            Assert.False(store.HasKey("volume"));
            Assert.Equal(7, store.GetInt("volume", 7));
        }
        // The checks above could be met from memory; reopening shows that the deletion reached the
        // file too.
        using var reopened = folder.Open();
        var restarted = new SqlitePreferenceStore(reopened);
        Assert.Equal(0, restarted.Count);
        Assert.Equal(-1, restarted.GetInt("music", -1));
    }

    /// <summary>
    /// Empty, one character too long, far too long, half of a surrogate pair (which has no valid
    /// UTF-8 form) and null.
    /// </summary>
    public static TheoryData<string?> UnusableKeys => new()
    {
        "", new string('k', SqlitePreferenceStore.MaxKeyLength + 1), new string('k', 10_000), "half \uD83C pair", null,
    };

    // Enumerated at run time: a lone surrogate does not survive the test runner's serialisation of case data.
    [Theory, MemberData(nameof(UnusableKeys), DisableDiscoveryEnumeration = true)]
    public void UnusableKeysAreIgnoredWithAWarning(string? key)
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        var store = new SqlitePreferenceStore(db);

        // Must return without throwing. The read below asks for -3, so a 5 kept only in memory
        // would be noticed as well.
        store.SetInt(key!, 5);

        Assert.Equal(-3, store.GetInt(key!, -3));
        Assert.False(store.HasKey(key!));
        Assert.Equal(0L, StoreFolder.Scalar(db.Connection, "SELECT count(*) FROM prefs"));
        Assert.Contains(folder.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("unusable key"));
        Assert.Empty(folder.Log.Errors);
    }

    [Fact]
    public void StoredValuesThatAreNotIntsReadAsTheDefault()
    {
        using var folder = new StoreFolder();
        // Opening once creates the file and its prefs table, which the raw insert below needs.
        folder.Open().Dispose();
        using (var raw = StoreFolder.OpenRaw(folder.DbPath))
        {
            // Eight rows, of which one is usable. 4294967296 is 2 to the 32nd and -2147483649 is
            // one below int.MinValue, so both are integers to SQLite but do not fit an int. The
            // others have a value of the wrong type, a blob for a key, or a key of 300 characters.
            StoreFolder.Scalar(raw,
                "INSERT INTO prefs (key, value) VALUES ('text', 'abc'), ('real', 1.5), ('big', 4294967296), " +
                "('small', -2147483649), ('blob', x'00'), (x'6b6579', 1), ('" + new string('k', 300) + "', 1), ('ok', 5)");
        }

        using var db = folder.Open();
        var store = new SqlitePreferenceStore(db);

        Assert.Equal(5, store.GetInt("ok"));
        // Skipped rows are not counted either: 1 of the 8.
        Assert.Equal(1, store.Count);
        foreach (var key in new[] { "text", "real", "big", "small", "blob", "key" })
        {
            Assert.False(store.HasKey(key));
            Assert.Equal(-9, store.GetInt(key, -9));
        }
        Assert.True(folder.Log.Lines.Count(l => l.Level == LogLevel.Warning) >= 2);
        // Unusable rows do not make the file a damaged one, so it is not moved aside.
        Assert.Null(db.DamagedCopyPath);
    }

    [Fact]
    public void AFailedWriteKeepsTheValueForTheSessionAndIsRetriedOnTheNextSet()
    {
        using var folder = new StoreFolder();
        // The number makes each key unique and the padding makes it 203 characters long. Sixty of
        // them come to 12,180 characters, enough to need new pages and run into the page limit.
        var keys = Enumerable.Range(0, 60).Select(i => $"{i:D3}{new string('k', 200)}").ToArray();
        using (var db = folder.Open())
        {
            var store = new SqlitePreferenceStore(db);
            // A full disk, as SQLite sees it: the file may not grow.
            StoreFolder.Scalar(db.Connection, "PRAGMA max_page_count = " + StoreFolder.Scalar(db.Connection, "PRAGMA page_count"));
            for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);

            Assert.Contains(folder.Log.Errors, e => e.Contains("full"));
            // Every value is readable, also those whose write failed, because the store keeps them
            // in memory for the session.
            for (int i = 0; i < keys.Length; i++) Assert.Equal(i, store.GetInt(keys[i], -1));

            // Lifts the limit. The values set next equal the ones already in memory, so a store
            // that skipped unchanged values would never write the failed ones.
            StoreFolder.Scalar(db.Connection, "PRAGMA max_page_count = 1000000");
            for (int i = 0; i < keys.Length; i++) store.SetInt(keys[i], i);
        }
        using var reopened = folder.Open();
        var restarted = new SqlitePreferenceStore(reopened);
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i, restarted.GetInt(keys[i], -1));
    }

    [Fact]
    public void TwoStoresOpenOnOneFileKeepBothWrites()
    {
        using var folder = new StoreFolder();
        using (var first = folder.Open())
        using (var second = folder.Open())
        {
            var a = new SqlitePreferenceStore(first);
            var b = new SqlitePreferenceStore(second);
            // The writes alternate, so each store writes after the file has changed under it. A
            // store that wrote back its whole view of the table would lose the other's keys.
            for (int i = 0; i < 50; i++)
            {
                a.SetInt($"a{i}", i);
                b.SetInt($"b{i}", -i);
            }
        }
        using var reopened = folder.Open();
        var store = new SqlitePreferenceStore(reopened);
        // Two connections taking turns must not be mistaken for damage.
        Assert.Null(reopened.DamagedCopyPath);
        // 50 keys from each store; the signs tell whose value is whose, -49 for b49 and 49 for
        // a49.
        Assert.Equal(100, store.Count);
        Assert.Equal(-49, store.GetInt("b49"));
        Assert.Equal(49, store.GetInt("a49"));
    }
}
