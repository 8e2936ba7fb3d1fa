using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The scenes a desktop run can start with.</summary>
public static class HostScenes
{
    /// <summary>Registers every scene, applies the play options and returns the scene to start when none is asked for.</summary>
    public static string Register(Game game, HostOptions options)
    {
        Keepshot.GameStatics.Reset();
        var play = new Keepshot.PlayOptions { AllSeatsAreBots = options.Bots, TakeContinueOffers = options.Autoplay, GrantedSpecials = options.Grant };
        return Keepshot.GameScenes.RegisterAll(game, play);
    }
}
