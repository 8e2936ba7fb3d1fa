namespace Keepshot.Server.Contracts;

/// <summary>My rank and best on a board (null without one) and the five entries around mine.</summary>
public sealed record BoardPlace(int Board, int? Rank, long? Score, IReadOnlyList<BoardEntry> Around);
