using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// A pair that began touching in a physics step, waiting to be delivered after the step. The ids pin the
/// attachment of each collider, so a collider switched off and on again before delivery is not notified.
/// </summary>
internal readonly struct ContactEvent(Collider2D a, int idA, Collider2D b, int idB, bool isTrigger, Vector2 relativeVelocity)
{
    public readonly Collider2D A = a;
    public readonly int IdA = idA;
    public readonly Collider2D B = b;
    public readonly int IdB = idB;
    public readonly bool IsTrigger = isTrigger;

    /// <summary>A's velocity minus B's when the touching began.</summary>
    public readonly Vector2 RelativeVelocity = relativeVelocity;
}
