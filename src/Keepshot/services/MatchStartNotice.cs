using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Tells the game service that a match of this roster's leaderboard starts, so a service that checks scores
/// can tie the score reported at the end to it.
/// </summary>
public sealed class MatchStartNotice : Component
{
    public void TellGameService()
    {
        var service = Game.Services.GameService;
        var roster = GameModeManager.instance;
        if (service == null || roster == null) return;
        var board = BuildSettings.LeaderboardFor(roster.GetPlayerCount() + roster.numberOfBots - 1);
        if (board != null) service.BeginMatch(board);
    }
}
