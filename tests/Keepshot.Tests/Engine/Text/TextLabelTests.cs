/*
 * Checks how text labels become textured glyph quads in a draw list. Interface text, on an object
 * with a RectTransform, is drawn straight into a given pixel rectangle, while world text is drawn
 * by the camera as a frame is rendered. The tests load a scene into a headless host, draw, and
 * read back vertices, quads or batches, picking text out by the font atlas page it uses. Others
 * cover measuring, reuse of an unchanged layout, a missing font and fonts loaded from bytes.
 */
using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Text;

public class TextLabelTests
{
    /// <summary>
    /// The RectTransform is what makes the label interface text. The scene callback has to run
    /// inside Load, because the label it assigns is returned straight after.
    /// </summary>
    private static TextLabel InterfaceLabel(HeadlessHost host, string text, float size, TextAlignment alignment = TextAlignment.Center)
    {
        TextLabel label = null!;
        host.Load(s =>
        {
            var obj = s.CreateObject("Label");
            obj.AddComponent<RectTransform>();
            label = obj.AddComponent<TextLabel>();
            label.Text = text;
            label.FontSize = size;
            label.Alignment = alignment;
        });
        return label;
    }

    private static (Vector2 Min, Vector2 Max) Bounds(DrawList list)
    {
        // Starting from inverted extremes lets the first vertex set both corners. An empty list
        // comes back with min above max, so a check on the height fails instead of passing on
        // nothing.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in list.Vertices)
        {
            min = Vector2.Min(min, new Vector2(v.X, v.Y));
            max = Vector2.Max(max, new Vector2(v.X, v.Y));
        }
        return (min, max);
    }

    [Theory]
    [InlineData(TextAlignment.Left)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.Right)]
    public void Glyph_quads_land_inside_the_rect_by_alignment_and_use_the_atlas(TextAlignment alignment)
    {
        var host = RenderScene.Host(1280, 720);
        var label = InterfaceLabel(host, "Wave 12\nGet ready", 30, alignment);
        var list = new DrawList();
        list.Begin(1280, 720, Color.Black);
        var rect = new PixelRect(100, 200, 400, 120);

        label.DrawInRect(list, rect, scale: 1.5f, alpha: 0.5f);

        var atlasPage = host.Game.Renderer.Fonts.Atlas.PageTexture(0);
        var batch = Assert.Single(list.Batches);
        Assert.Same(atlasPage, batch.Texture);
        // The four words have 4 + 2 + 3 + 5 = 14 letters and digits, and a quad takes six indices,
        // so 84 indices are expected.
        Assert.Equal(14, batch.IndexCount / 6); // visible glyphs, spaces draw nothing
        var (min, max) = Bounds(list);
        Assert.True(min.X >= rect.X && max.X <= rect.Right && min.Y >= rect.Y && max.Y <= rect.Bottom, $"text box {min}..{max} outside {rect}");
        float blockHeight = 2 * 45; // two lines of 30 × 1.5 pixels
        // Glyphs do not fill their lines, so the ink is lower than the 90-pixel block. Anything
        // above 54 and up to 90 passes, which still rules out a single line of 45.
        Assert.True(max.Y - min.Y > blockHeight * 0.6f && max.Y - min.Y <= blockHeight);
        float centreY = (min.Y + max.Y) / 2;
        Assert.InRange(centreY, rect.Y + rect.H / 2 - 12, rect.Y + rect.H / 2 + 12);
        switch (alignment)
        {
            // The rect runs from 100 to 500, so the ink must start within 100 to 105, end within
            // 494 to 500, or have its middle within 296 to 304, depending on the alignment.
            case TextAlignment.Left: Assert.InRange(min.X, rect.X, rect.X + 5); break;
            case TextAlignment.Right: Assert.InRange(max.X, rect.Right - 6, rect.Right); break;
            default: Assert.InRange((min.X + max.X) / 2, rect.X + rect.W / 2 - 4, rect.X + rect.W / 2 + 4); break;
        }
        foreach (var v in list.Vertices) Assert.Equal(0.5f, v.A, 5);
    }

    [Theory]
    [InlineData(1280, 1f, 24f)]
    [InlineData(3840, 3f, 24f)]
    [InlineData(1920, 1.5f, 17f)]
    public void Upright_text_is_drawn_on_whole_pixels_one_texel_per_pixel(int screenWidth, float scale, float size)
    {
        var host = RenderScene.Host(screenWidth, screenWidth * 9 / 16);
        var label = InterfaceLabel(host, "Keepshot 0123", size);
        var list = new DrawList();
        list.Begin(screenWidth, screenWidth * 9 / 16, Color.Black);

        // The fractional corner matters: from a whole one, quads could land on whole pixels
        // without any rounding by the label.
        label.DrawInRect(list, new PixelRect(10.3f, 20.7f, 600, 200), scale, 1f);

        var tex = list.Batches[0].Texture!;
        var quads = RenderScene.Quads(list, list.Batches[0]);
        Assert.NotEmpty(quads);
        foreach (var (tl, _, br, _) in quads)
        {
            Assert.Equal(MathF.Round(tl.X), tl.X);
            Assert.Equal(MathF.Round(tl.Y), tl.Y);
            // The quad's size in pixels must equal the number of texels its texture coordinates
            // span, or the glyph would be resampled and lose its sharpness.
            Assert.Equal(br.X - tl.X, (br.U - tl.U) * tex.Width, 3);
            Assert.Equal(br.Y - tl.Y, (br.V - tl.V) * tex.Height, 3);
        }
        // Glyphs are drawn at the on-screen size: the tallest (a digit or capital) is close to 0.73 of the line height.
        float tallest = 0;
        foreach (var (tl, _, br, _) in quads) tallest = MathF.Max(tallest, br.Y - tl.Y);
        // Size 17 at scale 1.5 gives a line of 25.5 pixels, so the tallest glyph must be 15.3 to
        // 21.7 pixels high. One made at the unscaled size would be about 12 and fail.
        Assert.InRange(tallest, size * scale * 0.6f, size * scale * 0.85f);
    }

    [Fact]
    public void Colour_tags_tint_their_glyphs()
    {
        var host = RenderScene.Host();
        var label = InterfaceLabel(host, "A<color=red>B</color>", 20);
        label.Color = new Color(1, 1, 1, 0.5f);
        var list = new DrawList();
        list.Begin(1000, 1000, Color.Black);

        label.DrawInRect(list, new PixelRect(0, 0, 200, 50), 1, 1);

        var quads = RenderScene.Quads(list, Assert.Single(list.Batches));
        // The tags themselves must yield no quads, which leaves one for A and one for B.
        Assert.Equal(2, quads.Count);
        Assert.Equal((1f, 1f, 0.5f), (quads[0].TopLeft.G, quads[0].TopLeft.B, quads[0].TopLeft.A));
        // The tag replaces the label's white with red, but the alpha of 0.5 still comes from the
        // label's own colour.
        Assert.Equal((1f, 0f, 0f, 0.5f), (quads[1].TopLeft.R, quads[1].TopLeft.G, quads[1].TopLeft.B, quads[1].TopLeft.A));
    }

    [Fact]
    public void World_text_is_drawn_by_the_camera_at_its_transform_with_its_size_in_world_units()
    {
        var host = RenderScene.Host();
        TextLabel label = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            label = s.CreateObject("Score").AddComponent<TextLabel>();
            label.Text = "88";
            label.FontSize = 0.5f; // 50 pixels
            // At 100 pixels a world unit, one unit right of and above the window's middle (500,
            // 500) is (600, 400), as window y runs downwards.
            label.Transform.LocalPosition = new Vector3(1, 1, 0);
        });

        var list = RenderScene.Render(host);

        var page = host.Game.Renderer.Fonts.Atlas.PageTexture(0);
        var quads = RenderScene.Quads(list, Assert.Single(RenderScene.BatchesOf(list, page)));
        Assert.Equal(2, quads.Count);
        // Centred on window (600, 400); a digit is about 0.73 × 50 pixels tall.
        float top = MathF.Min(quads[0].TopLeft.Y, quads[1].TopLeft.Y), bottom = MathF.Max(quads[0].BottomLeft.Y, quads[1].BottomLeft.Y);
        Assert.InRange(bottom - top, 32, 40);
        Assert.InRange((quads[0].TopLeft.X + quads[1].TopRight.X) / 2, 595, 605);
        Assert.InRange((top + bottom) / 2, 395, 410);

        var size = label.Measure();
        // The measured height is the full line, equal to the font size in world units, and not the
        // height of the ink checked above.
        Assert.Equal(0.5f, size.Y, 4);
        Assert.InRange(size.X, 0.5f, 0.6f); // two digits, about 0.55 line heights each
    }

    [Fact]
    public void Interface_labels_are_not_drawn_by_cameras()
    {
        var host = RenderScene.Host();
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            var obj = s.CreateObject("Ui");
            // This component alone decides the outcome: without it the camera would draw the label
            // as world text.
            obj.AddComponent<RectTransform>();
            obj.AddComponent<TextLabel>().Text = "menu";
        });
        var list = RenderScene.Render(host);
        Assert.Empty(list.Batches); // the camera's background is the clear colour; no text
    }

    [Fact]
    public void World_text_follows_its_transform_frame_to_frame_and_leaves_the_cameras_when_it_becomes_interface_text()
    {
        var host = RenderScene.Host();
        TextLabel label = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            label = s.CreateObject("Score").AddComponent<TextLabel>();
            label.Text = "7";
            label.FontSize = 0.5f;
        });
        RenderScene.Render(host);
        var page = host.Game.Renderer.Fonts.Atlas.PageTexture(0);
        // Arguments are evaluated left to right, so the new frame is rendered before the
        // renderer's draw list is read for its text batch. Each call therefore measures a fresh
        // frame, and fails unless it holds exactly one glyph.
        float LeftEdge() => Assert.Single(RenderScene.Quads(RenderScene.Render(host), Assert.Single(RenderScene.BatchesOf(host.Game.Renderer.DrawList, page)))).TopLeft.X;

        float before = LeftEdge();
        label.Transform.LocalPosition = new Vector3(1, 0, 0);
        Assert.Equal(before + 100, LeftEdge(), 3); // 100 pixels a world unit

        // The switch is made on a label that cameras have already drawn, so the kind of text has
        // to be worked out anew and not just when the label is created.
        label.SceneObject.AddComponent<RectTransform>();
        Assert.False(label.IsWorldText);
        Assert.Empty(RenderScene.BatchesOf(RenderScene.Render(host), page));
    }

    [Fact]
    public void Unchanged_text_is_not_laid_out_again_and_changed_text_is()
    {
        var host = RenderScene.Host();
        var label = InterfaceLabel(host, "12", 20);
        var list = new DrawList();
        list.Begin(1000, 1000, Color.Black);
        // This first draw does the layout and fills the atlas outside the measured frames, whose
        // allocation must then be zero.
        label.DrawInRect(list, new PixelRect(0, 0, 100, 40), 1, 1);
        var first = label.Measure();

        void Draw(int _)
        {
            list.Begin(1000, 1000, Color.Black);
            label.DrawInRect(list, new PixelRect(0, 0, 100, 40), 1, 1);
        }
        Assert.Equal(0, SteadyAllocation.Least(Draw, frames: 10));

        label.Text = "1200";
        // Four digits are about twice as wide as two. Asking for 1.8 times leaves some room, yet a
        // layout kept from the old text would fail.
        Assert.True(label.Measure().X > first.X * 1.8f);
    }

    [Fact]
    public void A_missing_font_logs_one_error_and_text_is_skipped()
    {
        var log = new MemoryLog();
        var host = new HeadlessHost(new GameSetup { Log = log, AssetsFolder = Path.Combine(Path.GetTempPath(), "no-such-assets"), Seed = 1 }, 1000, 1000);
        TextLabel label = null!;
        host.Load(s =>
        {
            RenderScene.AddCamera(s);
            label = s.CreateObject("Label").AddComponent<TextLabel>();
            label.Text = "hello";
        });

        // Three frames and a direct draw all ask for the font, so a single error line shows that
        // the failure is remembered and not reported again.
        for (int i = 0; i < 3; i++) RenderScene.Render(host);
        var list = new DrawList();
        label.DrawInRect(list, new PixelRect(0, 0, 100, 100), 1, 1);

        Assert.Single(log.Errors, e => e.Contains("DejaVuSans.ttf"));
        Assert.Equal(Vector2.Zero, label.Measure());
        Assert.Equal(0, list.IndexCount);
    }

    [Fact]
    public void Fonts_can_come_from_bytes_and_bad_bytes_are_refused_cleanly()
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", FontLibrary.BoldFile));
        using var font = Font.FromBytes(bytes, "bold");
        Assert.InRange(font.Ascent, 0.7f, 0.9f);
        Assert.True(font.Kerning(font.GlyphIndex('A'), font.GlyphIndex('V')) < 0, "A and V should kern together");
        // Assert.Throws accepts this exact exception type only, so an index error from reading
        // past the end of the bytes would fail the test.
        Assert.Throws<InvalidDataException>(() => Font.FromBytes(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13 }, "junk"));
    }
}
