using Keepshot.Engine;

namespace Keepshot;

/// <summary>Kills every enemy inside the circle of its own collider when asked (no points paid).</summary>
public sealed class KillEnemiesInArea : Component
{
    public LayerMask damageMask = LayerMask.All;

    public void KillEnemies() => AreaKill.KillEnemiesIn(this, damageMask);
}
