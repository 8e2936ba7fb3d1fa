using System.Runtime.CompilerServices;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;

namespace Keepshot.Engine;

/// <summary>
/// The physics library's bookkeeping inside a body that no public setter resets: a body taken out of the world and
/// added again must start from what a new body has, or the solver would read what its last life left.
/// </summary>
internal static class AetherBodyState
{
    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sweep")]
    private static extern ref Sweep SweepOf(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_xf")]
    private static extern ref nkast.Aether.Physics2D.Common.Transform TransformOf(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_sleepTime")]
    private static extern ref float SleepTimeOf(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_island")]
    private static extern ref bool IslandOf(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lock")]
    private static extern ref int LockOf(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_lockOrder")]
    private static extern ref int LockOrderOf(Body b);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_isSensor")]
    private static extern ref bool SensorOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_friction")]
    private static extern ref float FrictionOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_restitution")]
    private static extern ref float RestitutionOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collidesWith")]
    private static extern ref Category CollidesWithOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionCategories")]
    private static extern ref Category CategoriesOf(Fixture f);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_collisionGroup")]
    private static extern ref short GroupOf(Fixture f);

    /// <summary>
    /// A kept fixture, off its body, back to what the library's new fixture has: added with these, its box goes where
    /// a new one's goes first (the first layer's tree) and moves to its own layer's when the collider's filter is set.
    /// </summary>
    public static void Renew(Fixture f)
    {
        SensorOf(f) = false;
        FrictionOf(f) = 0.2f;
        RestitutionOf(f) = 0f;
        CollidesWithOf(f) = Category.All;
        CategoriesOf(f) = Category.Cat1;
        GroupOf(f) = 0;
    }

    /// <summary>Only for a body out of the world; its type, place, switches and velocities are set through the library after.</summary>
    public static void Renew(Body b)
    {
        SweepOf(b) = default;
        TransformOf(b) = new nkast.Aether.Physics2D.Common.Transform { q = Complex.One };
        SleepTimeOf(b) = 0f;
        IslandOf(b) = false;
        LockOf(b) = 0;
        LockOrderOf(b) = 0;
    }
}
