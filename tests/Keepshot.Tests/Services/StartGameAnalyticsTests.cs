/*
 * Checks what the start of a match reports to analytics and to the game service. Two tests build a
 * small scene with a roster and a start report, step it, and read what the fake services recorded.
 * The other loads the real match scenes for one to six humans and reads the events back from an
 * in-memory database. The game's statics are reset around each match, so a roster never leaks into
 * the next one.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Services;

[Collection(GameCollection.Name)]
public class StartGameAnalyticsTests
{
    /// <summary>
    /// xUnit runs the constructor before each theory row as well as each fact.
    /// </summary>
    public StartGameAnalyticsTests() => GameStatics.Reset();

    /// <summary>
    /// The player count covers humans only: one player with 5 bots is sent as playercount 1 and
    /// botcount 5, not 6.
    /// </summary>
    [Theory]
    [InlineData(GameType.TwoPlayer, 0, 2, "no")]
    [InlineData(GameType.OnePlayer, 5, 1, "yes")]
    public void The_start_of_a_match_sends_start_game_then_game_with_bots(GameType type, int bots, int players, string included)
    {
        var analytics = new FakeAnalyticsService();
        var host = MatchKit.Host(analytics: analytics);
        host.Load(scene =>
        {
            MatchKit.Roster(scene, type, bots);
            OnlineControls.StartReport(scene);
        });
        host.Step(3);

        Assert.Equal(2, analytics.Events.Count);
        Assert.Equal("startGame", analytics.Events[0].Name);
        Assert.Equal(new Dictionary<string, object> { ["playercount"] = players, ["botcount"] = bots }, analytics.Events[0].Parameters);
        Assert.Equal("GameWithBots", analytics.Events[1].Name);
        Assert.Equal(new Dictionary<string, object> { ["botsIncluded"] = included }, analytics.Events[1].Parameters);
        GameStatics.Reset();
    }

    [Fact]
    public void Every_match_scene_logs_its_start_in_the_local_analytics_table_once_per_start()
    {
        var log = new MemoryLog();
        using var database = GameDatabase.OpenInMemory(log, LocalData.Tables);
        // Declared after the database and so disposed before it, while the database is still open.
        using var table = new LocalAnalyticsLog(database);
        var host = new HeadlessHost(new GameSetup
        {
            Log = log,
            Seed = 1,
            Prefs = new MemoryPreferenceStore(),
            Services = new OnlineServices { Analytics = new LocalAnalytics(table, log) },
        });
        GameScenes.RegisterAll(host.Game);

        for (int humans = 1; humans <= 6; humans++)
        {
            // All six matches share one host, so the statics must be cleared by hand between them.
            GameStatics.Reset();
            host.Game.LoadSceneNow(MatchScene.NameFor(humans));
            host.Step(5);
        }

        var starts = table.ReadAll().Where(r => r.Name == "startGame").ToArray();
        // Whole numbers come back from the table as long, whereas the fake service above keeps the
        // int it was given.
        Assert.Equal(new long[] { 1, 2, 3, 4, 5, 6 }, starts.Select(r => (long)r.Parameters["playercount"]!));
        Assert.All(starts, r => Assert.Equal(0L, r.Parameters["botcount"]));
        Assert.Equal(6, table.ReadAll().Count(r => r.Name == "GameWithBots" && (string?)r.Parameters["botsIncluded"] == "no"));
        Assert.Empty(log.Errors);
        GameStatics.Reset();
    }

    /// <summary>
    /// Here bots do count: one player with 2 bots is reported with the board for three seats.
    /// </summary>
    [Theory]
    [InlineData(GameType.TwoPlayer, 0, "keepshot.board.seats2")]
    [InlineData(GameType.OnePlayer, 2, "keepshot.board.seats3")]
    [InlineData(GameType.OnePlayer, 5, "keepshot.board.seats6")]
    public void The_start_of_a_match_is_told_to_the_game_service_with_the_board_of_its_seats(GameType type, int bots, string board)
    {
        var games = new FakeGameService();
        var host = MatchKit.Host(games: games, analytics: new FakeAnalyticsService());
        host.Load(scene =>
        {
            MatchKit.Roster(scene, type, bots);
            OnlineControls.StartReport(scene);
        });
        host.Step(3);

        Assert.Equal(new[] { board }, games.MatchStarts);
        GameStatics.Reset();
    }
}
