/*
 * Draws lists into a real SDL window and checks the pixels read back, along with the backend's
 * counters and the memory it allocates. Most tests build a DrawList sized to the window, send it
 * through Draw, which submits, reads back and presents, then sample or compare the image. Two
 * tests draw one list twice with a single backend switch changed, so a difference in the pictures
 * can only come from that switch. The allocation checks submit and present without reading back.
 */
using System.Numerics;
using Keepshot.Desktop;
using Keepshot.Engine;

namespace Keepshot.Tests.Desktop.Sdl;

[Collection(WindowCollection.Name), Trait("Category", "Window")]
public sealed class WindowRenderTests : IDisposable
{
    private readonly MemoryLog _log = new();
    private readonly SdlWindow? _window;

    public WindowRenderTests(DisplayFixture display)
    {
        // With no display _window stays null, so Window must not be used; Dispose copes with the
        // null.
        if (DisplayAvailability.SkipReason != null) return;
        display.Require();
        _window = SdlWindow.Open(640, 360, _log) ?? throw new InvalidOperationException("No window: " + string.Join("; ", _log.Lines));
    }

    private SdlWindow Window => _window!;

    private DrawList NewList(Color clear)
    {
        // The list takes the window's real pixel size, which on a scaled display can differ from
        // the 640 by 360 asked for. Tests therefore place shapes and samples by fractions of it.
        var (w, h) = Window.PixelSize;
        var list = new DrawList();
        list.Begin(w, h, clear);
        return list;
    }

    private RgbaImage Draw(DrawList list)
    {
        Window.Backend.Submit(list);
        // Pixels are read before Present, because the back buffer's content is not dependable once
        // it has been shown.
        var image = Window.Backend.ReadPixels() ?? throw new InvalidOperationException("No pixels: " + string.Join("; ", _log.Lines));
        Window.Present();
        return image;
    }

    [WindowFact]
    public void A_white_quad_on_black_comes_back_from_the_window()
    {
        var list = NewList(Color.Black);
        // The quad spans a quarter to three quarters of each side, so the centre must be white and
        // the two corner samples stay black.
        list.AddRect(null, new PixelRect(list.Width / 4f, list.Height / 4f, list.Width / 2f, list.Height / 2f), Color.White);

        var image = Draw(list);

        Assert.Equal(Window.PixelSize, (image.Width, image.Height));
        Assert.Equal((255, 255, 255), Rgb(image[image.Width / 2, image.Height / 2]));
        Assert.Equal((0, 0, 0), Rgb(image[2, 2]));
        Assert.Equal((0, 0, 0), Rgb(image[image.Width - 3, image.Height - 3]));
        Assert.Empty(_log.Errors);
    }

    [WindowFact]
    public void Textures_are_uploaded_in_RGBA_order_and_again_when_they_change_and_batches_are_clipped()
    {
        var texture = new Texture("swatch", 2, 2) { Smooth = false };
        Fill(texture, 255, 0, 0);
        var list = NewList(Color.Black);
        float w = list.Width, h = list.Height;
        list.AddRect(texture, new PixelRect(0, 0, w / 2, h), Color.White);
        // The clip runs from w/2 to 3w/4 while the blue rectangle asks for w/2 to w. The sample at
        // 5/8 is therefore blue and the one at 7/8 keeps the black clear colour.
        list.SetClip(new PixelRect(w / 2, 0, w / 4, h));
        list.AddRect(null, new PixelRect(w / 2, 0, w / 2, h), new Color(0, 0, 1));

        var first = Draw(list);
        Assert.Equal((255, 0, 0), Rgb(first[(int)(w / 4), (int)(h / 2)]));
        Assert.Equal((0, 0, 255), Rgb(first[(int)(w * 5 / 8), (int)(h / 2)]));
        Assert.Equal((0, 0, 0), Rgb(first[(int)(w * 7 / 8), (int)(h / 2)]));

        Fill(texture, 0, 255, 0);
        // The pixels were changed in place, so the texture has to be marked before the same list
        // is drawn again. A stale upload would still show red here.
        texture.MarkChanged();
        var second = Draw(list);
        Assert.Equal((0, 255, 0), Rgb(second[(int)(w / 4), (int)(h / 2)]));
        // Still one texture after two uploads: the change reuses the entry. The two draw calls are
        // the textured batch and the clipped plain one.
        Assert.Equal(1, Window.Backend.TextureCount);
        Assert.Equal(2, Window.Backend.LastDrawCalls);
        Assert.Empty(_log.Errors);
    }

    [WindowFact]
    public void Drawing_and_presenting_steady_frames_allocates_nothing()
    {
        var texture = new Texture("swatch", 8, 8);
        var list = NewList(Color.Black);
        for (int i = 0; i < 200; i++)
        {
            // Clip and texture change on different beats, every third and every second quad, which
            // breaks the list into many batches.
            list.SetClip(i % 3 == 0 ? new PixelRect(0, 0, 300, 300) : null);
            list.AddRect(i % 2 == 0 ? texture : null, new PixelRect(i, i, 20, 20), Color.White);
        }
        void Frame()
        {
            Window.Backend.Submit(list);
            Window.Present();
        }
        // One prebuilt list is submitted each time, so the measure covers submitting and
        // presenting, not building the list.
        Assert.Equal(0, SteadyAllocation.Least(_ => Frame(), frames: 50, warmUp: 100));
    }

    /// <summary>Big rings and dots over a striped background, some turned, flipped or tinted, overlapping.</summary>
    private DrawList Rings(Texture sheet)
    {
        var list = NewList(new Color(0.1f, 0.2f, 0.3f));
        float w = list.Width, h = list.Height;
        for (int i = 0; i < 8; i++) list.AddRect(null, new PixelRect(0, i * h / 8, w, h / 16), new Color(0.8f, 0.3f, 0.1f));
        float sw = sheet.Width, sh = sheet.Height;
        for (int i = 0; i < 24; i++)
        {
            // Every third quad is a dot, taken from 68 to 132 across the sheet; the rings take 2
            // to 66. Both use rows 2 to 66.
            bool dot = i % 3 == 2;
            float u0 = (dot ? 68 : 2) / sw, u1 = (dot ? 132 : 66) / sw, v0 = 2 / sh, v1 = 66 / sh;
            // Swapping the two u values mirrors the sprite left to right, for i = 1, 6, 11 and so
            // on.
            if (i % 5 == 1) (u0, u1) = (u1, u0);
            float size = 260 + 11.3f * i, angle = i % 4 == 3 ? 0.3f * i : 0;
            var centre = new Vector2(37.7f + i * 23.1f, 41.3f + (i * 53.7f) % (h - 80));
            // Half the sprite's width as a vector along its turned x axis; down is the same vector
            // turned a quarter. At i = 0 the size is 260, giving (130, 0) and (0, 130).
            var across = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * size / 2;
            var down = new Vector2(-across.Y, across.X);
            // Alpha cycles through 0.4, 0.6, 0.8 and 1, so see-through and opaque sprites overlap.
            var colour = new Color(1, 1 - i * 0.03f, 0.5f + i * 0.02f, 0.4f + (i % 4) * 0.2f);
            list.AddQuad(sheet, centre - across - down, centre + across - down, centre + across + down, centre - across + down, colour, u0, v0, u1, v1);
        }
        return list;
    }

    [WindowFact]
    public void Big_blended_sprites_drawn_as_outlines_look_as_when_drawn_whole_and_cost_no_garbage()
    {
        var sheet = SpriteOutlineTests.Sheet();
        var list = Rings(sheet);
        Window.Backend.DrawOutlines = false;
        var whole = Draw(list);
        Window.Backend.DrawOutlines = true;
        var outlined = Draw(list);

        // Without this floor the comparison could pass with no quad having taken the outline path
        // at all.
        Assert.True(Window.Backend.LastOutlinedQuads >= 10, $"only {Window.Backend.LastOutlinedQuads} quads drawn as outlines");
        int differing = 0, worst = 0;
        for (int i = 0; i < whole.Pixels.Length; i += 4)
        {
            int d = 0;
            // Three of the four bytes are compared; alpha is left out.
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(whole.Pixels[i + c] - outlined.Pixels[i + c]));
            if (d > 0) differing++;
            worst = Math.Max(worst, d);
        }
        // Texture coordinates worked out from other triangles may round a filter weight the other way: a level or
        // two on a rare pixel, never a pixel drawn twice or left out (that would be tens of levels).
        Assert.True(worst <= 2, $"a pixel differs by {worst} levels");
        // Fewer than one pixel in 500 may differ: at 640 by 360 that is 230400 / 500, so under
        // 460.
        Assert.True(differing < whole.Pixels.Length / 4 / 500, $"{differing} pixels differ");
        Assert.Empty(_log.Errors);

        void Frame()
        {
            Window.Backend.Submit(list);
            Window.Present();
        }
        Assert.Equal(0, SteadyAllocation.Least(_ => Frame(), frames: 20, warmUp: 60));
    }

    [WindowFact]
    public void Blended_quads_too_faint_to_change_a_pixel_are_left_out_and_the_picture_stays_the_same()
    {
        var sheet = SpriteOutlineTests.Sheet();
        var list = NewList(new Color(0.1f, 0.2f, 0.3f));
        float w = list.Width, h = list.Height;
        // Every level of a channel under the faint quads, and half-transparent stripes over them.
        for (int i = 0; i < 64; i++) list.AddRect(null, new PixelRect(i * w / 64, 0, w / 64, h), new Color(i / 63f, 1 - i / 63f, (i * 37 % 64) / 63f));
        // Drawn before the faint quads, so those are also tried over blended colours.
        for (int i = 0; i < 6; i++) list.AddRect(null, new PixelRect(0, i * h / 6, w, h / 12), new Color(1, 1, 1, 0.5f));
        int faint = 0;
        for (int i = 0; i < 40; i++)
        {
            // Just under half a step, just over it, and exactly at the edge the backend keeps.
            float alpha = (i % 4) switch { 0 => 0.45f / 255, 1 => 0.55f / 255, 2 => SdlRenderBackend.InvisibleAlpha * 0.999f, _ => 0.3f };
            // Counted against the backend's own constant, so the expected number follows if that
            // limit moves. Each of the four alphas occurs ten times in the 40 quads.
            if (alpha < SdlRenderBackend.InvisibleAlpha) faint++;
            var colour = new Color(1, 1 - i * 0.02f, 0.2f + i * 0.02f, alpha);
            var rect = new PixelRect(i * 13.7f % (w - 200), i * 29.3f % (h - 200), 90 + i * 3, 90 + i * 3);
            if (i % 3 == 0) list.AddRect(null, rect, colour);
            else list.AddRect(sheet, rect, colour, 2f / sheet.Width, 2f / sheet.Height, 66f / sheet.Width, 66f / sheet.Height);
        }
        // The unskipped picture comes first, so LastSkippedQuads below belongs to the draw with
        // skipping on.
        Window.Backend.SkipInvisible = false;
        var sent = Draw(list);
        Window.Backend.SkipInvisible = true;
        var skipped = Draw(list);

        Assert.Equal(faint, Window.Backend.LastSkippedQuads);
        // Byte for byte equal, with no tolerance: a quad may be skipped only if it changes
        // nothing.
        Assert.True(sent.Pixels.AsSpan().SequenceEqual(skipped.Pixels), "leaving the faint quads out changed the picture");
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// Writes opaque RGBA over the whole texture but does not mark it changed; a caller refilling
    /// an already drawn texture must do that.
    /// </summary>
    private static void Fill(Texture t, byte r, byte g, byte b)
    {
        for (int i = 0; i < t.Pixels.Length; i += 4)
        {
            t.Pixels[i] = r; t.Pixels[i + 1] = g; t.Pixels[i + 2] = b; t.Pixels[i + 3] = 255;
        }
    }

    private static (int, int, int) Rgb((byte R, byte G, byte B, byte A) p) => (p.R, p.G, p.B);

    public void Dispose() => _window?.Dispose();
}
