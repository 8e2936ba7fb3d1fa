namespace Keepshot.Engine;

/// <summary>
/// An ordered list of calls to public operations, configured by scene code and bound to buttons,
/// sliders, video results and animation events. Calls on components are remapped when a template is cloned.
/// </summary>
public sealed class ActionList : IRemappable
{
    private readonly List<Entry> _entries = new();

    private readonly record struct Entry(Component? Target, Action<Component?> Call, string Label)
    {
        public override string ToString() => $"Action '{Label}'";
    }

    public int Count => _entries.Count;

    /// <summary>Adds a call on a component; a clone of the list calls the clone's matching component.</summary>
    public ActionList Add<T>(T target, Action<T> call, string? label = null) where T : Component
    {
        _entries.Add(new Entry(target, c => call((T)c!), label ?? $"{typeof(T).Name}"));
        return this;
    }

    /// <summary>Adds a call that targets no component.</summary>
    public ActionList Add(Action call, string label = "action")
    {
        _entries.Add(new Entry(null, _ => call(), label));
        return this;
    }

    public void Clear() => _entries.Clear();

    /// <summary>Runs every call in order. Calls on destroyed components are skipped; a failing call is logged and the rest still run.</summary>
    public void Invoke(ILog? log = null)
    {
        // Index loop: a call may add to the list or clear it.
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Target != null && !e.Target.Exists()) continue;
            CallbackGuard.Run(log ?? e.Target?.SceneObject.Game?.Log, e, static entry => entry.Call(entry.Target), "as an action");
        }
    }

    public object CloneFor(ICloneMap map)
    {
        var copy = new ActionList();
        foreach (var e in _entries) copy._entries.Add(e with { Target = map.Map(e.Target) });
        return copy;
    }
}
