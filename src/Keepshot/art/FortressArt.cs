/*
 * Paints two top-down pictures, the fortress and the badge for its level number, by layering
 * shapes on a fresh canvas. Draw works from the ground up: shadow, courtyard, wall, walkway, wall
 * merlons, then Tower for the eight corners and once more for the central keep, so later fills
 * cover earlier ones. The corner points computed first place both the towers and the merlons.
 * Nothing is random, so repeated calls paint the same picture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Keepshot.Art;

/// <summary>
/// The keep at the centre of the field seen from above: an octagonal curtain wall with battlements and
/// corner towers around a central round keep, in light greys so a tint colours it. Drawing units are
/// world units with the origin at the centre.
/// </summary>
public static class FortressArt
{
    public const float WorldSize = 3.2f;
    public const int Pixels = 384;
    /// <summary>
    /// At 120 pixels per unit the canvas spans −1.6 to 1.6; the corner towers reach 1.3 + 0.24 =
    /// 1.54.
    /// </summary>
    public const float PixelsPerUnit = Pixels / WorldSize;

    public const float BadgeWorldSize = 1f;
    public const int BadgePixels = 128;

    private static readonly Tone Stone = Tone.White(0.92f) with { Gloss = 0.12f };
    private static readonly Tone DarkStone = Tone.White(0.62f) with { Gloss = 0.05f };

    public static Canvas Draw()
    {
        var c = new Canvas(Pixels, Pixels, PixelsPerUnit, Pixels * 0.5f, Pixels * 0.5f);
        const float wallR = 1.3f, wallW = 0.24f, towerR = 0.24f;
        var outer = Shape.RegularPolygon(0f, 0f, wallR + wallW * 0.5f, 8, 22.5f, 0.04f);
        var towers = new Shape[8];
        var corners = new Vector2[8];
        for (int i = 0; i < 8; i++)
        {
            float a = (22.5f + 45f * i) * (MathF.PI / 180f);
            corners[i] = new Vector2(wallR * MathF.Cos(a), wallR * MathF.Sin(a));
            towers[i] = Shape.Circle(corners[i].X, corners[i].Y, towerR);
        }
        var allTowers = Shape.Union(towers);
        var silhouette = outer.Union(allTowers);
        c.Shadow(silhouette, 0.04f, -0.08f, 0.1f, 0.5f);

        // Courtyard: flagstones in a darker grey.
        var yard = outer.Inset(wallW);
        // Stones are 0.24 by 0.18 units, with odd rows shifted by half a stone. Below zero the
        // remainders turn negative, but Abs and the smaller of g and 1 − g still give the distance
        // to the nearest joint. Hashing the floored cell keeps one base grey per stone, 0.525 to
        // 0.575. d is negative inside the yard, so −d is the depth from the wall.
        c.Fill(yard, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (x, y, d) =>
        {
            float g = 0.55f + 0.025f * Hash(MathF.Floor(x / 0.24f + (MathF.Floor(y / 0.18f) % 2) * 0.5f), MathF.Floor(y / 0.18f));
            float gx = MathF.Abs((x / 0.24f + (MathF.Floor(y / 0.18f) % 2) * 0.5f) % 1f);
            float gy = MathF.Abs(y / 0.18f % 1f);
            float joint = MathF.Min(MathF.Min(gx, 1f - gx) * 0.24f, MathF.Min(gy, 1f - gy) * 0.18f);
            g *= 0.92f + 0.08f * Canvas.SmoothStep(0f, 0.012f, joint);
            // Inner shadow at the foot of the wall.
            g *= 0.7f + 0.3f * Canvas.SmoothStep(0f, 0.18f, -d);
            return Lighting.Grey(g);
        });

        // Curtain wall with a walkway and a row of merlons along its outer side.
        var wall = outer.Outline(wallW);
        c.Fill(wall, Lighting.Tube(outer, wallW, Stone, 0.55f));
        var walk = outer.Inset(wallW * 0.42f).Outline(wallW * 0.34f);
        c.Fill(walk, Lighting.Grey(0.68f));
        for (int i = 0; i < 8; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 8];
            var along = Vector2.Normalize(b - a);
            // Corners run anticlockwise, so a −90° turn points away from the centre: from corner 0
            // to 1, along is (−0.71, 0.71) and outward (0.71, 0.71). Reversing the corner order
            // would put the merlons on the inner side.
            var outward = new Vector2(along.Y, -along.X);
            float len = Vector2.Distance(a, b);
            float angle = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
            const int merlons = 3;
            float free = len - 2f * towerR - 0.04f;
            for (int k = 0; k < merlons; k++)
            {
                // Each merlon sits mid-way in a third of the wall left free between two towers:
                // len is about 0.995 and free 0.475, so t is 0.34, 0.5 and 0.66.
                float t = (towerR + 0.02f + free * (k + 0.5f) / merlons) / len;
                var p = a + (b - a) * t + outward * (wallW * 0.26f);
                var m = Shape.Box(p.X, p.Y, 0.045f, 0.045f, 0.012f, angle);
                c.Shadow(m, 0.012f, -0.025f, 0.02f, 0.35f);
                c.Fill(m, Lighting.Pillow(m, 0.03f, Stone with { Colour = new Vector3(1f) }, 0.7f));
            }
        }

        foreach (var t in corners) Tower(c, t.X, t.Y, towerR, 6);

        // The round keep in the middle, where the level badge sits.
        Tower(c, 0f, 0f, 0.62f, 12);
        return c;
    }

    private static void Tower(Canvas c, float x, float y, float r, int merlons)
    {
        var body = Shape.Circle(x, y, r);
        c.Shadow(body, 0.03f, -0.05f, 0.05f, 0.35f);
        c.Fill(body, Lighting.Pillow(body, r * 0.3f, Stone, 0.55f));
        var floor = Shape.Circle(x, y, r * 0.66f);
        c.Fill(floor, (px, py, d) => Lighting.Grey(0.6f * (0.75f + 0.25f * Canvas.SmoothStep(0f, r * 0.25f, -d))));
        for (int i = 0; i < merlons; i++)
        {
            float a = (360f * i / merlons + 15f) * (MathF.PI / 180f);
            // 0.83 r is the middle of the parapet, between the floor's edge at 0.66 r and the rim
            // at r. Turning each box by its own angle keeps its short side pointing outward.
            float mx = x + r * 0.83f * MathF.Cos(a), my = y + r * 0.83f * MathF.Sin(a);
            var m = Shape.Box(mx, my, r * 0.11f, r * 0.2f, r * 0.04f, a * (180f / MathF.PI));
            c.Fill(m, Lighting.Pillow(m, r * 0.06f, Stone with { Colour = new Vector3(1f) }, 0.7f));
        }
        c.Fill(Shape.Circle(x, y, r * 0.66f).Stroke(r * 0.03f), Lighting.Grey(0.35f, 0.6f));
    }

    /// <summary>A rosette behind the level number: scalloped edge, raised ring, flat centre.</summary>
    public static Canvas Badge()
    {
        var c = Canvas.Centered(BadgePixels, BadgePixels);
        var rosette = Shape.Star(0f, 0f, 0.94f, 0.84f, 16, 90f, 0.08f);
        c.Shadow(rosette, 0.02f, -0.05f, 0.05f, 0.45f);
        c.Fill(rosette, Lighting.Pillow(rosette, 0.16f, DarkStone with { Colour = new Vector3(0.82f) }, 0.6f));
        var ring = Shape.Circle(0f, 0f, 0.74f);
        c.Fill(ring.Outline(0.12f), Lighting.Tube(ring, 0.12f, Stone with { Colour = new Vector3(1f) }, 0.6f));
        // The face laps 0.01 over the ring's inner edge at 0.62, so no gap shows between them.
        var face = Shape.Circle(0f, 0f, 0.63f);
        c.Fill(face, (x, y, d) => Lighting.Grey(0.9f + 0.08f * (y / 0.63f)));
        c.Fill(face, (x, y, d) => new Vector4(0f, 0f, 0f, 0.25f * (1f - Canvas.SmoothStep(0f, 0.12f, -d))));
        return c;
    }

    private static float Hash(float x, float y)
    {
        // The fractional part, 0 to 1, is stretched to −1..1; equal inputs give equal results.
        float h = MathF.Sin(x * 127.1f + y * 311.7f) * 43758.5453f;
        return (h - MathF.Floor(h)) * 2f - 1f;
    }
}
