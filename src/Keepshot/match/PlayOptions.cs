namespace Keepshot;

/// <summary>Options a host sets before the first scene starts.</summary>
public static class PlayOptions
{
    /// <summary>Every seat of a match is played by a bot (attract mode, soak runs, benchmarks).</summary>
    public static bool AllSeatsAreBots;

    /// <summary>The continue offer of each match is taken by watching the video (attract mode, recordings).</summary>
    public static bool TakeContinueOffers;

    /// <summary>Rewards granted a moment after each match starts (a developer's aid for looking at them).</summary>
    public static List<SpecialTemplates.Kind> GrantedSpecials = new();
}
