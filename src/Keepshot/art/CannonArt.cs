/*
 * Paints the cannon sprites from code. Draw picks a look by number, makes a canvas and hands it to
 * one private painter, which layers shaded shapes on it and returns nothing. The canvas is the
 * only thing that changes; the two metal tones are shared but only copied. Later fills cover
 * earlier ones, so the order of calls is the depth order. Each painter begins with one soft shadow
 * of its whole silhouette, then builds barrel and base, partly through the small helpers at the
 * end.
 */
using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// Cannon looks seen from above, white so the seat colour tints them. Drawing units are world units;
/// (0, 0) is the centre of the base, which is the sprite's pivot, and the barrel points along +x.
/// </summary>
public static class CannonArt
{
    public const float WorldWidth = 1.3f;
    public const float WorldHeight = 0.7f;
    public const float PixelsPerUnit = 160f;

    /// <summary>Distance from the sprite's left edge to the base centre, in world units.</summary>
    public const float PivotX = 0.36f;

    /// <summary>
    /// The index is the look number and must match the cases in Draw. A name added here without a
    /// case there raises LookCount but draws the Standard cannon.
    /// </summary>
    private static readonly string[] Names = ["Standard", "Twin", "Mortar", "Sniper", "Bubble", "Spiked"];

    public static int LookCount => Names.Length;

    /// <summary>
    /// Throws for a number outside 0 to LookCount − 1, whereas Draw falls back to Standard.
    /// </summary>
    public static string Name(int look) => Names[look];

    /// <summary>
    /// The pivot as a fraction of the sprite: 0.36 / 1.3 ≈ 0.277 across and half way up. Draw
    /// derives its origin from the same PivotX, so the two stay in step.
    /// </summary>
    public static Vector2 Pivot => new(PivotX / WorldWidth, 0.5f);

    private static readonly Tone Metal = Tone.White() with { Gloss = 0.35f, Shininess = 22f };
    /// <summary>
    /// Where a painter replaces Colour using "with", the gloss and shininess set here still carry
    /// over, and this shared tone stays unchanged.
    /// </summary>
    private static readonly Tone DarkMetal = Tone.White(0.42f) with { Gloss = 0.3f, Shininess = 20f };

    public static Canvas Draw(int look)
    {
        // Gives 208 × 112 pixels. Rounding guards against a float product just under a whole
        // number, which a bare cast would cut by a pixel.
        int w = (int)MathF.Round(WorldWidth * PixelsPerUnit), h = (int)MathF.Round(WorldHeight * PixelsPerUnit);
        // The origin lands at pixel (57.6, 56), so x runs from −0.36 to 0.94 and y from −0.35 to
        // 0.35. Paint beyond that is clipped.
        var c = new Canvas(w, h, PixelsPerUnit, PivotX * PixelsPerUnit, h * 0.5f);
        switch (look)
        {
            case 1: Twin(c); break;
            case 2: Mortar(c); break;
            case 3: Sniper(c); break;
            case 4: Bubble(c); break;
            case 5: Spiked(c); break;
            default: Standard(c); break;
        }
        return c;
    }

    private static void Standard(Canvas c)
    {
        var barrel = Shape.Box(0.42f, 0f, 0.42f, 0.115f, 0.03f);
        var muzzle = Shape.Box(0.85f, 0f, 0.07f, 0.145f, 0.04f);
        var baseDisc = Shape.Circle(0f, 0f, 0.3f);
        Shadow(c, barrel.Union(muzzle).Union(baseDisc));
        Barrel(c, barrel, 0.115f);
        Band(c, Shape.Box(0.5f, 0f, 0.025f, 0.125f, 0.012f), 0.125f);
        Barrel(c, muzzle, 0.145f);
        Bore(c, 0.915f, 0.09f);
        // Painted last because the barrel starts at x = 0 and its rear end has to vanish under the
        // turret.
        Turret(c, baseDisc, 0.3f);
    }

    private static void Twin(Canvas c)
    {
        var top = Shape.Box(0.46f, 0.12f, 0.44f, 0.072f, 0.03f);
        var bottom = Shape.Box(0.46f, -0.12f, 0.44f, 0.072f, 0.03f);
        var yoke = Shape.Box(0.36f, 0f, 0.08f, 0.2f, 0.04f);
        var baseBox = Shape.Box(0f, 0f, 0.27f, 0.27f, 0.1f);
        Shadow(c, top.Union(bottom).Union(yoke).Union(baseBox));
        // The last argument repeats the barrel's own y, so the highlight follows each barrel
        // instead of the sprite's middle line.
        Barrel(c, top, 0.072f, 0.12f);
        Barrel(c, bottom, 0.072f, -0.12f);
        Barrel(c, Shape.Box(0.86f, 0.12f, 0.045f, 0.088f, 0.025f), 0.088f, 0.12f);
        Barrel(c, Shape.Box(0.86f, -0.12f, 0.045f, 0.088f, 0.025f), 0.088f, -0.12f);
        Bore(c, 0.9f, 0.05f, 0.12f);
        Bore(c, 0.9f, 0.05f, -0.12f);
        c.Fill(yoke, Lighting.Pillow(yoke, 0.06f, DarkMetal with { Colour = new Vector3(0.7f) }));
        c.Fill(baseBox, Lighting.Pillow(baseBox, 0.1f, Metal));
        c.Fill(Shape.Box(0f, 0f, 0.15f, 0.15f, 0.05f), Lighting.Pillow(Shape.Box(0f, 0f, 0.15f, 0.15f, 0.05f), 0.06f, Metal, 0.5f));
        Rivets(c, 0.19f, 4, 45f, 0.028f);
    }

    private static void Mortar(Canvas c)
    {
        var tube = Shape.Polygon(new(0f, 0.17f), new(0.52f, 0.2f), new(0.52f, -0.2f), new(0f, -0.17f)).Round(0.02f);
        var lip = Shape.Box(0.56f, 0f, 0.07f, 0.25f, 0.06f);
        var baseShape = Shape.RegularPolygon(0f, 0f, 0.34f, 8, 22.5f, 0.05f);
        Shadow(c, tube.Union(lip).Union(baseShape));
        // The tube widens towards the mouth, so the cylinder is rebuilt for each pixel with the
        // half-height at that x: 0.17 at x = 0 and about 0.2 at x = 0.52, matching the polygon's
        // corners.
        c.Fill(tube, (x, y, d) => Lighting.CylinderX(0f, 0.17f + x * 0.06f, Metal)(x, y, d));
        Band(c, Shape.Box(0.36f, 0f, 0.03f, 0.2f, 0.015f), 0.2f);
        Barrel(c, lip, 0.25f);
        Bore(c, 0.62f, 0.17f);
        c.Fill(baseShape, Lighting.Pillow(baseShape, 0.1f, Metal));
        var hub = Shape.Circle(0f, 0f, 0.17f);
        c.Fill(hub, Lighting.Sphere(-0.02f, 0.02f, 0.2f, Metal));
        Rivets(c, 0.25f, 8, 22.5f, 0.024f);
    }

    private static void Sniper(Canvas c)
    {
        // Reaches x = 0.94, exactly the canvas's right edge, so a longer barrel would be cut off.
        var barrel = Shape.Box(0.47f, 0f, 0.47f, 0.055f, 0.02f);
        var brake = Shape.Box(0.86f, 0f, 0.075f, 0.085f, 0.025f);
        var scope = Shape.Capsule(0.1f, 0f, 0.44f, 0f, 0.07f);
        var baseDisc = Shape.Circle(0f, 0f, 0.24f);
        Shadow(c, barrel.Union(brake).Union(scope).Union(baseDisc));
        Barrel(c, barrel, 0.055f);
        Barrel(c, brake, 0.085f);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Box(0.815f + i * 0.04f, 0f, 0.009f, 0.07f, 0.005f), Lighting.Grey(0.25f));
        Turret(c, baseDisc, 0.24f);
        // Comes after the turret so that the scope lies on top of it.
        c.Fill(scope, Lighting.CylinderX(0f, 0.07f, DarkMetal with { Colour = new Vector3(0.62f) }));
        c.Fill(Shape.Box(0.44f, 0f, 0.025f, 0.08f, 0.015f), Lighting.CylinderX(0f, 0.08f, Metal));
        c.Fill(Shape.Box(0.1f, 0f, 0.025f, 0.08f, 0.015f), Lighting.CylinderX(0f, 0.08f, Metal));
        c.Fill(Shape.Ellipse(0.47f, 0f, 0.018f, 0.05f), new Vector4(0.55f, 0.85f, 1f, 1f));
    }

    /// <summary>A round toy-like gun: a glass-dome base and a thin barrel threaded through three bubbles.</summary>
    private static void Bubble(Canvas c)
    {
        var core = Shape.Capsule(0.05f, 0f, 0.86f, 0f, 0.06f);
        float[] bx = [0.33f, 0.53f, 0.7f];
        float[] br = [0.16f, 0.13f, 0.1f];
        // Serves only the shadow. The bubbles are painted one by one below, each with its own
        // shading, the smaller overlapping the larger behind it.
        var bubbles = Shape.Union(Shape.Circle(bx[0], 0f, br[0]), Shape.Circle(bx[1], 0f, br[1]), Shape.Circle(bx[2], 0f, br[2]));
        var baseDisc = Shape.Circle(0f, 0f, 0.29f);
        Shadow(c, core.Union(bubbles).Union(baseDisc));
        c.Fill(core, Lighting.CylinderX(0f, 0.06f, Metal));
        var glossy = Metal with { Gloss = 0.8f, Shininess = 36f };
        for (int i = 0; i < bx.Length; i++)
        {
            var b = Shape.Circle(bx[i], 0f, br[i]);
            c.Fill(b, Lighting.Sphere(bx[i], 0f, br[i], glossy));
            // A black film darkens the rim: alpha 0.3 at the edge, 0.15 at 0.015 inside and
            // nothing from 0.03 inwards.
            c.Fill(b, (x, y, d) => new Vector4(0f, 0f, 0f, 0.3f * (1f - Canvas.SmoothStep(0f, 0.03f, -d))));
        }
        c.Fill(Shape.Circle(0.88f, 0f, 0.055f), Lighting.Sphere(0.88f, 0f, 0.055f, glossy));
        c.Fill(baseDisc, Lighting.Sphere(0f, 0f, 0.29f, glossy));
        c.Fill(baseDisc, (x, y, d) => new Vector4(0f, 0f, 0f, 0.3f * (1f - Canvas.SmoothStep(0f, 0.04f, -d))));
        var ring = Shape.Circle(0f, 0f, 0.2f);
        c.Fill(ring.Stroke(0.03f), Lighting.Grey(0.55f, 0.7f));
        c.Fill(Shape.Ellipse(-0.08f, 0.1f, 0.09f, 0.05f).Rotate(35f, -0.08f, 0.1f), new Vector4(1f, 1f, 1f, 0.85f), 0.02f);
    }

    private static void Spiked(Canvas c)
    {
        var teeth = new List<Vector2> { new(0.05f, 0.1f) };
        for (int i = 0; i < 4; i++)
        {
            // Teeth repeat every 0.14 and are 0.1 wide, leaving 0.04 flat between them. The first
            // spans 0.22 to 0.32, the last 0.64 to 0.74.
            float x0 = 0.22f + i * 0.14f;
            teeth.Add(new(x0, 0.1f));
            teeth.Add(new(x0 + 0.07f, 0.17f));
            teeth.Add(new(x0 + 0.1f, 0.1f));
        }
        teeth.Add(new(0.84f, 0.1f));
        teeth.Add(new(0.94f, 0.16f));
        teeth.Add(new(0.9f, 0f));
        var half = teeth.ToArray();
        // Mirrors the upper outline below the axis, walking back so the points stay in order round
        // the polygon. Skip(1) drops the tip (0.9, 0), which lies on the axis and would appear
        // twice: 16 points plus 15 make 31.
        var full = half.Concat(half.Reverse().Skip(1).Select(p => new Vector2(p.X, -p.Y))).ToArray();
        var barrel = Shape.Polygon(full).Round(0.012f);
        var baseStar = Shape.Star(0f, 0f, 0.34f, 0.25f, 10, 0f, 0.02f);
        Shadow(c, barrel.Union(baseStar));
        c.Fill(barrel, Lighting.Pillow(barrel, 0.07f, Metal));
        Bore(c, 0.905f, 0.06f);
        c.Fill(baseStar, Lighting.Pillow(baseStar, 0.09f, Metal));
        var core = Shape.Circle(0f, 0f, 0.17f);
        c.Fill(core, Lighting.Sphere(0f, 0f, 0.2f, DarkMetal with { Colour = new Vector3(0.6f) }));
        c.Fill(Shape.Star(0f, 0f, 0.12f, 0.05f, 4, 45f, 0.01f), Lighting.Grey(0.95f));
    }

    /// <summary>
    /// Needs the union of the parts in a single call, before other paint. Separate shadows would
    /// add up where they overlap, two at 0.4 giving 0.64.
    /// </summary>
    private static void Shadow(Canvas c, Shape s) => c.Shadow(s, 0.02f, -0.04f, 0.04f, 0.4f);

    /// <summary>A barrel piece lit as a cylinder along x.</summary>
    private static void Barrel(Canvas c, Shape s, float halfHeight, float cy = 0f)
    {
        // Built once and reused for every pixel. Nothing is read from the shape, so halfHeight and
        // cy must agree with its box.
        var cyl = Lighting.CylinderX(cy, halfHeight, Metal);
        // Distance d is negative inside the shape, so −d is the depth from the edge that the dark
        // outline is based on.
        c.Fill(s, (x, y, d) => Lighting.Darken(cyl(x, y, d), Lighting.EdgeLine(-d, 0.15f, 0.6f)));
    }

    /// <summary>A darker ring around a barrel.</summary>
    private static void Band(Canvas c, Shape s, float halfHeight) =>
        c.Fill(s, Lighting.CylinderX(0f, halfHeight, DarkMetal with { Colour = new Vector3(0.7f) }));

    /// <summary>The dark mouth seen at the end of a barrel.</summary>
    private static void Bore(Canvas c, float x, float halfHeight, float cy = 0f) =>
        c.Fill(Shape.Box(x, cy, 0.012f, halfHeight, 0.01f), Lighting.Grey(0.18f));

    /// <summary>The round turret over the rear of the barrel: a rim and a dome with a bolt.</summary>
    private static void Turret(Canvas c, Shape disc, float r)
    {
        c.Fill(disc, Lighting.Pillow(disc, r * 0.3f, Metal));
        var dome = Shape.Circle(0f, 0f, r * 0.68f);
        // The sphere is wider than the dome it fills (0.8 r against 0.68 r), so only its inner
        // part shows.
        c.Fill(dome, Lighting.Sphere(-0.01f, 0.01f, r * 0.8f, Metal with { Gloss = 0.5f }));
        c.Fill(Shape.Circle(0f, 0f, r * 0.68f).Stroke(0.012f), Lighting.Grey(0.45f, 0.8f));
        c.Fill(Shape.Circle(0f, 0f, r * 0.16f), Lighting.Sphere(0f, 0f, r * 0.18f, DarkMetal));
    }

    private static void Rivets(Canvas c, float radius, int count, float startDegrees, float size)
    {
        for (int i = 0; i < count; i++)
        {
            // Spreads the rivets evenly round the full circle; 4 from 45° sit at 45, 135, 225 and
            // 315. The 360f keeps the division in floating point, and a count of 0 paints none.
            float a = (startDegrees + 360f * i / count) * (MathF.PI / 180f);
            float x = radius * MathF.Cos(a), y = radius * MathF.Sin(a);
            c.Fill(Shape.Circle(x, y, size), Lighting.Sphere(x, y, size, DarkMetal with { Colour = new Vector3(0.75f) }));
        }
    }
}
