namespace Keepshot.Server.Contracts;

/// <summary>A replay taken for its score: the check's state, whether the re-run is queued (false: the queue is full; it runs later), and a sentence.</summary>
public sealed record ReplayReceived(Guid MatchId, string Check, bool Queued, string Detail);
