using System.Collections;

namespace Keepshot.Engine;

/// <summary>A timed routine: steps separated by waits, owned by a component.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal double ResumeAt;
    internal long NotBeforeFrame;

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        Stack.Push(steps);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }
}
