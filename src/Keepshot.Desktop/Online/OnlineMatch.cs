using System.Diagnostics;

namespace Keepshot.Desktop;

/// <summary>
/// A match the server is told of at its start (and again, while the match lasts, when it could not be reached).
/// The clock runs from the server's answer, so the seconds reported never exceed what the server itself saw pass.
/// </summary>
internal sealed class OnlineMatch(string leaderboardId, int board)
{
    public string LeaderboardId { get; } = leaderboardId;
    public int Board { get; } = board;
    public string? MatchId { get; private set; }

    /// <summary>The seed the server drew for the match; null from a server that draws none.</summary>
    public int? Seed { get; private set; }

    /// <summary>The match scene this match was asked for before it was built (null: asked for at its start).</summary>
    public string? Scene { get; init; }

    /// <summary>The score sent for it, once sent; its replay goes after it.</summary>
    public long? ScoreSent { get; set; }
    public bool Failed { get; private set; }
    public long? ScoreWaiting { get; set; }

    /// <summary>A request for the match id is on its way.</summary>
    public bool Requesting { get; set; }

    /// <summary>Requests made so far; when the next one is due after a failure (null: none planned).</summary>
    public int Tries { get; set; }
    public DateTime? RetryAt { get; set; }
    private readonly Stopwatch _clock = new();

    public void Issued(string matchId, int? seed = null)
    {
        MatchId = matchId;
        Seed = seed;
        _clock.Start();
    }

    public void Refused() => Failed = true;

    public long Seconds => (long)_clock.Elapsed.TotalSeconds;
}
