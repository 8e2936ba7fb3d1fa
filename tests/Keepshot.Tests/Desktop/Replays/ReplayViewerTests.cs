using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Replays;

/// <summary>Watching a match from its game-over panel: the running game waits, the bar steers the playback, leaving hands everything back.</summary>
[Collection(GameCollection.Name)]
public sealed class ReplayViewerTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Watch_replay_plays_the_match_so_far_while_the_running_game_waits_and_keeps_nothing()
    {
        var log = new MemoryLog();
        var videos = new LocalRewardedVideos(log);
        var prefs = new MemoryPreferenceStore();
        var game = new Game(new GameSetup
        {
            Prefs = prefs, Log = log, Seed = 4,
            Services = new OnlineServices { RewardedVideos = videos, GameService = new LocalGameService(null, log, "P"), Analytics = new LocalAnalytics(null, log) },
        });
        videos.Attach(game);
        var play = new PlayOptions { AllSeatsAreBots = true, GrantedSpecials = [SpecialKind.Coin] };
        var recorder = new MatchRecorder(play, () => ReplayHostProperties.Describe(videos));
        var viewer = new ReplayViewer(game, recorder, log);
        game.Observer = recorder;
        GameStatics.Reset();
        GameScenes.RegisterAll(game, play with { Replays = viewer });
        var backend = new NullRenderBackend();
        // One pass of the host's loop.
        void Pass()
        {
            videos.Update(Dt);
            if (!viewer.TakeFrame(Dt, backend)) game.Frame(Dt);
        }

        game.LoadSceneNow(MatchScene.NameFor(2));
        for (int i = 0; i < 1800; i++) Pass();
        var liveRoster = GameModeManager.instance;
        var prefsBefore = prefs.Snapshot();
        long liveFrames = game.Clock.FrameCount;

        // The game-over panel's button, pressed in a frame as a click would.
        var watch = game.Scene.Objects.Single(o => o.Name == "WatchReplay").GetComponent<InterfaceButton>()!;
        watch.OnClick.Invoke(log);
        Pass();
        Assert.True(viewer.IsWatching);
        Assert.False(recorder.IsRecording);
        var session = viewer.Session!;
        Assert.Equal(1800, session.Replay.FrameCount);
        for (int i = 0; i < 120; i++) Pass();
        Assert.Equal(liveFrames, game.Clock.FrameCount);
        Assert.InRange(session.Frame, 100, 121);
        Assert.NotSame(liveRoster, GameModeManager.instance);

        game.Input.QueueKey(Key.Space, true);
        Pass();
        int pausedAt = session.Frame;
        for (int i = 0; i < 30; i++) Pass();
        Assert.Equal(pausedAt, session.Frame);
        game.Input.QueueKey(Key.Space, false);
        game.Input.QueueKey(Key.Digit8, true);
        game.Input.QueueKey(Key.Space, true);
        Pass();
        for (int i = 0; i < 30; i++) Pass();
        Assert.InRange(session.Frame - pausedAt, 8 * 30, 8 * 31 + 1);
        // Ten seconds back is played again from the start (a new session); ten on is played ahead.
        for (int i = 0; i < 60; i++) Pass();
        int before = session.Frame;
        Assert.True(before > 700);
        game.Input.QueueKey(Key.Left, true);
        Pass();
        Assert.NotSame(session, viewer.Session);
        session = viewer.Session!;
        Assert.InRange(session.Frame, before - 600, before - 600 + 8 * 2 + 1);
        game.Input.QueueKey(Key.Left, false);
        game.Input.QueueKey(Key.Right, true);
        before = session.Frame;
        Pass();
        Assert.InRange(session.Frame, before + 600, before + 600 + 8 * 2 + 1);
        // To the end: the coin bonus is granted in the replay too, into its own preferences only.
        while (!session.IsOver) Pass();
        Assert.Null(session.Mismatch());
        int coinsAtStart = session.Replay.Prefs.FirstOrDefault(p => p.Key == "Coins").Value;
        Assert.True(session.Game.Prefs.GetInt("Coins") > coinsAtStart);
        Assert.Equal(prefs.GetInt("Coins"), session.Game.Prefs.GetInt("Coins"));
        Assert.Equal(prefsBefore, prefs.Snapshot());

        game.Input.QueueKey(Key.Escape, true);
        Pass();
        Assert.False(viewer.IsWatching);
        Assert.Same(liveRoster, GameModeManager.instance);
        Pass();
        Assert.Equal(liveFrames + 2, game.Clock.FrameCount); // the pass that left, and the next
        Assert.Empty(log.Errors);
    }
}
