using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Match;

[Collection(GameCollection.Name)]
public class GameModeManagerTests
{
    public GameModeManagerTests() => GameStatics.Reset();

    [Fact]
    public void A_later_scene_copy_removes_itself_and_the_roster_keeps_its_values()
    {
        var host = Host();
        GameModeManager first = null!, copy = null!;
        host.Load(s => first = Roster(s, GameType.TwoPlayer, bots: 1), "Menu");
        host.Step();

        host.Load(s => copy = Roster(s, GameType.SixPlayer, bots: 0), "Match");
        host.Step();

        Assert.Same(first, GameModeManager.instance);
        Assert.False(first.SceneObject.IsDestroyed, "the holder survives the scene load");
        Assert.True(copy.SceneObject.IsDestroyed, "the copy removes its own object");
        Assert.Equal(GameType.TwoPlayer, first.currentGameType);
        Assert.Equal(1, first.numberOfBots);
        Assert.Equal(1, CountNamed(host, "GameModeManager"));
        // Asked on the removed copy, the count still comes from the live holder.
        Assert.Equal(2, copy.GetPlayerCount());
        AssertNoErrors(host);
    }

    [Fact]
    public void A_match_started_directly_holds_one_human_and_no_bots()
    {
        var host = Host();
        host.Load(s => s.CreateObject("GameModeManager").AddComponent<GameModeManager>());

        var roster = GameModeManager.instance!;
        Assert.Equal(1, roster.GetPlayerCount());
        Assert.Equal(0, roster.numberOfBots);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(5, 6)]
    [InlineData(6, 0)]
    [InlineData(9, 0)]
    [InlineData(-1, 0)]
    public void The_player_count_follows_the_game_type_and_unknown_types_count_none(int type, int expected)
    {
        var host = Host();
        host.Load(s => Roster(s, (GameType)type));

        Assert.Equal(expected, GameModeManager.instance!.GetPlayerCount());
    }
}
