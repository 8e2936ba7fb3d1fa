namespace Keepshot;

/// <summary>
/// What a server knows of a match and a player claims for it: the seed the server drew, the board (seats minus one),
/// the score sent, and the longest the match can have lasted by the server's clock.
/// </summary>
public readonly record struct MatchClaim(int Seed, int Board, long Score, double MaxSeconds);
