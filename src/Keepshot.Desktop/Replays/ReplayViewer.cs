using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// Watching a replay inside a running game: the running game waits (it gets no frames) while the replay plays on a
/// game of its own, with the bar drawn over it; leaving hands the window back. The window's input goes to the bar
/// (pointers) and to the viewer's keys: Space (a pad's A) pauses, 1, 2, 4, 8 (the shoulders) set the speed, the left
/// and right arrows (the d-pad) go ten seconds back or on, R (Y) restarts, Escape (B) leaves. Key and button releases and pads plugged in or out while watching reach the running
/// game when it goes on. Nothing of the replay is kept (see <see cref="ReplaySession"/>).
/// </summary>
public sealed class ReplayViewer : IReplayViewer
{
    /// <summary>Most recorded frames played in one pass of the loop (at 8× on a slow machine the replay falls behind rather than stalls).</summary>
    public const int MaxFramesPerPass = 64;

    private readonly Game _live;
    private readonly MatchRecorder _recorder;
    private readonly ILog _log;
    private readonly List<InputRecord> _input = new();
    private readonly List<InputRecord> _forward = new();
    private Replay? _lastFinished;
    private Replay? _pending;
    private bool _stopRecording;
    private ReplaySession? _session;
    private Game? _barGame;
    private ReplayBar? _bar;
    private object? _liveStatics;
    private double _owed;

    public ReplayViewer(Game live, MatchRecorder recorder, ILog log)
    {
        _live = live;
        _recorder = recorder;
        _log = log;
        recorder.Finished += (replay, _) => _lastFinished = replay;
    }

    public bool IsWatching => _session != null;

    /// <summary>True once a replay asked for could not be started (the reason is logged).</summary>
    public bool Failed { get; private set; }

    public ReplaySession? Session => _session;

    public ReplayBar? Bar => _bar;

    /// <summary>Called from the game-over panel, inside a frame: the recording ends after that frame, then playback starts.</summary>
    public void WatchCurrentMatch(Game game) => _stopRecording = true;

    /// <summary>Plays a replay from the next pass of the loop.</summary>
    public void Watch(Replay replay) => _pending = replay;

    /// <summary>The loop's pass while a replay is watched: plays and draws it and returns true; false when nothing is watched.</summary>
    public bool TakeFrame(float dt, IRenderBackend backend)
    {
        try
        {
            return Play(dt, backend);
        }
        catch (Exception e)
        {
            // A replay that fails (a crafted file that passed its checks) ends the watching, never the running game.
            _log.Error($"The replay stopped: {e}");
            Failed = true;
            if (_session != null) Close();
            else RestoreLive();
            _pending = null;
            return false;
        }
    }

    private bool Play(float dt, IRenderBackend backend)
    {
        if (_stopRecording)
        {
            _stopRecording = false;
            _lastFinished = null;
            _recorder.Stop(_live);
            if (_lastFinished != null) _pending = _lastFinished;
            else _log.Warning("There is no replay of this match to watch.");
        }
        if (_pending != null) Open(_pending);
        var session = _session;
        if (session == null) return false;

        ReadInput();
        var bar = _bar!;
        if (bar.leaveAsked)
        {
            Close();
            return false;
        }
        if (bar.restartAsked)
        {
            bar.restartAsked = false;
            Open(session.Replay, keepBar: true);
            session = _session!;
        }
        if (bar.seekAsked != 0)
        {
            float by = bar.seekAsked;
            bar.seekAsked = 0;
            session = Seek(session, by);
        }
        if (!bar.isPaused && !session.IsOver)
        {
            _owed += dt * bar.Speed;
            int played = 0;
            while (!session.IsOver && _owed >= session.Replay.Frames[session.Frame].Delta && played < MaxFramesPerPass)
            {
                _owed -= session.Replay.Frames[session.Frame].Delta;
                session.Step();
                played++;
            }
            if (played == MaxFramesPerPass) _owed = 0;
        }
        var clock = session.Game.Clock;
        bar.Show(clock.UnscaledTime - session.Replay.Start.UnscaledTime, session.Replay.Seconds, session.IsOver);
        _barGame!.Screen.Width = _live.Screen.Width;
        _barGame.Screen.Height = _live.Screen.Height;
        _barGame.Frame(dt);
        session.Game.Render(backend);
        _barGame.Render(backend);
        return true;
    }

    /// <summary>Moves the playback by real seconds of the match: on by playing ahead, back by playing again from the start (headless, as fast as it goes).</summary>
    private ReplaySession Seek(ReplaySession session, float seconds)
    {
        var frames = session.Replay.Frames;
        double now = 0;
        for (int i = 0; i < session.Frame; i++) now += frames[i].Delta;
        double target = Math.Max(0, now + seconds);
        int targetFrame = 0;
        for (double at = 0; targetFrame < frames.Count && at + frames[targetFrame].Delta <= target; targetFrame++) at += frames[targetFrame].Delta;
        if (targetFrame < session.Frame)
        {
            Open(session.Replay, keepBar: true);
            if (_session == null) return session;
            session = _session;
        }
        while (session.Frame < targetFrame && session.Step()) { }
        _owed = 0;
        return session;
    }

    private void Open(Replay replay, bool keepBar = false)
    {
        _pending = null;
        _liveStatics ??= GameStatics.Capture();
        var session = new ReplaySession(replay, _log, _live.Audio.Backend);
        if (!session.Begin(out string problem))
        {
            _log.Error($"The replay cannot be played: {problem}.");
            Failed = true;
            if (_session == null) RestoreLive();
            return;
        }
        _session = session;
        _owed = 0;
        if (!keepBar || _barGame == null)
        {
            _barGame = new Game(new GameSetup { Log = new MemoryLog(_log), Seed = 0, AssetsFolder = _live.AssetsFolder });
            _barGame.Renderer.ClearColor = new Color(0, 0, 0, 0);
            _barGame.Scenes.Register(ReplayBarScene.Name, s => _bar = ReplayBarScene.Build(s));
            _barGame.Screen.Width = _live.Screen.Width;
            _barGame.Screen.Height = _live.Screen.Height;
            _barGame.LoadSceneNow(ReplayBarScene.Name);
        }
        _log.Info($"Watching a replay of {replay.Scene} ({replay.FrameCount} frames, score {replay.FinalScore}).");
    }

    private void ReadInput()
    {
        _input.Clear();
        _live.Input.TakeQueued(_input);
        var bar = _bar!;
        foreach (var e in _input)
        {
            switch (e.Kind)
            {
                case InputRecordKind.Pointer:
                    _barGame!.Input.Queue(e);
                    break;
                case InputRecordKind.Key when e.Down:
                    switch ((Key)e.Code)
                    {
                        case Key.Escape: bar.Leave(); break;
                        case Key.Space: bar.TogglePause(); break;
                        case Key.R: bar.Restart(); break;
                        case Key.Digit1: bar.SetSpeed(0); break;
                        case Key.Digit2: bar.SetSpeed(1); break;
                        case Key.Digit4: bar.SetSpeed(2); break;
                        case Key.Digit8: bar.SetSpeed(3); break;
                        case Key.Left: bar.SeekBack(); break;
                        case Key.Right: bar.SeekForward(); break;
                    }
                    break;
                case InputRecordKind.PadButton when e.Down:
                    switch ((GamepadButton)e.Code)
                    {
                        case GamepadButton.East: bar.Leave(); break;
                        case GamepadButton.South: bar.TogglePause(); break;
                        case GamepadButton.North: bar.Restart(); break;
                        case GamepadButton.RightShoulder: bar.SetSpeed(bar.speedIndex + 1); break;
                        case GamepadButton.LeftShoulder: bar.SetSpeed(bar.speedIndex - 1); break;
                        case GamepadButton.DPadLeft: bar.SeekBack(); break;
                        case GamepadButton.DPadRight: bar.SeekForward(); break;
                    }
                    break;
                default:
                    // Releases, sticks and pads coming and going: the running game must hear of them.
                    _forward.Add(e);
                    break;
            }
        }
    }

    private void Close()
    {
        _log.Info("Left the replay.");
        _session = null;
        _barGame = null;
        _bar = null;
        RestoreLive();
    }

    private void RestoreLive()
    {
        if (_liveStatics != null) GameStatics.Restore(_liveStatics);
        _liveStatics = null;
        foreach (var e in _forward) _live.Input.Queue(e);
        _forward.Clear();
    }
}
