using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Keepshot.Engine;

/// <summary>
/// Writes a quad's four vertices (top-left, top-right, bottom-right, bottom-left) as eight four-float stores, the
/// values <see cref="Vertex"/>'s constructor gives one at a time: the draw list's hot loops write thousands a frame.
/// </summary>
internal static class QuadWriter
{
    /// <summary>
    /// <paramref name="front"/> holds the first two corners' x and y (x0 y0 x1 y1), <paramref name="rear"/> the last
    /// two; each texture coordinate pair is in the low half of its vector.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Write(Span<Vertex> quad, Vector128<float> front, Vector128<float> rear, Color color,
        Vector128<float> uvTopLeft, Vector128<float> uvTopRight, Vector128<float> uvBottomRight, Vector128<float> uvBottomLeft)
    {
        _ = quad[3];
        if (!Sse.IsSupported)
        {
            quad[0] = new Vertex(front.GetElement(0), front.GetElement(1), color, uvTopLeft.GetElement(0), uvTopLeft.GetElement(1));
            quad[1] = new Vertex(front.GetElement(2), front.GetElement(3), color, uvTopRight.GetElement(0), uvTopRight.GetElement(1));
            quad[2] = new Vertex(rear.GetElement(0), rear.GetElement(1), color, uvBottomRight.GetElement(0), uvBottomRight.GetElement(1));
            quad[3] = new Vertex(rear.GetElement(2), rear.GetElement(3), color, uvBottomLeft.GetElement(0), uvBottomLeft.GetElement(1));
            return;
        }
        // x y r g, then b a u v, for each vertex.
        var rg = Vector128.Create(color.R, color.G, color.R, color.G);
        var ba = Vector128.Create(color.B, color.A, color.B, color.A);
        ref var at = ref Unsafe.As<Vertex, float>(ref quad[0]);
        Vector128.StoreUnsafe(Sse.MoveLowToHigh(front, rg), ref at, 0);
        Vector128.StoreUnsafe(Sse.MoveLowToHigh(ba, uvTopLeft), ref at, 4);
        Vector128.StoreUnsafe(Sse.MoveHighToLow(rg, front), ref at, 8);
        Vector128.StoreUnsafe(Sse.MoveLowToHigh(ba, uvTopRight), ref at, 12);
        Vector128.StoreUnsafe(Sse.MoveLowToHigh(rear, rg), ref at, 16);
        Vector128.StoreUnsafe(Sse.MoveLowToHigh(ba, uvBottomRight), ref at, 20);
        Vector128.StoreUnsafe(Sse.MoveHighToLow(rg, rear), ref at, 24);
        Vector128.StoreUnsafe(Sse.MoveLowToHigh(ba, uvBottomLeft), ref at, 28);
    }
}
