/*
 * Shows leaderboards on a headless device and looks through the scene objects of the board's rows
 * for a Watch button. A stub stands for the kept replays: it answers with one score for one board
 * and notes which boards it is asked to play.
 */
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Replays;

/// <summary>A board's row that has a kept replay gets a Watch button; the others do not.</summary>
[Collection(GameCollection.Name)]
public sealed class BoardReplayButtonTests : IDisposable
{
    private readonly OnlineKit _device = new();
    private static readonly DateTime Day = new(2026, 12, 20, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// ScoreOf gives null for the other boards, which means that no replay is kept there.
    /// </summary>
    private sealed class KeptReplays(int board, int score) : IBoardReplays
    {
        public List<int> Watched { get; } = new();
        public int? ScoreOf(int b) => b == board ? score : null;
        public void Watch(int b) => Watched.Add(b);
    }

    [Fact]
    public void Only_the_row_of_the_kept_best_match_offers_its_replay()
    {
        var id = BuildSettings.LeaderboardIds[2];
        // Two entries have the kept score of 250, so the test also settles a tie: the button
        // belongs to row 2 alone, not to row 3 as well.
        foreach (int score in new[] { 300, 250, 250, 100 }) _device.Board.Add(id, "p" + score, score, Day);
        var d = _device.Start();
        d.WaitForSignIn();
        var kept = new KeptReplays(2, 250);
        d.Service.BoardReplays = kept;
        d.Service.AttachScreens(d.Host.Game);

        d.Service.ShowLeaderboard(id);
        d.Step();
        var board = d.Screen!.SceneObject.FindChild("Panel")!.FindChild("Board")!;
        var withButton = Enumerable.Range(1, 4).Where(r => board.FindChild("Row" + r)!.FindChild("WatchReplay") != null).ToArray();
        Assert.Equal([2], withButton);
        // Clicking passes on the board's index, 2, which here happens to equal the row's number.
        board.FindChild("Row2")!.FindChild("WatchReplay")!.GetComponent<InterfaceButton>()!.OnClick.Invoke();
        Assert.Equal([2], kept.Watched);

        // Another board, with no replay kept: no button anywhere.
        d.Service.ShowLeaderboard(BuildSettings.LeaderboardIds[0]);
        d.Step();
        Assert.Null(d.Screen!.SceneObject.FindChild("Panel")!.FindChild("Board")!.FindChild("Row1")?.FindChild("WatchReplay"));
    }

    public void Dispose() => _device.Dispose();
}
