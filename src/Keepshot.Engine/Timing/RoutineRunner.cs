/*
 * Runs iterator-based routines on the scaled game clock. Start and Run both go through Begin,
 * which advances a new routine to its first wait at once; Step later resumes those whose time and
 * frame have come. Ending a routine only marks it done, and the sweep that closes Step takes it
 * out of the list, so a stop in mid-pass shifts no indices.
 */
using System.Collections;

namespace Keepshot.Engine;

/// <summary>
/// Steps the timed routines once per frame, after the every-frame steps. A routine ends after its
/// last step, when stopped, or when its owner is deactivated or destroyed; an exception ends only that routine.
/// </summary>
public sealed class RoutineRunner
{
    private readonly GameClock _clock;
    private readonly ILog _log;
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _added = new();
    private readonly Stack<Routine> _spare = new();
    /// <summary>
    /// True during the pass in Step: routines begun by a running step then go to _added and join
    /// _routines after the sweep.
    /// </summary>
    private bool _stepping;

    internal RoutineRunner(GameClock clock, ILog log)
    {
        _clock = clock;
        _log = log;
    }

    public int Count => _routines.Count + _added.Count;

    internal Routine Start(Component owner, IEnumerator steps) => Begin(new Routine(owner, steps));

    /// <summary>
    /// Starts a routine no one waits for or stops by hand (as a contact starts them, dozens a frame): its bookkeeping
    /// is used again by a later one once it has ended.
    /// </summary>
    internal void Run(Component owner, IEnumerator steps)
    {
        var r = _spare.Count > 0 ? _spare.Pop().Reuse(owner, steps) : new Routine(owner, steps) { IsReusable = true };
        Begin(r);
        // Ended before its first wait, it was never listed, so the sweep in Step would not return
        // it to the spares.
        if (r.IsDone) Release(r);
    }

    private Routine Begin(Routine r)
    {
        var owner = r.Owner;
        var o = owner.SceneObject;
        if (o.Scene == null || o.IsDestroyed || !o.ActiveInHierarchy)
        {
            _log.Warning($"Routine not started: {owner} is inactive.");
            r.IsDone = true;
            return r;
        }
        // Raised before Advance because Finish lowers it: a routine without waits goes up by one
        // and back down within this call.
        owner.RoutineCount++;
        Advance(r);
        if (!r.IsDone) (_stepping ? _added : _routines).Add(r);
        return r;
    }

    internal void StopAll(Component owner)
    {
        if (owner.RoutineCount == 0) return;
        foreach (var r in _routines) if (r.Owner == owner) Finish(r);
        foreach (var r in _added) if (r.Owner == owner) Finish(r);
    }

    public void Stop(Routine r) => Finish(r);

    internal void Step()
    {
        _stepping = true;
        double now = _clock.Time;
        long frame = _clock.FrameCount;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // The tolerance absorbs rounding in the summed clock: a routine due at 2.5 resumes
            // from about 2.499999.
            if (r.IsDone || frame < r.NotBeforeFrame || now + 1e-6 < r.ResumeAt) continue;
            Advance(r);
        }
        _stepping = false;
        // Closes the gaps in place, keeping the order. Releasing waits until the pass is over, so
        // a routine is not reused while its old entry is still listed.
        int kept = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone) _routines[kept++] = r;
            else if (r.IsReusable) Release(r);
        }
        _routines.RemoveRange(kept, _routines.Count - kept);
        if (_added.Count > 0)
        {
            _routines.AddRange(_added);
            _added.Clear();
        }
    }

    /// <summary>Runs the routine up to its next wait.</summary>
    private void Advance(Routine r)
    {
        var clock = _clock;
        while (!r.IsDone)
        {
            // Checked before each MoveNext, since the previous step may have deactivated the
            // owner.
            if (r.Owner.SceneObject.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy)
            {
                Finish(r);
                return;
            }
            var top = r.Top!;
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _log.Error($"Routine of {r.Owner} failed and was ended: {e}");
                Finish(r);
                return;
            }
            if (!moved)
            {
                // The enumerator that yielded the finished one continues in the same frame.
                r.Pop();
                if (r.Top == null) Finish(r);
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    r.Push(nested);
                    continue;
                case WaitSeconds w:
                    r.ResumeAt = clock.Time + w.Seconds;
                    // Even a wait of 0 seconds resumes no sooner than the next frame.
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
                case Routine other:
                    r.Push(WaitFor(other));
                    continue;
                default:
                    r.ResumeAt = 0;
                    r.NotBeforeFrame = clock.FrameCount + 1;
                    return;
            }
        }
    }

    private void Release(Routine r)
    {
        // Lets go of the enumerators; Reuse also clears IsDone, so it is set again below.
        r.Reuse(r.Owner, null!);
        r.IsDone = true;
        _spare.Push(r);
    }

    private static IEnumerator WaitFor(Routine other)
    {
        while (!other.IsDone) yield return null;
    }

    private static void Finish(Routine r)
    {
        // A second call must not lower the owner's count again: StopAll skips its search at 0.
        if (r.IsDone) return;
        r.IsDone = true;
        r.Owner.RoutineCount--;
    }
}
