using System.Globalization;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// A replay played on a game of its own: the stored preferences it started with in memory (so nothing of it is
/// kept: no coins, scores, unlocks or board rows), services that report and record nothing, and the recorded
/// deltas and input events fed frame by frame. The session records the run again; at its end the two can be
/// compared hash by hash.
/// </summary>
public sealed class ReplaySession
{
    private readonly Replay _replay;
    private readonly LocalRewardedVideos _videos;
    private readonly ReplayGameService _gameService;
    private Replay? _rerun;

    /// <summary>Largest screen side a replay may ask for (a real one never comes near).</summary>
    public const int MaxScreenSide = 65535;

    public ReplaySession(Replay replay, ILog? log = null, IAudioBackend? audio = null, int? screenWidth = null, int? screenHeight = null)
    {
        _replay = replay;
        Log = new MemoryLog(log);
        var prefs = new MemoryPreferenceStore();
        foreach (var (k, v) in replay.Prefs) prefs.SetInt(k, v);
        _videos = new LocalRewardedVideos(Log);
        _gameService = new ReplayGameService(Log);
        Game = new Game(new GameSetup
        {
            Prefs = prefs,
            Log = Log,
            App = new HeadlessAppServices(),
            AudioBackend = audio ?? new NullAudioBackend(),
            Services = new OnlineServices { RewardedVideos = _videos, GameService = _gameService, Analytics = new SilentAnalytics() },
            Seed = replay.Start.Seed,
        });
        _videos.Attach(Game);
        Game.Screen.Width = Math.Clamp(replay.Start.ScreenWidth, 1, MaxScreenSide);
        Game.Screen.Height = Math.Clamp(replay.Start.ScreenHeight, 1, MaxScreenSide);
        Play = new PlayOptions
        {
            AllSeatsAreBots = replay.Property(ReplayProperties.AllSeatsAreBots) == "1",
            TakeContinueOffers = replay.Property(ReplayProperties.TakeContinueOffers) == "1",
            GrantedSpecials = ParseGranted(replay.Property(ReplayProperties.Granted)),
        };
        Recorder = new MatchRecorder(Play, null, replay);
        Recorder.Finished += (r, _) => _rerun = r;
    }

    public Game Game { get; }
    public MemoryLog Log { get; }
    public PlayOptions Play { get; }
    public MatchRecorder Recorder { get; }
    public Replay Replay => _replay;

    /// <summary>Frames played so far.</summary>
    public int Frame { get; private set; }

    public bool IsOver => Frame >= _replay.FrameCount;

    /// <summary>The run recorded again, once the last frame has been played.</summary>
    public Replay? Rerun => _rerun;

    /// <summary>Builds the scenes and the match as the recorded run had them. False (with the reason) when it cannot start.</summary>
    public bool Begin(out string problem)
    {
        problem = "";
        GameStatics.Reset();
        GameScenes.RegisterAll(Game, Play);
        if (!Game.Scenes.Contains(_replay.Scene) || !MatchRecorder.IsMatchScene(_replay.Scene))
        {
            problem = $"it is of a scene this build does not have ('{_replay.Scene}')";
            return false;
        }
        ReplayHostProperties.Restore(_replay, _videos);
        // The recorded match came from another scene: what survives scene loads is made the same way first.
        if (!string.IsNullOrEmpty(_replay.Property(ReplayProperties.Survivors)))
        {
            Game.LoadSceneNow(SceneNames.Menu);
            Game.Frame(1f / 60f);
        }
        Game.Observer = Recorder;
        Game.LoadSceneNow(_replay.Scene);
        if (Recorder.PlaybackProblem is { } why)
        {
            problem = why;
            return false;
        }
        return true;
    }

    /// <summary>Plays the next recorded frame; false when there is none left.</summary>
    public bool Step()
    {
        if (IsOver) return false;
        var f = _replay.Frames[Frame];
        Game.Screen.Width = Math.Clamp(f.Width, 1, MaxScreenSide);
        Game.Screen.Height = Math.Clamp(f.Height, 1, MaxScreenSide);
        foreach (var e in f.Events) Game.Input.Queue(e);
        _videos.Update(f.Delta);
        _gameService.Update(f.Delta);
        Game.Frame(f.Delta);
        Frame++;
        // A match left at its last frame has been finished by that switch; else it ends here, as the recorded run did.
        if (IsOver && Recorder.IsRecording) Recorder.Stop(Game);
        return true;
    }

    /// <summary>Compares the run recorded again with the replay; null when they agree, else what differs.</summary>
    public string? Mismatch()
    {
        var rerun = _rerun;
        if (rerun == null) return "the re-run did not come to an end";
        var recorded = _replay.SecondHashes;
        for (int i = 0; i < Math.Min(recorded.Count, rerun.SecondHashes.Count); i++)
            if (recorded[i] != rerun.SecondHashes[i])
                return $"the state first differs {i + 1} s into the match (recorded {recorded[i]:x16}, re-run {rerun.SecondHashes[i]:x16})";
        if (rerun.FrameCount != _replay.FrameCount) return $"the re-run has {rerun.FrameCount} frames, the recording {_replay.FrameCount}";
        if (rerun.FinalScore != _replay.FinalScore) return $"the re-run scores {rerun.FinalScore}, the recording {_replay.FinalScore}";
        if (rerun.FinalHash != _replay.FinalHash) return $"the final state differs (recorded {_replay.FinalHash:x16}, re-run {rerun.FinalHash:x16})";
        if (recorded.Count != rerun.SecondHashes.Count) return $"the re-run took {rerun.SecondHashes.Count} hashes, the recording {recorded.Count}";
        return null;
    }

    private static IReadOnlyList<SpecialKind> ParseGranted(string? text)
    {
        var list = new List<SpecialKind>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (Enum.TryParse<SpecialKind>(part, ignoreCase: false, out var kind) && Enum.IsDefined(kind)) list.Add(kind);
        return list;
    }

    public static string Hex(ulong v) => v.ToString("x16", CultureInfo.InvariantCulture);
}
