namespace Keepshot.Server.Scores;

/// <summary>The states of a score's replay check (column scores.check_state).</summary>
public static class CheckStates
{
    public const string None = "none";
    /// <summary>Its replay was announced and has not come: it is on no board until it does (a score must not show
    /// as being checked on the strength of a replay that never arrives).</summary>
    public const string Awaiting = "awaiting";
    public const string Pending = "pending";
    public const string Verified = "verified";
    public const string Rejected = "rejected";
}
