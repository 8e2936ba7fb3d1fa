namespace Keepshot;

/// <summary>The names under which a replay keeps what the game carried into its match.</summary>
public static class ReplayProperties
{
    public const string Humans = "humans";
    public const string Bots = "bots";
    public const string Survivors = "survivors";
    public const string AllSeatsAreBots = "allSeatsAreBots";
    public const string TakeContinueOffers = "takeContinueOffers";
    public const string Granted = "granted";

    /// <summary>The roster index (seats minus one) of a replay's match, or −1 when it does not say.</summary>
    public static int RosterIndex(Keepshot.Engine.Replay replay) =>
        int.TryParse(replay.Property(Humans), out int h) && int.TryParse(replay.Property(Bots), out int b) ? h + b - 1 : -1;
}
