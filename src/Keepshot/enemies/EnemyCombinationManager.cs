using System.Numerics;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>Draws touching enemies together and merges pairs into one stronger enemy: at most one merge a frame, none while paused.</summary>
public sealed class EnemyCombinationManager : Component
{
    public SceneObject? enemyPrefab;
    public List<SceneObject> enemyTrianglePrefabs = new();
    public bool isInstantiating;
    public bool isPaused;

    /// <summary>Pairs merged so far (for the benchmark and the survey).</summary>
    public int MergeCount { get; private set; }

    protected override void OnUpdate() => isInstantiating = false;

    /// <summary>
    /// Every merge wait the kill areas have used, shared by all of them: one kill area's touches come in bursts, so
    /// waits kept per kill area kept growing with the number of enemies that ever lived.
    /// </summary>
    [NotCloned] private List<PendingMerge>? _merges;
    [NotCloned] private int _nextMerge;

    /// <summary>A merge wait no routine runs now, made when every one is taken.</summary>
    internal PendingMerge FreeMerge()
    {
        var merges = _merges ??= new List<PendingMerge>(64);
        // From where the last search ended: waits all last half a second, so the oldest taken is the first free.
        int n = merges.Count;
        for (int k = 0; k < n; k++)
        {
            int i = _nextMerge + k;
            if (i >= n) i -= n;
            if (!merges[i].IsFree) continue;
            _nextMerge = i + 1 == n ? 0 : i + 1;
            return merges[i];
        }
        // None free: the pool grows by a quarter at once (at least eight), so growing does not come back every touch.
        int grow = Math.Max(8, n / 4);
        for (int k = 0; k < grow; k++) merges.Add(new PendingMerge());
        _nextMerge = n + 1;
        return merges[n];
    }

    public void MoveEnemiesTogether(SceneObject e1, SceneObject e2)
    {
        var p2 = e2.Transform.Position;
        var m1 = e1.GetComponent<EnemyMovement>();
        if (m1 != null && !m1.HasKilledPlayers) m1.temporaryTarget = p2;
        var p1 = e1.Transform.Position;
        var m2 = e2.GetComponent<EnemyMovement>();
        if (m2 != null && !m2.HasKilledPlayers) m2.temporaryTarget = p1;
    }

    public void CombineEnemies(SceneObject? e1, SceneObject? e2)
    {
        if (!e1.Exists() || !e2.Exists() || isInstantiating || isPaused) return;
        isInstantiating = true;
        MergeCount++;
        var h1 = e1!.GetComponent<EnemyHealth>()!;
        var h2 = e2!.GetComponent<EnemyHealth>()!;
        int level = Math.Max(h1.threatLevel, h2.threatLevel);
        int points = h1.scoreValue + h2.scoreValue;
        int newHealth = (int)(((double)h1.health + h2.health) * 0.6);
        var p1 = e1.Transform.Position;
        var p2 = e2.Transform.Position;
        var position = p1 + (p2 - p1) * 0.5f;
        Destroy(e2);
        Destroy(e1);
        var merged = SpawnNewRandomEnemy(position);
        var sounds = GameSounds.In(Scene);
        // Heavier merges sound deeper.
        sounds?.Play(sounds.merge, 0.7f, MathF.Max(0.6f, 1.1f - 0.08f * level));
        var health = merged.GetComponent<EnemyHealth>()!;
        health.SetHealth(newHealth);
        health.SetThreatLevel(level + 1);
        health.scoreValue = points;
        var spawner = Spawner();
        if (spawner != null && spawner.GetStopTimeRemaining() > 0f)
            merged.GetComponent<EnemyMovement>()!.AddStoppedTime(spawner.GetStopTimeRemaining());
    }

    [NotCloned] private EnemySpawner? _spawner;

    /// <summary>
    /// The match's spawner, as a scene search would find it. Kept between merges: a crowd merges about once a frame
    /// and the walk over the whole crowd finds the spawner near the end of it.
    /// </summary>
    private EnemySpawner? Spawner()
    {
        if (_spawner is not { SceneObject: { IsDestroyed: false, ActiveInHierarchy: true } } kept || kept.SceneObject.Scene != Scene)
            _spawner = Scene.FindFirst<EnemySpawner>();
        return _spawner;
    }

    public void SetPauseCombinationManager(bool value) => isPaused = value;

    // The pair merged is put away and comes back as later enemies of its shape.
    private SceneObject SpawnNewRandomEnemy(Vector3 pos) =>
        Game.InstantiateRecycled(EnemyTemplateChooser.Choose(Random, enemyPrefab!, enemyTrianglePrefabs), pos);
}
