using System.Diagnostics;

namespace Keepshot.Desktop;

/// <summary>
/// A match the server was told of at its start. The clock runs from the server's answer, so the seconds
/// reported never exceed what the server itself saw pass.
/// </summary>
internal sealed class OnlineMatch(string leaderboardId, int board)
{
    public string LeaderboardId { get; } = leaderboardId;
    public int Board { get; } = board;
    public string? MatchId { get; private set; }
    public bool Failed { get; private set; }
    public long? ScoreWaiting { get; set; }
    private readonly Stopwatch _clock = new();

    public void Issued(string matchId)
    {
        MatchId = matchId;
        _clock.Start();
    }

    public void Refused() => Failed = true;

    public long Seconds => (long)_clock.Elapsed.TotalSeconds;
}
