namespace Keepshot.Load;

/// <summary>A request that must reach the server: kept until the server acknowledges it, then dropped.</summary>
public sealed record OutboxItem(string Path, string Body, Guid? MatchId, long Score, Guid? BatchId, int EventCount);
