namespace Keepshot;

/// <summary>Values configured per build: service identifiers and the store page.</summary>
public static class BuildSettings
{
    /// <summary>Leaderboard identifier per roster index (index i: matches of i + 1 seats).</summary>
    public static readonly IReadOnlyList<string> LeaderboardIds = new[]
    {
        "keepshot.board.seats1",
        "keepshot.board.seats2",
        "keepshot.board.seats3",
        "keepshot.board.seats4",
        "keepshot.board.seats5",
        "keepshot.board.seats6",
    };

    /// <summary>The rewarded-video service's game identifier on each platform.</summary>
    public const string AdGameIdAndroid = "keepshot-android";
    public const string AdGameIdApple = "keepshot-apple";

    /// <summary>The store-page base; the app identifier is appended as the value of "id".</summary>
    public const string StorePageBase = "https://store.keepshot.example/store/apps/details?id=";

    /// <summary>The leaderboard of a roster index, or null outside 0..5.</summary>
    public static string? LeaderboardFor(int rosterIndex) =>
        rosterIndex >= 0 && rosterIndex < LeaderboardIds.Count ? LeaderboardIds[rosterIndex] : null;
}
