using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The scenes a desktop run can start with.</summary>
public static class HostScenes
{
    /// <summary>Registers every scene, applies the play options and returns the scene to start when none is asked for.</summary>
    public static string Register(Game game, HostOptions options, Keepshot.IReplayViewer? replays = null)
    {
        Keepshot.GameStatics.Reset();
        return Keepshot.GameScenes.RegisterAll(game, PlayOptionsFor(options) with { Replays = replays });
    }

    /// <summary>What the command line asks of the game's rules.</summary>
    public static Keepshot.PlayOptions PlayOptionsFor(HostOptions options) =>
        new() { AllSeatsAreBots = options.Bots, TakeContinueOffers = options.Autoplay, GrantedSpecials = options.Grant };
}
