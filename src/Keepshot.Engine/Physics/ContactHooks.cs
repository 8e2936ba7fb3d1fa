using System.Collections.Concurrent;
using System.Reflection;

namespace Keepshot.Engine;

/// <summary>Which component types handle collision enters, found once per type, so no notification object is made for nobody.</summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, bool> CollisionHandlers = new();

    public static bool HandlesCollision(Type t) => CollisionHandlers.GetOrAdd(t, static x =>
    {
        var m = x.GetMethod(nameof(Component.OnCollisionEnter), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    });
}
