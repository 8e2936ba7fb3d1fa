using System.Numerics;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Soak;

/// <summary>
/// Every scene fed random pointers, keys, hot-plugged pads and screen sizes: nothing throws, nothing is
/// logged as an error, nothing is left holding NaN, and a match played afterwards in the same game still plays.
/// Now and then the run puts an enemy on a cannon, so the ends of matches are fuzzed as well.
/// The long run of the same fuzzer is bench/Keepshot.Fuzz.
/// </summary>
[Collection(GameCollection.Name)]
public class InputFuzzTests
{
    /// <summary>About twenty seconds of each scene.</summary>
    private const int FramesPerScene = 1200;

    /// <summary>One seed for each way the seats are filled: humans, bots, bots that take the continue offer.</summary>
    [Theory]
    [InlineData(20260701, FuzzSeats.Humans)]
    [InlineData(7, FuzzSeats.Bots)]
    [InlineData(8, FuzzSeats.Autoplay)]
    public void Every_scene_takes_random_input_without_a_fault_and_a_match_plays_afterwards(int seed, FuzzSeats seats)
    {
        try
        {
            using var run = new FuzzRun(seed);
            Assert.Equal(seats, run.Seats);
            run.EveryScene(FramesPerScene);
            run.LetGo();

            Assert.True(run.EventsFed > run.SceneOrder().Count * FramesPerScene, $"only {run.EventsFed} events were fed");
            Assert.True(run.SceneLoads >= run.SceneOrder().Count);
            // Some match came to its end under the fuzzed input.
            Assert.True(run.Catches > 0);
            Assert.Empty(run.Failures);
            Assert.Equal(0, run.Exceptions);
            Assert.Equal(0, run.ErrorLines);
            Assert.Equal(0, run.BrokenObjects);

            AssertAMatchStillPlays(run);
        }
        finally { GameStatics.Reset(); }
    }

    private static void AssertAMatchStillPlays(FuzzRun run)
    {
        var game = run.Game;
        // The run's own scenes keep its seats; this one-seat match is played by a bot.
        const string botMatch = "BotMatch1";
        game.Scenes.Register(botMatch, s => MatchScene.Build(s, 1, new PlayOptions { AllSeatsAreBots = true }));
        game.LoadSceneNow(botMatch);
        run.Step(60);
        var spawner = game.Scene.FindFirst<EnemySpawner>()!;
        var score = game.Scene.Find(ObjectNames.ScoreText)!.GetComponent<ScoreText>()!;
        float clockBefore = spawner.currentTime;
        var enemies = game.Scene.FindAllWithTag(Tags.Enemy).ToList();
        Assert.NotEmpty(enemies);
        var before = enemies.Select(e => e.Transform.Position).ToList();

        run.Step(60);
        Assert.Contains(enemies, e => !e.IsDestroyed && Vector3.Distance(e.Transform.Position, before[enemies.IndexOf(e)]) > 0.01f);

        run.Step(60 * 25);
        Assert.True(spawner.currentTime > clockBefore + 20f, $"the match clock stood at {spawner.currentTime}");
        Assert.True(spawner.waveNumber > 1);
        Assert.True(score.currentScore > 0, "the bots scored nothing");
        Assert.Equal(botMatch, game.Scene.Name);
        Assert.Empty(run.Failures);
        run.CheckObjects();
        Assert.Equal(0, run.BrokenObjects);
    }
}
