namespace Keepshot.Engine;

/// <summary>The game service: sign-in, score reports and leaderboard screens. Callbacks arrive on the game thread.</summary>
public interface IGameService
{
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's display name, when the service tells it.</summary>
    string? PlayerName => null;

    /// <summary>Whether the signed-in player can choose another name (an online account can).</summary>
    bool CanRename => false;

    void SetDebugLogging(bool on);
    void Activate();
    void Authenticate(Action<bool> onResult);
    void SignOut();

    /// <summary>
    /// A match of the given leaderboard starts. A service that checks scores learns of the match here, so the
    /// score reported at its end can be tied to it; the others ignore it.
    /// </summary>
    void BeginMatch(string leaderboardId) { }

    void ReportScore(long score, string leaderboardId, Action<bool> onResult);

    /// <summary>Asks for another display name; the callback gets whether it was taken and a sentence for the player.</summary>
    void Rename(string name, Action<bool, string> onResult) => onResult(false, "Names cannot be changed here.");

    void ShowAllLeaderboards();
    void ShowLeaderboard(string leaderboardId);
}
