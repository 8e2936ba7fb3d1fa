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
            _animators.RemoveAll(static a => Leaves(a));
            _dead = 0;
        }
        int n = _animators.Count;
        for (int i = 0; i < n; i++)
        {
            var a = _animators[i];
            if (!a.IsActiveAndEnabled || a.TryStepSettled(deltaTime)) continue;
            try { a.Step(deltaTime); }
            catch (Exception e) { CallbackGuard.Report(_log, a, "to animate", e); }
        }
    }
}
