using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// A collision-enter notification as one side sees it. The engine reuses one per receiving collider (its
/// next collision overwrites it), so a crowded field makes none per contact: read what you need during the
/// call and keep the values, not this object.
/// </summary>
public sealed class Collision2D
{
    public Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity) =>
        Set(collider, otherCollider, relativeVelocity);

    /// <summary>The collider of the receiving side.</summary>
    public Collider2D Collider { get; private set; }

    /// <summary>The collider of the other side.</summary>
    public Collider2D OtherCollider { get; private set; }

    /// <summary>The other side's scene object.</summary>
    public SceneObject Other => OtherCollider.SceneObject;

    /// <summary>The receiving side's velocity minus the other side's, when the touching began.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(Collider), nameof(OtherCollider))]
    internal void Set(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
    }
}
