using System.Runtime.InteropServices;

namespace Keepshot.Engine;

/// <summary>Steps every animation controller once per frame, after the timed routines.</summary>
public sealed class AnimationSystem
{
    private readonly ILog _log;
    private readonly List<Animator> _animators = new();
    // Destroyed animators stay in the list, passed over (a destroyed object is not active), until they are an eighth of it.
    private int _dead;

    internal AnimationSystem(ILog log) => _log = log;

    /// <summary>Animators in the list, destroyed ones not yet taken out included.</summary>
    public int Count => _animators.Count;

    internal void Register(Animator a) => _animators.Add(a);
    internal void Unregister(Animator a) => _dead++;

    // A recycled animator shown again registers anew once it has left the list.
    private static bool Leaves(Animator a)
    {
        if (!a.SceneObject.IsDestroyed) return false;
        a.Registered = false;
        return true;
    }

    internal void Step(float deltaTime)
    {
        // Whenever one left, not once dead ones pile up: a recycled animator must leave its old place before it
        // registers again at the end, as a new clone's does.
        if (_dead > 0)
        {
            RemoveLeavers();
            _dead = 0;
        }
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            // The simulation left them cold: the animators a few ahead are fetched, then their objects and targets.
            if (i + FetchDistance < n) CacheHint.Fetch(_animators[i + FetchDistance]);
            if (i + FetchDistance / 2 < n) _animators[i + FetchDistance / 2].FetchObjects();
            if (i + FetchDistance / 4 < n) _animators[i + FetchDistance / 4].FetchTargetTransform();
            var a = _animators[i];
            if (!a.IsActiveAndEnabled || a.TryStepSettled(deltaTime)) continue;
            try { a.Step(deltaTime); }
            catch (Exception e) { CallbackGuard.Report(_log, a, "to animate", e); }
        }
    }

    private const int FetchDistance = 8;

    // What List.RemoveAll(Leaves) does, in order, without a delegate call for each animator.
    private void RemoveLeavers()
    {
        var all = CollectionsMarshal.AsSpan(_animators);
        int kept = 0;
        for (int i = 0; i < all.Length; i++)
        {
            if (i + FetchDistance < all.Length) CacheHint.Fetch(all[i + FetchDistance]);
            if (i + FetchDistance / 2 < all.Length) CacheHint.Fetch(all[i + FetchDistance / 2].SceneObjectOrNull);
            var a = all[i];
            if (Leaves(a)) continue;
            all[kept++] = a;
        }
        if (kept < all.Length) _animators.RemoveRange(kept, all.Length - kept);
    }
}
