namespace Keepshot;

/// <summary>How a recorded match came out: its score, the board it counts for (−1: none), and whether it ended in a game over.</summary>
public readonly record struct MatchOutcome(int Score, int RosterIndex, bool GameOver);
