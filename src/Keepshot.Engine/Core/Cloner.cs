using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Keepshot.Engine;

/// <summary>
/// Deep-copies an object tree with its components' field values. References that point inside the
/// original tree are remapped to the clone; references outside it stay as they are. Collections are
/// copied, not shared; assets (sprites, clips, strings, delegates) are shared.
/// </summary>
internal sealed class Cloner : ICloneMap
{
    private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);

    public static SceneObject Clone(SceneObject original)
    {
        var cloner = new Cloner();
        var root = cloner.CopyTree(original, null);
        foreach (var (orig, copy) in cloner._components) cloner.FixFields(orig, copy);
        return root;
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
        foreach (var c in src.Components)
        {
            var copy = c.CloneShallow();
            ResetEngineState(copy);
            dst.AddComponent(copy);
            _components[c] = copy;
        }
        foreach (var child in src.Transform.Children) CopyTree(child.SceneObject, dst);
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

    private object? MapValue(object? value, FieldKind kind)
    {
        switch (kind)
        {
            case FieldKind.SceneObject: return Map((SceneObject?)value);
            case FieldKind.Component: return Map((Component?)value);
            case FieldKind.Remappable: return ((IRemappable?)value)?.CloneFor(this);
            case FieldKind.Collection: return value == null ? null : CopyCollection(value);
            default: return value;
        }
    }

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

    private static bool NeedsElementMapping(Type t) =>
        typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) ||
        typeof(IRemappable).IsAssignableFrom(t) || t == typeof(object);

    private void FixFields(Component original, Component copy)
    {
        foreach (var f in FieldPlan.Of(copy.GetType()))
        {
            if (f.Kind == FieldKind.NotCloned)
            {
                // Value fields start at the type's own initial value (a slot of -1, say); references start empty.
                f.Field.SetValue(copy, f.Field.FieldType.IsValueType ? f.Field.GetValue(Prototype.Of(copy.GetType())) : null);
                continue;
            }
            var v = f.Field.GetValue(original);
            f.Field.SetValue(copy, MapValue(v, f.Kind));
        }
    }

    /// <summary>A freshly made component of each type, whose field initialisers give the starting values of fields a clone does not copy.</summary>
    private static class Prototype
    {
        private static readonly ConcurrentDictionary<Type, Component> Cache = new();

        public static Component Of(Type t) => Cache.GetOrAdd(t, static x => (Component)Activator.CreateInstance(x, nonPublic: true)!);
    }

    private enum FieldKind { NotCloned, SceneObject, Component, Remappable, Collection }

    private sealed record FieldInfoEntry(FieldInfo Field, FieldKind Kind);

    /// <summary>The fields of a component type that need more than the shallow copy, found once per type.</summary>
    private static class FieldPlan
    {
        private static readonly ConcurrentDictionary<Type, FieldInfoEntry[]> Cache = new();

        public static FieldInfoEntry[] Of(Type t) => Cache.GetOrAdd(t, Build);

        private static FieldInfoEntry[] Build(Type t)
        {
            var list = new List<FieldInfoEntry>();
            for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            {
                foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var kind = Classify(f);
                    if (kind != null) list.Add(new FieldInfoEntry(f, kind.Value));
                }
            }
            return list.ToArray();
        }

        private static FieldKind? Classify(FieldInfo f)
        {
            if (f.IsDefined(typeof(NotClonedAttribute))) return FieldKind.NotCloned;
            var ft = f.FieldType;
            if (ft.IsValueType || ft == typeof(string)) return null;
            if (typeof(SceneObject).IsAssignableFrom(ft)) return FieldKind.SceneObject;
            if (typeof(Component).IsAssignableFrom(ft)) return FieldKind.Component;
            if (typeof(IRemappable).IsAssignableFrom(ft)) return FieldKind.Remappable;
            if (typeof(Delegate).IsAssignableFrom(ft)) return null;
            if (ft.IsArray || (typeof(IEnumerable).IsAssignableFrom(ft) && ft.IsGenericType && ft.Namespace == "System.Collections.Generic"))
                return FieldKind.Collection;
            return null;
        }
    }
}
