namespace Keepshot.Server.Scores;

/// <summary>The states of a score's replay check (column scores.check_state).</summary>
public static class CheckStates
{
    public const string None = "none";
    public const string Pending = "pending";
    public const string Verified = "verified";
    public const string Rejected = "rejected";
}
