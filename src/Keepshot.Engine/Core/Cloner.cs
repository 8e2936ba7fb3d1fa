using System.Collections;

namespace Keepshot.Engine;

/// <summary>
/// Deep-copies an object tree with its components' field values. References that point inside the
/// original tree are remapped to the clone; references outside it stay as they are. Collections are
/// copied, not shared; assets (sprites, clips, strings, delegates) are shared.
/// The fields that need more than the shallow copy are handled by a method compiled once per component
/// type (<see cref="ClonePlan"/>), and the maps of one clone are reused by the next: effects cloned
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
            foreach (var (orig, copy) in cloner._copies) ClonePlan.Of(copy.GetType()).Apply(orig, copy, cloner);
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
    }

    public SceneObject? Map(SceneObject? original) =>
        original != null && _objects.TryGetValue(original, out var m) ? m : original;

    public T? Map<T>(T? original) where T : Component =>
        original != null && _components.TryGetValue(original, out var m) ? (T)m : original;

    // ---- called by the compiled plans ----

    internal SceneObject? MapObject(SceneObject? original) => Map(original);

    internal Component? MapComponent(Component? original) => Map(original);

    internal object? Remap(IRemappable? value) => value?.CloneFor(this);

    internal object? CopyCollectionOrNull(object? value) => value == null ? null : CopyCollection(value);

    /// <summary>A list whose elements are copied as they are (no references to remap): copied in one go.</summary>
    internal object? CopyPlainList<T>(List<T>? value) =>
        value == null ? null : value.GetType() == typeof(List<T>) ? new List<T>(value) : CopyCollection(value);

    private object? MapElement(object? e) => e switch
    {
        SceneObject o => Map(o),
        Component c => Map(c),
        IRemappable r => r.CloneFor(this),
        _ => e,
    };

    private object CopyCollection(object value)
    {
        switch (value)
        {
            case Array array:
            {
                var copy = (Array)array.Clone();
                if (NeedsElementMapping(array.GetType().GetElementType()!))
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(MapElement(copy.GetValue(i)), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType:
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var e in list) copy.Add(MapElement(e));
                return copy;
            }
            default:
            {
                // Queue<T>, Stack<T>, HashSet<T>, ...: rebuild through the constructor that takes an IEnumerable<T>.
                var t = value.GetType();
                var enumerable = t.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
                var elementType = enumerable?.GetGenericArguments()[0] ?? typeof(object);
                var mapped = typeof(List<>).MakeGenericType(elementType);
                var items = (IList)Activator.CreateInstance(mapped)!;
                foreach (var e in (IEnumerable)value) items.Add(MapElement(e));
                return Activator.CreateInstance(t, items)!;
            }
        }
    }

    internal static bool NeedsElementMapping(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
        typeof(IRemappable).IsAssignableFrom(t) || t == typeof(object);
}
