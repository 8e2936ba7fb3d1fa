using Keepshot.Engine;

namespace Keepshot.Tests.Developer;

/// <summary>A match left standing after a catch, with nothing to end it, is reported once with what replays it.</summary>
[Collection(GameCollection.Name)]
public class MatchWatchdogTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_match_stopped_for_a_minute_without_its_panel_is_reported_once_and_attract_mode_starts_it_over(bool attractMode)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 11, Log = new MemoryLog() }, 1600, 900);
        GameScenes.RegisterAll(host.Game, new PlayOptions { AllSeatsAreBots = true, TakeContinueOffers = attractMode });
        host.Game.LoadSceneNow(MatchScene.NameFor(2));
        host.StepSeconds(1f);
        var stopped = host.Scene.FindFirst<GameManager>()!;
        // What a game-over sequence cut short leaves behind: play stopped, and nothing left to go on.
        stopped.playStopped = true;
        host.Scene.FindFirst<PauseManager>()!.PauseGame(true);

        host.StepSeconds(59f);
        Assert.Empty(host.Log.Errors);
        host.StepSeconds(2f);

        var error = Assert.Single(host.Log.Errors);
        Assert.StartsWith("Match stalled: Match2, seed 11, frame ", error);
        if (attractMode)
        {
            Assert.True(stopped.SceneObject.IsDestroyed, "attract mode should have started the match over");
            Assert.False(host.Scene.FindFirst<GameManager>()!.playStopped);
        }
        else
        {
            host.StepSeconds(70f);
            Assert.Single(host.Log.Errors);
        }
        GameStatics.Reset();
    }
}
