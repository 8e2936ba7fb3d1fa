using Keepshot.Engine;
using Keepshot.Tests.Engine;

namespace Keepshot.Tests.Scenarios;

/// <summary>
/// A seeded all-bot match as it is played, drawn every frame: bombs held on, the bonus cannons out and the rewards'
/// countdowns on show, the crowd topped up so enemies keep bursting, merging and coming back. Once its pools have
/// grown, a played frame allocates nothing of ours (the physics library's own garbage apart): a per-frame text, a
/// wait made per touch or a list that grows with every enemy that ever lived shows here. The bonus cannons are held
/// out, or rewarded again and again (twice over while out, so a cannon fires in two loops at once, then both stop).
/// </summary>
[Collection(GameCollection.Name)]
public class SteadyPlayedMatchAllocationTests
{
    /// <summary>The bonus cannons' time given at the start, then every so many frames (0: once), and again this many frames after each.</summary>
    public static TheoryData<string, float, int, int> Rewards => new()
    {
        { "held out all match", 1000f, 0, 0 },
        { "rewarded every three seconds, twice over while out", 1f, 180, 30 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_crowded_played_frame_allocates_nothing_once_the_pools_have_grown(string bonusCannons, float rewardSeconds, int rewardEvery, int againAfter)
    {
        Assert.NotNull(bonusCannons);
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 13, Log = new MemoryLog(), Prefs = new MemoryPreferenceStore() });
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true });
        host.Game.LoadSceneNow(MatchScene.NameFor(6), seed: 13);
        host.Step();
        host.Scene.FindFirst<EnemySpawner>()!.currentTime = 90f;
        var bonus = host.Scene.FindFirst<BonusCannonManager>()!;
        bonus.AddBonusCannonTime(rewardSeconds);
        int rewards = 1, rewardsMeasured = 0;
        // The rewards' countdowns on show, counting down in tenths.
        var countdowns = host.Scene.FindAll<BonusIndicatorScript>();
        Assert.NotEmpty(countdowns);
        foreach (var c in countdowns) c.AddTime(1000f);
        var cannons = host.Scene.FindAll<PlayerShootingScript>();
        var combiner = host.Scene.FindFirst<EnemyCombinationManager>()!;
        var match = host.Scene.FindFirst<GameManager>()!;
        var spawner = host.Scene.FindFirst<EnemySpawner>()!;
        var physics = host.Game.Physics;
        var place = new Random(5);
        var crowd = new List<SceneObject>(128);
        long library = 0;
        void Frame(int i)
        {
            crowd.Clear();
            host.Scene.FindAllWithTag(Tags.Enemy, crowd);
            for (int k = crowd.Count; k < 60; k++)
            {
                var p = new System.Numerics.Vector2((float)(place.NextDouble() * 28 - 14), (float)(place.NextDouble() < 0.5 ? 7.5 : -7.5));
                spawner.SpawnEnemyOnSide(p, p, 0.1f, 0.18f, false, false);
            }
            if (i % 60 == 0)
            {
                foreach (var c in cannons) c.bombBallsTimer = 1000f;
            }
            if (rewardEvery > 0 && i > 0 && (i % rewardEvery == 0 || i % rewardEvery == againAfter))
            {
                bonus.AddBonusCannonTime(rewardSeconds);
                rewards++;
            }
            long before = physics.LibraryAllocatedBytes;
            host.Step();
            host.Game.Render(host.Renderer);
            library += physics.LibraryAllocatedBytes - before;
        }
        int frame = 0;
        // Long enough for the spares, the bursts, the balls and the merges' waits to reach their sizes.
        for (; frame < 2400; frame++) Frame(frame);
        // The least of a few windows (a pool reaching a new size, or the runtime's recompiling, can allocate once).
        long least = long.MaxValue;
        // Each window a whole round of the rewards, when they come again and again.
        int length = rewardEvery > 0 ? rewardEvery : 100, windows = rewardEvery > 0 ? 3 : 6;
        for (int window = 0; window < windows; window++)
        {
            library = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            int rewardsBefore = rewards;
            for (int i = 0; i < length; i++) Frame(frame++);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before - library);
            rewardsMeasured += rewards - rewardsBefore;
        }
        Assert.False(match.playStopped, "the match ended before it was measured");
        Assert.True(combiner.MergeCount > 50, $"{combiner.MergeCount} merges");
        Assert.Contains(host.Scene.FindAllWithTag(Tags.Ball), b => b.Name == "BonusBall" && b.Incarnation > 0);
        Assert.Empty(((MemoryLog)host.Game.Log).Errors);
        if (rewardEvery > 0) Assert.Equal(2 * windows, rewardsMeasured);
        Assert.Equal(0, least);
    }
}
