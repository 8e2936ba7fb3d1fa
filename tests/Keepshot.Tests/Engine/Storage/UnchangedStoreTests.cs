/*
 * Makes a store with known contents, changes the file from outside the engine and checks how the
 * next start treats it. A newer or read-only file stays byte for byte as it was: IsPersistent is
 * false, UnchangedFilePath names it, and writes last only for the session. A newer file that is
 * also damaged is instead moved aside, and a store that can be written takes its place. MakeStore
 * has to return before a file is altered, because that closes its database.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Storage;

/// <summary>Stores the game may read but must not change: a newer version's, and a read-only file.</summary>
public class UnchangedStoreTests
{
    /// <summary>How the newer version changed the file beyond its version number.</summary>
    public static TheoryData<string> NewerStores => new() { "same tables", "a new table", "prefs with a new column" };

    /// <summary>
    /// The tests rely on these numbers: 1136 coins, a high score of 410 and one leaderboard entry
    /// of 410. The database is closed on return, so the main file alone holds them when its bytes
    /// are read or changed.
    /// </summary>
    private static void MakeStore(StoreFolder folder)
    {
        using var db = folder.Open();
        var store = new SqlitePreferenceStore(db);
        store.SetInt("Coins", 1136);
        store.SetInt("Highscore0", 410);
        Assert.True(new LocalLeaderboard(db).Add("classic", "ann", 410, StoreFolder.Now));
    }

    [Theory, MemberData(nameof(NewerStores))]
    public void ANewerVersionsStoreIsReadAsItIsAndNeverMovedOrChanged(string change)
    {
        using var folder = new StoreFolder();
        MakeStore(folder);
        using (var raw = StoreFolder.OpenRaw(folder.DbPath))
        {
            // Each change also sets the version to 2, one above what this build knows. The last
            // arm stands for "prefs with a new column".
            StoreFolder.Scalar(raw, change switch
            {
                "same tables" => "PRAGMA user_version = 2",
                "a new table" => "CREATE TABLE trophies (name TEXT); PRAGMA user_version = 2",
                _ => "ALTER TABLE prefs ADD COLUMN changed TEXT; PRAGMA user_version = 2",
            });
        }
        // Read after the raw connection has closed, so the snapshot already contains the newer
        // version's change.
        var before = File.ReadAllBytes(folder.DbPath);

        // The second run shows that the first kept nothing: coins start at 1136 again and not at
        // 1196.
        for (int run = 0; run < 2; run++)
        {
            using var db = folder.Open();
            Assert.False(db.IsPersistent);
            Assert.Equal(folder.DbPath, db.UnchangedFilePath);
            Assert.Null(db.DamagedCopyPath);
            var store = new SqlitePreferenceStore(db);
            // With the extra column the preferences are not read, so coins give the default 0. The
            // leaderboard's table has not changed and is still read in all three cases.
            bool prefsReadable = change != "prefs with a new column";
            Assert.Equal(prefsReadable ? 1136 : 0, store.GetInt("Coins"));
            Assert.Equal(410, new LocalLeaderboard(db).Top("classic", 10).Single().Score);
            // Writes are still taken, in memory: 1136 + 60 = 1196, or 0 + 60 = 60 where the
            // preferences could not be read.
            store.AddInt("Coins", 60);
            store.RaiseInt("Highscore0", 900);
            Assert.Equal(prefsReadable ? 1196 : 60, store.GetInt("Coins"));
        }

        Assert.Equal(before, File.ReadAllBytes(folder.DbPath));
        Assert.Empty(folder.DamagedCopies());
        Assert.Empty(folder.Log.Errors);
        var warnings = folder.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToArray();
        Assert.Equal(2, warnings.Length); // one at each start
        Assert.All(warnings, w =>
        {
            Assert.Contains("newer version of Keepshot (store version 2; this build knows versions up to 1)", w);
            Assert.Contains("nothing of it will be kept", w);
        });
        // The log must not report a save that never reached the file.
        Assert.DoesNotContain(folder.Log.Lines, l => l.Message.StartsWith("Saved "));
    }

    [Fact]
    public void ADamagedNewerStoreIsStillMovedAside()
    {
        using var folder = new StoreFolder();
        MakeStore(folder);
        using (var raw = StoreFolder.OpenRaw(folder.DbPath)) StoreFolder.Scalar(raw, "PRAGMA user_version = 2");
        var bytes = File.ReadAllBytes(folder.DbPath);
        // XOR with 0xFF flips every bit, so the byte changes whatever it held before.
        bytes[^1000] ^= 0xFF; // inside the last page
        // Needs a file of at least 5120 bytes (4096 + 1024); Array.Fill throws on a shorter one.
        Array.Fill(bytes, (byte)0x5A, 4096, 1024); // and a torn page in the middle
        File.WriteAllBytes(folder.DbPath, bytes);

        using var db = folder.Open();
        // Damage outranks the newer version: the file is moved, not left in place, and the new
        // store is persistent.
        Assert.True(db.IsPersistent);
        Assert.NotNull(db.DamagedCopyPath);
        Assert.Single(folder.DamagedCopies());
    }

    [Fact]
    public void AReadOnlyFileWarnsOnceAtTheStartAndThenTakesWritesWithoutErrors()
    {
        using var folder = new StoreFolder();
        MakeStore(folder);
        // Only after MakeStore, which has to write to the file.
        MarkReadOnly(folder.DbPath, true);
        var before = File.ReadAllBytes(folder.DbPath);

        using (var db = folder.Open())
        {
            Assert.False(db.IsPersistent);
            Assert.Equal(folder.DbPath, db.UnchangedFilePath);
            var store = new SqlitePreferenceStore(db);
            var board = new LocalLeaderboard(db);
            Assert.Equal(1136, store.GetInt("Coins"));
            // Coins gain 20 times 4, so 1136 + 80 = 1216. The high score offers run from 400 to
            // 590; the first two, 400 and 410, do not beat the stored 410. Each round makes five
            // writes, one of them through Together, and none may log a problem.
            for (int i = 0; i < 20; i++)
            {
                store.AddInt("Coins", 4);
                store.SetInt("SoundOn", i % 2);
                store.RaiseInt("Highscore0", 400 + i * 10);
                store.Together(() => store.SetInt("look" + i, 1));
                Assert.True(board.Add("classic", "ann", i, StoreFolder.Now));
            }
            Assert.Equal(1216, store.GetInt("Coins"));
            Assert.Equal(590, store.GetInt("Highscore0"));
        }

        // One line above Info for the whole session: the warning at the start, and nothing for the
        // hundred writes after it.
        var warning = Assert.Single(folder.Log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("is read-only", warning.Message);
        Assert.Contains("nothing of it will be kept", warning.Message);
        Assert.Equal(before, File.ReadAllBytes(folder.DbPath));

        // With the file writable again, the same store opens as persistent and still has 1136
        // coins, not the session's 1216.
        MarkReadOnly(folder.DbPath, false);
        using var writable = folder.Open();
        Assert.True(writable.IsPersistent);
        Assert.Equal(1136, new SqlitePreferenceStore(writable).GetInt("Coins"));
    }

    /// <summary>
    /// Windows keeps read-only as a file attribute, while Unix has permission bits for owner, group
    /// and others. Undoing it on Unix gives the write bit back to the owner alone.
    /// </summary>
    private static void MarkReadOnly(string path, bool readOnly)
    {
        if (OperatingSystem.IsWindows())
        {
            File.SetAttributes(path, readOnly ? FileAttributes.ReadOnly : FileAttributes.Normal);
            return;
        }
        var mode = UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        File.SetUnixFileMode(path, readOnly ? mode : mode | UnixFileMode.UserWrite);
    }
}
