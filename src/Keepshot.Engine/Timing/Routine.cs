using System.Collections;

namespace Keepshot.Engine;

/// <summary>A timed routine: steps separated by waits, owned by a component.</summary>
public sealed class Routine
{
    // The running enumerator, and below it those that wait for a nested one to finish (made only when one nests).
    private IEnumerator? _top;
    private Stack<IEnumerator>? _below;

    internal double ResumeAt;
    internal long NotBeforeFrame;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _top = steps;
    }

    public Component Owner { get; private set; }

    /// <summary>Started with <see cref="RoutineRunner.Run"/>: no one holds it, so it is used again once it has ended.</summary>
    internal bool IsReusable;

    internal Routine Reuse(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _top = steps;
        _below?.Clear();
        ResumeAt = 0;
        NotBeforeFrame = 0;
        IsDone = false;
        return this;
    }
    public bool IsDone { get; internal set; }

    /// <summary>The enumerator to step next; null once every one has finished.</summary>
    internal IEnumerator? Top => _top;

    internal void Push(IEnumerator nested)
    {
        if (_top != null) (_below ??= new Stack<IEnumerator>()).Push(_top);
        _top = nested;
    }

    internal void Pop() => _top = _below is { Count: > 0 } below ? below.Pop() : null;
}
