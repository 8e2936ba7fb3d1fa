namespace Keepshot.Server.Contracts;

/// <summary>A stored match score; <see cref="Check"/> is "pending" while its replay is awaited or re-run, "none" when none comes.</summary>
public sealed record ScoreRecorded(Guid MatchId, int Board, long Score, bool Verified, string Check);
