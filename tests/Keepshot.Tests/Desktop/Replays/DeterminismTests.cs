/*
 * Checks that matches repeat exactly, by comparing state hashes, scores and frame counts between
 * runs and by playing recordings back in a ReplaySession. One test runs a bot match through the
 * command line, twice in this process and once in a child process. The other builds a game by hand
 * and feeds it scripted input at uneven frame times. A session is used in a fixed order: Begin,
 * Step until it returns false, then Mismatch, where null means that the re-run agrees with the
 * recording. The runs use the game's statics, so the class belongs to the game's test collection,
 * whose tests do not run side by side.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Replays;

/// <summary>
/// A match is a function of its seed, scene, roster, frame deltas and input events: the same run gives the same state
/// hash every second, in one process and in another, and a replay re-run gives back its score and hash.
/// </summary>
[Collection(GameCollection.Name)]
public sealed class DeterminismTests : IDisposable
{
    private readonly ReplayRuns _runs = new();

    /// <summary>
    /// 10800 fixed frames give the 180 second hashes checked below, which is 60 frames to a second.
    /// </summary>
    private static readonly string[] ThreeMinutesOfSixBots =
        ["--headless", "--scene", "Match6", "--bots", "--seed", "7", "--fixed-step", "--frames", "10800"];

    [Fact]
    public void A_three_minute_six_bot_match_hashes_alike_twice_here_and_once_in_a_fresh_process()
    {
        var first = _runs.RunHere(ThreeMinutesOfSixBots);
        var second = _runs.RunHere(ThreeMinutesOfSixBots);

        var (args, file) = _runs.WithRecord(ThreeMinutesOfSixBots);
        // The child has to exit before its file is loaded; its output becomes the failure message
        // if the exit code is not 0.
        using (var child = HostProcess.Start(args))
            Assert.True(child.WaitForExit() == 0, child.Output);
        var third = ReplayRuns.Load(file);

        Assert.Equal(180, first.SecondHashes.Count);
        // A match without a score would make the comparisons of the final score say little.
        Assert.True(first.FinalScore > 0);
        Assert.Equal(first.SecondHashes, second.SecondHashes);
        Assert.Equal(first.SecondHashes, third.SecondHashes);
        Assert.Equal((first.FinalScore, first.FinalHash, first.FrameCount), (third.FinalScore, third.FinalHash, third.FrameCount));
        // The hashes change as the match goes on: they see the state, not only the clock.
        Assert.Equal(180, first.SecondHashes.Distinct().Count());

        var session = new ReplaySession(third);
        Assert.True(session.Begin(out string problem), problem);
        while (session.Step()) { }
        Assert.Null(session.Mismatch());
        Assert.Equal(third.FinalHash, session.Rerun!.FinalHash);
    }

    [Fact]
    public void A_match_started_from_the_menu_with_drags_keys_a_pause_and_uneven_frames_replays_to_the_same_state()
    {
        // A live run as the desktop host makes it, but stepped here so the input can be scripted.
        var log = new MemoryLog();
        var videos = new LocalRewardedVideos(log);
        var prefs = new MemoryPreferenceStore();
        var game = new Game(new GameSetup
        {
            Prefs = prefs, Log = log, Seed = 11,
            Services = new OnlineServices { RewardedVideos = videos, GameService = new LocalGameService(null, log, "P"), Analytics = new LocalAnalytics(null, log) },
        });
        videos.Attach(game);
        game.Screen.Width = 1600;
        game.Screen.Height = 900;
        // Clears what earlier runs in this process left in the statics, before the scenes of this
        // game are registered.
        GameStatics.Reset();
        var play = new PlayOptions();
        GameScenes.RegisterAll(game, play);
        Replay? recorded = null;
        var recorder = new MatchRecorder(play, () => ReplayHostProperties.Describe(videos));
        recorder.Finished += (r, _) => recorded = r;
        game.Observer = recorder;
        // Drives the frame times only and is separate from the game's own random source. The fixed
        // seed makes the script the same on every run.
        var random = new Random(3);
        void Frame()
        {
            // Between about 6.9 ms and 36.9 ms, so the replay has to carry each frame's own delta
            // to come out the same.
            float dt = 1f / 144 + (float)random.NextDouble() * 0.03f;
            videos.Update(dt);
            game.Frame(dt);
        }

        game.LoadSceneNow(SceneNames.Menu);
        game.Input.QueuePointer(SdlInputMapper.MousePointerId, PointerPhase.Move, 300, 300, PointerKind.Mouse);
        // The menu runs for a while first, so the match starts from a game already in use, and the
        // recording has to carry what survives the scene switch.
        for (int i = 0; i < 90; i++) Frame();
        GameModeManager.instance!.currentGameType = GameType.ThreePlayer;
        GameModeManager.instance.numberOfBots = 1;
        game.LoadScene(MatchScene.NameFor(3));
        Frame();
        Assert.True(recorder.IsRecording);
        for (int i = 0; i < 1500; i++)
        {
            // A drag starts at frame 10 of every 200, moves through frame 119 and lifts at 120.
            // The first goes down at x 210, the second, at frame 210, at x 410. The eighth starts
            // at frame 1410 and is still held when the loop ends at 1500.
            if (i % 200 == 10) game.Input.QueuePointer(7, PointerPhase.Down, 200 + i % 400, 150, PointerKind.Touch);
            if (i % 200 is > 10 and < 120) game.Input.QueuePointer(7, PointerPhase.Move, 200 + i % 400 + (i % 200) * 3, 150 + (i % 200) * 2, PointerKind.Touch);
            if (i % 200 == 120) game.Input.QueuePointer(7, PointerPhase.Up, 500, 300, PointerKind.Touch);
            if (i == 400) game.Input.QueueKey(Key.D, true);
            if (i == 700) game.Input.QueueKey(Key.D, false);
            // Two separate presses, to pause and to resume, so the match is running again when the
            // focus is lost at frame 1200.
            if (i == 900 || i == 960) game.Input.QueueKey(Key.Escape, true);
            if (i == 901 || i == 961) game.Input.QueueKey(Key.Escape, false);
            if (i == 1200) game.Input.QueueFocus(false); // the window loses the focus: the match pauses
            if (i == 1260) game.Input.QueueFocus(true);
            if (i == 1300) game.Input.QueueKey(Key.Escape, true); // and the player resumes it
            if (i == 1301) game.Input.QueueKey(Key.Escape, false);
            Frame();
        }
        Assert.Contains(log.Lines, l => l.Message.Contains("The window lost the focus: the match is paused.", StringComparison.Ordinal));
        // The recording is finished by the switch, which takes a frame to happen; that is why it
        // counts as ended by a scene switch.
        game.LoadScene(SceneNames.Menu);
        Frame();
        Assert.NotNull(recorded);
        Assert.True(recorded!.EndedBySceneSwitch);
        Assert.Contains("GameModeManager", recorded.Property(ReplayProperties.Survivors));
        Assert.Equal("1", recorded.Property(ReplayProperties.Bots));

        var read = ReplayFromFile(recorded);
        var session = new ReplaySession(read);
        Assert.True(session.Begin(out string problem), problem);
        while (session.Step()) { }
        Assert.Null(session.Mismatch());
        Assert.Equal(recorded.FinalScore, session.Rerun!.FinalScore);
        Assert.Empty(session.Log.Errors);
    }

    /// <summary>
    /// Sends the replay through its written bytes, so the playback can use only what the format
    /// keeps and shares no objects with the live run.
    /// </summary>
    private static Replay ReplayFromFile(Replay replay)
    {
        Assert.True(ReplayCodec.TryRead(ReplayCodec.Write(replay), GameVersion.Current, out var read, out string problem), problem);
        return read;
    }

    public void Dispose() => _runs.Dispose();
}
