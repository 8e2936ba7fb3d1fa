/*
 * Loads the game's registered menu and match scenes with a scripted video service, then looks up
 * the coins video and the top label to check their parent objects and behaviour. Game prepares the
 * stored values before loading, because the tests expect the scene to show them after its first
 * steps.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Scenes;

/// <summary>Where the coins video and the stored best label sit in the game's own scenes, and that they keep their rules there.</summary>
[Collection(GameCollection.Name)]
public class CoinsVideoAndTopLabelTests
{
    /// <summary>
    /// The stored callback runs after the notice keys are set and before the scene loads, so a test
    /// can override those keys and its values are in place when the scene starts.
    /// </summary>
    private static HeadlessHost Game(string scene, ScriptedVideoService videos, Action<IPreferenceStore>? stored = null)
    {
        GameStatics.Reset();
        var host = new HeadlessHost(new GameSetup { Seed = 3, Log = new MemoryLog(), Services = new OnlineServices { RewardedVideos = videos } });
        GameScenes.RegisterAll(host.Game);
        foreach (var seen in new[] { MenuNotices.WelcomeCoinsKey, "AprilReward", "InfoSocialShare.4.2018" }) host.Game.Prefs.SetInt(seen, 1);
        stored?.Invoke(host.Game.Prefs);
        host.Game.LoadSceneNow(scene);
        host.Step(2);
        return host;
    }

    [Fact]
    public void The_menus_coins_video_sits_by_the_balance_is_usable_only_when_ready_and_grants_once()
    {
        var videos = new ScriptedVideoService();
        var host = Game(SceneNames.Menu, videos, p => p.SetInt(PrefKeys.Coins, 40));
        var video = host.Scene.FindFirst<RewardVideoCoinsButton>()!;
        var button = video.SceneObject.GetComponent<InterfaceButton>()!;
        Assert.Same(host.Scene.Find("Buttons"), video.SceneObject.Parent); // in the row that shows the balance
        Assert.False(button.Interactable);

        // Readiness is changed between frames, and the button is expected to follow after one
        // step.
        videos.ReadyPlacements.Add("rewardedVideo");
        host.Step();
        Assert.True(button.Interactable);
        button.OnClick.Invoke();
        // The callback is kept so the same result can be delivered a second time below.
        var callback = videos.Deliver(ShowResult.Finished);
        host.Step();

        // The 40 coins stored at the start plus the video's 20 make 60; a second grant would make
        // 80.
        Assert.Equal(60, host.Game.Prefs.GetInt(PrefKeys.Coins));
        Assert.Equal("60", host.Scene.FindFirst<CoinsText>()!.GetComponent<TextLabel>()!.Text);
        Assert.False(video.SceneObject.ActiveSelf);
        Assert.True(video.objectToActivate!.ActiveSelf);
        callback(ShowResult.Finished); // a duplicate result grants nothing
        Assert.Equal(60, host.Game.Prefs.GetInt(PrefKeys.Coins));
    }

    [Fact]
    public void The_game_over_panel_holds_a_coins_video_too()
    {
        var host = Game(MatchScene.NameFor(1), new ScriptedVideoService());
        var video = host.Scene.FindFirst<RewardVideoCoinsButton>()!;
        Assert.Same(host.Scene.Find(ObjectNames.GameOverPanel), video.SceneObject.Parent);
        Assert.Equal(20, video.coinAmount);
    }

    [Theory]
    [InlineData(0, 0, "Top\n150")]  // one player
    [InlineData(1, 2, "Top\n275")]  // two players and two bots: the best of two players, bots not added
    public void The_match_hud_shows_the_stored_best_of_the_menus_player_selection(int playerCount, int bots, string expected)
    {
        // The stored player count is an index, 0 for one player, while the scene name takes the
        // number of players, hence the + 1.
        var host = Game(MatchScene.NameFor(playerCount + 1), new ScriptedVideoService(), p =>
        {
            p.SetInt(PrefKeys.PlayerCount, playerCount);
            p.SetInt(PrefKeys.BotCount, bots);
            p.SetInt(PrefKeys.Highscore(0), 150);
            p.SetInt(PrefKeys.Highscore(1), 275);
            // A decoy for the second case: adding the 2 bots to index 1 would look up index 3 and
            // show 999 instead of 275.
            p.SetInt(PrefKeys.Highscore(3), 999);
        });
        var label = host.Scene.FindFirst<TopScoreText>()!.GetComponent<TextLabel>()!;
        Assert.Equal(expected, label.Text);
        Assert.Same(host.Scene.Find("Hud"), label.SceneObject.Parent);
    }
}
