namespace Keepshot.Server.Contracts;

public sealed record MatchStarted(Guid MatchId, DateTime StartedAt);
