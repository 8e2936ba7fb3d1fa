using System.Collections;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Removes its object (with its children) a while after its first frame; the delay is read then.</summary>
public sealed class WaitAndDestroy : Component
{
    public float waitingTime = 2f;

    protected override void OnFirstFrame() => StartRoutine(DestroyLater(waitingTime));

    private IEnumerator DestroyLater(float delay)
    {
        yield return Wait.Seconds(delay);
        Destroy(SceneObject);
    }
}
