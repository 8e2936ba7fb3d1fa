namespace Keepshot.Engine;

/// <summary>
/// Deep-copies an object tree with its components' field values. References that point inside the
/// original tree are remapped to the clone; references outside it stay as they are. Collections are
/// copied, not shared; assets (sprites, clips, strings, delegates) are shared.
/// The fields that need more than the shallow copy are handled by code generated for each component
/// class (<see cref="ClonePlan"/>), and the maps of one clone are reused by the next: effects cloned
/// many times a second cost little more than the objects they make.
/// </summary>
internal sealed class Cloner : ICloneMap
{
    [ThreadStatic] private static Cloner? _spare;

    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Original, Component Copy)> _copies = new();

    public static SceneObject Clone(SceneObject original)
    {
        // A clone started while another runs (from a remappable value, say) gets maps of its own.
        var cloner = _spare ?? new Cloner();
        _spare = null;
        try
        {
            var root = cloner.CopyTree(original, null);
            foreach (var (orig, copy) in cloner._copies) ComponentTypeInfo.Of(copy.GetType()).ClonePlan.Apply(orig, copy, cloner);
            return root;
        }
        finally
        {
            cloner._objects.Clear();
            cloner._components.Clear();
            cloner._copies.Clear();
            _spare = cloner;
        }
    }

    private SceneObject CopyTree(SceneObject src, SceneObject? parent)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag };
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        if (parent != null) dst.Transform.SetParent(parent.Transform, keepWorld: false);
        dst.Transform.LocalPosition = src.Transform.LocalPosition;
        dst.Transform.LocalRotation = src.Transform.LocalRotation;
        dst.Transform.LocalScale = src.Transform.LocalScale;
        _objects[src] = dst;
        var components = src.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var copy = c.CloneShallow();
            ResetEngineState(copy);
            dst.AddComponent(copy);
            _components[c] = copy;
            _copies.Add((c, copy));
        }
        var children = src.Transform.Children;
        for (int i = 0; i < children.Count; i++) CopyTree(children[i].SceneObject, dst);
        return dst;
    }

    private static void ResetEngineState(Component c)
    {
        c.IsCreated = false;
        c.IsStarted = false;
        c.IsQueuedForStart = false;
        c.RoutineCount = 0;
        c.IsUpdater = false;
    }

    public SceneObject? Map(SceneObject? original) =>
        original != null && _objects.TryGetValue(original, out var m) ? m : original;

    public T? Map<T>(T? original) where T : Component =>
        original != null && _components.TryGetValue(original, out var m) ? (T)m : original;
}
