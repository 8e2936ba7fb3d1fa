using System.Numerics;
using System.Runtime.CompilerServices;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The blasts of one template in the running scene, shown again once they have finished instead of cloned
/// for every bomb hit (dozens a frame at the height of a match). The pool holds as many blasts as were ever
/// on show at once, up to <see cref="MaxOnShow"/>: past that the oldest blast on show starts over at the new
/// place (a screen full of rings reads no better, and the damage is the ball's work, not the blast's).
/// A template without a <see cref="BlastEffect"/> cannot be reused and is cloned each time.
/// </summary>
public sealed class BlastPool : Component
{
    /// <summary>Each template's pool; a pool of an earlier scene is replaced by a new one.</summary>
    private static readonly ConditionalWeakTable<SceneObject, BlastPool> Pools = new();

    [NotCloned] private SceneObject? _template;
    [NotCloned] private bool _reusable;
    [NotCloned] private Stack<BlastEffect>? _free;
    // Blasts in the order they were shown, each with its show count then: an entry whose blast was shown
    // again since (or has ended) is stale and skipped.
    [NotCloned] private Queue<(BlastEffect Blast, int Show)>? _shown;

    /// <summary>Most blasts of this pool on show at once.</summary>
    public int MaxOnShow = 256;

    /// <summary>Blasts this pool has cloned.</summary>
    public int Made { get; private set; }

    /// <summary>Blasts on show now (as far as the pool keeps count).</summary>
    public int OnShow => _shown?.Count ?? 0;

    /// <summary>Blasts waiting to be shown again.</summary>
    public int Free => _free?.Count ?? 0;

    /// <summary>The pool of this template in the scene, made on first use.</summary>
    public static BlastPool In(Scene scene, SceneObject template)
    {
        if (Pools.TryGetValue(template, out var pool) && pool.SceneObject.Scene == scene && pool.SceneObject.Exists()) return pool;
        pool = scene.CreateObject(template.Name + "Pool").AddComponent<BlastPool>();
        pool._template = template;
        pool._reusable = template.GetComponent<BlastEffect>() != null;
        pool._free = new Stack<BlastEffect>();
        pool._shown = new Queue<(BlastEffect, int)>();
        Pools.AddOrUpdate(template, pool);
        return pool;
    }

    /// <summary>
    /// Shows a blast at a world position: a finished one again, the oldest on show past the limit, or a new clone;
    /// null when fewer rings are asked for (<see cref="BlastRingLook.Fewer"/>) and that many are on show already.
    /// </summary>
    public SceneObject? Show(Vector3 at)
    {
        if (_reusable && BlastRingLook.Fewer && OnShow >= BlastRingLook.FewerOnShow) return null;
        while (_free!.TryPop(out var blast))
        {
            if (blast.SceneObject.Exists()) return Replay(blast, at);
        }
        if (_reusable && Made >= MaxOnShow && OldestOnShow() is { } oldest) return Replay(oldest, at);
        var made = Game.Instantiate(_template!, at);
        if (_reusable)
        {
            var effect = made.GetComponent<BlastEffect>()!;
            effect.Pool = this;
            Made++;
            _shown!.Enqueue((effect, effect.Shows));
        }
        return made;
    }

    private SceneObject Replay(BlastEffect blast, Vector3 at)
    {
        blast.Transform.Position = at;
        blast.Replay();
        _shown!.Enqueue((blast, blast.Shows));
        return blast.SceneObject;
    }

    private BlastEffect? OldestOnShow()
    {
        while (_shown!.TryDequeue(out var entry))
            if (IsOnShow(entry)) return entry.Blast;
        return null;
    }

    internal void Return(BlastEffect blast)
    {
        blast.SceneObject.SetActive(false);
        _free!.Push(blast);
        // Blasts end in the order they were shown, so the ended ones leave from the front.
        while (_shown!.TryPeek(out var entry) && !IsOnShow(entry)) _shown.Dequeue();
    }

    private static bool IsOnShow((BlastEffect Blast, int Show) entry) =>
        entry.Blast.Shows == entry.Show && entry.Blast.SceneObject.Exists() && entry.Blast.SceneObject.ActiveSelf;

    protected override void OnDestroyed()
    {
        _free?.Clear();
        _shown?.Clear();
    }
}
