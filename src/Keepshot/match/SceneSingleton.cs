using Keepshot.Engine;

namespace Keepshot;

/// <summary>The game-wide components that the first scene holding them keeps for the whole run.</summary>
internal static class SceneSingleton
{
    /// <summary>
    /// True when the candidate is to be the live instance: its object is then kept across scene loads and
    /// the caller stores it. False when another instance of the same game already lives: the candidate's
    /// object is removed.
    /// </summary>
    public static bool Claim<T>(T? current, T candidate) where T : Component
    {
        var game = candidate.SceneObject.Game!;
        if (current.Exists() && current != candidate && current!.SceneObject.Game == game)
        {
            game.Destroy(candidate.SceneObject);
            return false;
        }
        game.KeepAcrossScenes(candidate.SceneObject);
        return true;
    }
}
