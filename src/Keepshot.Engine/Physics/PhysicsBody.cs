using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Keepshot.Engine;

/// <summary>
/// One body of the physics library and the engine state kept beside it: the object whose transform it
/// follows, its colliders, and what was last synchronised, so unchanged transforms cost one version read.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, Body body, SceneObject owner, Rigidbody2D? rigidbody)
    {
        World = world;
        Aether = body;
        Owner = owner;
        Rigidbody = rigidbody;
        body.Tag = this;
        IsDynamic = body.BodyType == BodyType.Dynamic;
    }

    public PhysicsWorld World { get; }
    public Body Aether { get; }

    /// <summary>The object whose transform the body follows: the rigidbody's object, or a lone collider's.</summary>
    public SceneObject Owner { get; }

    /// <summary>Null for the static body a collider without a rigidbody gets for itself.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public readonly List<Collider2D> Colliders = new(1);

    /// <summary>The library body's type is dynamic: kept here so passes that skip the balls need not read their bodies.</summary>
    public bool IsDynamic;

    /// <summary>Colliders on descendants of the owner: their place relative to the body is checked each step.</summary>
    public int ChildColliderCount;

    public long SyncedVersion;
    public Vector3 SyncedScale;
    public AVector2 LastPosition;
    public float LastRotation;

    /// <summary>In the world's list of bodies whose transforms changed since they were last brought up to date.</summary>
    public bool IsMarkedMoved;

    /// <summary>Index in the world's body list; -1 once removed.</summary>
    public int Slot = -1;

    public bool IsRemoved => Slot < 0;
    public bool FixedRotation => Rigidbody?.FixedRotation ?? true;
}
