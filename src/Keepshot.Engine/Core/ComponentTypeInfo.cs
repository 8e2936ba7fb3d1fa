using System.Collections.Concurrent;
using System.Reflection;

namespace Keepshot.Engine;

/// <summary>What a component type overrides, found once per type, so components without an every-frame step cost nothing per frame.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly ConcurrentDictionary<Type, ComponentTypeInfo> Cache = new();

    public bool HasUpdate { get; }

    private ComponentTypeInfo(Type t)
    {
        var m = t.GetMethod("OnUpdate", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        HasUpdate = m != null && m.DeclaringType != typeof(Component);
    }

    public static ComponentTypeInfo Of(Type t) => Cache.GetOrAdd(t, static x => new ComponentTypeInfo(x));
}
