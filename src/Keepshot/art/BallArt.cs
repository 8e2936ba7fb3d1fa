using System.Numerics;

namespace Keepshot.Art;

/// <summary>The looks a ball can have. Look 0 is white so the game can tint it; the others carry their own colours.</summary>
public static class BallArt
{
    public const int Pixels = 64;
    public const float WorldSize = 0.35f;
    public const float PixelsPerUnit = Pixels / WorldSize;

    private static readonly string[] Names = ["Standard", "Beach", "Spiky", "GlowRing", "Star", "Easter2018", "EightBall"];

    public static int LookCount => Names.Length;

    public static string Name(int look) => Names[look];

    /// <summary>
    /// The colours each look is painted in, for splitting its preview into tinted layers (Standard and Spiky
    /// are white metal and have none). Each is the brightest shade of a colour the drawing below uses.
    /// </summary>
    private static readonly Vector3[][] Keys =
    [
        [],
        [new(0.95f, 0.2f, 0.25f), new(1f, 0.8f, 0.1f), new(0.15f, 0.5f, 0.95f)],
        [],
        [new(0.55f, 0.9f, 1f)],
        [new(1f, 0.82f, 0.18f)],
        [new(1f, 0.62f, 0.78f), new(0.45f, 0.78f, 1f), new(1f, 0.9f, 0.35f)],
        [new(0.6f, 0.75f, 1f)],
    ];

    public static IReadOnlyList<Vector3> KeyColours(int look) => Keys[look];

    /// <summary>The look drawn on a square of the given side in pixels (the drawing scales with it).</summary>
    public static Canvas Draw(int look, int pixels = Pixels)
    {
        var c = Canvas.Centered(pixels, pixels);
        switch (look)
        {
            case 1: Beach(c); break;
            case 2: Spiky(c); break;
            case 3: GlowRing(c); break;
            case 4: StarBall(c); break;
            case 5: Egg(c); break;
            case 6: EightBall(c); break;
            default: Standard(c); break;
        }
        return c;
    }

    private const float R = 0.9f;

    private static void Standard(Canvas c)
    {
        var ball = Shape.Circle(0f, 0f, R);
        c.Fill(ball, Lighting.Sphere(0f, 0f, R, Tone.White() with { Gloss = 0.55f, Shininess = 30f }));
        Rim(c, ball);
    }

    private static void Beach(Canvas c)
    {
        var ball = Shape.Circle(0f, 0f, R);
        Vector3[] panels = [new(0.95f, 0.2f, 0.25f), new(1f, 1f, 1f), new(1f, 0.8f, 0.1f), new(1f, 1f, 1f), new(0.15f, 0.5f, 0.95f), new(1f, 1f, 1f)];
        c.Fill(ball, (x, y, _) =>
        {
            // Panels meet at a pole slightly up-left, as if the ball were turned towards the light.
            float px = x + 0.18f, py = y - 0.22f;
            int i = (int)MathF.Floor((MathF.Atan2(py, px) / MathF.Tau + 1f) * 6f) % 6;
            var tone = Tone.Glossy(panels[i]);
            float nx = x / R, ny = y / R;
            float q = MathF.Min(nx * nx + ny * ny, 1f);
            return Lighting.Shade(tone, new Vector3(nx, ny, MathF.Sqrt(1f - q)));
        });
        c.Fill(Shape.Circle(-0.18f, 0.22f, 0.17f), Lighting.Sphere(-0.18f, 0.22f, 0.9f, Tone.Glossy(new Vector3(1f))));
        Rim(c, ball);
    }

    private static void Spiky(Canvas c)
    {
        var spikes = Shape.Star(0f, 0f, 0.98f, 0.58f, 9, 90f, 0.05f);
        var body = Shape.Circle(0f, 0f, 0.6f);
        var metal = Tone.White(0.78f) with { Gloss = 0.8f, Shininess = 24f };
        c.Fill(spikes, Lighting.Pillow(spikes, 0.3f, metal, 0.55f));
        c.Fill(body, Lighting.Sphere(0f, 0f, 0.6f, Tone.White() with { Gloss = 0.6f, Shininess = 30f }));
        Rim(c, body);
    }

    private static void GlowRing(Canvas c)
    {
        var ring = Shape.Circle(0f, 0f, 0.62f).Stroke(0.2f);
        c.Paint((x, y, _) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float g = MathF.Exp(-MathF.Pow((r - 0.62f) / 0.22f, 2f)) * 0.75f + MathF.Max(0f, 1f - r) * 0.12f;
            return new Vector4(0.75f, 0.95f, 1f, g * (1f - Canvas.SmoothStep(0.8f, 1f, r)));
        });
        c.Fill(ring, (x, y, d) =>
        {
            float core = Math.Clamp(-d / 0.1f, 0f, 1f);
            return Lighting.Mix(new Vector4(0.55f, 0.9f, 1f, 1f), new Vector4(1f, 1f, 1f, 1f), core);
        });
    }

    private static void StarBall(Canvas c)
    {
        c.Paint((x, y, _) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            return new Vector4(1f, 0.85f, 0.3f, MathF.Max(0f, 1f - r) * 0.45f);
        });
        var star = Shape.Star(0f, -0.04f, 0.98f, 0.46f, 5, 90f, 0.12f);
        c.Fill(star, Lighting.Pillow(star, 0.35f, Tone.Glossy(new Vector3(1f, 0.82f, 0.18f)), 0.7f));
        c.Fill(Shape.Circle(-0.1f, 0.15f, 0.16f), new Vector4(1f, 1f, 0.9f, 0.55f), 0.12f);
    }

    private static void Egg(Canvas c)
    {
        // An egg: rounder at the bottom, pointier at the top.
        var egg = Shape.Custom((x, y) =>
        {
            float ry = y > 0 ? 0.95f : 0.8f;
            float rx = 0.72f - MathF.Max(y, 0f) * 0.12f;
            float u = x / rx, v = (y + 0.06f) / ry;
            float k = MathF.Sqrt(u * u + v * v);
            float gx = u / rx, gy = v / ry;
            float g = MathF.Sqrt(gx * gx + gy * gy);
            return k > 1e-5f && g > 1e-5f ? (k - 1f) * k / g : -0.7f;
        }, ShapeBounds.Around(0f, 0f, 0.75f, 0.98f));
        var pink = new Vector3(1f, 0.62f, 0.78f);
        var blue = new Vector3(0.45f, 0.78f, 1f);
        var yellow = new Vector3(1f, 0.9f, 0.35f);
        c.Fill(egg, (x, y, d) =>
        {
            var n3 = egg.Normal(x, y);
            float depth = Math.Clamp(-d / 0.7f, 0f, 1f);
            float tilt = MathF.Sqrt(MathF.Max(1f - depth * depth, 0f)) * 0.95f;
            var n = new Vector3(n3.X * tilt, n3.Y * tilt, MathF.Sqrt(1f - tilt * tilt));
            var col = pink;
            float zig = 0.08f * MathF.Abs((x * 4f % 1f + 1f) % 1f - 0.5f) * 4f - 0.08f;
            if (MathF.Abs(y - 0.05f - zig) < 0.13f) col = blue;
            else if (MathF.Abs(y + 0.42f) < 0.07f || MathF.Abs(y - 0.5f) < 0.07f) col = yellow;
            return Lighting.Shade(Tone.Glossy(col) with { Gloss = 0.5f }, n);
        });
        Rim(c, egg);
    }

    private static void EightBall(Canvas c)
    {
        var ball = Shape.Circle(0f, 0f, R);
        c.Fill(ball, Lighting.Sphere(0f, 0f, R, Tone.Glossy(new Vector3(0.12f, 0.12f, 0.16f)) with { Gloss = 0.9f, Shininess = 50f }));
        const float cx = -0.16f, cy = 0.2f;
        c.Fill(Shape.Circle(cx, cy, 0.42f), new Vector4(0.97f, 0.97f, 0.95f, 1f));
        var eight = Shape.Circle(cx, cy + 0.13f, 0.1f).Stroke(0.085f).Union(Shape.Circle(cx, cy - 0.11f, 0.13f).Stroke(0.09f));
        c.Fill(eight, new Vector4(0.1f, 0.1f, 0.12f, 1f));
        c.Fill(Shape.Ellipse(-0.36f, 0.5f, 0.2f, 0.11f).Rotate(35f, -0.36f, 0.5f), new Vector4(1f, 1f, 1f, 0.6f), 0.06f);
        // A cool rim light on the shadow side keeps the black ball visible on the dark field.
        c.Fill(ball, (x, y, d) =>
        {
            float rim = 1f - Canvas.SmoothStep(0f, 0.22f, -d);
            float side = Math.Clamp((x - y) * 0.8f, 0f, 1f);
            return new Vector4(0.6f, 0.75f, 1f, 0.55f * rim * side);
        });
    }

    /// <summary>A thin dark line just inside the edge keeps small balls crisp against any background.</summary>
    private static void Rim(Canvas c, Shape s) =>
        c.Fill(s, (_, _, d) => new Vector4(0f, 0f, 0f, 0.28f * (1f - Math.Clamp(-d / 0.09f, 0f, 1f))));
}
