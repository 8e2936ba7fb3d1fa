namespace Keepshot.Server.Scores;

/// <summary>
/// The most points a match could make in its time, from the wave rules, with room to spare:
/// each seat's initial batch brings 16 enemies worth 1 point; then a wave of one group per seat
/// (at most 8 enemies each) comes at most every 10 game seconds, and the points per enemy rise by one
/// at every wave number divisible by 3, 7 or 10. Merging only adds points together. The continue offer
/// can pay the field a second time once, so everything is counted twice, and then half again on top.
/// </summary>
public static class ScoreCeiling
{
    /// <summary>The fastest game speed (1.8) rounded up: game seconds per second of the match.</summary>
    public const double MaxTimeScale = 2.0;
    /// <summary>Game seconds added to every match, for the batches at the start.</summary>
    public const double StartSlackSeconds = 30;
    public const long Margin = 100;
    private const int MaxWaves = 10_000_000;

    public static long For(int seats, double seconds)
    {
        double gameSeconds = Math.Max(0, seconds) * MaxTimeScale + StartSlackSeconds;
        long waves = (long)Math.Min(MaxWaves, Math.Floor(gameSeconds / 10.0) + 1);
        long points = 16L * seats;
        long pointsPerEnemy = 1;
        for (long wave = 2; wave <= waves + 1; wave++)
        {
            if (wave % 3 == 0 || wave % 7 == 0 || wave % 10 == 0) pointsPerEnemy++;
            points += 8L * seats * pointsPerEnemy;
            if (points > long.MaxValue / 4) return long.MaxValue;
        }
        return points * 3 + Margin;
    }
}
