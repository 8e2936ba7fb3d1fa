namespace Keepshot.Server.Contracts;

public sealed record ScoreRecorded(Guid MatchId, int Board, long Score, bool Verified);
