namespace Keepshot.Desktop;

/// <summary>Who plays the seats of the matches of a fuzz run; drawn from the run's seed.</summary>
public enum FuzzSeats
{
    /// <summary>The roster's humans, steered by whatever the fuzzer presses.</summary>
    Humans,

    /// <summary>Bots in every seat, as with --bots.</summary>
    Bots,

    /// <summary>Bots that take the continue offer and start the next match, as with --autoplay.</summary>
    Autoplay,
}
