using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The scenes a desktop run can start with.</summary>
public static class HostScenes
{
    /// <summary>Registers every scene, applies the play options and returns the scene to start when none is asked for.</summary>
    public static string Register(Game game, HostOptions options)
    {
        Keepshot.GameStatics.Reset();
        Keepshot.PlayOptions.AllSeatsAreBots = options.Bots;
        Keepshot.PlayOptions.TakeContinueOffers = options.Autoplay;
        Keepshot.PlayOptions.GrantedSpecials = options.Grant.ToList();
        return Keepshot.GameScenes.RegisterAll(game);
    }
}
