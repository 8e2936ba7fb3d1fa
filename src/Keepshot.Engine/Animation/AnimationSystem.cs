namespace Keepshot.Engine;

/// <summary>Steps every animation controller once per frame, after the timed routines.</summary>
public sealed class AnimationSystem
{
    private readonly ILog _log;
    private readonly List<Animator> _animators = new();
    private bool _dirty;

    internal AnimationSystem(ILog log) => _log = log;

    public int Count => _animators.Count;

    internal void Register(Animator a) => _animators.Add(a);
    internal void Unregister(Animator a) => _dirty = true;

    internal void Step(float deltaTime)
    {
        if (_dirty)
        {
            _animators.RemoveAll(static a => a.SceneObject.IsDestroyed);
            _dirty = false;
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
