using Keepshot.Engine;

namespace Keepshot;

/// <summary>
/// Removes its object (with its children) a while after its first frame; the delay is read then. Counted in its
/// every-frame step, as a timed wait would (resumes on a later frame once the scaled seconds have passed, ends when the
/// object is switched off): effects made by the dozen a frame then make no routine each.
/// </summary>
public sealed class WaitAndDestroy : Component
{
    public float waitingTime = 2f;

    [NotCloned] private bool _waiting;
    [NotCloned] private double _until;
    [NotCloned] private long _notBeforeFrame;

    protected override void OnFirstFrame()
    {
        _waiting = true;
        _until = Clock.Time + waitingTime;
        _notBeforeFrame = Clock.FrameCount + 1;
    }

    protected override void OnDisabled() => _waiting = false;

    protected override void OnUpdate()
    {
        if (!_waiting || Clock.FrameCount < _notBeforeFrame || Clock.Time + 1e-6 < _until) return;
        _waiting = false;
        Destroy(SceneObject);
    }
}
