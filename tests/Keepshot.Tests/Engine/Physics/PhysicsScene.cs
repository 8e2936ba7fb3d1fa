/*
 * Builds the objects that the physics tests put in their scenes, with plain helpers that each
 * return what they made, so a collider call can wrap an object call. They work inside a load
 * callback as well as on a running scene.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Physics;

/// <summary>Builders for the small scenes the physics tests use.</summary>
internal static class PhysicsScene
{
    /// <summary>
    /// A null body leaves the object without a Rigidbody2D. The position is local, so under a
    /// parent it is an offset.
    /// </summary>
    public static SceneObject Object(Scene scene, string name, Vector2 at, RigidbodyType2D? body, SceneObject? parent = null)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = new Vector3(at, 0f);
        if (body is { } type) o.AddComponent<Rigidbody2D>().BodyType = type;
        return o;
    }

    public static CircleCollider2D Circle(SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    public static BoxCollider2D Box(SceneObject o, Vector2 size, bool trigger = false)
    {
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static void AssertNoErrors(HeadlessHost host) => Assert.Empty(host.Log.Errors);
}
