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
