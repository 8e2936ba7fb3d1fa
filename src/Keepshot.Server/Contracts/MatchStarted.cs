namespace Keepshot.Server.Contracts;

/// <summary>A started match: its single-use id, the server's start time and the seed the match is to be played with.</summary>
public sealed record MatchStarted(Guid MatchId, DateTime StartedAt, int Seed);
