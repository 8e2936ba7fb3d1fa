namespace Keepshot.Desktop;

/// <summary>One score on a local leaderboard; Time is UTC.</summary>
public readonly record struct LeaderboardEntry(string Player, long Score, DateTime Time);
