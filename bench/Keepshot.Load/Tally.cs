namespace Keepshot.Load;

/// <summary>What one simulated player saw; summed over all players at the end.</summary>
public sealed class Tally
{
    public long Requests, Failures, Refusals, Registrations, Matches, ScoresAcknowledged, BatchesAcknowledged;
    public readonly List<(Guid MatchId, long Score)> AcknowledgedScores = [];
    public readonly List<(Guid BatchId, int Count)> AcknowledgedBatches = [];
    public readonly Latencies Latencies = new();
}
