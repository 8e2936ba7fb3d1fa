using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Aims a bot seat: picks an enemy nearly as close as the closest (by a measure that weighs height
/// double), keeps it until it is gone, and turns toward it smoothly every frame.
/// </summary>
public sealed class BotShootingScript : Component
{
    /// <summary>Share of the remaining angle covered per second of frame time.</summary>
    public const float TurnRate = 1.5f;

    public SceneObject? currentTarget;
    public bool hasTarget;

    // The target as last seen and which of its lives it was: a burst enemy may come back as a new one.
    [NotCloned] private SceneObject? _aimed;
    [NotCloned] private int _aimedIncarnation;
    [NotCloned] private List<SceneObject>? _enemies;
    [NotCloned] private List<SceneObject>? _candidates;

    public void StartToCheckForTargets() => FindGoodTarget();

    public void FindGoodTarget()
    {
        var enemies = _enemies ??= new List<SceneObject>();
        enemies.Clear();
        Scene.FindAllWithTag(Tags.Enemy, enemies);
        if (enemies.Count == 0) return;
        var c = Transform.Position;
        // Each enemy's measure is worked out once: a bot whose target bursts looks over the whole crowd again.
        if (_measures.Length < enemies.Count) _measures = new float[Math.Max(enemies.Count, 2 * _measures.Length)];
        var measures = _measures;
        for (int i = 0; i < enemies.Count; i++) measures[i] = AimMeasure(c.X, c.Y, enemies[i]);
        var best = enemies[0];
        float bestDistance = measures[0];
        for (int i = 0; i < enemies.Count; i++)
        {
            if (measures[i] < bestDistance)
            {
                best = enemies[i];
                var p = best.Transform.Position;
                bestDistance = MathF.Sqrt((p.X - c.X) * (p.X - c.X) + (p.Y - c.Y) * (p.Y - c.Y));
            }
        }
        var candidates = _candidates ??= new List<SceneObject>();
        candidates.Clear();
        // Room for the whole crowd at once: grown a step at a time it came new whenever the near ones grew past their most.
        if (candidates.Capacity < enemies.Capacity) candidates.Capacity = enemies.Capacity;
        for (int i = 0; i < enemies.Count; i++)
            if (measures[i] <= bestDistance * 1.5f) candidates.Add(enemies[i]);
        currentTarget = candidates.Count > 0 ? candidates[Random.Range(0, candidates.Count)] : best;
        _aimed = currentTarget;
        _aimedIncarnation = currentTarget.Incarnation;
        hasTarget = true;
        enemies.Clear();
        candidates.Clear();
    }

    [NotCloned] private float[] _measures = Array.Empty<float>();

    /// <summary>Distance from the cannon to the enemy with the enemy's own y doubled.</summary>
    private static float AimMeasure(float cx, float cy, SceneObject enemy)
    {
        var p = enemy.Transform.Position;
        float dx = p.X - cx, dy = 2f * p.Y - cy;
        return MathF.Sqrt(dx * dx + dy * dy);
    }

    protected override void OnUpdate()
    {
        if (currentTarget != _aimed)
        {
            _aimed = currentTarget;
            _aimedIncarnation = currentTarget?.Incarnation ?? 0;
        }
        if (!currentTarget.Exists() || currentTarget!.Incarnation != _aimedIncarnation)
        {
            hasTarget = false;
            FindGoodTarget();
            return;
        }
        var c = Transform.Position;
        var t = currentTarget!.Transform.Position;
        float desired = MathF.Atan2(t.Y - c.Y, t.X - c.X) * MathUtil.Rad2Deg;
        Transform.Rotation = MathUtil.SlerpAngle(Transform.Rotation, desired, Math.Min(DeltaTime * TurnRate, 1f));
    }
}
