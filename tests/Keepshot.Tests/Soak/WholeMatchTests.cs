using Keepshot.Engine;

namespace Keepshot.Tests.Soak;

/// <summary>Whole matches played by bots on the headless host, from the first frame to the game-over panel.</summary>
[Collection(GameCollection.Name)]
public class WholeMatchTests
{
    /// <summary>A video service that plays every video to its end at once.</summary>
    private sealed class InstantVideos : IRewardedVideoService
    {
        public int Shown;
        public void Initialize(string gameId, bool testMode) { }
        public void AddListener(IRewardedVideoListener listener) { }
        public bool IsReady(string placement) => true;
        public void Show(string placement) => Shown++;
        public void Show(string placement, Action<ShowResult> onResult)
        {
            Shown++;
            onResult(ShowResult.Finished);
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void A_bot_match_plays_to_the_game_over_panel_taking_one_continue_and_keeps_its_best(int seats)
    {
        GameStatics.Reset();
        var videos = new InstantVideos();
        var prefs = new MemoryPreferenceStore();
        var log = new MemoryLog();
        var host = new HeadlessHost(new GameSetup { Seed = 2, Log = log, Prefs = prefs, Services = new OnlineServices { RewardedVideos = videos } }, 1600, 900);
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true, TakeContinueOffers = true });
        host.Game.LoadSceneNow(MatchScene.NameFor(seats));
        int maxPool = 0;
        bool open = false;
        for (int frame = 0; frame < 60 * 60 * 20 && !open; frame++)
        {
            host.Step();
            if (frame % 600 == 0)
            {
                int pool = host.Scene.FindAll<PlayerShootingScript>().Sum(c => c.PoolSize);
                maxPool = Math.Max(maxPool, pool);
            }
            open = host.Scene.Find(ObjectNames.GameOverPanel)!.GetComponent<Animator>()!.GetBool(PanelFlags.IsOpen);
        }
        Assert.True(open, "the match never reached its game-over panel");
        Assert.Equal(1, videos.Shown);
        Assert.False(host.Scene.FindFirst<GameManager>()!.extraLifeAvailable);
        int score = host.Scene.Find(ObjectNames.ScoreText)!.GetComponent<ScoreText>()!.currentScore;
        Assert.True(score > 0);
        Assert.Equal(score, prefs.GetInt(PrefKeys.Highscore(seats - 1)));
        // Pools reach what steady play needs and stop there.
        Assert.InRange(maxPool, 10, 400 * seats);
        Assert.Empty(log.Errors);
        GameStatics.Reset();
    }
}

[Collection(GameCollection.Name)]
public class BonusBallTests
{
    [Fact]
    public void Balls_of_the_bonus_cannons_are_removed_at_the_death_lines_so_their_number_stays_bounded()
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog() }, 1600, 900);
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true });
        host.Game.LoadSceneNow(MatchScene.NameFor(1));
        host.Step(5);
        // The waves stay away so the cannons can fire for minutes.
        host.Scene.FindFirst<EnemySpawner>()!.gameIsRunning = false;
        host.Scene.FindFirst<BonusCannonManager>()!.AddBonusCannonTime(10_000f);
        int most = 0;
        for (int minute = 0; minute < 3; minute++)
        {
            host.Step(60 * 60);
            int live = host.Scene.Objects.Count(o => o.Name.StartsWith("BonusBall", StringComparison.Ordinal) && !o.IsDestroyed);
            most = Math.Max(most, live);
        }
        // Four cannons, one ball each per 0.3 s, about two seconds of flight each: a few dozen at a time.
        Assert.InRange(most, 1, 120);
        GameStatics.Reset();
    }
}
