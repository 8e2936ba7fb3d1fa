using Keepshot.Engine;

namespace Keepshot.Survey;

/// <summary>
/// Plays one all-bot match from its first frame until its game-over panel opens, on a fresh game with
/// its own seed, so that any match of a survey can be played again alone. Odd seeds take the continue
/// offer (the video plays to its end at once), even seeds let it run out.
/// </summary>
internal static class SurveyMatch
{
    public const float Delta = 1f / 60f;

    public static MatchResult Play(int seats, int seed, double maxGameSeconds)
    {
        bool takeOffer = seed % 2 != 0;
        GameStatics.Reset();
        var log = new SurveyLog();
        var services = new OnlineServices { RewardedVideos = new InstantVideos() };
        var game = new Game(new GameSetup { Seed = seed, Log = log, Prefs = new MemoryPreferenceStore(), Services = services });
        game.Screen.Width = 1600;
        game.Screen.Height = 900;
        GameScenes.RegisterAll(game, new PlayOptions { AllSeatsAreBots = true, TakeContinueOffers = takeOffer });
        string scene = MatchScene.NameFor(seats);
        game.LoadSceneNow(scene);
        var panel = game.Scene.Find(ObjectNames.GameOverPanel)!.GetComponent<Animator>()!;
        bool ended = false;
        // A stalled match is reported by its watchdog; attract mode would start it over, so stop at the report.
        while (game.Clock.Time < maxGameSeconds && log.Errors == 0)
        {
            game.Frame(Delta);
            if (game.Scene.Name != scene) break;
            if (panel.GetBool(PanelFlags.IsOpen))
            {
                ended = true;
                break;
            }
        }
        int score = game.Scene.Find(ObjectNames.ScoreText)?.GetComponent<ScoreText>()?.currentScore ?? 0;
        var result = new MatchResult(seats, seed, takeOffer, ended, game.Clock.Time, game.Clock.FrameCount, score, log.Errors, log.FirstError);
        GameStatics.Reset();
        return result;
    }
}
