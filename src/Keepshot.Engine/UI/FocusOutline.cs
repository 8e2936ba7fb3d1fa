using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// Draws the keyboard and gamepad focus on top of every canvas: a soft glow, a dark rim and a bright,
/// gently pulsing frame around the focused control, so it reads on light and dark backgrounds alike.
/// Its corners are rounded like the controls' own (a square control, such as a round icon button, gets a
/// round frame).
/// </summary>
internal static class FocusOutline
{
    /// <summary>Sizes in reference pixels, scaled with the control's canvas.</summary>
    public const float Gap = 7f, Line = 6f, Rim = 2.5f, Glow = 14f;

    /// <summary>Corner radius of the controls the frame goes round, in reference pixels.</summary>
    public const float ControlCorner = 22f;

    /// <summary>Straight pieces per rounded corner.</summary>
    private const int CornerSegments = 6;

    public static void Draw(FocusNavigator focus, GameClock clock, DrawList list)
    {
        if (!focus.TryGetFocusRect(out var screen, out float scale)) return;
        // Screen rectangles have their origin at the bottom left; the draw list at the top left.
        var r = new PixelRect(screen.X, list.Height - screen.Bottom, screen.W, screen.H);
        float s = Math.Clamp(scale, 0.25f, 4f);
        float gap = Gap * s, line = MathF.Max(2f, Line * s), rim = MathF.Max(1f, Rim * s), glow = Glow * s;
        float pulse = 0.8f + 0.2f * MathF.Sin((float)clock.UnscaledTime * 6f);
        var bright = focus.OutlineColor;
        // Near-square controls are the round ones: their frame is a circle; others keep the buttons' corner.
        float corner = MathF.Abs(r.W - r.H) < 0.15f * MathF.Max(r.W, r.H) ? MathF.Min(r.W, r.H) * 0.5f : ControlCorner * s;

        const int glowSteps = 4;
        for (int i = glowSteps; i >= 1; i--)
        {
            float t = i / (float)glowSteps;
            float by = gap + line + rim + glow * t;
            Ring(list, Grow(r, by), glow / glowSteps, corner + by, bright with { A = 0.16f * (1f - t + 0.25f) * pulse });
        }
        Ring(list, Grow(r, gap + line + rim), line + 2f * rim, corner + gap + line + rim, new Color(0.02f, 0.02f, 0.05f, 0.85f));
        Ring(list, Grow(r, gap + line), line, corner + gap + line, bright with { A = bright.A * (0.75f + 0.25f * pulse) });
    }

    private static PixelRect Grow(PixelRect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);

    /// <summary>
    /// A frame of the given thickness just inside the rectangle with corners of the given outer radius: four
    /// straight bars and, at each corner, a quarter ring of a few quads. Nothing overlaps, so translucent
    /// colours stay even.
    /// </summary>
    private static void Ring(DrawList list, PixelRect outer, float thickness, float radius, Color color)
    {
        float t = MathF.Min(thickness, MathF.Min(outer.W, outer.H) * 0.5f);
        if (!(t > 0)) return;
        float R = Math.Clamp(radius, t, MathF.Min(outer.W, outer.H) * 0.5f);
        if (!float.IsFinite(R)) return;
        if (outer.W > 2 * R)
        {
            list.AddRect(null, new PixelRect(outer.X + R, outer.Y, outer.W - 2 * R, t), color);
            list.AddRect(null, new PixelRect(outer.X + R, outer.Bottom - t, outer.W - 2 * R, t), color);
        }
        if (outer.H > 2 * R)
        {
            list.AddRect(null, new PixelRect(outer.X, outer.Y + R, t, outer.H - 2 * R), color);
            list.AddRect(null, new PixelRect(outer.Right - t, outer.Y + R, t, outer.H - 2 * R), color);
        }
        float inner = R - t;
        Corner(list, new Vector2(outer.X + R, outer.Y + R), R, inner, MathF.PI, color);              // top left
        Corner(list, new Vector2(outer.Right - R, outer.Y + R), R, inner, 1.5f * MathF.PI, color);   // top right
        Corner(list, new Vector2(outer.Right - R, outer.Bottom - R), R, inner, 0f, color);           // bottom right
        Corner(list, new Vector2(outer.X + R, outer.Bottom - R), R, inner, 0.5f * MathF.PI, color);  // bottom left
    }

    /// <summary>A quarter ring about <paramref name="c"/> from angle <paramref name="start"/> (y grows downward).</summary>
    private static void Corner(DrawList list, Vector2 c, float outer, float inner, float start, Color color)
    {
        for (int i = 0; i < CornerSegments; i++)
        {
            float a0 = start + i * (MathF.PI * 0.5f / CornerSegments), a1 = a0 + MathF.PI * 0.5f / CornerSegments;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            list.AddQuad(null, c + d0 * outer, c + d1 * outer, c + d1 * inner, c + d0 * inner, color);
        }
    }
}
