using System.Diagnostics;
using Keepshot.Engine;

namespace Keepshot.Bench;

/// <summary>
/// How much faster than real time a headless all-bot match plays: the match's own frames (the simulation and the
/// draw list for the null renderer, silent), each 1/60 s of real play, counted only while the match is being played —
/// the measurement stops when play stops (a cannon caught), so the idle game-over screen does not flatter it.
/// </summary>
internal static class BotMatchRun
{
    public const float Delta = 1f / 60f;

    public sealed record Figures(int Seats, int Frames, double WallSeconds, bool EndedEarly)
    {
        /// <summary>Seconds of real play (a frame is 1/60 s) per second on the clock.</summary>
        public double TimesRealTime => Frames * (double)Delta / WallSeconds;
    }

    public static Figures Measure(int seats, int warmup, int frames)
    {
        // A throwaway match first, for two seconds on the clock: the runtime compiles hot code again, optimised, only
        // after it has run a while, and a short match would otherwise be measured mostly before that.
        var (warm, _) = Start(seats);
        long warmStart = Stopwatch.GetTimestamp();
        var warmManager = warm.Scene.FindFirst<GameManager>();
        var nothing = new NullRenderBackend();
        while (Stopwatch.GetElapsedTime(warmStart).TotalSeconds < 2 && warmManager is not { playStopped: true })
        {
            warm.Frame(Delta);
            warm.Render(nothing);
        }

        var (game, renderer) = Start(seats);
        for (int i = 0; i < warmup; i++)
        {
            game.Frame(Delta);
            game.Render(renderer);
        }
        var manager = game.Scene.FindFirst<GameManager>();
        int played = 0;
        long start = Stopwatch.GetTimestamp();
        for (; played < frames && manager is not { playStopped: true }; played++)
        {
            game.Frame(Delta);
            game.Render(renderer);
        }
        double wall = Stopwatch.GetElapsedTime(start).TotalSeconds;
        return new Figures(seats, played, wall, played < frames);
    }

    private static (Game, NullRenderBackend) Start(int seats)
    {
        GameStatics.Reset();
        var game = new Game(new GameSetup { Log = new QuietLog(), Seed = 7, Prefs = new MemoryPreferenceStore() });
        game.Screen.Width = 1920;
        game.Screen.Height = 1080;
        GameScenes.RegisterAll(game, new PlayOptions { AllSeatsAreBots = true });
        game.LoadSceneNow(MatchScene.NameFor(seats));
        return (game, new NullRenderBackend());
    }
}
