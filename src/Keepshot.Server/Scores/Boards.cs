namespace Keepshot.Server.Scores;

/// <summary>The six boards: board i holds matches of i + 1 seats, as the game's local boards do.</summary>
public static class Boards
{
    public const int Count = 6;

    public static int SeatsOf(int board) => board + 1;

    public static string Title(int board) => SeatsOf(board) == 1 ? "1 seat" : $"{SeatsOf(board)} seats";
}
