using Keepshot.Engine;

namespace Keepshot;

/// <summary>Opens the leaderboards from a menu control: all of them for an empty id, otherwise that one board.</summary>
public sealed class LeaderboardsGeneralButton : Component
{
    public string leaderboardID = "";

    public void ShowAllLeaderboards()
    {
        var service = Game.Services.GameService;
        if (service == null || !service.IsAuthenticated)
        {
            // Signed out: sign in first; the player presses again once connected.
            if (GooglePlaySignInButton.instance.Exists()) GooglePlaySignInButton.instance!.SignInNow();
            return;
        }
        if (string.IsNullOrEmpty(leaderboardID)) service.ShowAllLeaderboards();
        else service.ShowLeaderboard(leaderboardID);
    }
}
