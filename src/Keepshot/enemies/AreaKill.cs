using Keepshot.Engine;

namespace Keepshot;

/// <summary>The area kill shared by explosions and the field clearing.</summary>
internal static class AreaKill
{
    [ThreadStatic] private static List<Collider2D>? _hits;

    /// <summary>Sets the health of every enemy whose collider lies in the owner's circle to 0.</summary>
    public static void KillEnemiesIn(Component owner, LayerMask mask)
    {
        var circle = owner.SceneObject.GetComponent<CircleCollider2D>()!;
        var game = owner.SceneObject.Game!;
        var hits = _hits ??= new List<Collider2D>();
        hits.Clear();
        // The configured radius, not scaled by the object.
        game.Physics.OverlapCircleAll(owner.Transform.Position.XY(), circle.Radius, mask, hits);
        foreach (var hit in hits)
        {
            if (!hit.Exists() || hit.SceneObject.Tag != Tags.Enemy) continue;
            hit.SceneObject.GetComponent<EnemyHealth>()?.SetHealth(0);
        }
        hits.Clear();
    }
}
