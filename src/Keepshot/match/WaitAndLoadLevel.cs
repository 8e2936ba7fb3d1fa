using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Moves on to a fixed scene 1.5 scaled seconds after its scene starts (a title card, for example).</summary>
public sealed class WaitAndLoadLevel : Component
{
    public string levelToLoad = "";

    protected override void OnFirstFrame() => StartRoutine(LoadLater());

    private IEnumerator LoadLater()
    {
        yield return Wait.Seconds(1.5f);
        Game.LoadScene(levelToLoad);
    }
}
