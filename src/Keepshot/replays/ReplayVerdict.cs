namespace Keepshot;

/// <summary>What checking a replay against its match found: reproduced or not (and why not), and what the re-run gave.</summary>
public sealed record ReplayVerdict(bool Reproduced, string Reason, int Score, ulong Hash, int Frames, double Seconds)
{
    public static ReplayVerdict Refused(string reason) => new(false, reason, 0, 0, 0, 0);
}
