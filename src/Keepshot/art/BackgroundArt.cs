using System.Numerics;
using System.Runtime.CompilerServices;
using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// The play field's backdrop: deep navy, lighter in the middle, with a faint hexagon pattern and a soft
/// vignette, dithered so the dark gradient shows no bands. 16:9, drawn at 1280×720 and meant to be scaled.
/// </summary>
public static class BackgroundArt
{
    public const int Width = 1280;
    public const int Height = 720;
    public const float WorldWidth = 32f;
    public const float PixelsPerUnit = Width / WorldWidth;

    /// <summary>Hexagon size (centre to corner) in world units.</summary>
    private const float Hex = 1.1f;

    public static Canvas Draw()
    {
        var c = new Canvas(Width, Height, PixelsPerUnit, Width * 0.5f, Height * 0.5f);
        var centre = new Vector3(0.075f, 0.115f, 0.22f);
        var edge = new Vector3(0.02f, 0.035f, 0.08f);
        var line = new Vector3(0.16f, 0.25f, 0.44f);
        float sqrt3 = MathF.Sqrt(3f);
        c.Paint([MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, _) =>
        {
            // Vignette in screen proportions (an ellipse matching the 16:9 field).
            float ex = x / 16f, ey = y / 9f;
            float r = MathF.Sqrt(ex * ex * 0.9f + ey * ey * 1.1f);
            float v = Canvas.SmoothStep(0.15f, 1.3f, r);
            var col = MathUtil.LerpExact(centre, edge, v);

            // Faint hexagon lines, fading towards the edges of the field.
            float hd = HexEdgeDistance(x, y, sqrt3);
            float lineAmount = (1f - Canvas.SmoothStep(0.01f, 0.05f, hd)) * (0.55f - 0.4f * v);
            col = MathUtil.LerpExact(col, line, lineAmount * 0.5f);

            // Ordered dither of ±half a level.
            int px = (int)MathF.Floor(x * PixelsPerUnit), py = (int)MathF.Floor(y * PixelsPerUnit);
            float dither = (Bayer(px & 3, py & 3) - 7.5f) / 16f / 255f;
            return new Vector4(col.X + dither, col.Y + dither, col.Z + dither, 1f);
        });
        return c;
    }

    /// <summary>Distance (world units) to the nearest edge of the hexagon tiling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float HexEdgeDistance(float x, float y, float sqrt3)
    {
        // Axial coordinates of the containing hexagon by cube rounding.
        float q = (sqrt3 / 3f * x - 1f / 3f * y) / Hex;
        float r = (2f / 3f * y) / Hex;
        float cx = q, cz = r, cy = -q - r;
        float rx = MathF.Round(cx), ry = MathF.Round(cy), rz = MathF.Round(cz);
        float dx = MathF.Abs(rx - cx), dy = MathF.Abs(ry - cy), dz = MathF.Abs(rz - cz);
        if (dx > dy && dx > dz) rx = -ry - rz;
        else if (dy > dz) ry = -rx - rz;
        else rz = -rx - ry;
        float hx = Hex * (sqrt3 * rx + sqrt3 / 2f * rz), hy = Hex * 1.5f * rz;
        // Local point; the inradius of a pointy-top hexagon is Hex·√3/2.
        float lx = MathF.Abs(x - hx), ly = MathF.Abs(y - hy);
        float inner = Hex * sqrt3 * 0.5f;
        float d = MathF.Max(lx, lx * 0.5f + ly * sqrt3 * 0.5f);
        return inner - d;
    }

    private static float Bayer(int x, int y)
    {
        ReadOnlySpan<byte> m = [0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5];
        return m[y * 4 + x];
    }
}
