using System.Numerics;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Sdl;

public class SpriteOutlineTests
{
    /// <summary>A sheet with a ring (transparent middle and corners) and a soft dot beside it, two texels apart.</summary>
    internal static Texture Sheet()
    {
        const int size = 64, gap = 2;
        var texture = new Texture("sheet", size * 2 + gap * 3, size + gap * 2);
        var p = texture.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2 - 1, dy = (y + 0.5f) / size * 2 - 1, r = MathF.Sqrt(dx * dx + dy * dy);
                float ring = MathF.Max(0, 1 - MathF.Abs(r - 0.75f) / 0.2f), dot = MathF.Max(0, 1 - r);
                Put(p, texture.Width, gap + x, gap + y, (byte)(ring * 255));
                Put(p, texture.Width, gap * 2 + size + x, gap + y, (byte)(dot * 255));
            }
        }
        return texture;
    }

    private static void Put(byte[] p, int width, int x, int y, byte alpha)
    {
        int i = (y * width + x) * 4;
        p[i] = 255; p[i + 1] = 200; p[i + 2] = 100; p[i + 3] = alpha;
    }

    // Texture rectangles: the ring, the ring flipped both ways, the ring's right half with the gap and the dot's first
    // texels, and a ring squeezed to a third of its height; whether each is worth an outline.
    public static TheoryData<float, float, float, float, bool> Parts()
    {
        float w = 2 * 64 + 6, h = 68;
        return new TheoryData<float, float, float, float, bool>
        {
            { 2 / w, 2 / h, 66 / w, 66 / h, true },
            { 66 / w, 66 / h, 2 / w, 2 / h, true },
            { 34 / w, 2 / h, 71 / w, 66 / h, false },
            { 2 / w, 24 / h, 66 / w, 44 / h, true },
        };
    }

    [Theory, MemberData(nameof(Parts))]
    public void Every_point_whose_filtered_alpha_shows_is_covered_exactly_once(float u0, float v0, float u1, float v1, bool worthIt)
    {
        var texture = Sheet();
        var outline = SpriteOutline.Of(texture, u0, v0, u1, v1);

        Assert.Equal(worthIt, outline != null);
        if (outline == null) return;
        Assert.InRange(outline.Share, 0.05f, SpriteOutline.MostWorthwhileShare);
        const int n = 301;
        int shown = 0, left = 0;
        for (int j = 0; j < n; j++)
        {
            for (int i = 0; i < n; i++)
            {
                // Off the lattice a little, so no point sits exactly on an edge shared by two triangles.
                var st = new Vector2((i + 0.37f) / n, (j + 0.61f) / n);
                int covering = Covering(outline, st);
                Assert.True(covering <= 1, $"({st.X}, {st.Y}) is covered {covering} times");
                if (FilteredAlphaShows(texture, u0 + st.X * (u1 - u0), v0 + st.Y * (v1 - v0)))
                {
                    shown++;
                    Assert.True(covering == 1, $"({st.X}, {st.Y}) shows but the outline leaves it out");
                }
                else if (covering == 0) left++;
            }
        }
        Assert.True(shown > 0);
        Assert.True(left > n * n / 10, "the outline leaves out hardly anything");
    }

    [Fact]
    public void A_transparent_part_has_no_triangles_and_one_opaque_to_its_edges_or_a_soft_dot_is_drawn_whole()
    {
        // A dot only leaves out its corners: not worth the triangles.
        var sheet = Sheet();
        Assert.Null(SpriteOutline.Of(sheet, 68f / sheet.Width, 2f / sheet.Height, 132f / sheet.Width, 66f / sheet.Height));

        var clear = new Texture("clear", 32, 32);
        Assert.Empty(SpriteOutline.Of(clear, 0, 0, 1, 1)!.Triangles);

        var solid = new Texture("solid", 32, 32);
        Array.Fill(solid.Pixels, (byte)255);
        Assert.Null(SpriteOutline.Of(solid, 0, 0, 1, 1));
    }

    /// <summary>Linear filtering as GL does it: the two texels either side of (u·w − ½), clamped to the edge.</summary>
    private static bool FilteredAlphaShows(Texture t, float u, float v)
    {
        float x = u * t.Width - 0.5f, y = v * t.Height - 0.5f;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        for (int dy = 0; dy <= 1; dy++)
            for (int dx = 0; dx <= 1; dx++)
            {
                int xi = Math.Clamp(x0 + dx, 0, t.Width - 1), yi = Math.Clamp(y0 + dy, 0, t.Height - 1);
                if (t.Pixels[(yi * t.Width + xi) * 4 + 3] != 0) return true;
            }
        return false;
    }

    private static int Covering(SpriteOutline outline, Vector2 p)
    {
        int count = 0;
        var pts = outline.Points;
        var tri = outline.Triangles;
        for (int k = 0; k < tri.Length; k += 3)
        {
            Vector2 a = pts[tri[k]], b = pts[tri[k + 1]], c = pts[tri[k + 2]];
            float d1 = Cross(a, b, p), d2 = Cross(b, c, p), d3 = Cross(c, a, p);
            bool negative = d1 < 0 || d2 < 0 || d3 < 0, positive = d1 > 0 || d2 > 0 || d3 > 0;
            if (!(negative && positive) && Cross(a, b, c) != 0) count++;
        }
        return count;
    }

    private static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
