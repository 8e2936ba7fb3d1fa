using System.Numerics;

namespace Keepshot.Engine;

/// <summary>Turns a laid-out text into glyph quads of the draw list, on pixel rows or through a camera.</summary>
internal static class TextDrawer
{
    public static float AlignFactor(TextAlignment a) => a switch
    {
        TextAlignment.Left => 0f,
        TextAlignment.Right => 1f,
        _ => 0.5f,
    };

    /// <summary>
    /// Upright text in window pixels: anchorX is the left edge, centre or right edge by alignment,
    /// centerY the vertical middle of the block. At drawn sizes glyphs land on whole pixels, one
    /// atlas texel per pixel, which keeps them crisp.
    /// </summary>
    public static void DrawUpright(DrawList list, TextLayout layout, GlyphAtlas atlas, float anchorX, float centerY,
        float px, int bucket, TextAlignment alignment, Color baseColor, float alpha)
    {
        float k = px / bucket;
        bool exact = MathF.Abs(k - 1f) < 1e-4f;
        float f = AlignFactor(alignment);
        float top = centerY - layout.LineCount * px * 0.5f;
        var glyphs = layout.Glyphs;
        var images = layout.Images;
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i];
            if (img.IsEmpty) continue;
            var g = glyphs[i];
            var color = Tint(g.Color, baseColor, alpha);
            if (color.A <= 0) continue;
            float penX = anchorX - f * layout.LineWidth(g.Line) * px + g.X * px;
            float baseline = top + (g.Line + layout.Ascent) * px;
            PixelRect r = exact
                ? new PixelRect(MathF.Round(penX) + img.OffsetX, MathF.Round(baseline) + img.OffsetY, img.Width, img.Height)
                : new PixelRect(penX + img.OffsetX * k, baseline + img.OffsetY * k, img.Width * k, img.Height * k);
            var tex = atlas.PageTexture(img.Page);
            list.AddRect(tex, r, color, img.X / (float)tex.Width, img.Y / (float)tex.Height,
                (img.X + img.Width) / (float)tex.Width, (img.Y + img.Height) / (float)tex.Height);
        }
    }

    /// <summary>
    /// Text placed in the world: the block's anchor at position, one line-height unit = fontSize
    /// world units times scale, turned by rotation (degrees), mapped through the camera.
    /// </summary>
    public static void DrawInWorld(DrawList list, TextLayout layout, GlyphAtlas atlas, in CameraView view,
        Vector2 position, float rotation, Vector2 scale, float fontSize, int bucket, TextAlignment alignment,
        Color baseColor, float alpha)
    {
        var frame = new WorldTextFrame(position, rotation, scale * fontSize);
        float f = AlignFactor(alignment);
        float top = -layout.LineCount * 0.5f;
        float inv = 1f / bucket;
        var glyphs = layout.Glyphs;
        var images = layout.Images;
        for (int i = 0; i < images.Count; i++)
        {
            var img = images[i];
            if (img.IsEmpty) continue;
            var g = glyphs[i];
            var color = Tint(g.Color, baseColor, alpha);
            if (color.A <= 0) continue;
            float x0 = -f * layout.LineWidth(g.Line) + g.X + img.OffsetX * inv;
            float y0 = top + g.Line + layout.Ascent + img.OffsetY * inv;
            float x1 = x0 + img.Width * inv, y1 = y0 + img.Height * inv;
            var tex = atlas.PageTexture(img.Page);
            list.AddQuad(tex,
                view.WorldToWindow(frame.ToWorld(x0, y0)), view.WorldToWindow(frame.ToWorld(x1, y0)),
                view.WorldToWindow(frame.ToWorld(x1, y1)), view.WorldToWindow(frame.ToWorld(x0, y1)),
                color, img.X / (float)tex.Width, img.Y / (float)tex.Height,
                (img.X + img.Width) / (float)tex.Width, (img.Y + img.Height) / (float)tex.Height);
        }
    }

    /// <summary>A tag's colour keeps the label's alpha (so fading a label fades tagged words too).</summary>
    public static Color Tint(Color? tag, Color baseColor, float alpha)
    {
        var c = tag is { } t ? new Color(t.R, t.G, t.B, t.A * baseColor.A) : baseColor;
        return c with { A = c.A * alpha };
    }
}
