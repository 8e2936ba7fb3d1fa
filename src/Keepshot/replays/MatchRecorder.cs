using System.Globalization;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Records every match as it is played: when a match scene is about to be built it takes what the engine and the
/// game carry into it, then each frame's delta, screen size and input events as they enter the frame, and a state
/// hash after the first frame past each whole second. When the match scene is left (or <see cref="Stop"/> is called
/// as the run ends) the replay is handed to <see cref="Finished"/> with how the match came out.
/// Given a replay to play back, it first puts that replay's start back when its scene is about to be built, so
/// the run it records again can be compared with the recorded one, hash by hash.
/// </summary>
public sealed class MatchRecorder : IFrameObserver
{
    private readonly PlayOptions _play;
    private readonly Func<IReadOnlyList<KeyValuePair<string, string>>>? _hostProperties;
    private readonly List<InputRecord> _events = new();
    private Replay? _playback;
    private RecordingState? _current;

    private sealed class RecordingState
    {
        public required string Scene;
        public required EngineStartState Start;
        public required IReadOnlyList<KeyValuePair<string, int>> Prefs;
        public required IReadOnlyList<KeyValuePair<string, string>> Properties;
        public readonly List<ReplayFrame> Frames = new();
        public readonly List<ulong> Hashes = new();
        public double Seconds;
        public int FramesHashed;
    }

    /// <param name="play">The play options the scenes were registered with (kept in each replay).</param>
    /// <param name="hostProperties">What the host adds to each replay's start (its services' state).</param>
    /// <param name="playback">A replay whose start is put back when its scene is next built.</param>
    public MatchRecorder(PlayOptions play, Func<IReadOnlyList<KeyValuePair<string, string>>>? hostProperties = null, Replay? playback = null)
    {
        _play = play;
        _hostProperties = hostProperties;
        _playback = playback;
    }

    /// <summary>A match was left or the run stopped: its replay and how it came out.</summary>
    public event Action<Replay, MatchOutcome>? Finished;

    public bool IsRecording => _current != null;

    /// <summary>Frames recorded so far of the running match.</summary>
    public int FramesRecorded => _current?.Frames.Count ?? 0;

    /// <summary>Hashes taken so far in the running match, one a second.</summary>
    public IReadOnlyList<ulong> SecondHashes => _current?.Hashes ?? (IReadOnlyList<ulong>)Array.Empty<ulong>();

    /// <summary>When putting a replay's start back failed, why; null otherwise.</summary>
    public string? PlaybackProblem { get; private set; }

    public static bool IsMatchScene(string name) =>
        name.Length == 6 && name.StartsWith("Match", StringComparison.Ordinal) && name[5] is >= '1' and <= '6';

    public void FrameStarting(Game game, float unscaledDelta)
    {
        var rec = _current;
        if (rec == null) return;
        _events.Clear();
        game.Input.CopyQueued(_events);
        rec.Frames.Add(new ReplayFrame(unscaledDelta, game.Screen.Width, game.Screen.Height, _events.Count == 0 ? [] : _events.ToArray()));
        rec.Seconds += Math.Clamp(float.IsFinite(unscaledDelta) ? unscaledDelta : 0f, 0f, game.Clock.MaxDeltaTime);
    }

    public void FrameEnded(Game game)
    {
        var rec = _current;
        // A recording begun by this frame's switch has no frame of its own yet.
        if (rec == null || rec.Frames.Count == 0 || rec.FramesHashed == rec.Frames.Count) return;
        rec.FramesHashed = rec.Frames.Count;
        if (rec.Seconds >= rec.Hashes.Count + 1) rec.Hashes.Add(MatchStateHash.Of(game));
    }

    public void SceneEnding(Game game) => Finish(game, endedBySwitch: true);

    public void SceneStarting(Game game, string name)
    {
        if (!IsMatchScene(name)) return;
        if (_playback is { } replay && replay.Scene == name)
        {
            _playback = null;
            if (!replay.Start.Apply(game, out string problem)) PlaybackProblem = problem;
            if (GameModeManager.instance is { SceneObject.IsDestroyed: false } roster &&
                int.TryParse(replay.Property(ReplayProperties.Humans), NumberStyles.None, CultureInfo.InvariantCulture, out int humans) &&
                int.TryParse(replay.Property(ReplayProperties.Bots), NumberStyles.None, CultureInfo.InvariantCulture, out int bots))
            {
                roster.currentGameType = (GameType)(humans - 1);
                roster.numberOfBots = bots;
            }
        }
        _current = new RecordingState
        {
            Scene = name,
            Start = EngineStartState.Capture(game),
            Prefs = (game.Prefs as IPreferenceSnapshot)?.Snapshot() ?? [],
            Properties = DescribeStart(game),
        };
    }

    /// <summary>Ends the running recording as the run stops (the window closed, the frames ran out).</summary>
    public void Stop(Game game) => Finish(game, endedBySwitch: false);

    private IReadOnlyList<KeyValuePair<string, string>> DescribeStart(Game game)
    {
        var list = new List<KeyValuePair<string, string>>();
        if (GameModeManager.instance is { SceneObject.IsDestroyed: false } roster)
        {
            list.Add(new(ReplayProperties.Humans, Text((int)roster.currentGameType + 1)));
            list.Add(new(ReplayProperties.Bots, Text(roster.numberOfBots)));
        }
        var survivors = game.Scene.Objects.Where(o => o.Parent == null && !o.IsDestroyed && o.SurvivesSceneLoads).Select(o => o.Name);
        list.Add(new(ReplayProperties.Survivors, string.Join(",", survivors)));
        list.Add(new(ReplayProperties.AllSeatsAreBots, _play.AllSeatsAreBots ? "1" : "0"));
        list.Add(new(ReplayProperties.TakeContinueOffers, _play.TakeContinueOffers ? "1" : "0"));
        list.Add(new(ReplayProperties.Granted, string.Join(",", _play.GrantedSpecials)));
        if (_hostProperties != null) list.AddRange(_hostProperties());
        return list;
    }

    private static string Text(int v) => v.ToString(CultureInfo.InvariantCulture);

    private void Finish(Game game, bool endedBySwitch)
    {
        var rec = _current;
        if (rec == null) return;
        _current = null;
        var score = game.Scene.Find(ObjectNames.ScoreText)?.GetComponent<ScoreText>();
        var replay = new Replay
        {
            GameVersion = GameVersion.Current,
            BuildId = GameVersion.BuildId,
            Scene = rec.Scene,
            Start = rec.Start,
            Prefs = rec.Prefs,
            Properties = rec.Properties,
            Frames = rec.Frames,
            EndedBySceneSwitch = endedBySwitch,
            FinalScore = score?.currentScore ?? 0,
            FinalHash = MatchStateHash.Of(game),
            SecondHashes = rec.Hashes,
        };
        var outcome = new MatchOutcome(replay.FinalScore, score?.FinalRosterIndex ?? -1, score is { FinalRosterIndex: >= 0 });
        var finished = Finished;
        if (finished != null) CallbackGuard.Run(game.Log, (finished, replay, outcome), static a => a.finished(a.replay, a.outcome), "with a finished replay");
    }
}
