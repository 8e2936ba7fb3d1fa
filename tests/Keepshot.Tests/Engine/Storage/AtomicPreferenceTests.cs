/*
 * Checks the preference operations that read and write in one step, AddInt and RaiseInt, and the
 * writes grouped by Together. Two theories run the same steps against the memory store and the
 * SQLite store. The other tests look at the SQLite store from outside: after a reopen, in copies
 * taken midway, with a file that may not grow, with two threads on one file, and through the log.
 * Database connections are closed before the StoreFolder that holds their file is disposed.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Storage;

/// <summary>Additions, raises and grouped writes: the same answers from both stores, and nothing lost between two
/// stores on one file.</summary>
public class AtomicPreferenceTests
{
    public static TheoryData<string> Kinds => new() { "memory", "file" };

    /// <summary>A store of the given kind and what to dispose afterwards.</summary>
    private static (IPreferenceStore Store, IDisposable Owner) Make(string kind)
    {
        // The memory store uses no folder; one is made only to fill the owner's place.
        if (kind == "memory") return (new MemoryPreferenceStore(), new StoreFolder());
        var folder = new StoreFolder();
        var db = folder.Open();
        var store = new SqlitePreferenceStore(db);
        // Owners disposes in the order given: the store, then its database, then the folder with
        // the file.
        return (store, new Owners(store, db, folder));
    }

    private sealed class Owners(params IDisposable[] owned) : IDisposable
    {
        public void Dispose()
        {
            foreach (var o in owned) o.Dispose();
        }
    }

    [Theory, MemberData(nameof(Kinds))]
    public void AdditionsAndRaisesAnswerAlikeInBothStores(string kind)
    {
        var (store, owner) = Make(kind);
        using var _ = owner;

        // AddInt answers with the new value, and a missing key counts as 0: 0 + 7 = 7, then 7 - 4
        // = 3.
        Assert.Equal(7, store.AddInt("coins", 7));
        Assert.Equal(3, store.AddInt("coins", -4));
        // The third argument is the starting value of a missing key: -32340 + 4 = -32336.
        Assert.Equal(-32336, store.AddInt("fresh", 4, -32340));
        // Overflow wraps round in both stores, without an exception or a clamp.
        Assert.Equal(int.MinValue, store.AddInt("wraps", 1, int.MaxValue));

        // RaiseInt answers with the value from before the call, so the first raise returns 0
        // although 50 is now stored. A lower or equal value changes nothing.
        Assert.Equal(0, store.RaiseInt("best", 50));
        Assert.Equal(50, store.RaiseInt("best", 40));
        Assert.Equal(50, store.RaiseInt("best", 50));
        Assert.Equal(50, store.GetInt("best"));
        // The default 10 stands for the missing value. As 5 does not exceed it, 10 is returned and
        // no key is created.
        Assert.Equal(10, store.RaiseInt("seeded", 5, 10));
        Assert.False(store.HasKey("seeded"));
        Assert.Equal(50, store.RaiseInt("best", 51));
        Assert.Equal(51, store.GetInt("best"));
    }

    [Theory, MemberData(nameof(Kinds))]
    public void GroupedWritesThatThrowLeaveNothingBehind(string kind)
    {
        var (store, owner) = Make(kind);
        using var _ = owner;
        store.SetInt("coins", 130);

        // The inner group finishes normally, yet its -100 belongs to the outer one and is undone
        // with it when that throws.
        Assert.Throws<InvalidOperationException>(() => store.Together(() =>
        {
            store.SetInt("look", 1);
            store.Together(() => store.AddInt("coins", -100));
            throw new InvalidOperationException("the scene broke mid-purchase");
        }));
        // Asked of the same store object, without a reopen, so its own answers must be rolled back
        // and not only the file.
        Assert.False(store.HasKey("look"));
        Assert.Equal(130, store.GetInt("coins"));

        // The same purchase without the exception: the failed group must not stop later ones, and
        // 130 - 100 leaves 30.
        store.Together(() =>
        {
            store.SetInt("look", 1);
            store.AddInt("coins", -100);
        });
        Assert.Equal(1, store.GetInt("look"));
        Assert.Equal(30, store.GetInt("coins"));
    }

    [Fact]
    public void AFileThatThrewMidwayHoldsNeitherWriteAfterARestart()
    {
        using var folder = new StoreFolder();
        // Closed before the reopen, so the second store can answer only from the file.
        using (var db = folder.Open())
        {
            var store = new SqlitePreferenceStore(db);
            store.SetInt("coins", 130);
            Assert.ThrowsAny<Exception>(() => store.Together(() =>
            {
                store.SetInt("look", 1);
                throw new InvalidOperationException("boom");
            }));
        }
        using var reopened = folder.Open();
        var restarted = new SqlitePreferenceStore(reopened);
        Assert.False(restarted.HasKey("look"));
        Assert.Equal(130, restarted.GetInt("coins"));
    }

    [Fact]
    public void APurchaseIsInTheFilesWholeOrNotAtAll()
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        var store = new SqlitePreferenceStore(db);
        store.SetInt("coins", 130);
        using var midway = new StoreFolder();
        using var after = new StoreFolder();

        store.Together(() =>
        {
            store.SetInt("look", 1);
            // As if the process died between the two writes: the files as they are now.
            CopyFiles(folder, midway);
            store.AddInt("coins", -100);
        });
        // The database is still open here, so the committed rows may exist only in the "-wal"
        // file, which CopyFiles takes along.
        CopyFiles(folder, after);

        // Opening the copy plays the restart after a crash. The write of "look" had already run
        // when the copy was made, but was not committed, so it must not be seen.
        using (var copy = midway.Open())
        {
            var seen = new SqlitePreferenceStore(copy);
            Assert.False(seen.HasKey("look"));
            Assert.Equal(130, seen.GetInt("coins"));
        }
        using (var copy = after.Open())
        {
            var seen = new SqlitePreferenceStore(copy);
            Assert.Equal(1, seen.GetInt("look"));
            Assert.Equal(30, seen.GetInt("coins"));
        }
    }

    [Fact]
    public void APurchaseThatCannotBeSavedIsKeptForTheSessionAndSavedWholeByTheNextWrite()
    {
        using var folder = new StoreFolder();
        using (var db = folder.Open())
        {
            var store = new SqlitePreferenceStore(db);
            store.SetInt("coins", 130);
            store.SetInt("padding", 0);
            // A full disk, as SQLite sees it: the file may not grow.
            StoreFolder.Scalar(db.Connection, "PRAGMA max_page_count = " + StoreFolder.Scalar(db.Connection, "PRAGMA page_count"));
            string look = "look " + new string('x', 250); // with the padding below, a row that needs new pages

            // Together returns normally although the save fails; the failure is reported through
            // the log.
            store.Together(() =>
            {
                store.SetInt(look, 1);
                // Forty keys of 252 characters are 10,080 characters of key text, more than the
                // capped file can take in.
                for (int i = 0; i < 40; i++) store.SetInt($"{i:D2}{new string('p', 250)}", i);
                store.AddInt("coins", -100);
            });

            // One error for the whole group, not one for each of its writes.
            Assert.Single(folder.Log.Errors, e => e.Contains("full") && e.Contains("kept for this session"));
            Assert.Equal(1, store.GetInt(look));
            Assert.Equal(30, store.GetInt("coins"));
            // A separate connection sees only what is committed, so it still reads the old
            // balance. SQLite integers arrive as long, hence 130L.
            using (var raw = StoreFolder.OpenRaw(folder.DbPath))
                Assert.Equal(130L, StoreFolder.Scalar(raw, "SELECT value FROM prefs WHERE key = 'coins'"));

            StoreFolder.Scalar(db.Connection, "PRAGMA max_page_count = 1000000");
            // A write to an unrelated key also saves the group that was left pending, as the
            // reopened file shows.
            store.SetInt("padding", 1);
        }
        using var reopened = folder.Open();
        var restarted = new SqlitePreferenceStore(reopened);
        Assert.Equal(30, restarted.GetInt("coins"));
        Assert.Equal(1, restarted.GetInt("look " + new string('x', 250)));
        Assert.Equal(1, restarted.GetInt("padding"));
    }

    [Fact]
    public void TwoStoresOnOneFileAddingAtOnceLoseNothing()
    {
        const int perStore = 250;
        using var folder = new StoreFolder();
        using (var db = folder.Open()) new SqlitePreferenceStore(db).SetInt("Coins", 1000);

        // Each store runs on its own thread, as two copies of the game would; each has read the balance of 1000.
        var results = new List<int>[2];
        var failures = new List<Exception>();
        // Holds both threads until each has read 1000. A store that added to its own remembered
        // balance would then overwrite the other's additions, and the test would catch it.
        using var bothHaveRead = new Barrier(2);
        var threads = Enumerable.Range(0, 2).Select(t => new Thread(() =>
        {
            try
            {
                var log = new MemoryLog();
                using var db = GameDatabase.Open(folder.DbPath, log, TimeSpan.FromSeconds(10), () => StoreFolder.Now, LocalData.Tables);
                using var store = new SqlitePreferenceStore(db);
                Assert.Equal(1000, store.GetInt("Coins"));
                Assert.True(bothHaveRead.SignalAndWait(TimeSpan.FromMinutes(1)), "the other store never opened");
                var mine = new List<int>();
                for (int i = 0; i < perStore; i++)
                {
                    mine.Add(store.AddInt("Coins", 1));
                    // Thread 0 offers 0 to 249 and thread 1 offers 250 to 499, so the final value
                    // is 499 in whatever order they run.
                    store.RaiseInt("Highscore0", t * perStore + i);
                }
                Assert.Empty(log.Errors);
                results[t] = mine;
            }
            catch (Exception e)
            {
                // An exception escaping a thread would end the process, so it is kept for the main
                // thread. The list is shared and needs the lock; each results slot has one writer
                // and is read after the joins.
                lock (failures) failures.Add(e);
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Comes before the results are read, because a thread that failed leaves its slot null.
        Assert.Empty(failures);

        // Every addition saw the one before it, whichever store made it: each balance from 1001 on was reached once.
        Assert.Equal(Enumerable.Range(1001, 2 * perStore), results.SelectMany(r => r).Order());
        using var reopened = folder.Open();
        var store = new SqlitePreferenceStore(reopened);
        Assert.Equal(1000 + 2 * perStore, store.GetInt("Coins"));
        Assert.Equal(2 * perStore - 1, store.GetInt("Highscore0"));
    }

    [Fact]
    public void EachSavedAdditionAndRaiseIsLoggedOnceItIsCommitted()
    {
        using var folder = new StoreFolder();
        using var db = folder.Open();
        var store = new SqlitePreferenceStore(db);

        store.AddInt("Coins", 4);
        store.RaiseInt("Highscore2", 120);
        // 100 is below the stored 120, so nothing is saved and no line may be logged.
        store.RaiseInt("Highscore2", 100);
        // This addition is rolled back; a line written at the call instead of at the commit would
        // appear in the list below.
        Assert.Throws<InvalidOperationException>(() => store.Together(() =>
        {
            store.AddInt("Coins", 100);
            throw new InvalidOperationException("never committed");
        }));

        Assert.Equal(
            ["Saved 'Coins' = 4 (added 4).", "Saved 'Highscore2' = 120 (raised from 0)."],
            folder.Log.Lines.Where(l => l.Message.StartsWith("Saved ")).Select(l => l.Message));
        Assert.All(folder.Log.Lines.Where(l => l.Message.StartsWith("Saved ")), l => Assert.Equal(LogLevel.Info, l.Level));
    }

    private static void CopyFiles(StoreFolder from, StoreFolder to)
    {
        // In write-ahead mode committed pages can sit in "-wal" until a checkpoint, so the main
        // file alone could miss them. The "-wal" file need not exist.
        foreach (var suffix in new[] { "", "-wal" })
            if (File.Exists(from.DbPath + suffix)) File.Copy(from.DbPath + suffix, to.DbPath + suffix, overwrite: true);
    }
}
