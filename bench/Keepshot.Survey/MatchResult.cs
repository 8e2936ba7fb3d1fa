namespace Keepshot.Survey;

/// <summary>How one surveyed match went: whether it reached its game-over panel, and when.</summary>
internal sealed record MatchResult(int Seats, int Seed, bool TookOffer, bool Ended, double GameSeconds, long Frames, int Score, int Errors, string? FirstError)
{
    /// <summary>The command that plays this match alone again.</summary>
    public string Replay => $"--worker --seats {Seats} --seed {Seed}";
}
