namespace Keepshot.Server.Contracts;

/// <summary>One player's best on a board; unverified bests came from a one-time report without a match.</summary>
public sealed record BoardEntry(int Rank, Guid PlayerId, string Name, long Score, bool Verified, DateTime At);
