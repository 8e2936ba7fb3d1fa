/*
 * Follows a match's points from the running score to the end texts, the stored best, the
 * leaderboard report and the analytics event. Match builds a small scene with a roster, a score
 * label and the end labels on fake services. A test then adds points and calls SetWinningScore,
 * which does the work of the match's end. A best is kept under "Highscore" plus an index, so it
 * must be stored before that call.
 */
using Keepshot.Engine;
using static Keepshot.Tests.MatchKit;

namespace Keepshot.Tests.Score;

[Collection(GameCollection.Name)]
public class ScoreTextTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the recorded reports and events
    /// and the stored values start empty.
    /// </summary>
    private readonly FakeGameService _games = new();
    private readonly FakeAnalyticsService _analytics = new();
    private readonly MemoryPreferenceStore _prefs = new();

    public ScoreTextTests() => GameStatics.Reset();

    /// <summary>
    /// The builder fills a local first, because a C# lambda can't capture an out parameter.
    /// </summary>
    private HeadlessHost Match(GameType type, int bots, out ScoreText score)
    {
        var host = Host(_games, _analytics, _prefs);
        ScoreText s = null!;
        host.Load(scene =>
        {
            Roster(scene, type, bots);
            s = ScoreLabel(scene);
            EndLabels(scene);
        });
        host.Step();
        score = s;
        return host;
    }

    private static string Text(HeadlessHost host, string name) => host.Scene.Find(name)!.GetComponent<TextLabel>()!.Text;

    private static bool NewBestShown(HeadlessHost host) =>
        host.Scene.Find(ObjectNames.NewHighScoreText)!.GetComponent<TextLabel>()!.Enabled;

    /// <summary>
    /// Only a higher score is a new best: 50 against 50 changes nothing. The case name is used just
    /// for the failure message.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> EndCases => new()
    {
        // case, stored best (0: no key), final score, best stored afterwards, new best shown
        { "a final 0", 0, 0, 0, false },
        { "equal to the best", 50, 50, 50, false },
        { "below the best", 50, 20, 50, false },
        { "a new best", 50, 80, 80, true },
        { "a first best", 0, 5, 5, true },
    };

    [Theory]
    [MemberData(nameof(EndCases))]
    public void The_end_of_a_match_fills_the_texts_keeps_the_best_reports_and_sends_one_event(
        string name, int storedBest, int final, int bestAfter, bool newBest)
    {
        // A stored best of 0 stands for a store without the key, so the "a first best" row starts
        // with nothing to beat.
        if (storedBest > 0) _prefs.SetInt("Highscore0", storedBest);
        var host = Match(GameType.OnePlayer, 0, out var score);
        score.IncreaseScore(final);

        score.SetWinningScore();

        Assert.Equal($"Score: {final}", Text(host, ObjectNames.EndScoreText));
        Assert.Equal($"Best: {storedBest}", Text(host, ObjectNames.BestScoreText)); // the best from before this match
        Assert.Equal(bestAfter, _prefs.GetInt("Highscore0", 0));
        // A final 0 on an empty store must not leave a key behind.
        Assert.Equal(bestAfter > 0, _prefs.HasKey("Highscore0"));
        Assert.True(NewBestShown(host) == newBest, $"{name}: the new-best label should be {(newBest ? "shown" : "hidden")}");
        // The leaderboard gets the final score even when it is no new best: 20 against a best of
        // 50 is still reported as 20. Only a 0 is not sent.
        if (final >= 1) Assert.Equal(new[] { ((long)final, BuildSettings.LeaderboardIds[0]) }, _games.Reports);
        else Assert.Empty(_games.Reports);
        var (eventName, parameters) = Assert.Single(_analytics.Events);
        Assert.Equal("gameOver", eventName);
        Assert.Equal(0, parameters["playercount"]);
        Assert.Equal(final, parameters["points"]);
    }

    /// <summary>
    /// The index is humans plus bots, less one: one human with 2 bots gives 2, the same as three
    /// humans alone, and three humans with 1 bot give 3.
    /// </summary>
    [Theory]
    [InlineData(GameType.OnePlayer, 2, 2)]
    [InlineData(GameType.ThreePlayer, 0, 2)]
    [InlineData(GameType.ThreePlayer, 1, 3)]
    [InlineData(GameType.FourPlayer, 0, 3)]
    [InlineData(GameType.SixPlayer, 0, 5)]
    public void A_seat_count_shares_one_best_and_one_leaderboard_whoever_plays_the_seats(GameType type, int bots, int index)
    {
        _prefs.SetInt($"Highscore{index}", 10);
        var host = Match(type, bots, out var score);
        score.IncreaseScore(12);

        score.SetWinningScore();

        Assert.Equal("Best: 10", Text(host, ObjectNames.BestScoreText));
        Assert.Equal(12, _prefs.GetInt($"Highscore{index}"));
        Assert.Equal(new[] { (12L, BuildSettings.LeaderboardIds[index]) }, _games.Reports);
        Assert.Equal(index, _analytics.Events[0].Parameters["playercount"]);
    }

    [Fact]
    public void Points_arriving_while_the_match_is_not_running_are_dropped()
    {
        var host = Match(GameType.OnePlayer, 0, out var score);
        score.IncreaseScore(2);

        // The 5 points come while the flag is off and are lost, not saved up for later: 2 + 3
        // leaves 5.
        score.gameIsRunning = false;
        score.IncreaseScore(5);
        score.SetGameIsRunning(true);
        score.IncreaseScore(3);

        Assert.Equal(5, score.currentScore);
        Assert.Equal("5", host.Scene.Find(ObjectNames.ScoreText)!.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Points_after_the_end_change_the_label_but_nothing_that_was_stored_or_sent()
    {
        var host = Match(GameType.OnePlayer, 0, out var score);
        score.IncreaseScore(4);
        score.SetWinningScore();

        // The running score goes on to 4 + 6 = 10, while the store, the end text and both services
        // keep the 4 from the end of the match.
        score.IncreaseScore(6);

        Assert.Equal(10, score.currentScore);
        Assert.Equal(4, _prefs.GetInt("Highscore0"));
        Assert.Equal("Score: 4", Text(host, ObjectNames.EndScoreText));
        Assert.Single(_games.Reports);
        Assert.Single(_analytics.Events);
    }

    [Fact]
    public void Without_services_the_end_of_a_match_still_stores_the_best()
    {
        // Only the store is passed in, without the fake game and analytics services, so the best
        // must be kept without them.
        var host = Host(prefs: _prefs);
        ScoreText score = null!;
        host.Load(scene =>
        {
            Roster(scene);
            score = ScoreLabel(scene);
            EndLabels(scene);
        });
        host.Step();
        score.IncreaseScore(9);

        score.SetWinningScore();

        Assert.Equal(9, _prefs.GetInt("Highscore0"));
    }

    [Fact]
    public void The_top_label_shows_the_best_of_the_stored_player_selection_without_bots()
    {
        // A stored selection of 1 means two players, whose best is under index 1. Counting the 2
        // bots as well would lead to index 3, and its 99 would give the mistake away.
        _prefs.SetInt(PrefKeys.PlayerCount, 1);
        _prefs.SetInt(PrefKeys.BotCount, 2);
        _prefs.SetInt("Highscore1", 40);
        _prefs.SetInt("Highscore3", 99);
        var host = Host(prefs: _prefs);
        TextLabel label = null!;
        host.Load(scene =>
        {
            var o = scene.CreateObject("Top");
            label = o.AddComponent<TextLabel>();
            o.AddComponent<TopScoreText>();
        });

        host.Step();

        Assert.Equal("Top\n40", label.Text);
    }
}
