using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>The scenes a desktop run can start with.</summary>
public static class HostScenes
{
    /// <summary>Registers every scene and returns the one to start when none is asked for.</summary>
    public static string Register(Game game)
    {
        // The game's own scenes and first scene are registered here once the game provides them.
        DemoScene.Register(game.Scenes);
        return DemoScene.Name;
    }
}
