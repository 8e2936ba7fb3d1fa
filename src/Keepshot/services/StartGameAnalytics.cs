/*
 * Sends two events per match start, both built from the current roster: two players with three
 * bots give counts of 2 and 3, then "yes" for bots included.
 */
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Reports the start of a match with its roster to the analytics service.</summary>
public sealed class StartGameAnalytics : Component
{
    public void AnalyticsReportStartGameEvent()
    {
        var analytics = Game.Services.Analytics;
        var roster = GameModeManager.instance;
        // Tested before the roster, so without analytics a missing roster logs no warning.
        if (analytics == null) return;
        if (roster == null)
        {
            Log.Warning("A match started without a roster; its start was not reported.");
            return;
        }
        int bots = roster.numberOfBots;
        analytics.CustomEvent("startGame", new Dictionary<string, object>
        {
            ["playercount"] = roster.GetPlayerCount(),
            ["botcount"] = bots,
        });
        analytics.CustomEvent("GameWithBots", new Dictionary<string, object>
        {
            ["botsIncluded"] = bots > 0 ? "yes" : "no",
        });
    }
}
