namespace Keepshot.Server.Scores;

/// <summary>What the server holds a replay to: the match's seed and board, the score sent, and the longest it can have lasted.</summary>
public static class ReplayClaims
{
    /// <param name="lasted">Seconds from the match's start to its score, by the server's clock.</param>
    public static MatchClaim For(int seed, int board, long score, double lasted, ServerSettings settings) =>
        new(seed, board, score, Math.Min(lasted + ScoreEndpoints.ClockGraceSeconds, settings.CheckMaxMatchSeconds));
}
