using System.Numerics;
using System.Runtime.CompilerServices;
using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// A float RGBA picture (premultiplied alpha) that shapes are painted onto with analytic edge coverage.
/// Drawing units have y up; (0, 0) sits at the origin given in pixels from the top-left.
/// </summary>
public sealed class Canvas
{
    /// <summary>Side of the pixel blocks that drawing tests for being wholly outside a shape.</summary>
    private const int Block = 8;

    /// <summary>
    /// Edges ramp over 1.25 pixels: every edge, even one that falls exactly between two pixels, gets a
    /// partly covered pixel, which also keeps scaled-down sprites from shimmering.
    /// </summary>
    private const float EdgeSharpness = 0.8f;

    private readonly float[] _px;

    public Canvas(int width, int height, float pixelsPerUnit, float originX, float originY)
    {
        Width = width;
        Height = height;
        Scale = pixelsPerUnit;
        OriginX = originX;
        OriginY = originY;
        _px = new float[width * height * 4];
    }

    /// <summary>A canvas whose drawing units run from −1 to 1 across its shorter side, origin at the centre.</summary>
    public static Canvas Centered(int width, int height) =>
        new(width, height, Math.Min(width, height) * 0.5f, width * 0.5f, height * 0.5f);

    public int Width { get; }
    public int Height { get; }

    /// <summary>Pixels per drawing unit.</summary>
    public float Scale { get; }
    public float OriginX { get; }
    public float OriginY { get; }

    /// <summary>One pixel in drawing units.</summary>
    public float Pixel => 1f / Scale;

    public void Fill(Shape shape, Vector4 colour, float softness = 0f) => Fill(shape, (_, _, _) => colour, softness);

    /// <summary>
    /// Paints the shape. With softness 0 the edge is anti-aliased over about one pixel; a positive softness
    /// (drawing units) fades it over that distance either side of the edge, for glows and shadows.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, ShadeFunc paint, float softness = 0f)
    {
        var b = shape.Bounds.Expand(softness + 2f * Pixel);
        GetPixelRange(b, out int x0, out int y0, out int x1, out int y1);
        float inv = 1f / Scale;
        // Distances never overstate how far the edge is, so a block whose centre lies further out than
        // its half-diagonal plus the edge's reach holds no covered pixel and is skipped whole.
        float blockReach = Block * 0.7072f * inv + softness + Pixel;
        for (int by = y0; by < y1; by += Block)
        {
            int byEnd = Math.Min(by + Block, y1);
            for (int bx = x0; bx < x1; bx += Block)
            {
                int bxEnd = Math.Min(bx + Block, x1);
                float cu = ((bx + bxEnd) * 0.5f - OriginX) * inv, cv = (OriginY - (by + byEnd) * 0.5f) * inv;
                if (shape.Distance(cu, cv) > blockReach) continue;
                for (int py = by; py < byEnd; py++)
                {
                    float v = (OriginY - py - 0.5f) * inv;
                    int row = py * Width;
                    for (int px = bx; px < bxEnd; px++)
                    {
                        float u = (px + 0.5f - OriginX) * inv;
                        float d = shape.Distance(u, v);
                        float cov = softness > 0f
                            ? 1f - SmoothStep(-softness, softness, d)
                            : Math.Clamp(0.5f - d * Scale * EdgeSharpness, 0f, 1f);
                        if (cov <= 0f) continue;
                        var c = paint(u, v, d);
                        Blend(row + px, c, c.W * cov);
                    }
                }
            }
        }
    }

    /// <summary>Paints every pixel inside bounds with no edge (backgrounds, radial glows).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Paint(ShadeFunc paint, ShapeBounds? bounds = null)
    {
        GetPixelRange(bounds ?? ShapeBounds.Everything, out int x0, out int y0, out int x1, out int y1);
        float inv = 1f / Scale;
        for (int py = y0; py < y1; py++)
        {
            float v = (OriginY - py - 0.5f) * inv;
            int row = py * Width;
            for (int px = x0; px < x1; px++)
            {
                var c = paint((px + 0.5f - OriginX) * inv, v, 0f);
                if (c.W > 0f) Blend(row + px, c, c.W);
            }
        }
    }

    /// <summary>Cuts the shape out of what is already painted.</summary>
    public void Erase(Shape shape, float amount = 1f)
    {
        GetPixelRange(shape.Bounds.Expand(2f * Pixel), out int x0, out int y0, out int x1, out int y1);
        float inv = 1f / Scale;
        for (int py = y0; py < y1; py++)
        {
            float v = (OriginY - py - 0.5f) * inv;
            for (int px = x0; px < x1; px++)
            {
                float cov = Math.Clamp(0.5f - shape.Distance((px + 0.5f - OriginX) * inv, v) * Scale * EdgeSharpness, 0f, 1f) * amount;
                if (cov <= 0f) continue;
                int i = (py * Width + px) * 4;
                float k = 1f - cov;
                _px[i] *= k; _px[i + 1] *= k; _px[i + 2] *= k; _px[i + 3] *= k;
            }
        }
    }

    /// <summary>A soft dark copy of the shape, offset, under what follows.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, float alpha) =>
        Fill(shape.Translate(dx, dy), new Vector4(0f, 0f, 0f, alpha), blur);

    /// <summary>Straight-alpha RGBA8 pixels, rows from the top.</summary>
    public byte[] ToRgba8()
    {
        var bytes = new byte[Width * Height * 4];
        CopyTo(bytes, Width, 0, 0);
        return bytes;
    }

    /// <summary>Writes this picture as straight-alpha RGBA8 into a larger buffer at (x, y).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void CopyTo(byte[] target, int targetWidth, int x, int y)
    {
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < Width; px++)
            {
                int s = (py * Width + px) * 4;
                int t = ((y + py) * targetWidth + x + px) * 4;
                float a = _px[s + 3];
                if (a <= 0f)
                {
                    // Keep the colour of transparent pixels white so smooth filtering never darkens edges.
                    target[t] = target[t + 1] = target[t + 2] = 255;
                    target[t + 3] = 0;
                    continue;
                }
                float ia = 1f / a;
                target[t] = ToByte(_px[s] * ia);
                target[t + 1] = ToByte(_px[s + 1] * ia);
                target[t + 2] = ToByte(_px[s + 2] * ia);
                target[t + 3] = ToByte(a);
            }
        }
    }

    public Texture ToTexture(string name) => new(name, Width, Height, ToRgba8());

    /// <summary>Premultiplied colour of one pixel (for tests and tools).</summary>
    public Vector4 PixelAt(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Vector4(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Overwrites one pixel with a premultiplied colour (for pictures derived from others).</summary>
    public void SetPixel(int x, int y, Vector4 premultiplied)
    {
        int i = (y * Width + x) * 4;
        _px[i] = premultiplied.X;
        _px[i + 1] = premultiplied.Y;
        _px[i + 2] = premultiplied.Z;
        _px[i + 3] = premultiplied.W;
    }

    /// <summary>An empty canvas of the same size, scale and origin.</summary>
    public Canvas Blank() => new(Width, Height, Scale, OriginX, OriginY);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Blend(int pixel, Vector4 c, float a)
    {
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        int i = pixel * 4;
        float k = 1f - a;
        _px[i] = c.X * a + _px[i] * k;
        _px[i + 1] = c.Y * a + _px[i + 1] * k;
        _px[i + 2] = c.Z * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    private void GetPixelRange(ShapeBounds b, out int x0, out int y0, out int x1, out int y1)
    {
        x0 = Math.Clamp((int)MathF.Floor(OriginX + b.MinX * Scale), 0, Width);
        x1 = Math.Clamp((int)MathF.Ceiling(OriginX + b.MaxX * Scale), 0, Width);
        y0 = Math.Clamp((int)MathF.Floor(OriginY - b.MaxY * Scale), 0, Height);
        y1 = Math.Clamp((int)MathF.Ceiling(OriginY - b.MinY * Scale), 0, Height);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
