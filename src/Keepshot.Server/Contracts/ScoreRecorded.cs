namespace Keepshot.Server.Contracts;

/// <summary>A stored match score; <see cref="Check"/> is "awaiting" until its announced replay comes, "none" when none is to come.</summary>
public sealed record ScoreRecorded(Guid MatchId, int Board, long Score, bool Verified, string Check);
