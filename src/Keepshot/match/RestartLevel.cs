using Keepshot.Engine;

namespace Keepshot;

/// <summary>Loads the running scene again by its name.</summary>
public sealed class RestartLevel : Component
{
    public void RestartNow() => Game.LoadScene(Scene.Name);
}
