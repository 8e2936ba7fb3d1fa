namespace Keepshot.Engine;

/// <summary>The game service: sign-in, score reports and leaderboard screens. Callbacks arrive on the game thread.</summary>
public interface IGameService
{
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's display name, when the service tells it.</summary>
    string? PlayerName => null;

    void SetDebugLogging(bool on);
    void Activate();
    void Authenticate(Action<bool> onResult);
    void SignOut();
    void ReportScore(long score, string leaderboardId, Action<bool> onResult);
    void ShowAllLeaderboards();
    void ShowLeaderboard(string leaderboardId);
}
