namespace Keepshot.Desktop;

/// <summary>What the leaderboard screen shows of the online boards: still loading, failed, or the boards read.</summary>
public sealed class OnlineBoardsView
{
    public const string LoadingText = "Loading the online boards…";
    public const string FailedText = "The online boards could not be reached. Showing this computer's scores instead.";
    public const string UnverifiedText = "unverified";
    public const string CheckingText = "checking";

    public bool Loading { get; set; } = true;
    public bool Failed { get; set; }

    /// <summary>The signed-in player's id on the server, to pick out their rows.</summary>
    public string? MyPlayerId { get; init; }

    public Dictionary<int, OnlineBoard> Boards { get; } = new();
}
