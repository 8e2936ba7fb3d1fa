/*
 * Each test opens two stores on one file, lets the game read through the first, writes through the
 * second, and then runs a game action on the first. The expected numbers are chosen so that an
 * action working from its old copy gives a different result. Results are read back through a
 * freshly opened store, and a recording wrapper shows which writes were grouped.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Scenarios;

/// <summary>
/// The game's own coin, best-score and unlock code on a store whose copy in memory is out of date: another store on
/// the same file (another copy of the game) changed the balance and the best after this one read them.
/// </summary>
[Collection(GameCollection.Name)]
public class StaleCopyDuringPlayTests
{
    /// <summary>
    /// Owns the folder, both databases and both stores. Mine goes to the game under test, while
    /// Other plays the second running copy.
    /// </summary>
    private sealed class TwoCopies : IDisposable
    {
        public readonly StoreFolder Folder = new();
        public readonly GameDatabase MineDb, OtherDb;
        public readonly SqlitePreferenceStore Mine, Other;

        public TwoCopies(int coins, int best)
        {
            // The starting values are written through a separate database that is closed before
            // Mine and Other open, so both begin from the same stored content.
            using (var db = Folder.Open())
            {
                var store = new SqlitePreferenceStore(db);
                store.SetInt(PrefKeys.Coins, coins);
                store.SetInt(PrefKeys.Highscore(0), best);
            }
            MineDb = Folder.Open();
            Mine = new SqlitePreferenceStore(MineDb);
            OtherDb = Folder.Open();
            Other = new SqlitePreferenceStore(OtherDb);
        }

        /// <summary>
        /// Reads through a new database and store, so neither long-lived copy can colour the
        /// answer. The default of -1 tells a missing key from a stored 0.
        /// </summary>
        public int Reopened(string key)
        {
            using var db = Folder.Open();
            return new SqlitePreferenceStore(db).GetInt(key, -1);
        }

        /// <summary>
        /// Goes from the inside out: stores before the databases they use, and the folder last,
        /// once nothing holds its file open.
        /// </summary>
        public void Dispose()
        {
            Mine.Dispose();
            Other.Dispose();
            MineDb.Dispose();
            OtherDb.Dispose();
            Folder.Dispose();
        }
    }

    public StaleCopyDuringPlayTests() => GameStatics.Reset();

    [Fact]
    public void Coins_added_by_the_game_build_on_coins_the_other_copy_added()
    {
        using var copies = new TwoCopies(coins: 1000, best: 0);
        var host = MatchKit.Host(prefs: copies.Mine);
        CoinsText label = null!;
        host.Load(scene => label = SpecialsKit.CoinsLabel(scene, "Coins"));
        host.Step();
        Assert.Equal("1000", label.myTextMesh!.Text);

        // The label has already shown 1000, so this write makes the game's copy stale. Adding 60
        // to the stored 1076 gives 1136; adding it to the old 1000 would give 1060 and lose the
        // other copy's coins.
        copies.Other.AddInt(PrefKeys.Coins, 76);
        label.AddCoins(60);

        Assert.Equal("1136", label.myTextMesh!.Text);
        Assert.Equal(1136, copies.Reopened(PrefKeys.Coins));
    }

    [Fact]
    public void A_best_the_other_copy_stored_meanwhile_is_never_lowered()
    {
        using var copies = new TwoCopies(coins: 0, best: 300);
        var host = MatchKit.Host(prefs: copies.Mine);
        ScoreText score = null!;
        host.Load(scene =>
        {
            MatchKit.Roster(scene);
            score = MatchKit.ScoreLabel(scene);
            MatchKit.EndLabels(scene);
        });
        host.Step();
        copies.Other.RaiseInt(PrefKeys.Highscore(0), 900);
        // 500 beats the 300 read at the start but not the 900 now stored, so a comparison with the
        // stale value would lower the best and announce a new high score.
        score.IncreaseScore(500);

        score.SetWinningScore();

        Assert.Equal(900, copies.Reopened(PrefKeys.Highscore(0)));
        Assert.Equal("Best: 900", host.Scene.Find(ObjectNames.BestScoreText)!.GetComponent<TextLabel>()!.Text);
        Assert.False(host.Scene.Find(ObjectNames.NewHighScoreText)!.GetComponent<TextLabel>()!.Enabled);
    }

    [Fact]
    public void An_unlock_takes_its_price_from_the_stored_balance_in_the_same_change_as_the_look()
    {
        using var copies = new TwoCopies(coins: 130, best: 0);
        // The recorder sits between the game and the store, so it sees the game's writes but not
        // those made through Other.
        var recorder = new GroupRecorder(copies.Mine);
        var host = MatchKit.Host(prefs: recorder);
        CoinUnlockManager manager = null!;
        host.Load(scene =>
        {
            var preview = scene.CreateObject("PreviewGoldBall");
            preview.AddComponent<Animator>().Controller = new AnimatorController("preview").Flag(PanelFlags.IsOpen);
            scene.CreateObject(ObjectNames.InfoText).AddComponent<TextLabel>();
            manager = scene.CreateObject("Manager").AddComponent<CoinUnlockManager>();
            // With a single entry, the random choice can only be GoldBall.
            manager.allUnlockableStrings = ["GoldBall"];
            manager.allRelatedUnlockableObjects = [preview];
        });
        host.Step();
        copies.Other.AddInt(PrefKeys.Coins, 76);

        manager.UnlockRandomObjectFromList();

        // Both writes carry group 1, so the look and its price belong to one change. The stored
        // balance is 130 + 76 = 206, and the price of 100 leaves 106; the stale 130 would have
        // left 30.
        Assert.Equal([("set", "GoldBall", 1), ("add", PrefKeys.Coins, 1)], recorder.Writes);
        Assert.Equal(106, copies.Reopened(PrefKeys.Coins));
        Assert.Equal(1, copies.Reopened("GoldBall"));
        MatchKit.AssertNoErrors(host);
    }

    /// <summary>Passes everything to a store and notes each write with the number of the grouped change it was in (0: alone).</summary>
    private sealed class GroupRecorder(IPreferenceStore inner) : IPreferenceStore
    {
        /// <summary>
        /// _depth counts the Together calls now open, and _groups counts the outermost ones started
        /// so far.
        /// </summary>
        private int _depth, _groups;

        public List<(string Op, string Key, int Group)> Writes { get; } = new();

        private int Group => _depth > 0 ? _groups : 0;

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);

        public void SetInt(string key, int value)
        {
            Writes.Add(("set", key, Group));
            inner.SetInt(key, value);
        }

        public void DeleteAll()
        {
            Writes.Add(("delete all", "", Group));
            inner.DeleteAll();
        }

        public int AddInt(string key, int delta, int defaultValue = 0)
        {
            Writes.Add(("add", key, Group));
            return inner.AddInt(key, delta, defaultValue);
        }

        public int RaiseInt(string key, int value, int defaultValue = 0)
        {
            Writes.Add(("raise", key, Group));
            return inner.RaiseInt(key, value, defaultValue);
        }

        public void Together(Action writes)
        {
            // Only an outermost call starts a new group: a call nested in group 1 stays in 1, and
            // the next separate one becomes 2. The finally restores the depth even if a write
            // throws, so later lone writes are still noted as 0.
            if (_depth++ == 0) _groups++;
            try { inner.Together(writes); }
            finally { _depth--; }
        }
    }
}
