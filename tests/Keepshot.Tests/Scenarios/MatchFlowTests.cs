/*
 * Assembles a small match from MatchKit's helpers instead of loading a game scene, lets it run,
 * then checks what the parts did to each other. The Load callback fills the captured locals, so
 * they can only be used after it returns.
 */
using System.Numerics;
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Scenarios;

/// <summary>The pieces together: roster, fortress variants, joysticks, spawner, death lines and score.</summary>
[Collection(GameCollection.Name)]
public class MatchFlowTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so static game state is reset before the match is
    /// built.
    /// </summary>
    public MatchFlowTests() => GameStatics.Reset();

    [Fact]
    public void A_short_match_of_one_human_and_one_bot_scores_and_recycles_its_balls()
    {
        var host = Host();
        Fortress[] variants = null!;
        ScoreText score = null!;
        EnemySpawner spawner = null!;
        host.Load(scene =>
        {
            Roster(scene, GameType.OnePlayer, bots: 1);
            score = ScoreLabel(scene);
            EndLabels(scene);
            var canvas = Canvas(scene);
            for (int i = 0; i < 6; i++) Joystick(canvas, i + 1, 100 + 300 * i, 100, size: 250);
            FortressVariants(scene, BallTemplate(), out variants, MatchTuning.LevelShootingSpeed);
            spawner = Spawner(scene, EnemyTemplate(health: 0f, speed: 0.15f));
            // Four strips at x = ±19 and y = ±12 surround the field, so a ball leaving on any side
            // meets one.
            DeathLine(scene, new Vector2(-19, 0), new Vector2(1, 30));
            DeathLine(scene, new Vector2(19, 0), new Vector2(1, 30));
            DeathLine(scene, new Vector2(0, -12), new Vector2(40, 1));
            DeathLine(scene, new Vector2(0, 12), new Vector2(40, 1));
        });

        RunUntil(host, 20);

        // One human plus one bot makes two players, and index 1 holds the variant expected to be
        // active for them.
        var fortress = variants[1];
        Assert.True(fortress.SceneObject.ActiveSelf);
        Assert.True(IsBot(Seat(fortress, 1)));
        Assert.Equal(2, spawner.playerCount);
        Assert.True(score.currentScore > 0, "the cannons shot enemies down");
        Assert.True(CountTagged(host, Tags.Enemy) < 32 + 8 * 2);
        // Balls come home through the death lines, so the pools stay small.
        Assert.InRange(Seat(fortress, 0).PoolSize, 10, 40);
        Assert.InRange(Seat(fortress, 1).PoolSize, 10, 40);
        AssertNoErrors(host);
    }
}
