/*
 * Turns an icon kind into a finished canvas. Draw sends the coin to its own painter, since it
 * needs several coloured layers; other kinds get one Shape from Silhouette, which Draw then
 * shadows and fills with a single grey gradient. The private builders only combine shapes and
 * touch no canvas. Their order of Union and Subtract matters: a hole must be cut after the parts
 * it passes through are joined, and parts that should stay whole are added after the cut.
 */
using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// Interface symbols as white silhouettes with a soft shadow (the coin is gold). Drawn on a 128-pixel
/// canvas whose drawing units run −1..1; world size 1 × 1 at 128 pixels per unit.
/// </summary>
public static class IconArt
{
    public const int Pixels = 128;
    public const float PixelsPerUnit = 128f;

    /// <summary>
    /// Follows the enum, so a new member is counted without a change here.
    /// </summary>
    public static readonly int Count = Enum.GetValues<IconKind>().Length;

    public static Canvas Draw(IconKind kind)
    {
        // Drawing units run a little past ±1 so every symbol keeps a margin for its shadow.
        var c = new Canvas(Pixels, Pixels, Pixels * 0.5f * 0.88f, Pixels * 0.5f, Pixels * 0.5f);
        // The coin must leave here: Silhouette has no case for it and would return the plain
        // fallback disc.
        if (kind == IconKind.Coin)
        {
            Coin(c);
            return c;
        }
        var shape = Silhouette(kind);
        c.Shadow(shape, 0.02f, -0.07f, 0.06f, 0.4f);
        // Grey rises from 0.86 at y = −1 to 1 at y = 1; the clamp matters because the canvas
        // reaches about ±1.14. The edge line starts at 0.78 and fades out 0.03 units inside (0.25
        // × 0.12), which keeps the outline readable.
        c.Fill(shape, (x, y, d) =>
        {
            float g = 0.93f + 0.07f * Math.Clamp(y, -1f, 1f);
            g *= Lighting.EdgeLine(-d, 0.25f, 0.78f);
            return Lighting.Grey(MathF.Min(g, 1f));
        });
        return c;
    }

    /// <summary>
    /// Angles are in degrees, anticlockwise from the right, with y up. Restart sweeps 110° to 400°,
    /// past a full turn, so the gap lies between 40° and 110° and the arrowhead sits at the 110°
    /// end. HalfLife joins a heart outline to the heart clipped to x ≤ 0. Person's shoulders are a
    /// large circle clipped at y = −0.94. A kind without a case gets a plain disc.
    /// </summary>
    public static Shape Silhouette(IconKind kind) => kind switch
    {
        IconKind.FastForward => Shape.Polygon(new(-0.9f, 0.62f), new(-0.05f, 0f), new(-0.9f, -0.62f)).Round(0.07f)
            .Union(Shape.Polygon(new(-0.05f, 0.62f), new(0.8f, 0f), new(-0.05f, -0.62f)).Round(0.07f)),
        IconKind.Pause => Shape.Box(-0.32f, 0f, 0.19f, 0.7f, 0.08f).Union(Shape.Box(0.32f, 0f, 0.19f, 0.7f, 0.08f)),
        IconKind.Play => Shape.Polygon(new(-0.45f, 0.72f), new(0.72f, 0f), new(-0.45f, -0.72f)).Round(0.1f),
        IconKind.SpeakerOn => Speaker()
            .Union(Shape.Arc(-0.12f, 0f, 0.42f, 0.14f, -42f, 42f))
            .Union(Shape.Arc(-0.12f, 0f, 0.72f, 0.14f, -46f, 46f)),
        IconKind.SpeakerOff => Speaker()
            .Union(Shape.Capsule(0.28f, 0.3f, 0.84f, -0.3f, 0.08f))
            .Union(Shape.Capsule(0.28f, -0.3f, 0.84f, 0.3f, 0.08f)),
        IconKind.Trophy => Trophy(),
        IconKind.Lock => Lock(),
        IconKind.Gift => Gift(),
        IconKind.Star => Shape.Star(0f, -0.05f, 0.98f, 0.46f, 5, 90f, 0.08f),
        IconKind.QuickShot => Shape.Polygon(new(0.2f, 0.95f), new(-0.58f, -0.12f), new(-0.06f, -0.12f), new(-0.22f, -0.95f),
            new(0.58f, 0.16f), new(0.06f, 0.16f)).Round(0.04f),
        IconKind.StopTime => Stopwatch(),
        IconKind.Snowflake => Snowflake(),
        IconKind.TripleShot => Shape.Union(Shape.Circle(-0.58f, -0.32f, 0.27f), Shape.Circle(0f, 0.4f, 0.27f), Shape.Circle(0.58f, -0.32f, 0.27f)),
        IconKind.Bomb => Bomb(),
        IconKind.Cannon => CannonIcon(),
        IconKind.Heart => Heart(),
        IconKind.HalfLife => Heart().Outline(0.14f).Union(Heart().Intersect(Shape.Box(-0.5f, 0f, 0.5f, 1f))),
        IconKind.Upgrade => Shape.Polygon(new(0f, 0.92f), new(0.78f, 0.1f), new(0.3f, 0.1f), new(0.3f, -0.86f),
            new(-0.3f, -0.86f), new(-0.3f, 0.1f), new(-0.78f, 0.1f)).Round(0.06f),
        IconKind.Leaderboard => Leaderboard(),
        IconKind.Gear => Gear(),
        IconKind.Close => Shape.Capsule(-0.6f, -0.6f, 0.6f, 0.6f, 0.17f).Union(Shape.Capsule(-0.6f, 0.6f, 0.6f, -0.6f, 0.17f)),
        IconKind.Exit => Exit(),
        IconKind.Restart => Shape.Arc(0f, 0f, 0.62f, 0.22f, 110f, 400f)
            .Union(Shape.Polygon(new(-0.55f, 0.95f), new(-0.05f, 0.6f), new(-0.5f, 0.2f)).Round(0.05f)),
        IconKind.Check => Shape.Capsule(-0.62f, 0.02f, -0.18f, -0.45f, 0.15f).Union(Shape.Capsule(-0.18f, -0.45f, 0.66f, 0.52f, 0.15f)),
        IconKind.Person => Shape.Circle(0f, 0.36f, 0.36f)
            .Union(Shape.Circle(0f, -0.98f, 0.8f).Intersect(Shape.Box(0f, -0.56f, 0.86f, 0.38f, 0.02f))),
        _ => Shape.Circle(0f, 0f, 0.6f),
    };

    /// <summary>
    /// Shared by both speaker icons; it ends near x = −0.14 so the waves or the cross fit to its
    /// right.
    /// </summary>
    private static Shape Speaker() =>
        Shape.Box(-0.62f, 0f, 0.2f, 0.26f, 0.05f)
            .Union(Shape.Polygon(new(-0.6f, 0.26f), new(-0.14f, 0.66f), new(-0.14f, -0.66f), new(-0.6f, -0.26f)).Round(0.05f));

    private static Shape Trophy()
    {
        var pts = new List<Vector2> { new(-0.56f, 0.82f), new(0.56f, 0.82f) };
        // Points continue clockwise from the top-right corner: i = 0 is (0.56, 0.38), i = 6 the
        // cup's foot at (0, −0.18), i = 12 (−0.56, 0.38). Running the angle the other way would
        // bulge the arc upward instead of forming the bowl.
        for (int i = 0; i <= 12; i++)
        {
            float a = -MathF.PI * i / 12f;
            pts.Add(new Vector2(0.56f * MathF.Cos(a), 0.38f + 0.56f * MathF.Sin(a)));
        }
        var cup = Shape.Polygon(pts.ToArray()).Round(0.04f);
        var handles = Shape.Arc(0.56f, 0.44f, 0.24f, 0.11f, -80f, 80f).Union(Shape.Arc(-0.56f, 0.44f, 0.24f, 0.11f, 100f, 260f));
        var stem = Shape.Box(0f, -0.36f, 0.1f, 0.24f, 0.02f);
        var plinth = Shape.Box(0f, -0.74f, 0.44f, 0.12f, 0.05f).Union(Shape.Box(0f, -0.56f, 0.26f, 0.07f, 0.03f));
        var star = Shape.Star(0f, 0.38f, 0.26f, 0.12f, 5, 90f, 0.02f);
        return Shape.Union(cup, handles, stem, plinth).Subtract(star);
    }

    private static Shape Lock()
    {
        // The legs' radius of 0.08 is half the arc's width, so their sides meet flush. Their feet
        // end at y = −0.13, hidden inside the body, whose top is at 0.12.
        var shackle = Shape.Arc(0f, 0.22f, 0.38f, 0.16f, 0f, 180f)
            .Union(Shape.Capsule(-0.38f, 0.22f, -0.38f, -0.05f, 0.08f))
            .Union(Shape.Capsule(0.38f, 0.22f, 0.38f, -0.05f, 0.08f));
        var body = Shape.Box(0f, -0.36f, 0.62f, 0.48f, 0.13f);
        var keyhole = Shape.Circle(0f, -0.26f, 0.13f).Union(Shape.Polygon(new(-0.05f, -0.3f), new(0.05f, -0.3f), new(0.1f, -0.62f), new(-0.1f, -0.62f)).Round(0.02f));
        return shackle.Union(body).Subtract(keyhole);
    }

    private static Shape Gift()
    {
        var body = Shape.Box(0f, -0.38f, 0.62f, 0.46f, 0.06f);
        var lid = Shape.Box(0f, 0.2f, 0.74f, 0.16f, 0.06f);
        var gaps = Shape.Union(Shape.Box(-0.16f, -0.2f, 0.025f, 0.7f), Shape.Box(0.16f, -0.2f, 0.025f, 0.7f), Shape.Box(0f, 0.02f, 0.8f, 0.03f));
        var loops = Shape.Ellipse(-0.28f, 0.56f, 0.28f, 0.15f).Rotate(20f, -0.28f, 0.56f).Stroke(0.11f)
            .Union(Shape.Ellipse(0.28f, 0.56f, 0.28f, 0.15f).Rotate(-20f, 0.28f, 0.56f).Stroke(0.11f))
            .Union(Shape.Circle(0f, 0.46f, 0.1f));
        // The bow joins after the cut, so the upright gaps, which reach y = 0.5, separate the
        // ribbon on the box and lid without slicing the loops.
        return body.Union(lid).Subtract(gaps).Union(loops);
    }

    private static Shape Stopwatch()
    {
        var face = Shape.Circle(0f, -0.1f, 0.72f).Outline(0.16f);
        var crown = Shape.Box(0f, 0.78f, 0.16f, 0.08f, 0.03f).Union(Shape.Box(0f, 0.66f, 0.07f, 0.08f));
        // Sits (0.62, 0.62) from the face's centre, on the 45° diagonal, which is why it tilts by
        // −45°.
        var side = Shape.Box(0.62f, 0.52f, 0.07f, 0.1f, 0.03f, -45f);
        var hands = Shape.Capsule(0f, -0.1f, 0f, 0.36f, 0.075f).Union(Shape.Capsule(0f, -0.1f, 0.26f, -0.24f, 0.075f));
        return Shape.Union(face, crown, side, hands);
    }

    private static Shape Snowflake()
    {
        var pieces = new List<Shape>();
        for (int i = 0; i < 6; i++)
        {
            // Each arm and its two barbs are laid out along the x axis, then turned about the
            // origin together; the 90° offset points the first arm straight up.
            float a = i * 60f + 90f;
            pieces.Add(Shape.Capsule(0f, 0f, 0.86f, 0f, 0.075f).Rotate(a));
            pieces.Add(Shape.Capsule(0.5f, 0f, 0.74f, 0.22f, 0.06f).Rotate(a));
            pieces.Add(Shape.Capsule(0.5f, 0f, 0.74f, -0.22f, 0.06f).Rotate(a));
        }
        return Shape.Union(pieces.ToArray());
    }

    private static Shape Bomb()
    {
        var body = Shape.Circle(-0.1f, -0.16f, 0.66f);
        var neck = Shape.Box(0.32f, 0.28f, 0.17f, 0.13f, 0.04f, 45f);
        var fuse = Shape.Curve(new(0.4f, 0.38f), new(0.52f, 0.7f), new(0.72f, 0.66f), 0.06f, 8);
        var spark = Shape.Star(0.8f, 0.72f, 0.22f, 0.08f, 6, 90f, 0.01f);
        var shine = Shape.Arc(-0.1f, -0.16f, 0.45f, 0.1f, 110f, 160f);
        // The shine is cut out as a slit, since a one-colour silhouette cannot hold a lighter
        // highlight.
        return Shape.Union(body, neck, fuse, spark).Subtract(shine);
    }

    private static Shape CannonIcon()
    {
        var barrel = Shape.Box(0.12f, 0.12f, 0.62f, 0.22f, 0.1f, 28f);
        var muzzle = Shape.Box(0.66f, 0.41f, 0.1f, 0.27f, 0.05f, 28f);
        var wheel = Shape.Circle(-0.22f, -0.36f, 0.4f);
        var hub = Shape.Circle(-0.22f, -0.36f, 0.12f);
        var gap = Shape.Circle(-0.22f, -0.36f, 0.5f).Outline(0.07f);
        // The gap ring, radius 0.43 to 0.5, parts the barrel from the wheel of radius 0.4. The hub
        // is cut last, because joining the wheel afterwards would fill the hole.
        return barrel.Union(muzzle).Subtract(gap).Union(wheel).Subtract(hub);
    }

    private static Shape Heart()
    {
        const float s = 1.58f, bottom = -0.86f;
        // Signed distance to a heart, negative inside, worked out in a unit heart with its tip at
        // the origin and mirrored by Abs. Above the line px + py = 1 it measures to a lobe circle
        // centred at (0.25, 0.75); below it takes the nearer of the notch (0, 1) and the diagonal
        // side px = py. At px = 0, py = 0.5 the side wins: d = −0.354.
        return Shape.Custom((x, y) =>
        {
            float px = MathF.Abs(x) / s, py = (y - bottom) / s;
            float d;
            if (py + px > 1f)
            {
                float dx = px - 0.25f, dy = py - 0.75f;
                d = MathF.Sqrt(dx * dx + dy * dy) - MathF.Sqrt(2f) / 4f;
            }
            else
            {
                float a = px * px + (py - 1f) * (py - 1f);
                float m = 0.5f * MathF.Max(px + py, 0f);
                float b = (px - m) * (px - m) + (py - m) * (py - m);
                d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(px - py);
            }
            // Scaling by s returns the distance to drawing units, which shadow and edge widths
            // rely on. The bounds sit just outside the lobes, which reach 0.604 sideways and 1.104
            // up in unit size.
            return d * s;
        }, new ShapeBounds(-0.62f * s, bottom, 0.62f * s, bottom + 1.11f * s));
    }

    private static Shape Leaderboard()
    {
        // Each centre y minus its half-height gives −0.86, the shared baseline; change both
        // together when resizing a bar.
        var bars = Shape.Union(
            Shape.Box(-0.6f, -0.38f, 0.26f, 0.48f, 0.06f),
            Shape.Box(0f, -0.18f, 0.26f, 0.68f, 0.06f),
            Shape.Box(0.6f, -0.5f, 0.26f, 0.36f, 0.06f));
        return bars.Union(Shape.Star(0f, 0.76f, 0.22f, 0.1f, 5, 90f, 0.02f));
    }

    private static Shape Gear()
    {
        var pieces = new List<Shape> { Shape.Circle(0f, 0f, 0.62f) };
        // Teeth start at radius 0.54, inside the 0.62 disc, so no gap opens at their roots.
        for (int i = 0; i < 8; i++) pieces.Add(Shape.Box(0.74f, 0f, 0.2f, 0.15f, 0.05f).Rotate(i * 45f));
        return Shape.Union(pieces.ToArray()).Subtract(Shape.Circle(0f, 0f, 0.26f));
    }

    private static Shape Exit()
    {
        // The doorway is cut before the shaft joins; cutting later would also sever the arrow.
        var frame = Shape.Box(-0.32f, 0f, 0.44f, 0.84f, 0.08f).Outline(0.15f).Subtract(Shape.Box(0.12f, 0f, 0.12f, 0.3f));
        var shaft = Shape.Capsule(-0.36f, 0f, 0.5f, 0f, 0.11f);
        var head = Shape.Polygon(new(0.92f, 0f), new(0.46f, 0.4f), new(0.46f, -0.4f)).Round(0.05f);
        return frame.Union(shaft).Union(head);
    }

    /// <summary>
    /// Paints straight onto the caller's canvas, back to front: the sheen comes last so that it
    /// lies over the ring and star too.
    /// </summary>
    private static void Coin(Canvas c)
    {
        var gold = new Vector3(1f, 0.78f, 0.2f);
        var disc = Shape.Circle(0f, 0f, 0.9f);
        c.Shadow(disc, 0.02f, -0.07f, 0.06f, 0.4f);
        c.Fill(disc, Lighting.Pillow(disc, 0.22f, Tone.Glossy(gold) with { Gloss = 0.5f }, 0.62f));
        var inner = Shape.Circle(0f, 0f, 0.62f);
        c.Fill(inner.Outline(0.1f), Lighting.Tube(inner, 0.1f, Tone.Matte(gold * 0.78f), 0.8f));
        var star = Shape.Star(0f, -0.02f, 0.4f, 0.19f, 5, 90f, 0.03f);
        c.Fill(star, Lighting.Pillow(star, 0.12f, Tone.Glossy(new Vector3(1f, 0.88f, 0.45f)), 0.75f));
        c.Fill(Shape.Ellipse(-0.35f, 0.45f, 0.28f, 0.13f).Rotate(35f, -0.35f, 0.45f), new Vector4(1f, 1f, 0.9f, 0.45f), 0.07f);
    }
}
