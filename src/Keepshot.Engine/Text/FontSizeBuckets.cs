namespace Keepshot.Engine;

/// <summary>
/// Pixel line heights that glyphs are drawn at. Whole pixels up to 64 keep small text exact; coarser
/// steps above keep the atlas small; beyond the largest size glyphs are drawn big and scaled up.
/// </summary>
public static class FontSizeBuckets
{
    public const int Largest = 384;

    /// <summary>Text smaller than this many pixels is not drawn.</summary>
    public const float Smallest = 1f;

    /// <summary>The pixel height to draw glyphs at for text of the given on-screen line height; 0 for none.</summary>
    public static int Quantize(float pixels)
    {
        if (!float.IsFinite(pixels) || pixels < Smallest) return 0;
        if (pixels <= 64) return Math.Max(1, (int)MathF.Round(pixels));
        int step = pixels <= 128 ? 4 : pixels <= 256 ? 8 : 16;
        int q = (int)MathF.Round(pixels / step) * step;
        return Math.Min(q, Largest);
    }

    /// <summary>The line height text is laid out with: the drawn size, or the real size beyond the largest.</summary>
    public static float LayoutSize(float pixels, int bucket) => pixels > Largest ? pixels : bucket;
}
