using Keepshot.Engine;

namespace Keepshot.Tests;

/// <summary>A game service that records score reports and answers every call at once.</summary>
internal sealed class FakeGameService : IGameService
{
    public List<(long Score, string Board)> Reports { get; } = new();
    public List<string> MatchStarts { get; } = new();

    public bool IsAuthenticated { get; set; }
    public void SetDebugLogging(bool on) { }
    public void Activate() { }
    public void Authenticate(Action<bool> onResult) => onResult(IsAuthenticated);
    public void SignOut() => IsAuthenticated = false;

    public void BeginMatch(string leaderboardId) => MatchStarts.Add(leaderboardId);

    public void ReportScore(long score, string leaderboardId, Action<bool> onResult)
    {
        Reports.Add((score, leaderboardId));
        onResult(false);
    }

    public void ShowAllLeaderboards() { }
    public void ShowLeaderboard(string leaderboardId) { }
}
