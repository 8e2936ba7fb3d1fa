/*
 * Checks what opening the game database does when its file cannot be used as it stands. A damaged
 * file is moved aside under a stamped name and an empty store takes its place, while a readable
 * file with other tables is kept and joined. An unwritable path or a locked file leads to a
 * session in memory and a logged error. The tests prepare the file first, then open it through
 * StoreFolder and judge by IsPersistent, DamagedCopyPath, the log and the files left behind.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Storage;

public class GameDatabaseDamageTests
{
    /// <summary>
    /// An exact stamp can be expected only because the folder opens its database with a fixed time;
    /// the two have to change together.
    /// </summary>
    private const string DamagedName = GameDatabase.FileName + ".damaged-20260102T030405Z";

    /// <summary>Ways a store file can be unusable, each made by hand at the given path.</summary>
    public static TheoryData<string> Damages => new() { "garbage", "truncated", "prefs of another shape", "negative schema version", "prefs is a view" };

    private static void MakeDamaged(string damage, StoreFolder folder)
    {
        string path = folder.DbPath;
        switch (damage)
        {
            case "garbage":
                // The first byte is 11, whereas a SQLite file starts with the letter S, so the
                // header is already wrong.
                File.WriteAllBytes(path, Enumerable.Range(0, 5000).Select(i => (byte)(i * 37 + 11)).ToArray());
                break;
            case "truncated":
                using (var db = GameDatabase.Open(path, new MemoryLog(), LocalData.Tables))
                {
                    var store = new SqlitePreferenceStore(db);
                    for (int i = 0; i < 500; i++) store.SetInt($"key number {i} with some length to fill pages", i);
                }
                var bytes = File.ReadAllBytes(path);
                // The first half keeps a valid SQLite header, so here the damage is missing pages
                // and not an unrecognisable file.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            // The remaining kinds are sound SQLite files with an unsuitable schema. A name without
            // an arm of its own ends up as the view.
            default:
                using (var raw = StoreFolder.OpenRaw(path))
                {
                    // The view offers the right column names, so a check that only reads key and
                    // value would not notice it; a view cannot take the store's writes.
                    StoreFolder.Scalar(raw, damage switch
                    {
                        "prefs of another shape" => "CREATE TABLE prefs (k TEXT, v TEXT); INSERT INTO prefs VALUES ('a', 'b')",
                        "negative schema version" => "CREATE TABLE prefs (key TEXT PRIMARY KEY, value INTEGER NOT NULL); PRAGMA user_version = -1",
                        _ => "CREATE VIEW prefs AS SELECT 'key' AS key, 1 AS value",
                    });
                }
                break;
        }
    }

    [Theory, MemberData(nameof(Damages))]
    public void ADamagedFileIsMovedAsideWithItsBytesAndAFreshStoreStarts(string damage)
    {
        using var folder = new StoreFolder();
        MakeDamaged(damage, folder);
        // Read before the open, which puts a new file at this path.
        var original = File.ReadAllBytes(folder.DbPath);

        using (var db = folder.Open())
        {
            Assert.True(db.IsPersistent);
            Assert.Equal(Path.Combine(folder.Root, DamagedName), db.DamagedCopyPath);
            Assert.Equal(original, File.ReadAllBytes(db.DamagedCopyPath!));
            Assert.Contains(folder.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(DamagedName));
            // Recovery counts as a warning; an error here would mean that the session cannot save.
            Assert.Empty(folder.Log.Errors);

            var store = new SqlitePreferenceStore(db);
            Assert.Equal(0, store.Count);
            // This key was in the truncated file, so the default -1 shows that no old rows were
            // carried over.
            Assert.Equal(-1, store.GetInt("key number 1 with some length to fill pages", -1));
            store.SetInt("after", 8);
        }

        // The second open must find a healthy file: it makes no further copy, and the one from
        // before remains.
        using var reopened = folder.Open();
        Assert.Null(reopened.DamagedCopyPath);
        Assert.Equal(8, new SqlitePreferenceStore(reopened).GetInt("after"));
        Assert.Single(folder.DamagedCopies());
    }

    [Fact]
    public void DamagedCopiesMadeInTheSameSecondKeepDistinctNames()
    {
        using var folder = new StoreFolder();
        byte[][] garbage = [[1, 2, 3, 4], [5, 6, 7, 8]];
        var copies = new List<string>();
        foreach (var bytes in garbage)
        {
            // The first byte, 1 or 5, marks which file a copy came from. The database of the
            // previous round is closed by now, as its using ends with the loop body.
            File.WriteAllBytes(folder.DbPath, [.. bytes, .. new byte[2000]]);
            using var db = folder.Open();
            copies.Add(db.DamagedCopyPath!);
        }
        Assert.Equal(2, copies.Distinct().Count());
        // Reading 1 and then 5 shows that the second copy did not overwrite the first.
        Assert.Equal(garbage.Select(g => g[0]), copies.Select(c => File.ReadAllBytes(c)[0]));
    }

    [Fact]
    public void TheJournalOfADamagedFileMovesWithIt()
    {
        using var folder = new StoreFolder();
        byte[] journal = Enumerable.Range(0, 4000).Select(i => (byte)i).ToArray();
        // Zero bytes lack the SQLite header, so the file counts as damaged.
        File.WriteAllBytes(folder.DbPath, new byte[3000]);
        File.WriteAllBytes(folder.DbPath + "-wal", journal);

        using var db = folder.Open();

        Assert.Equal(journal, File.ReadAllBytes(db.DamagedCopyPath + "-wal"));
        // The fresh database may have a "-wal" file of its own while open, so the test asks only
        // that it is not the old journal. A missing file counts as empty.
        Assert.NotEqual(journal, File.Exists(folder.DbPath + "-wal") ? File.ReadAllBytes(folder.DbPath + "-wal") : []);
        Assert.Equal(0, new SqlitePreferenceStore(db).Count);
    }

    [Fact]
    public void AReadableDatabaseOfOtherTablesIsKeptAndJoined()
    {
        using var folder = new StoreFolder();
        using (var raw = StoreFolder.OpenRaw(folder.DbPath))
            StoreFolder.Scalar(raw, "CREATE TABLE notes (text TEXT); INSERT INTO notes VALUES ('keep me')");

        // A missing prefs table is not damage; the store adds its own beside the notes.
        using var db = folder.Open();
        Assert.Null(db.DamagedCopyPath);
        Assert.Empty(folder.DamagedCopies());
        Assert.Equal("keep me", StoreFolder.Scalar(db.Connection, "SELECT text FROM notes"));
        new SqlitePreferenceStore(db).SetInt("joined", 1);
    }

    [Fact]
    public void WithNoUsableFolderTheSessionRunsInMemory()
    {
        using var folder = new StoreFolder();
        string path = UnwritableStorePath(folder);

        using var db = folder.Open(path);

        Assert.False(db.IsPersistent);
        Assert.Null(db.Path);
        Assert.Contains(folder.Log.Errors, e => e.Contains("will not be kept"));
        // The database in memory must serve the preferences and the leaderboard alike.
        var store = new SqlitePreferenceStore(db);
        store.SetInt("coins", 3);
        Assert.Equal(3, store.GetInt("coins"));
        Assert.True(new LocalLeaderboard(db).Add("classic", "ann", 10, StoreFolder.Now));
        Assert.False(File.Exists(path));
    }

    /// <summary>A read-only folder where that really stops writes; running as root it doesn't, so a path inside a file.</summary>
    private static string UnwritableStorePath(StoreFolder folder)
    {
        if (!OperatingSystem.IsWindows())
        {
            string readOnly = Path.Combine(folder.Root, "read-only");
            Directory.CreateDirectory(readOnly);
            File.SetUnixFileMode(readOnly, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            try
            {
                // The probe shows whether the permissions are enforced. If the write succeeds, as
                // it does for root, control falls through to the path inside a file.
                File.WriteAllText(Path.Combine(readOnly, "probe"), "");
            }
            catch (UnauthorizedAccessException)
            {
                return Path.Combine(readOnly, GameDatabase.FileName);
            }
        }
        // Nothing can be created beneath an ordinary file, whatever the user's rights, so this
        // also works on Windows.
        string aFile = Path.Combine(folder.Root, "a-file");
        File.WriteAllText(aFile, "not a folder");
        return Path.Combine(aFile, GameDatabase.FileName);
    }

    [Fact]
    public void AFileLockedByAnotherProgramIsLeftAloneAndTheSessionRunsInMemory()
    {
        using var folder = new StoreFolder();
        using (var db = folder.Open()) new SqlitePreferenceStore(db).SetInt("coins", 3);

        using (var holder = StoreFolder.OpenRaw(folder.DbPath))
        {
            // In exclusive mode the connection keeps its lock after the insert is done, until it
            // closes, so the open below meets a locked file.
            StoreFolder.Scalar(holder, "PRAGMA locking_mode = EXCLUSIVE; INSERT INTO prefs VALUES ('held', 1)");
            using var db = folder.Open();
            Assert.False(db.IsPersistent);
            Assert.Contains(folder.Log.Errors, e => e.Contains("locked"));
        }

        // A lock must not be mistaken for damage: no copy is made, and once the holder has closed,
        // the stored 3 is still there.
        Assert.Empty(folder.DamagedCopies());
        using var reopened = folder.Open();
        Assert.Equal(3, new SqlitePreferenceStore(reopened).GetInt("coins"));
    }
}
