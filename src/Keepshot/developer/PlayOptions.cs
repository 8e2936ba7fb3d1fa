namespace Keepshot;

/// <summary>
/// What a host asks of a run beyond the game's own rules: attract mode, soak runs, benchmarks and aids for
/// looking at rewards. Handed to <see cref="GameScenes.RegisterAll"/> and captured by the scene builders.
/// </summary>
public sealed record PlayOptions
{
    public static PlayOptions Default { get; } = new();

    /// <summary>Every seat of a match is played by a bot (attract mode, soak runs, benchmarks).</summary>
    public bool AllSeatsAreBots { get; init; }

    /// <summary>The continue offer of each match is taken by watching the video, and each game over starts the match again.</summary>
    public bool TakeContinueOffers { get; init; }

    /// <summary>Rewards granted a moment after each match starts (a developer's aid for looking at them).</summary>
    public IReadOnlyList<SpecialKind> GrantedSpecials { get; init; } = Array.Empty<SpecialKind>();

    /// <summary>The host's replay player, for the game-over panel's "Watch replay"; null: the button does nothing.</summary>
    public IReplayViewer? Replays { get; init; }
}
