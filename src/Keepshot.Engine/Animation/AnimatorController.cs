namespace Keepshot.Engine;

/// <summary>The shared definition of an animation: flags with defaults, states, transitions. Animators use it; clones share it.</summary>
public sealed class AnimatorController(string name)
{
    public string Name { get; } = name;
    public List<AnimState> States { get; } = new();
    public List<AnimTransition> Transitions { get; } = new();
    public Dictionary<string, bool> Flags { get; } = new();

    /// <summary>The state an animator starts in (the first added unless set).</summary>
    public string? DefaultState { get; set; }

    public AnimatorController Flag(string name, bool defaultValue = false)
    {
        Flags[name] = defaultValue;
        return this;
    }

    public AnimState State(string name, bool loop = false)
    {
        var s = new AnimState(name) { Loop = loop };
        States.Add(s);
        DefaultState ??= name;
        return s;
    }

    public AnimTransition Transition(string? from, string to, bool afterFinish = false, bool canEnterSelf = false)
    {
        var t = new AnimTransition(from, to) { AfterFinish = afterFinish, CanEnterSelf = canEnterSelf };
        Transitions.Add(t);
        return t;
    }

    internal int IndexOf(string name)
    {
        for (int i = 0; i < States.Count; i++) if (States[i].Name == name) return i;
        return -1;
    }
}
