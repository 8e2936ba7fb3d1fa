/*
 * Checks how the player-count menu reads, corrects, shows and stores the chosen humans and bots,
 * and which match it loads. HostWith writes the stored choice before MenuKit.Load builds the menu,
 * because the manager takes it from there. The stored player count is an index, one less than the
 * humans, while the bot count is the plain number. Humans and bots share six seats, so bots are
 * limited to 5 minus the index, and the best score is filed under index plus bots.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Match;

[Collection(GameCollection.Name)]
public class PlayerCountMenuTests
{
    /// <summary>
    /// A missing key also reads as 0.
    /// </summary>
    private static int Stored(HeadlessHost host, string key) => host.Game.Prefs.GetInt(key, 0);

    /// <summary>
    /// Values go in unchecked, so a test can plant ones that are out of range. A null leaves the
    /// key unwritten, which differs from storing 0, and bests are given as index and score pairs.
    /// </summary>
    private static HeadlessHost HostWith(int? players = null, int? bots = null, params (int Index, int Score)[] bests)
    {
        var host = MenuKit.Host();
        if (players is int p) host.Game.Prefs.SetInt(PrefKeys.PlayerCount, p);
        if (bots is int b) host.Game.Prefs.SetInt(PrefKeys.BotCount, b);
        foreach (var (index, score) in bests) host.Game.Prefs.SetInt(PrefKeys.Highscore(index), score);
        return host;
    }

    [Fact]
    public void A_fresh_store_shows_one_player_without_bots_and_only_the_first_cannon_firing()
    {
        GameStatics.Reset();
        var host = MenuKit.Host();
        var menu = MenuKit.Load(host);
        // Ten frames of 0.05 s give the first cannon time to launch the ball that is looked for
        // below.
        host.Step(10, MatchKit.Frame);

        Assert.Equal("1 Player Best: <color=yellow>0", menu.BestLine.Text);
        Assert.Equal("1 Player", menu.PlayerLabel.Text);
        Assert.Equal("No Bots", menu.BotLabel.Text);
        Assert.False(menu.Lower.Interactable);
        Assert.True(menu.Increase.Interactable);
        // One human shows as a single leading true, both for the cannons and for the joysticks.
        Assert.Equal(MenuKit.FirstOn(1, 6), menu.Firing);
        Assert.Equal(MenuKit.FirstOn(1, 6), menu.ControlsOn);
        Assert.Equal(MenuKit.FirstOn(0, 5), menu.BotsOn);
        Assert.NotEmpty(MatchKit.BallsInFlight(menu.Cannons[0]));
        Assert.Equal(GameType.OnePlayer, menu.Roster.currentGameType);
        Assert.Equal(0, menu.Roster.numberOfBots);
        Assert.Equal(0f, menu.DenialSlider.Value);
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void With_four_humans_the_bot_slider_snaps_back_to_two_through_its_own_value_changed_call()
    {
        GameStatics.Reset();
        // Index 3 means four humans, which leaves two of the six seats for bots.
        var host = HostWith(players: 3);
        var menu = MenuKit.Load(host);
        var seen = new List<float>();
        // Added after the manager's own listener, so it runs second in each notification.
        // Registered first, it would have seen the 4 before the snap.
        menu.BotSlider.OnValueChanged.Add(() => seen.Add(menu.BotSlider.Value));

        menu.BotSlider.Value = 4;

        // Two notifications, the move to 4 and the nested snap to 2; the outer one already sees the snapped value.
        Assert.Equal(new[] { 2f, 2f }, seen);
        Assert.Equal(2f, menu.BotSlider.Value);
        Assert.Equal(2, menu.Manager.selectedBotCount);
        Assert.Equal(2, Stored(host, PrefKeys.BotCount));
        // Bots take the seats right after the humans: behind four humans these are seats 5 and 6,
        // entries 3 and 4.
        Assert.Equal(new[] { false, false, false, true, true }, menu.BotsOn);
        Assert.Equal("2 Bots", menu.BotLabel.Text);
        Assert.Equal(2, menu.Roster.numberOfBots);
        Assert.Equal(GameType.FourPlayer, menu.Roster.currentGameType);
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void Raising_the_humans_lowers_the_bots_and_keeps_the_roster_index()
    {
        GameStatics.Reset();
        // Three humans and three bots fill all six seats, so the best score comes from index 2 + 3
        // = 5.
        var host = HostWith(players: 2, bots: 3, bests: (5, 77));
        var menu = MenuKit.Load(host);
        Assert.Equal("6 Player Best: <color=yellow>77", menu.BestLine.Text);
        Assert.Equal(3f, menu.BotSlider.Value);

        // The fourth human takes a bot's seat: the index becomes 3 and the bots drop to 2, so 3 +
        // 2 is still 5 and the same best score stays on show.
        menu.Manager.IncreasePlayers();

        Assert.Equal(3, Stored(host, PrefKeys.PlayerCount));
        Assert.Equal(2, Stored(host, PrefKeys.BotCount));
        Assert.Equal(2f, menu.BotSlider.Value);
        Assert.Equal("6 Player Best: <color=yellow>77", menu.BestLine.Text);
        Assert.Equal(MenuKit.FirstOn(4, 6), menu.Firing);
        Assert.Equal(new[] { false, false, false, true, true }, menu.BotsOn);
        // The display slider shows how many of the five bot places the humans take up: four humans
        // leave two, so it stands at 3.
        Assert.Equal(3f, menu.DenialSlider.Value);
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void Lowering_the_humans_from_two_to_one_keeps_the_bots()
    {
        GameStatics.Reset();
        var host = HostWith(players: 1, bots: 2);
        var menu = MenuKit.Load(host);

        menu.Manager.LowerPlayers();

        Assert.Equal(0, Stored(host, PrefKeys.PlayerCount));
        Assert.Equal(2, Stored(host, PrefKeys.BotCount));
        Assert.Equal(2, menu.Manager.selectedBotCount);
        Assert.False(menu.Lower.Interactable);
        // With one human left, the two bots sit in seats 2 and 3, which are entries 0 and 1.
        Assert.Equal(new[] { true, true, false, false, false }, menu.BotsOn);
        host.Step(1, MatchKit.Frame);
        Assert.Equal(MenuKit.FirstOn(1, 6), menu.Firing);
    }

    [Fact]
    public void Three_humans_and_one_bot_share_the_best_score_of_four_seats()
    {
        GameStatics.Reset();
        // Index 2 + 1 = 3 must be read, giving 42. The 11 at index 2 belongs to three seats and
        // would show up if the bot were not counted.
        var host = HostWith(players: 2, bots: 1, bests: new[] { (2, 11), (3, 42) });
        var menu = MenuKit.Load(host);

        Assert.StartsWith("4 Player Best: <color=yellow>", menu.BestLine.Text);
        Assert.Equal("4 Player Best: <color=yellow>42", menu.BestLine.Text);
        // Only the best score adds the two together; the roster keeps humans and bots apart.
        Assert.Equal(GameType.ThreePlayer, menu.Roster.currentGameType);
        Assert.Equal(1, menu.Roster.numberOfBots);
        Assert.Equal(new[] { false, false, true, false, false }, menu.BotsOn);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void The_delayed_play_loads_the_match_of_the_chosen_humans_after_half_a_scaled_second(float timeScale)
    {
        GameStatics.Reset();
        var host = HostWith(players: 1);
        var menu = MenuKit.Load(host);
        host.Game.Clock.TimeScale = timeScale;
        // The clock runs in scaled time, so the expected wait is 0.5 at both speeds, although at
        // speed 2 it takes half as many frames.
        double pressed = host.Game.Clock.Time;

        menu.Manager.WaitAndLoadCurrentSelectedLevel();
        while (host.Scene.Name == MenuKit.MenuScene && host.Game.Clock.Time < pressed + 2) host.Step(1, MatchKit.Frame);

        double waited = host.Game.Clock.Time - pressed;
        // The load has to come on the first frame that reaches half a second. At speed 1 a frame
        // is 0.05, so 0.55 would already be a frame too late; at speed 2 the limit is just under
        // 0.6.
        Assert.InRange(waited, 0.5 - 1e-5, 0.5 + MatchKit.Frame * timeScale - 1e-5);
        Assert.Equal("Match2", host.Scene.Name);
        // The match scene is registered empty, so this roster is the menu's own, carried over the
        // scene change.
        Assert.Equal(GameType.TwoPlayer, GameModeManager.instance!.currentGameType);
        MatchKit.AssertNoErrors(host);
    }

    [Fact]
    public void The_immediate_play_loads_at_the_end_of_the_frame()
    {
        GameStatics.Reset();
        var host = HostWith(players: 5);
        var menu = MenuKit.Load(host);

        // Index 5 means six humans and so the sixth match; a single frame must be enough to get
        // there.
        menu.Manager.LoadCurrentSelectedLevel();
        host.Step(1, MatchKit.Frame);

        Assert.Equal("Match6", host.Scene.Name);
    }

    /// <summary>
    /// The player index is brought into 0..5 first, and the bots then into 0..5 minus that index.
    /// Stored 3 and 7 become 3 and 2, and 5 and 1 become 5 and 0, because six humans leave no seat.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 5, 0)]
    [InlineData(-3, 0, 0, 0)]
    [InlineData(int.MinValue, 0, 0, 0)]
    [InlineData(0, -2, 0, 0)]
    [InlineData(0, 99, 0, 5)]
    [InlineData(3, 7, 3, 2)]
    [InlineData(5, 1, 5, 0)]
    public void A_damaged_store_is_brought_into_range_with_a_warning(int players, int bots, int wantPlayers, int wantBots)
    {
        GameStatics.Reset();
        var host = HostWith(players, bots);
        var menu = MenuKit.Load(host);
        host.Step(2, MatchKit.Frame);

        Assert.Equal(wantPlayers, menu.Manager.selectedPlayerCount);
        Assert.Equal(wantBots, menu.Manager.selectedBotCount);
        // The corrected values are written back as well, so the store does not keep the damaged
        // ones.
        Assert.Equal(wantPlayers, Stored(host, PrefKeys.PlayerCount));
        Assert.Equal(wantBots, Stored(host, PrefKeys.BotCount));
        Assert.Equal(MenuKit.PlayerTexts[wantPlayers], menu.PlayerLabel.Text);
        Assert.Equal(MenuKit.BotTexts[wantBots], menu.BotLabel.Text);
        Assert.Equal(MenuKit.FirstOn(wantPlayers + 1, 6), menu.Firing);
        Assert.Contains(host.Log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("outside"));
        MatchKit.AssertNoErrors(host);
    }
}
