using Keepshot.Engine;

namespace Keepshot.Tests.Soak;

/// <summary>The way a player goes: title, menu, a match for the chosen roster, and back to the menu.</summary>
[Collection(GameCollection.Name)]
public class MenuToMatchTests
{
    [Fact]
    public void The_title_leads_to_the_menu_whose_play_control_starts_the_chosen_match_and_the_game_over_panel_leads_back()
    {
        GameStatics.Reset();
        var log = new MemoryLog();
        var host = new HeadlessHost(new GameSetup { Seed = 5, Log = log }, 1600, 900);
        string first = GameScenes.RegisterAll(host.Game);
        host.Game.LoadSceneNow(first);
        host.StepSeconds(1.6f);
        Assert.Equal(SceneNames.Menu, host.Scene.Name);
        host.Step(2);

        // Two humans and one bot.
        var menu = host.Scene.FindFirst<PlayerCountManager>()!;
        menu.IncreasePlayers();
        menu.botSelectionSlider!.Value = 1;
        Assert.Equal(1, host.Game.Prefs.GetInt(PrefKeys.PlayerCount));
        Assert.Equal(1, host.Game.Prefs.GetInt(PrefKeys.BotCount));
        menu.WaitAndLoadCurrentSelectedLevel();
        host.StepSeconds(0.55f);
        Assert.Equal(MatchScene.NameFor(2), host.Scene.Name);
        host.Step(5);

        // The roster reached the match: three seats, the last one a bot.
        Assert.Equal(2, GameModeManager.instance!.GetPlayerCount());
        Assert.Equal(1, GameModeManager.instance.numberOfBots);
        var fortress = host.Scene.FindFirst<Fortress>()!;
        Assert.Equal(3, fortress.players.Length);
        Assert.True(fortress.players[2].GetComponent<BotShootingScript>()!.Enabled);
        Assert.False(fortress.players[0].GetComponent<BotShootingScript>()!.Enabled);
        Assert.Single(host.Scene.FindAllWithTag(Tags.EnemySpawner));

        // The game-over panel's menu control leads back to the menu, which keeps the choice.
        var panel = host.Scene.Find(ObjectNames.GameOverPanel)!;
        panel.FindChild("ToMenu")!.GetComponent<InterfaceButton>()!.OnClick.Invoke();
        host.Step();
        Assert.Equal(SceneNames.Menu, host.Scene.Name);
        host.Step(2);
        Assert.Equal(1, host.Scene.FindFirst<PlayerCountManager>()!.selectedPlayerCount);
        Assert.Empty(log.Errors);
        GameStatics.Reset();
    }
}
