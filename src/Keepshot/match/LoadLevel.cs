using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Scene changes for buttons: load now, load after a second, or quit after half a second.</summary>
public sealed class LoadLevel : Component
{
    public void LoadLevelNow(string levelName) => Game.LoadScene(levelName);

    public void WaitAndLoadLevel(string levelName) => StartRoutine(LoadAfter(levelName, 1f));

    public void WaitAndExitApp() => StartRoutine(ExitAfter(0.5f));

    private IEnumerator LoadAfter(string levelName, float seconds)
    {
        yield return Wait.Seconds(seconds);
        Game.LoadScene(levelName);
    }

    private IEnumerator ExitAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Game.App.Quit();
    }
}
