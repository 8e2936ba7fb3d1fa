using System.Numerics;

namespace Keepshot.Art;

/// <summary>
/// White effect sprites whose alpha carries the shape (tint and fade them freely). All at 100 pixels per unit.
/// </summary>
public static class EffectArt
{
    public const float PixelsPerUnit = 100f;
    public const int ParticlePixels = 64;
    public const int ShockwavePixels = 128;
    public const int SparkWidth = 64;
    public const int SparkHeight = 16;
    public const int FlashPixels = 128;
    public const int ConfettiPixels = 16;
    public const int WallWidth = 64;
    public const int WallHeight = 16;

    /// <summary>A soft dot: bright core with a smooth falloff to nothing at the edge.</summary>
    public static Canvas Particle()
    {
        var c = Canvas.Centered(ParticlePixels, ParticlePixels);
        c.Paint((x, y, _) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float t = MathF.Max(1f - r, 0f);
            return new Vector4(1f, 1f, 1f, t * t * (3f - 2f * t));
        });
        return c;
    }

    /// <summary>
    /// Alpha below which the thin shockwave leaves the ring's faint inner glow (and its outer fringe) clear; from
    /// there it ramps up to the full ring at twice this, so the band keeps a soft edge.
    /// </summary>
    public const float ThinShockwaveCutoff = 0.08f;

    /// <summary>A thin bright ring that fades inwards and outwards, for expanding shockwaves.</summary>
    public static Canvas Shockwave() => Shockwave(0f);

    /// <summary>The shockwave with every pixel fainter than <paramref name="cutoff"/> left clear (0: the whole ring).</summary>
    public static Canvas Shockwave(float cutoff)
    {
        var c = Canvas.Centered(ShockwavePixels, ShockwavePixels);
        c.Paint((x, y, _) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            float k = r < 0.86f ? (0.86f - r) / 0.3f : (r - 0.86f) / 0.08f;
            float a = MathF.Exp(-k * k * 2.5f) * (1f - Canvas.SmoothStep(0.96f, 1f, r));
            if (cutoff > 0) a *= Math.Clamp((a - cutoff) / cutoff, 0f, 1f);
            return new Vector4(1f, 1f, 1f, a);
        });
        return c;
    }

    /// <summary>A teardrop streak with a round bright head at +x and a thin tail, for sparks flying along their velocity.</summary>
    public static Canvas Spark()
    {
        var c = new Canvas(SparkWidth, SparkHeight, SparkHeight * 0.5f, SparkWidth * 0.5f, SparkHeight * 0.5f);
        float half = SparkWidth / (float)SparkHeight;
        float tail = -half + 0.2f, head = half - 1f;
        c.Paint((x, y, _) =>
        {
            // Distance to the spine, against a radius that grows from the tail to the head.
            float t = Math.Clamp((x - tail) / (head - tail), 0f, 1f);
            float sx = tail + (head - tail) * t;
            float dist = MathF.Sqrt((x - sx) * (x - sx) + y * y);
            float radius = 0.08f + 0.82f * t * t;
            float q = dist / radius;
            float a = MathF.Max(0f, 1f - q * q);
            return new Vector4(1f, 1f, 1f, a * a * (0.35f + 0.65f * t));
        });
        return c;
    }

    /// <summary>A big soft glow.</summary>
    public static Canvas Flash()
    {
        var c = Canvas.Centered(FlashPixels, FlashPixels);
        c.Paint((x, y, _) =>
        {
            float r2 = x * x + y * y;
            float a = MathF.Exp(-r2 * 4f) * 0.85f + MathF.Exp(-r2 * 24f) * 0.15f;
            return new Vector4(1f, 1f, 1f, a * (1f - Canvas.SmoothStep(0.9f, 1f, MathF.Sqrt(r2))));
        });
        return c;
    }

    public static Canvas Confetti()
    {
        var c = Canvas.Centered(ConfettiPixels, ConfettiPixels);
        var piece = Shape.Box(0f, 0f, 0.8f, 0.8f, 0.2f);
        c.Fill(piece, (x, y, _) => Lighting.Grey(0.86f + 0.14f * Math.Clamp((y - x) * 0.6f, -1f, 1f)));
        return c;
    }

    /// <summary>The border wall: a plain bar, light along its middle, soft on its long edges; its ends stretch.</summary>
    public static Canvas BorderWall()
    {
        var c = new Canvas(WallWidth, WallHeight, 1f, 0f, WallHeight);
        var bar = Shape.Box(WallWidth * 0.5f, WallHeight * 0.5f, WallWidth, WallHeight * 0.5f - 1.5f);
        c.Fill(bar, (x, y, d) => Lighting.Grey(0.8f + 0.2f * Canvas.SmoothStep(0f, 5f, -d)));
        return c;
    }
}
