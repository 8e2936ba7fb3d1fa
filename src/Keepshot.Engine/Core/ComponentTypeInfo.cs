using System.Collections.Concurrent;

namespace Keepshot.Engine;

/// <summary>
/// What a component type overrides and how it clones, put together once per type from the generated tables of the
/// type and its base classes, so components without an every-frame step cost nothing per frame. A type missing from
/// the tables is refused when it is added to an object: it would otherwise run without its steps.
/// </summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    private readonly ComponentTables.Entry[] _chain;
    private ClonePlan? _clonePlan;

    public Type Type { get; }
    public ComponentSteps Steps { get; }
    public bool HasUpdate => (Steps & ComponentSteps.Update) != 0;
    public bool HandlesCollision => (Steps & ComponentSteps.CollisionEnter) != 0;
    public bool HandlesTrigger => (Steps & ComponentSteps.TriggerEnter) != 0;

    /// <summary>The type's own entry first, then its base classes' up to (not including) <see cref="Component"/>.</summary>
    internal IReadOnlyList<ComponentTables.Entry> Chain => _chain;

    /// <summary>Made at the first clone of the type, as a clone may construct a component of it.</summary>
    public ClonePlan ClonePlan => _clonePlan ??= new ClonePlan(this);

    private ComponentTypeInfo(Type t)
    {
        Type = t;
        var chain = new List<ComponentTables.Entry>();
        for (var type = t; type != typeof(Component); type = type.BaseType!)
        {
            if (!ComponentTables.TryGet(type, out var entry))
                throw new InvalidOperationException(
                    $"Component type {type.FullName} (assembly {type.Assembly.GetName().Name}) has no generated component table, so its steps " +
                    "and its clone are unknown. The project that declares it must reference Keepshot.Generators as an analyzer " +
                    "(OutputItemType=\"Analyzer\" ReferenceOutputAssembly=\"false\").");
            chain.Add(entry);
            Steps |= entry.Steps;
        }
        _chain = chain.ToArray();
    }

    /// <exception cref="InvalidOperationException">The type or one of its base classes has no generated table.</exception>
    public static ComponentTypeInfo Of(Type t) =>
        Cache.TryGetValue(t, out var info) ? info : Cache.GetOrAdd(t, new ComponentTypeInfo(t));
}
