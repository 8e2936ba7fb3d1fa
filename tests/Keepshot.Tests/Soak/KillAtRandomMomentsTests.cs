using System.Globalization;
using System.Text.RegularExpressions;
using Keepshot.Desktop;
using Keepshot.Engine;
using Xunit.Abstractions;

namespace Keepshot.Tests.Soak;

/// <summary>
/// The real game, killed without warning again and again on one data folder: after every kill the store passes
/// SQLite's integrity check and holds every addition and raise the game had logged as saved. A run takes
/// <see cref="DefaultTrials"/> kills; <c>KEEPSHOT_KILL_TRIALS=N</c> asks for more (and <c>KEEPSHOT_KILL_SEED</c>
/// repeats a run's moments).
/// </summary>
[Collection(GameCollection.Name)]
public partial class KillAtRandomMomentsTests(ITestOutputHelper output)
{
    public const int DefaultTrials = 8;
    public const string TrialsVariable = "KEEPSHOT_KILL_TRIALS";
    public const string SeedVariable = "KEEPSHOT_KILL_SEED";

    private const int CoinsPerSpecial = 4;
    private const int GrantedCoins = 12;

    private enum Moment { AmidCoinSaves, AnyTime, AfterGameOver }

    [GeneratedRegex(@"INFO Saved '(?<key>[^']+)' = (?<value>-?\d+) \((?<how>added|raised from) -?\d+\)\.$")]
    private static partial Regex SavedLine();

    [Fact]
    public void Every_logged_save_is_in_a_sound_store_after_the_game_is_killed()
    {
        int trials = ReadVariable(TrialsVariable) ?? DefaultTrials;
        int seed = ReadVariable(SeedVariable) ?? Environment.TickCount;
        var random = new Random(seed);
        using var folder = new StoreFolder();
        string where = $"({trials} trials, {SeedVariable}={seed})";
        string grant = string.Join(',', Enumerable.Repeat("Coin", GrantedCoins));

        // What the store must hold at least, from what was seen stored before and what the game logged since.
        var known = new Dictionary<string, int>(StringComparer.Ordinal);
        int savesLogged = 0, savesLost = 0, burstsCut = 0;
        var problems = new List<string>();

        for (int trial = 0; trial < trials; trial++)
        {
            var moment = trial % DefaultTrials == DefaultTrials - 1 ? Moment.AfterGameOver : trial % 2 == 0 ? Moment.AmidCoinSaves : Moment.AnyTime;
            using (var game = new GameProcess("--headless", "--autoplay", "--fixed-step", "--scene", "Match1",
                       "--seed", trial.ToString(CultureInfo.InvariantCulture), "--grant", grant, "--data-dir", folder.Root))
            {
                switch (moment)
                {
                    case Moment.AmidCoinSaves:
                        Assert.True(game.WaitForLine("INFO Saved 'Coins'"), $"trial {trial} saved no coins {where}:\n{game.Output}");
                        Thread.Sleep(random.Next(0, 12)); // the granted coins are saved one after another in these milliseconds
                        break;
                    case Moment.AnyTime:
                        Thread.Sleep(random.Next(100, 2500));
                        break;
                    default:
                        // A new best, or the next match if this one did not beat the best.
                        Assert.True(game.WaitUntil(lines => lines.Any(l => l.Contains("INFO Saved 'Highscore", StringComparison.Ordinal)) ||
                                                            lines.Count(l => l.Contains("Scene 'Match1' loaded.", StringComparison.Ordinal)) > 1),
                            $"trial {trial} reached no game over {where}:\n{game.Output}");
                        Thread.Sleep(random.Next(0, 12));
                        break;
                }
                Assert.False(game.HasExited, $"trial {trial} ended before it was killed {where}:\n{game.Output}");
                game.Kill();
            }

            // Lines cut off by the kill don't match; a save committed just before the kill may have no line yet.
            var saves = File.ReadAllLines(Path.Combine(folder.Root, DataFolder.LogFileName))
                .Select(l => SavedLine().Match(l)).Where(m => m.Success)
                .Select(m => (Key: m.Groups["key"].Value, Value: int.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture)))
                .ToList();
            savesLogged += saves.Count;
            if (saves.Count(s => s.Key == PrefKeys.Coins) % GrantedCoins != 0) burstsCut++;
            if (!File.Exists(folder.DbPath))
            {
                Assert.Empty(saves);
                continue;
            }

            using (var raw = StoreFolder.OpenRaw(folder.DbPath))
            {
                var check = StoreFolder.Scalar(raw, "PRAGMA integrity_check") as string;
                if (check != "ok") problems.Add($"trial {trial} ({moment}): integrity_check says {check}");
            }
            using var db = GameDatabase.Open(folder.DbPath, folder.Log, LocalData.Tables);
            using var store = new SqlitePreferenceStore(db);
            if (!db.IsPersistent || db.DamagedCopyPath != null) problems.Add($"trial {trial} ({moment}): the store could not be reopened as it was");

            foreach (var (key, value) in saves)
            {
                if (store.GetInt(key, int.MinValue) >= value) continue;
                savesLost++;
                problems.Add($"trial {trial} ({moment}): {key} = {value} was logged as saved, the store holds {store.GetInt(key, int.MinValue)}");
            }
            foreach (var (key, value) in saves) known[key] = value;
            int coins = store.GetInt(PrefKeys.Coins, 0);
            int expected = known.GetValueOrDefault(PrefKeys.Coins, 0);
            // At most one save can be committed without its line: the kill came between the two.
            if (coins != expected && coins != expected + CoinsPerSpecial)
                problems.Add($"trial {trial} ({moment}): the store holds {coins} coins, the log and the last check say {expected}");
            known[PrefKeys.Coins] = coins;
        }

        output.WriteLine($"{trials} kills {where}: {savesLogged} saves logged, {savesLost} lost, " +
                         $"{burstsCut} kills amid the saves of the granted coins; " +
                         $"final coins {known.GetValueOrDefault(PrefKeys.Coins)}, best {known.GetValueOrDefault(PrefKeys.Highscore(0))}.");
        Assert.Empty(problems);
        Assert.Empty(folder.DamagedCopies());
        Assert.True(known.GetValueOrDefault(PrefKeys.Coins) > 0, $"no coins were ever saved {where}");
    }

    private static int? ReadVariable(string name) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : null;
}
