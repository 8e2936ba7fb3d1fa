using System.Numerics;

namespace Keepshot.Engine;

/// <summary>A collision-enter notification as one side sees it.</summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider2D Collider { get; }

    /// <summary>The collider of the other side.</summary>
    public Collider2D OtherCollider { get; }

    /// <summary>The other side's scene object.</summary>
    public SceneObject Other => OtherCollider.SceneObject;

    /// <summary>The receiving side's velocity minus the other side's, when the touching began.</summary>
    public Vector2 RelativeVelocity { get; }
}
