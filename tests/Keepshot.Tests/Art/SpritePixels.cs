using Keepshot.Engine;

namespace Keepshot.Tests.Art;

/// <summary>Reads a sprite's own pixels out of its (shared) texture.</summary>
internal static class SpritePixels
{
    public static int W(Sprite s) => (int)s.Source.W;
    public static int H(Sprite s) => (int)s.Source.H;

    /// <summary>Alpha 0..255 at (x, y) from the sprite's top-left.</summary>
    public static int Alpha(Sprite s, int x, int y) => s.Texture.Pixels[Offset(s, x, y) + 3];

    /// <summary>Premultiplied RGBA 0..1 at (x, y).</summary>
    public static (float R, float G, float B, float A) Premultiplied(Sprite s, int x, int y)
    {
        int i = Offset(s, x, y);
        var p = s.Texture.Pixels;
        float a = p[i + 3] / 255f;
        return (p[i] / 255f * a, p[i + 1] / 255f * a, p[i + 2] / 255f * a, a);
    }

    /// <summary>Mean absolute difference of premultiplied RGBA over two sprites of the same size.</summary>
    public static float MeanDifference(Sprite a, Sprite b)
    {
        double sum = 0;
        for (int y = 0; y < H(a); y++)
            for (int x = 0; x < W(a); x++)
            {
                var p = Premultiplied(a, x, y);
                var q = Premultiplied(b, x, y);
                sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) + Math.Abs(p.A - q.A);
            }
        return (float)(sum / (W(a) * H(a) * 4));
    }

    private static int Offset(Sprite s, int x, int y) => (((int)s.Source.Y + y) * s.Texture.Width + (int)s.Source.X + x) * 4;
}
