/*
 * Pairs a board's number with the entries listed for it.
 */
namespace Keepshot.Server.Contracts;

public sealed record BoardTop(int Board, IReadOnlyList<BoardEntry> Entries);
