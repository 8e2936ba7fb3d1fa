namespace Keepshot.Server.Contracts;

/// <summary>
/// One player's best on a board; unverified bests came from a one-time report without a match. <see cref="Check"/>:
/// "verified" (its replay re-ran to it), "pending" (its replay is being checked), "none" (sent without a replay).
/// </summary>
public sealed record BoardEntry(int Rank, Guid PlayerId, string Name, long Score, bool Verified, DateTime At, string Check = "none");
