using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>A pooled ball: holds still while paused, blasts its surroundings as a bomb, and goes home at a death line.</summary>
public sealed class BallScript : Component
{
    /// <summary>Radius of a bomb ball's blast, in world units.</summary>
    public const float BlastRadius = 4f;

    public Vector3 movementDirectionSaved;
    public bool isPaused;
    public bool isBomb;
    public SceneObject? bombExplosionPrefab;
    public PlayerShootingScript? myShootingScript;

    /// <summary>
    /// The layers a blast searches: every layer but the query-ignored one. Scene data may leave out layers
    /// that never carry an enemy's health (balls in flight are most of the colliders), which changes no hit.
    /// </summary>
    public LayerMask blastMask = LayerMask.AllButIgnored;

    /// <summary>One list for every ball's blast query, taken while in use (a blast inside a blast gets its own).</summary>
    [ThreadStatic] private static List<Collider2D>? _spareHits;

    /// <summary>The object's ball script, as GetComponent finds it (asked for every hit a ball makes).</summary>
    public static BallScript? Of(SceneObject o) => o.GetComponentCached<BallScript>();

    // A bonus cannon's ball comes back as a new clone would (the pooled ones never go).
    protected override void OnRecycled(Component template)
    {
        var t = (BallScript)template;
        movementDirectionSaved = t.movementDirectionSaved;
        isPaused = t.isPaused;
        isBomb = t.isBomb;
        bombExplosionPrefab = t.bombExplosionPrefab;
        myShootingScript = t.myShootingScript;
        blastMask = t.blastMask;
    }

    public void SetPaused(bool value)
    {
        var body = GetComponent<Rigidbody2D>()!;
        var collider = GetComponent<Collider2D>();
        if (value && !isPaused)
        {
            isPaused = true;
            var v = body.Velocity;
            movementDirectionSaved = new Vector3(v.X, v.Y, 0);
            body.Simulated = false;
            if (collider != null) collider.Enabled = false;
            return;
        }
        isPaused = false;
        body.Simulated = true;
        if (collider != null) collider.Enabled = true;
        body.Velocity = new Vector2(movementDirectionSaved.X, movementDirectionSaved.Y);
    }

    public void Explode()
    {
        var hits = _spareHits ?? new List<Collider2D>();
        _spareHits = null;
        Game.Physics.OverlapCircleAll(Transform.Position.XY(), BlastRadius, blastMask, hits);
        // Each hit is a handful of enemy objects the step left cold: fetching the next hits' ones while this one is
        // handled overlaps their misses. The hits are handled in the order the query found them, as before.
        int count = hits.Count;
        for (int i = 0; i < count; i++)
        {
            if (i + 4 < count) CacheHint.Fetch(EnemyHealth.Of(hits[i + 4].SceneObject));
            if (i + 2 < count) EnemyHealth.Of(hits[i + 2].SceneObject)?.FetchForHit();
            if (i + 1 < count) EnemyHealth.Of(hits[i + 1].SceneObject)?.FetchFlagsForHit();
            EnemyHealth.Of(hits[i].SceneObject)?.DecreaseHealth(1);
        }
        hits.Clear();
        _spareHits = hits;
        if (bombExplosionPrefab != null) BlastPool.In(Scene, bombExplosionPrefab).Show(Transform.Position);
    }

    public void SetShootingScript(PlayerShootingScript sc) => myShootingScript = sc;

    public void DestroyBall() => myShootingScript!.AddToPool(SceneObject);
}
