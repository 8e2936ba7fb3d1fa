using Keepshot.Engine;

namespace Keepshot;

/// <summary>Kills every enemy inside the circle of its own collider, once, on its first frame (no points paid).</summary>
public sealed class ExplosionScript : Component
{
    public LayerMask damageMask = LayerMask.All;

    protected override void OnFirstFrame() => AreaKill.KillEnemiesIn(this, damageMask);
}
