using Keepshot.Engine;

namespace Keepshot.Server.Tests;

/// <summary>Short bot matches recorded in this process with the game's own code, as the desktop host records them.</summary>
internal static class ShortMatches
{
    public const int Humans = 1, Bots = 3;

    /// <summary>The board of the matches recorded here (four seats).</summary>
    public const int Board = Humans + Bots - 1;

    /// <summary>Records <paramref name="frames"/> frames at 60 a second (shorter than the server's grace for a match's length, as it is recorded faster than it lasts) of a four-seat bot match started from <paramref name="seed"/>.</summary>
    public static Replay Record(int seed, int frames = 240)
    {
        // The server checks replays in this process too; the game's statics are shared, so both take turns.
        lock (ReplayCheck.StaticsLock)
        {
            var statics = GameStatics.Capture();
            try
            {
                var log = new MemoryLog();
                var videos = new LocalRewardedVideos(log);
                var service = new ReplayGameService(log);
                var game = new Game(new GameSetup
                {
                    Log = log,
                    Seed = 1,
                    Services = new OnlineServices { RewardedVideos = videos, GameService = service, Analytics = new SilentAnalytics() },
                });
                videos.Attach(game);
                game.Screen.Width = 1280;
                game.Screen.Height = 720;
                GameStatics.Reset();
                var play = new PlayOptions { AllSeatsAreBots = true };
                GameScenes.RegisterAll(game, play);
                Replay? recorded = null;
                var recorder = new MatchRecorder(play, () => ReplayHostProperties.Describe(videos));
                recorder.Finished += (r, _) => recorded = r;
                game.Observer = recorder;
                game.LoadSceneNow(SceneNames.Menu);
                Step(game, videos, service);
                GameModeManager.instance!.currentGameType = (GameType)(Humans - 1);
                GameModeManager.instance.numberOfBots = Bots;
                game.LoadSceneNow(MatchScene.NameFor(Humans), seed);
                for (int i = 0; i < frames; i++) Step(game, videos, service);
                recorder.Stop(game);
                Assert.Empty(log.Errors);
                return recorded!;
            }
            finally
            {
                GameStatics.Restore(statics);
            }
        }
    }

    private static void Step(Game game, LocalRewardedVideos videos, ReplayGameService service)
    {
        const float dt = 1f / 60f;
        videos.Update(dt);
        service.Update(dt);
        game.Frame(dt);
    }

    /// <summary>The replay with other frames, packed again with a correct checksum (a tamperer can compute one too).</summary>
    public static byte[] Repacked(Replay replay, Func<IReadOnlyList<ReplayFrame>, IReadOnlyList<ReplayFrame>> frames) => ReplayCodec.Write(new Replay
    {
        GameVersion = replay.GameVersion,
        BuildId = replay.BuildId,
        Scene = replay.Scene,
        Start = replay.Start,
        Prefs = replay.Prefs,
        Properties = replay.Properties,
        Frames = frames(replay.Frames),
        EndedBySceneSwitch = replay.EndedBySceneSwitch,
        FinalScore = replay.FinalScore,
        FinalHash = replay.FinalHash,
        SecondHashes = replay.SecondHashes,
    });
}
