using System.Diagnostics;
using System.Globalization;
using Keepshot.Engine;
using SDL;

namespace Keepshot.Desktop;

/// <summary>
/// Plays a replay back in a window: the real match scene fed with the recorded frames. Space (a pad's A) pauses,
/// 1, 2, 4 and 8 (the pad's shoulders step through them) set the speed, R (the pad's Y) starts it over, Escape (the
/// pad's B) or closing the window leaves. The window's title shows where the playback is. Nothing of the playback
/// is stored: it runs on a copy of the recorded preferences.
/// </summary>
public static unsafe class ReplayWindow
{
    private static readonly int[] Speeds = [1, 2, 4, 8];

    public static int Play(string path, HostOptions options, ILog log)
    {
        if (!ReplayFiles.TryLoad(path, out var replay, out string problem))
        {
            log.Error(problem);
            return GameLauncher.ExitFailed;
        }
        if (replay.BuildId != GameVersion.BuildId)
            log.Warning($"The replay {path} was made by another build of Keepshot {replay.GameVersion}; it may not play the same.");
        IAudioBackend? audio = null;
        try
        {
            int width = Math.Clamp(replay.Start.ScreenWidth, 320, 16384), height = Math.Clamp(replay.Start.ScreenHeight, 240, 16384);
            using var window = SdlWindow.Open(width, height, log);
            if (window == null)
            {
                log.Error("No window could be opened here; use --verify-replay to re-run a replay without one.");
                return GameLauncher.ExitFailed;
            }
            if (options.FixedStep) window.SetVSync(false);
            audio = SdlAudioBackend.OpenOrSilent(log);
            // The viewer's own keys and pads: they steer the playback, never the recorded match.
            var viewer = new Game(new GameSetup { Log = new MemoryLog(), Seed = 0 });
            using var mapper = new SdlInputMapper(viewer.Input, log);
            var session = Start(replay, log, audio, out problem);
            if (session == null)
            {
                log.Error($"The replay {path} cannot be played: {problem}.");
                return GameLauncher.ExitFailed;
            }
            log.Info($"Playing the replay {path}: {replay.Scene}, {replay.FrameCount} frames, score {replay.FinalScore}.");
            var timer = new FrameTimer(options.FixedStep);
            int speed = 0;
            bool paused = false;
            double owed = 0;
            long passes = 0;
            string shownTitle = "";
            // A match left by a switch to another scene is shown up to the frame before it went.
            int lastFrame = replay.EndedBySceneSwitch ? Math.Max(0, replay.FrameCount - 1) : replay.FrameCount;
            while (true)
            {
                var (ww, wh) = window.WindowSize;
                var (pw, ph) = window.PixelSize;
                mapper.SetSizes(ww, wh, pw, ph);
                bool open = true;
                SDL_Event e;
                while (SDL3.SDL_PollEvent(&e))
                {
                    if ((SDL_EventType)e.type is SDL_EventType.SDL_EVENT_QUIT or SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED) open = false;
                    mapper.Handle(e);
                }
                float dt = timer.Next();
                viewer.Frame(dt);
                var input = viewer.Input;
                var pad = input.Gamepads.Count > 0 ? input.Gamepads[0] : null;
                if (!open || input.GetKeyDown(Key.Escape) || pad?.GetButtonDown(GamepadButton.East) == true) break;
                if (input.GetKeyDown(Key.Space) || pad?.GetButtonDown(GamepadButton.South) == true) paused = !paused;
                if (input.GetKeyDown(Key.Digit1)) speed = 0;
                if (input.GetKeyDown(Key.Digit2)) speed = 1;
                if (input.GetKeyDown(Key.Digit4)) speed = 2;
                if (input.GetKeyDown(Key.Digit8)) speed = 3;
                if (pad?.GetButtonDown(GamepadButton.RightShoulder) == true) speed = Math.Min(speed + 1, Speeds.Length - 1);
                if (pad?.GetButtonDown(GamepadButton.LeftShoulder) == true) speed = Math.Max(speed - 1, 0);
                if (input.GetKeyDown(Key.R) || pad?.GetButtonDown(GamepadButton.North) == true)
                {
                    session = Start(replay, log, audio, out problem) ?? session;
                    owed = 0;
                }
                if (!paused)
                {
                    owed += dt * Speeds[speed];
                    // Each recorded frame is played when the real time it took has passed (times the speed).
                    while (session.Frame < lastFrame && owed >= replay.Frames[session.Frame].Delta)
                    {
                        owed -= replay.Frames[session.Frame].Delta;
                        session.Step();
                    }
                    if (session.Frame >= lastFrame) owed = 0;
                }
                session.Game.Render(window.Backend);
                passes++;
                bool done = options.Frames is int n && passes >= n;
                if (done && options.Screenshot != null) window.Backend.SaveScreenshot(options.Screenshot);
                window.Present();
                string title = Title(replay, session, paused, Speeds[speed]);
                if (title != shownTitle) window.SetTitle(shownTitle = title);
                if (done) break;
            }
            log.Info("The replay was closed.");
            return GameLauncher.ExitOk;
        }
        finally
        {
            (audio as IDisposable)?.Dispose();
            SDL3.SDL_Quit();
        }
    }

    private static ReplaySession? Start(Replay replay, ILog log, IAudioBackend audio, out string problem)
    {
        var session = new ReplaySession(replay, log, audio);
        return session.Begin(out problem) ? session : null;
    }

    private static string Title(Replay replay, ReplaySession session, bool paused, int speed) =>
        string.Create(CultureInfo.InvariantCulture,
            $"Keepshot replay: {replay.Scene}  {session.Game.Clock.UnscaledTime - replay.Start.UnscaledTime:F0} / {replay.Seconds:F0} s  " +
            $"{(paused ? "paused" : speed + "x")}  (Space pause, 1/2/4/8 speed, R restart, Esc leave)");
}
