using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keepshot.Art;

/// <summary>
/// One light from the top-left for every generated picture, and paints that fake a 3D surface on a
/// flat shape (sphere, pillow, tube, cylinder), so tinted shapes still read as solid objects.
/// </summary>
public static class Lighting
{
    public static readonly Vector3 Light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.7f));
    private static readonly Vector3 Half = Vector3.Normalize(Light + Vector3.UnitZ);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static Vector4 Shade(in Tone tone, Vector3 normal)
    {
        float ndl = MathF.Max(Vector3.Dot(normal, Light), 0f);
        float glint = MathF.Pow(MathF.Max(Vector3.Dot(normal, Half), 0f), tone.Shininess) * tone.Gloss;
        var c = tone.Colour * (tone.Ambient + tone.Diffuse * ndl) + new Vector3(glint);
        return new Vector4(MathF.Min(c.X, 1f), MathF.Min(c.Y, 1f), MathF.Min(c.Z, 1f), tone.Alpha);
    }

    /// <summary>Lit colour of a flat face.</summary>
    public static Vector4 Flat(in Tone tone) => Shade(tone, Vector3.UnitZ);

    public static Vector4 Grey(float g, float a = 1f) => new(g, g, g, a);

    public static Vector4 Rgb(Vector3 c, float a = 1f) => new(c.X, c.Y, c.Z, a);

    /// <summary>A sphere of the given centre and radius.</summary>
    public static ShadeFunc Sphere(float cx, float cy, float r, Tone tone) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, _) =>
    {
        float nx = (x - cx) / r, ny = (y - cy) / r;
        float q = nx * nx + ny * ny;
        if (q > 1f) { float k = 1f / MathF.Sqrt(q); nx *= k; ny *= k; q = 1f; }
        return Shade(tone, new Vector3(nx, ny, MathF.Sqrt(1f - q)));
    };

    /// <summary>
    /// A flat top whose edge rounds down over the width rim (a cushion), with a thin darker line at the
    /// very edge so the outline reads when tinted.
    /// </summary>
    public static ShadeFunc Pillow(Shape shape, float rim, Tone tone, float edgeLine = 0.6f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
    {
        float depth = -d;
        float h = Math.Clamp(depth / rim, 0f, 1f);
        float tilt = (1f - h) * (1f - h) * 0.92f;
        // The flat top needs no normal; elsewhere reuse d when the painted shape is this one.
        if (tilt <= 0f) return Darken(Shade(tone, Vector3.UnitZ), EdgeLine(depth, rim, edgeLine));
        var n = shape.Normal(x, y, d) * tilt;
        var c = Shade(tone, new Vector3(n.X, n.Y, MathF.Sqrt(MathF.Max(1f - tilt * tilt, 0f))));
        return Darken(c, EdgeLine(depth, rim, edgeLine));
    };

    /// <summary>A rounded tube along a band of the given width just inside the shape's edge.</summary>
    public static ShadeFunc Tube(Shape shape, float width, Tone tone, float edgeLine = 0.6f) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
    {
        float t = Math.Clamp(-d / width, 0f, 1f);
        float side = 1f - 2f * t;
        var n = shape.Normal(x, y) * side * 0.95f;
        var c = Shade(tone, new Vector3(n.X, n.Y, MathF.Sqrt(MathF.Max(1f - side * side * 0.9f, 0f))));
        return Darken(c, EdgeLine(MathF.Min(-d, width + d), width, edgeLine));
    };

    /// <summary>A cylinder lying along the x axis, centred on y = cy with half-thickness hh.</summary>
    public static ShadeFunc CylinderX(float cy, float hh, Tone tone) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (_, y, _) =>
    {
        float ny = Math.Clamp((y - cy) / hh, -1f, 1f) * 0.92f;
        return Shade(tone, new Vector3(0f, ny, MathF.Sqrt(1f - ny * ny)));
    };

    /// <summary>A cylinder lying along the y axis, centred on x = cx with half-thickness hw.</summary>
    public static ShadeFunc CylinderY(float cx, float hw, Tone tone) => [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, _, _) =>
    {
        float nx = Math.Clamp((x - cx) / hw, -1f, 1f) * 0.92f;
        return Shade(tone, new Vector3(nx, 0f, MathF.Sqrt(1f - nx * nx)));
    };

    /// <summary>Brightness factor that dips at the very edge (depth 0) and is 1 a little way inside.</summary>
    public static float EdgeLine(float depth, float rim, float strength)
    {
        float w = MathF.Max(rim * 0.12f, 1e-4f);
        return 1f - (1f - strength) * (1f - Canvas.SmoothStep(0f, w, depth));
    }

    public static Vector4 Darken(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
