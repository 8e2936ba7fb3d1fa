namespace Keepshot.Engine;

/// <summary>
/// Draws the keyboard and gamepad focus on top of every canvas: a soft glow, a dark rim and a bright,
/// gently pulsing frame around the focused control, so it reads on light and dark backgrounds alike.
/// </summary>
internal static class FocusOutline
{
    /// <summary>Sizes in reference pixels, scaled with the control's canvas.</summary>
    public const float Gap = 7f, Line = 6f, Rim = 2.5f, Glow = 14f;

    public static void Draw(Game game, DrawList list)
    {
        var focus = game.UI.Focus;
        if (!focus.TryGetFocusRect(out var screen, out float scale)) return;
        // Screen rectangles have their origin at the bottom left; the draw list at the top left.
        var r = new PixelRect(screen.X, list.Height - screen.Bottom, screen.W, screen.H);
        float s = Math.Clamp(scale, 0.25f, 4f);
        float gap = Gap * s, line = MathF.Max(2f, Line * s), rim = MathF.Max(1f, Rim * s), glow = Glow * s;
        float pulse = 0.8f + 0.2f * MathF.Sin((float)game.Clock.UnscaledTime * 6f);
        var bright = focus.OutlineColor;

        const int glowSteps = 4;
        for (int i = glowSteps; i >= 1; i--)
        {
            float t = i / (float)glowSteps;
            Ring(list, Grow(r, gap + line + rim + glow * t), glow / glowSteps, bright with { A = 0.16f * (1f - t + 0.25f) * pulse });
        }
        Ring(list, Grow(r, gap + line + rim), line + 2f * rim, new Color(0.02f, 0.02f, 0.05f, 0.85f));
        Ring(list, Grow(r, gap + line), line, bright with { A = bright.A * (0.75f + 0.25f * pulse) });
    }

    private static PixelRect Grow(PixelRect r, float by) => new(r.X - by, r.Y - by, r.W + 2 * by, r.H + 2 * by);

    /// <summary>A frame of the given thickness just inside the rectangle, as four bars that do not overlap.</summary>
    private static void Ring(DrawList list, PixelRect outer, float thickness, Color color)
    {
        float t = MathF.Min(thickness, MathF.Min(outer.W, outer.H) * 0.5f);
        if (!(t > 0)) return;
        list.AddRect(null, new PixelRect(outer.X, outer.Y, outer.W, t), color);
        list.AddRect(null, new PixelRect(outer.X, outer.Bottom - t, outer.W, t), color);
        list.AddRect(null, new PixelRect(outer.X, outer.Y + t, t, outer.H - 2 * t), color);
        list.AddRect(null, new PixelRect(outer.Right - t, outer.Y + t, t, outer.H - 2 * t), color);
    }
}
