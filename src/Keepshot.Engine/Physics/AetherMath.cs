/*
 * Copies vectors component by component in both directions and maps body types one way, from the
 * engine's enum to the physics library's.
 */
using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using BodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Keepshot.Engine;

/// <summary>Conversions between the engine's numerics types and the physics library's own.</summary>
internal static class AetherMath
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);

    /// <summary>
    /// Any value other than Kinematic or Static, even an undefined one, becomes Dynamic.
    /// </summary>
    public static BodyType ToAether(this RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    public static bool IsFinite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
}
