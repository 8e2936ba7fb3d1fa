/*
 * Paints sprites onto an opaque canvas in plain memory, without a graphics device. The three draw
 * methods walk over target pixels, map each one back to a place in the sprite, read it through
 * Sample and blend it over what is there. Each call therefore depends on the ones before it, and
 * ToRgba turns the result into bytes at the end. Pixels outside the canvas are skipped, so sprites
 * may hang over its edges.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Art;

/// <summary>A simple compositor for the contact sheet: draws sprites tinted and scaled (bilinear), like the game would.</summary>
internal sealed class SheetPainter(int width, int height)
{
    /// <summary>
    /// Three floats per pixel, row by row from the top, nominally 0..1 and black at first. Keeping
    /// floats avoids a rounding step at each layer.
    /// </summary>
    private readonly float[] _rgb = new float[width * height * 3];

    public int Width { get; } = width;
    public int Height { get; } = height;

    public void FillRect(int x, int y, int w, int h, Color c)
    {
        // Limiting the loops to the canvas keeps the index valid for rectangles that stick out.
        for (int py = Math.Max(y, 0); py < Math.Min(y + h, Height); py++)
            for (int px = Math.Max(x, 0); px < Math.Min(x + w, Width); px++)
            {
                int i = (py * Width + px) * 3;
                _rgb[i] = c.R; _rgb[i + 1] = c.G; _rgb[i + 2] = c.B;
            }
    }

    /// <summary>Draws the sprite with its top-left at (x, y), scaled so its width becomes w pixels.</summary>
    public void Draw(Sprite s, int x, int y, float scale, Color tint)
    {
        var tex = s.Texture;
        var src = s.Source;
        int w = (int)MathF.Round(src.W * scale), h = (int)MathF.Round(src.H * scale);
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                int tx = x + px, ty = y + py;
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                // Maps pixel centre to pixel centre. At scale 1 this is exactly src.X + px, so
                // nothing blurs; at scale 2 the first two pixels read at -0.25 and 0.25, and
                // Sample clamps the first to the edge.
                float u = src.X + (px + 0.5f) / scale - 0.5f, v = src.Y + (py + 0.5f) / scale - 0.5f;
                var c = Sample(tex, src, u, v);
                float a = c.A * tint.A;
                if (a <= 0) continue;
                int i = (ty * Width + tx) * 3;
                // Source-over blending with straight alpha: the colour is weighted by a here, so
                // Sample must return it not yet multiplied.
                _rgb[i] = c.R * tint.R * a + _rgb[i] * (1 - a);
                _rgb[i + 1] = c.G * tint.G * a + _rgb[i + 1] * (1 - a);
                _rgb[i + 2] = c.B * tint.B * a + _rgb[i + 2] * (1 - a);
            }
    }

    /// <summary>Draws the sprite with its pivot at (px, py), scaled and turned counter-clockwise by degrees.</summary>
    public void DrawAt(Sprite s, float px, float py, float scale, float degrees, Color tint)
    {
        var src = s.Source;
        // The pivot is a fraction of the size measured from the bottom, but texture rows run
        // downwards, hence 1 - Y.
        float pivX = s.Pivot.X * src.W, pivY = (1f - s.Pivot.Y) * src.H;
        float r = degrees * MathF.PI / 180f, c = MathF.Cos(r), sn = MathF.Sin(r);
        // No corner lies farther from a pivot inside the sprite than its diagonal, at most 1.42
        // times the longer side, so 1.5 covers any turn.
        float reach = (MathF.Max(src.W, src.H) * 1.5f) * scale;
        for (int ty = (int)(py - reach); ty < py + reach; ty++)
            for (int tx = (int)(px - reach); tx < px + reach; tx++)
            {
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                // Screen y grows downwards, so a counter-clockwise turn on screen flips the sign of sin.
                float dx = (tx + 0.5f - px) / scale, dy = (ty + 0.5f - py) / scale;
                // Turns the screen offset back into the sprite's own axes. At 90 degrees the pixel
                // above the pivot, (0, -1), reads from (1, 0): the sprite's right side now points
                // up.
                float lx = dx * c - dy * sn, ly = dx * sn + dy * c;
                float u = pivX + lx, v = pivY + ly;
                // Without this test Sample's clamping would smear the edge pixels over the whole
                // search square.
                if (u < 0 || v < 0 || u >= src.W || v >= src.H) continue;
                var col = Sample(s.Texture, src, src.X + u - 0.5f, src.Y + v - 0.5f);
                float a = col.A * tint.A;
                if (a <= 0) continue;
                int i = (ty * Width + tx) * 3;
                _rgb[i] = col.R * tint.R * a + _rgb[i] * (1 - a);
                _rgb[i + 1] = col.G * tint.G * a + _rgb[i + 1] * (1 - a);
                _rgb[i + 2] = col.B * tint.B * a + _rgb[i + 2] * (1 - a);
            }
    }

    /// <summary>Draws a nine-slice sprite stretched to w × h pixels with its top-left at (x, y).</summary>
    public void DrawNineSlice(Sprite s, int border, int x, int y, int w, int h, Color tint)
    {
        var src = s.Source;
        for (int py = 0; py < h; py++)
            for (int px = 0; px < w; px++)
            {
                int tx = x + px, ty = y + py;
                if (tx < 0 || ty < 0 || tx >= Width || ty >= Height) continue;
                float u = Map(px + 0.5f, w, src.W), v = Map(py + 0.5f, h, src.H);
                var c = Sample(s.Texture, src, src.X + u - 0.5f, src.Y + v - 0.5f);
                float a = c.A * tint.A;
                if (a <= 0) continue;
                int i = (ty * Width + tx) * 3;
                _rgb[i] = c.R * tint.R * a + _rgb[i] * (1 - a);
                _rgb[i + 1] = c.G * tint.G * a + _rgb[i + 1] * (1 - a);
                _rgb[i + 2] = c.B * tint.B * a + _rgb[i + 2] * (1 - a);
            }

        // Borders keep their size and only the middle stretches. With border 10, source 40 and
        // target 100, p = 5 gives 5, p = 95 gives 35 and p = 50 gives 20.
        float Map(float p, int size, float srcSize)
        {
            if (p < border) return p;
            if (p > size - border) return srcSize - (size - p);
            // Reached only when size exceeds twice the border, so the divisor is never zero.
            return border + (p - border) * (srcSize - 2 * border) / (size - 2 * border);
        }
    }

    public byte[] ToRgba()
    {
        var b = new byte[Width * Height * 4];
        for (int i = 0, j = 0; i < _rgb.Length; i += 3, j += 4)
        {
            // Adding 0.5 rounds to the nearest byte, as the cast cuts off: 0.5 becomes 128. The
            // clamp stops values outside 0..1 from wrapping.
            b[j] = (byte)Math.Clamp(_rgb[i] * 255f + 0.5f, 0, 255);
            b[j + 1] = (byte)Math.Clamp(_rgb[i + 1] * 255f + 0.5f, 0, 255);
            b[j + 2] = (byte)Math.Clamp(_rgb[i + 2] * 255f + 0.5f, 0, 255);
            b[j + 3] = 255;
        }
        return b;
    }

    private static Color Sample(Texture t, PixelRect r, float u, float v)
    {
        // Clamping to the sprite's own rectangle keeps neighbours in a shared texture from
        // bleeding in at the edges.
        u = Math.Clamp(u, r.X, r.Right - 1); v = Math.Clamp(v, r.Y, r.Bottom - 1);
        int x0 = (int)u, y0 = (int)v;
        int x1 = Math.Min(x0 + 1, (int)r.Right - 1), y1 = Math.Min(y0 + 1, (int)r.Bottom - 1);
        float fx = u - x0, fy = v - y0;
        // Blend premultiplied, as a GPU with straight alpha and linear filtering roughly does.
        var a = Px(t, x0, y0); var b = Px(t, x1, y0); var c = Px(t, x0, y1); var d = Px(t, x1, y1);
        float Mix(float p, float q, float s, float z) => (p * (1 - fx) + q * fx) * (1 - fy) + (s * (1 - fx) + z * fx) * fy;
        float al = Mix(a.A, b.A, c.A, d.A);
        if (al <= 1e-6f) return Color.Clear;
        // Dividing by the mixed alpha returns to straight colour. Halfway between opaque red and
        // clear black, red is 0.5 / 0.5 = 1 at alpha 0.5, so edges get no dark fringe.
        return new Color(Mix(a.R * a.A, b.R * b.A, c.R * c.A, d.R * d.A) / al, Mix(a.G * a.A, b.G * b.A, c.G * c.A, d.G * d.A) / al,
            Mix(a.B * a.A, b.B * b.A, c.B * c.A, d.B * d.A) / al, al);
    }

    private static Color Px(Texture t, int x, int y)
    {
        int i = (y * t.Width + x) * 4;
        return new Color(t.Pixels[i] / 255f, t.Pixels[i + 1] / 255f, t.Pixels[i + 2] / 255f, t.Pixels[i + 3] / 255f);
    }
}
