using Keepshot.Engine;

namespace Keepshot;

/// <summary>Sets the time scale once, when its scene starts.</summary>
public sealed class SetTimeScaleOnStart : Component
{
    public float desiredTimeScale = 1f;

    protected override void OnFirstFrame() => Clock.TimeScale = desiredTimeScale;
}
