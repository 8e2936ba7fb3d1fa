using System.Collections.Concurrent;
using System.Reflection;

namespace Keepshot.Engine;

/// <summary>Which component types handle collision enters, found once per type, so no notification object is made for nobody.</summary>
internal static class ContactHooks
{
    private static readonly ConcurrentDictionary<Type, bool> CollisionHandlers = new();

    public static bool HandlesCollision(Type t) => CollisionHandlers.GetOrAdd(t, static x =>
    {
        var m = x.GetMethod("OnCollisionEnter", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, new[] { typeof(Collision2D) });
        return m != null && m.DeclaringType != typeof(Component);
    });
}
