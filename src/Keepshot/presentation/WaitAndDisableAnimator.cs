using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Switches its animation controller off after a delay; the element keeps its pose.</summary>
public sealed class WaitAndDisableAnimator : Component
{
    public float secondsToWait = 5f;

    protected override void OnFirstFrame() => StartRoutine(DisableLater());

    private IEnumerator DisableLater()
    {
        yield return Wait.Seconds(secondsToWait);
        GetComponent<Animator>()!.Enabled = false;
    }
}
