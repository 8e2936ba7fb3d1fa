namespace Keepshot.Desktop;

/// <summary>The replays kept for the six boards, as the leaderboard screen shows them.</summary>
public interface IBoardReplays
{
    /// <summary>The score of the replay kept for a board (roster index 0..5), or null when none is kept.</summary>
    int? ScoreOf(int board);

    /// <summary>Plays the board's replay.</summary>
    void Watch(int board);
}
