using Keepshot.Engine;
using Keepshot.Tests.Engine;

namespace Keepshot.Tests.Scenarios;

/// <summary>
/// The same seeded all-bot match, bombs held on so enemies burst by the dozen and merge, played twice side by side:
/// once with the enemies that burst or merged (and the bonus cannons' balls and the specials that went) put away and shown again, once
/// with every one a new clone. Frame by
/// frame the two must be one game: the same state hash (every object in list order, its place and velocity, the
/// random state, each enemy's health), the same physics broad-phase ids and body count, the same draw list.
/// </summary>
[Collection(GameCollection.Name)]
public class RecycledEnemiesPlayTheSameTests
{
    private static HeadlessHost Match(bool recycle)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 11, Log = new MemoryLog(), Prefs = new MemoryPreferenceStore() });
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true });
        host.Game.RecyclesCopies = recycle;
        host.Game.LoadSceneNow(MatchScene.NameFor(6), seed: 11);
        host.Step();
        // Late in a match: tougher enemies, bombs on every cannon, the bonus cannons out (their balls come back too).
        host.Scene.FindFirst<EnemySpawner>()!.currentTime = 90f;
        host.Scene.FindFirst<BonusCannonManager>()!.AddBonusCannonTime(1000f);
        // Specials every second or two, so the ones shot down or drifted off come back as the next of their kind.
        var specials = host.Scene.FindFirst<SpecialSpawner>()!;
        specials.minWaitingTime = 1f;
        specials.maxWaitingTime = 2f;
        return host;
    }

    private static void TopUp(HeadlessHost host, Random place, List<SceneObject> crowd)
    {
        crowd.Clear();
        host.Scene.FindAllWithTag(Tags.Enemy, crowd);
        var spawner = host.Scene.FindFirst<EnemySpawner>()!;
        for (int i = crowd.Count; i < 60; i++)
        {
            var p = new System.Numerics.Vector2((float)(place.NextDouble() * 28 - 14), (float)(place.NextDouble() < 0.5 ? 7.5 : -7.5));
            spawner.SpawnEnemyOnSide(p, p, 0.1f, 0.18f, false, false);
        }
    }

    [Fact]
    public void Recycled_enemies_play_the_game_a_new_clone_for_every_enemy_plays()
    {
        var cloned = Match(recycle: false);
        var recycled = Match(recycle: true);
        var cannonsA = cloned.Scene.FindAll<PlayerShootingScript>();
        var cannonsB = recycled.Scene.FindAll<PlayerShootingScript>();
        int comeBack = 0;
        // The crowd is also topped up between frames, as the benchmark does: an enemy that burst may come back before
        // the bots next look at their targets.
        var placeA = new Random(3);
        var placeB = new Random(3);
        var crowd = new List<SceneObject>();
        for (int frame = 0; frame < 2400; frame++)
        {
            TopUp(cloned, placeA, crowd);
            TopUp(recycled, placeB, crowd);
            if (frame % 60 == 0)
            {
                foreach (var c in cannonsA) c.bombBallsTimer = 1000f;
                foreach (var c in cannonsB) c.bombBallsTimer = 1000f;
            }
            cloned.Step();
            recycled.Step();
            Assert.True(MatchStateHash.Of(cloned.Game) == MatchStateHash.Of(recycled.Game), $"the games part at frame {frame}");
            if (frame % 200 == 199)
            {
                Assert.Equal(cloned.Game.Physics.CaptureCounters().ProxyIds, recycled.Game.Physics.CaptureCounters().ProxyIds);
                Assert.Equal(cloned.Game.Physics.BodyCount, recycled.Game.Physics.BodyCount);
                Assert.Equal(RenderScene.Render(cloned).Vertices.ToArray(), RenderScene.Render(recycled).Vertices.ToArray());
            }
        }
        foreach (var e in recycled.Scene.FindAllWithTag(Tags.Enemy))
            if (e.Incarnation > 0) comeBack++;
        Assert.True(comeBack >= 10, $"only {comeBack} enemies on the field came back");
        Assert.Contains(recycled.Scene.FindAll<BonusObjectHealth>(), s => s.SceneObject.Incarnation > 0);
        int merges = recycled.Scene.FindFirst<EnemyCombinationManager>()!.MergeCount;
        int score = recycled.Scene.FindFirst<ScoreText>()!.currentScore;
        Assert.Equal(cloned.Scene.FindFirst<ScoreText>()!.currentScore, score);
        Assert.True(merges >= 10 && score >= 30, $"{merges} merges, {score} points");
        Assert.Empty(((MemoryLog)recycled.Game.Log).Errors);
    }
}
