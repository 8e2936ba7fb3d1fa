using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// The mystery crate in two white layers like an enemy: the frame (metal-cornered border, tinted on
/// its own) and the planked panel with a question mark inside it. World size 1.2 × 1.2.
/// </summary>
public static class UnlockBoxArt
{
    public const int Pixels = 160;
    public const float WorldSize = 1.2f;
    public const float PixelsPerUnit = Pixels / WorldSize;

    private const float Half = 0.86f;
    private const float FrameWidth = 0.17f;

    private static Shape Outer => Shape.Box(0f, 0f, Half, Half, 0.1f);

    public static Canvas Frame()
    {
        var c = Canvas.Centered(Pixels, Pixels);
        var outer = Outer;
        c.Fill(outer.Translate(0.03f, -0.06f).Subtract(outer.Inset(FrameWidth * 0.5f)), new Vector4(0f, 0f, 0f, 0.45f), 0.06f);
        var frame = outer.Outline(FrameWidth);
        c.Fill(frame, Lighting.Pillow(frame, 0.06f, Tone.White(0.9f) with { Gloss = 0.1f }, 0.6f));
        // Wood grain along the frame boards.
        c.Fill(frame, (x, y, d) => new Vector4(0f, 0f, 0f, 0.08f * Grain(MathF.Abs(x) > MathF.Abs(y) ? y : x, MathF.Abs(x) > MathF.Abs(y) ? x : y)));
        // Metal corner plates with rivets.
        for (int i = 0; i < 4; i++)
        {
            float sx = i % 2 == 0 ? 1f : -1f, sy = i < 2 ? 1f : -1f;
            var plate = Shape.Polygon(new(sx * Half, sy * Half), new(sx * (Half - 0.34f), sy * Half), new(sx * Half, sy * (Half - 0.34f))).Round(0.02f)
                .Intersect(outer.Inset(0.005f));
            c.Fill(plate, Lighting.Pillow(plate, 0.05f, Tone.White(0.75f) with { Gloss = 0.6f, Shininess = 28f }, 0.5f));
            float rx = sx * (Half - 0.09f), ry = sy * (Half - 0.09f);
            c.Fill(Shape.Circle(rx, ry, 0.035f), Lighting.Sphere(rx, ry, 0.035f, Tone.White(0.95f) with { Gloss = 0.6f }));
        }
        return c;
    }

    public static Canvas Fill()
    {
        var c = Canvas.Centered(Pixels, Pixels);
        var panel = Outer.Inset(FrameWidth - 0.03f);
        c.Fill(panel, (x, y, d) =>
        {
            // Horizontal planks with dark joints, grain, and a shadow under the frame.
            float plank = (y + 1f) / 0.345f;
            float joint = MathF.Abs(plank - MathF.Round(plank)) * 0.345f;
            float g = 0.78f + 0.05f * MathF.Sin(MathF.Round(plank) * 12.9898f) - 0.06f * Grain(y, x);
            g *= 0.72f + 0.28f * Canvas.SmoothStep(0f, 0.012f, joint);
            g *= 0.7f + 0.3f * Canvas.SmoothStep(0f, 0.12f, -d);
            return Lighting.Grey(g);
        });
        var mark = QuestionMark();
        c.Fill(mark.Translate(0.02f, -0.04f), new Vector4(0f, 0f, 0f, 0.4f), 0.04f);
        c.Fill(mark, Lighting.Pillow(mark, 0.07f, Tone.White() with { Gloss = 0.4f }, 0.7f));
        return c;
    }

    /// <summary>A question mark built from an arc, a stem and a dot.</summary>
    public static Shape QuestionMark()
    {
        var hook = Shape.Arc(0f, 0.2f, 0.24f, 0.14f, -90f, 180f);
        var stem = Shape.Capsule(0f, -0.04f, 0f, -0.14f, 0.07f);
        var dot = Shape.Circle(0f, -0.4f, 0.09f);
        return Shape.Union(hook, stem, dot);
    }

    private static float Grain(float across, float along)
    {
        float w = MathF.Sin(across * 70f + MathF.Sin(along * 5f) * 2.5f);
        return w * w;
    }
}
