using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// Enemy bodies in two white layers of the same outline: a bevelled ring (tinted by threat) and the
/// cushioned fill inside it (tinted by health).
/// </summary>
public static class EnemyArt
{
    public const int Pixels = 160;
    public const float WorldSize = 1.2f;
    public const float PixelsPerUnit = Pixels / WorldSize;

    /// <summary>Ring width in drawing units (the canvas runs −1..1).</summary>
    private const float RingWidth = 0.2f;

    /// <summary>The fill reaches this far under the ring so no gap shows between the layers.</summary>
    private const float Overlap = 0.035f;

    public static Shape Outline(EnemyShape shape) => shape switch
    {
        EnemyShape.Circle => Shape.Circle(0f, 0f, 0.88f),
        EnemyShape.Triangle => Shape.RegularPolygon(0f, -0.2f, 1.08f, 3, 90f, 0.16f),
        EnemyShape.Square => Shape.Box(0f, 0f, 0.8f, 0.8f, 0.24f),
        EnemyShape.Diamond => Shape.Polygon(new(0f, 0.86f), new(0.8f, 0f), new(0f, -0.86f), new(-0.8f, 0f)).Round(0.1f),
        EnemyShape.Pentagon => Shape.RegularPolygon(0f, -0.03f, 0.94f, 5, 90f, 0.12f),
        EnemyShape.Hexagon => Shape.RegularPolygon(0f, 0f, 0.92f, 6, 90f, 0.1f),
        EnemyShape.Star => Shape.Star(0f, -0.03f, 0.98f, 0.54f, 5, 90f, 0.1f),
        _ => Shape.Circle(0f, 0f, 0.88f),
    };

    public static Canvas Ring(EnemyShape kind)
    {
        var c = Canvas.Centered(Pixels, Pixels);
        var outline = Outline(kind);
        // The shadow only falls outside: the fill layer below must not be darkened by it.
        c.Fill(outline.Translate(0.02f, -0.05f).Subtract(outline.Inset(RingWidth * 0.5f)), new Vector4(0f, 0f, 0f, 0.45f), 0.06f);
        var ring = outline.Outline(RingWidth);
        c.Fill(ring, Lighting.Tube(outline, RingWidth, Tone.White(), 0.55f));
        return c;
    }

    public static Canvas Fill(EnemyShape kind)
    {
        var c = Canvas.Centered(Pixels, Pixels);
        var inner = Outline(kind).Inset(RingWidth - Overlap);
        var pillow = Lighting.Pillow(inner, 0.32f, Tone.White() with { Gloss = 0.12f }, 0.62f);
        c.Fill(inner, pillow);
        // A soft sheen in the upper-left keeps the flat middle from looking dead.
        c.Fill(Shape.Ellipse(-0.22f, 0.28f, 0.34f, 0.22f).Rotate(25f, -0.22f, 0.28f).Intersect(inner.Inset(0.08f)),
            new Vector4(1f, 1f, 1f, 0.28f), 0.14f);
        return c;
    }
}
