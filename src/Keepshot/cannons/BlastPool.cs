using System.Numerics;
using System.Runtime.CompilerServices;
using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// The blasts of one template in the running scene, shown again once they have finished instead of cloned
/// for every bomb hit (dozens a frame at the height of a match). The pool holds as many blasts as were ever
/// on show at once. A template without a <see cref="BlastEffect"/> cannot be reused and is cloned each time.
/// </summary>
public sealed class BlastPool : Component
{
    /// <summary>Each template's pool; a pool of an earlier scene is replaced by a new one.</summary>
    private static readonly ConditionalWeakTable<SceneObject, BlastPool> Pools = new();

    [NotCloned] private SceneObject? _template;
    [NotCloned] private bool _reusable;
    [NotCloned] private Stack<BlastEffect>? _free;

    /// <summary>Blasts this pool has cloned.</summary>
    public int Made { get; private set; }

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
        Pools.AddOrUpdate(template, pool);
        return pool;
    }

    /// <summary>Shows a blast at a world position: a finished one again, or a new clone when none is free.</summary>
    public SceneObject Show(Vector3 at)
    {
        while (_free!.TryPop(out var blast))
        {
            if (!blast.SceneObject.Exists()) continue;
            blast.Transform.Position = at;
            blast.Replay();
            return blast.SceneObject;
        }
        var made = Game.Instantiate(_template!, at);
        if (_reusable)
        {
            made.GetComponent<BlastEffect>()!.Pool = this;
            Made++;
        }
        return made;
    }

    internal void Return(BlastEffect blast)
    {
        blast.SceneObject.SetActive(false);
        _free!.Push(blast);
    }

    protected override void OnDestroyed() => _free?.Clear();
}
