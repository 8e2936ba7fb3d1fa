using System.Globalization;
using Keepshot;
using Keepshot.AimTrial;
using Keepshot.Engine;

// Survival of one seat steered by a scripted player, by aiming style: game seconds from the first frame
// to the catch (an enemy reaching the cannon), over seeded one-seat matches.
// dotnet run -c Release --project bench/Keepshot.AimTrial -- [--seeds N] [--max-seconds S]
int seeds = 8;
double maxSeconds = 900;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seeds") seeds = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--max-seconds") maxSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

var results = new Dictionary<AimStyle, List<double>>();
foreach (var style in Enum.GetValues<AimStyle>())
{
    var times = results[style] = new List<double>();
    for (int seed = 1; seed <= seeds; seed++)
    {
        double t = Survive(style, seed, maxSeconds, out int errors);
        times.Add(t);
        Console.WriteLine($"{style,-16} seed {seed,3}: {t,7:F1} s{(errors > 0 ? $" ({errors} error lines)" : "")}");
    }
}
Console.WriteLine();
foreach (var (style, times) in results)
{
    var sorted = times.OrderBy(t => t).ToArray();
    Console.WriteLine($"{style,-16} min {sorted[0],6:F1}  median {sorted[sorted.Length / 2],6:F1}  mean {times.Average(),6:F1}  max {sorted[^1],6:F1} s");
}

static double Survive(AimStyle style, int seed, double maxSeconds, out int errors)
{
    GameStatics.Reset();
    var log = new QuietLog();
    var game = new Game(new GameSetup { Seed = seed, Log = log, Prefs = new MemoryPreferenceStore() });
    game.Screen.Width = 1600;
    game.Screen.Height = 900;
    GameScenes.RegisterAll(game, new PlayOptions());
    game.LoadSceneNow(MatchScene.NameFor(1));
    var player = new ScriptedPlayer(game, style);
    while (game.Clock.Time < maxSeconds && GameManager.enemyWhoCanKill == null)
    {
        player.BeforeFrame();
        game.Frame(1f / 60f);
    }
    errors = log.Errors;
    double time = game.Clock.Time;
    GameStatics.Reset();
    return time;
}
