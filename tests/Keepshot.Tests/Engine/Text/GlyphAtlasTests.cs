/*
 * Checks the atlas that packs drawn glyphs into page textures, and the buckets that font sizes are
 * reduced to. GetGlyph returns a page and a rectangle, and AlphaOf reads that rectangle back, so
 * place and contents can be compared after the atlas has changed. Very small pages make it grow,
 * add pages or start over after a few glyphs. Growing and starting over replace texture objects,
 * so textures are fetched from the atlas again afterwards.
 */
using Keepshot.Engine;

namespace Keepshot.Tests.Engine.Text;

public class GlyphAtlasTests
{
    /// <summary>
    /// Each call opens the font anew, and the caller disposes it.
    /// </summary>
    private static Font LoadFont() => Font.FromFile(Path.Combine(AppContext.BaseDirectory, "assets", FontLibrary.RegularFile));

    private static byte[] AlphaOf(GlyphAtlas atlas, AtlasGlyph g)
    {
        // Asked for on each call, because a texture held from before may have been retired.
        var tex = atlas.PageTexture(g.Page);
        var block = new byte[g.Width * g.Height];
        // Four bytes a pixel with alpha last. On a page 64 wide, the pixel at x 2, y 1 has its
        // alpha at (1 * 64 + 2) * 4 + 3 = 267.
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
                block[y * g.Width + x] = tex.Pixels[((g.Y + y) * tex.Width + g.X + x) * 4 + 3];
        return block;
    }

    [Fact]
    public void Growing_and_adding_pages_keeps_every_glyph_where_it_was()
    {
        using var font = LoadFont();
        var atlas = new GlyphAtlas(initialPageSize: 64, maxPageSize: 128, maxPages: 8);
        int a = font.GlyphIndex('A');
        var first = atlas.GetGlyph(font, a, 30);
        var firstPixels = AlphaOf(atlas, first);
        var firstTexture = atlas.PageTexture(0);
        // Guards the later comparison: two blank blocks would be equal as well.
        Assert.Contains(firstPixels, b => b == 255);

        var seen = new List<(int Glyph, int Size, AtlasGlyph Where, byte[] Pixels)>();
        // Five sizes of 26 letters make 130 glyphs, enough to outgrow the 64 pixel page and then
        // the 128 pixel one.
        for (int size = 20; size <= 40; size += 5)
            for (char c = 'a'; c <= 'z'; c++)
            {
                var g = atlas.GetGlyph(font, font.GlyphIndex(c), size);
                // The pixels are copied right after the glyph is added, before later glyphs make
                // the atlas grow.
                seen.Add((font.GlyphIndex(c), size, g, AlphaOf(atlas, g)));
            }

        Assert.True(atlas.PageCount > 1, "the glyphs should not fit one 128 pixel page");
        Assert.Equal(128, atlas.PageTexture(0).Width);
        Assert.NotSame(firstTexture, atlas.PageTexture(0));
        // The mark tells whoever still holds the old texture that it is out of date.
        Assert.True(firstTexture.IsRetired);
        Assert.False(atlas.PageTexture(0).IsRetired);
        // Asking again must find the glyph already there; adding it a second time would give
        // another place.
        Assert.Equal(first, atlas.GetGlyph(font, a, 30));
        Assert.Equal(firstPixels, AlphaOf(atlas, first));
        foreach (var (glyph, size, where, pixels) in seen)
        {
            Assert.Equal(where, atlas.GetGlyph(font, glyph, size));
            Assert.Equal(pixels, AlphaOf(atlas, where));
        }
    }

    [Fact]
    public void Glyphs_are_white_with_coverage_in_alpha_and_adding_one_marks_the_texture_changed()
    {
        using var font = LoadFont();
        var atlas = new GlyphAtlas();
        atlas.GetGlyph(font, font.GlyphIndex('x'), 12);
        var tex = atlas.PageTexture(0);
        // Taken once the page exists, so the 'O' is the only addition between the two readings.
        int version = tex.Version;

        var g = atlas.GetGlyph(font, font.GlyphIndex('O'), 48);
        // The repeat finds the glyph in place and must not touch the texture, hence version + 1
        // and not + 2.
        atlas.GetGlyph(font, font.GlyphIndex('O'), 48);

        Assert.Equal(version + 1, tex.Version);
        for (int i = 0; i < tex.Pixels.Length; i += 4)
            Assert.True(tex.Pixels[i] == 255 && tex.Pixels[i + 1] == 255 && tex.Pixels[i + 2] == 255);
        // A space has no pixels, so it gets the Empty glyph and no room on a page.
        Assert.True(AtlasGlyph.Empty == atlas.GetGlyph(font, font.GlyphIndex(' '), 48));
        Assert.InRange(g.Height, 32, 40);
    }

    [Fact]
    public void A_full_atlas_starts_over_with_new_textures_and_texts_fetch_their_glyphs_again()
    {
        using var font = LoadFont();
        // One page that can neither grow nor be joined by another, so running out of room forces a
        // fresh start.
        var atlas = new GlyphAtlas(initialPageSize: 64, maxPageSize: 64, maxPages: 1);
        var layout = new TextLayout();
        layout.Update("Keep", bold: false, rich: false, font, null);
        layout.Resolve(atlas, 20);
        var oldTexture = atlas.PageTexture(0);

        // Each size is a glyph not seen before. The loop ends when Generation leaves 0, the sign
        // that the atlas has started over.
        for (int size = 21; atlas.Generation == 0; size++) atlas.GetGlyph(font, font.GlyphIndex('W'), size);

        Assert.NotSame(oldTexture, atlas.PageTexture(0));
        Assert.True(oldTexture.IsRetired);
        // Same text and same size as before, yet the layout must notice the new generation; its
        // old images point into the retired texture.
        layout.Resolve(atlas, 20);
        Assert.Equal(4, layout.Images.Count);
        for (int i = 0; i < 4; i++)
        {
            var image = layout.Images[i];
            Assert.Equal(image, atlas.GetGlyph(font, layout.Glyphs[i].Glyph, 20));
            Assert.Contains(AlphaOf(atlas, image), b => b > 200);
        }
    }

    /// <summary>
    /// Up to 64 a size keeps its whole pixels, so 11.4 gives 11. Beyond that, neighbouring sizes
    /// share a bucket (97 gives 96, 203 gives 200), and 5000 is held at the largest.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 0)]
    [InlineData(11.4f, 11)]
    [InlineData(64f, 64)]
    [InlineData(97f, 96)]
    [InlineData(203f, 200)]
    [InlineData(5000f, FontSizeBuckets.Largest)]
    public void Sizes_are_whole_pixels_up_to_64_then_coarser_steps(float pixels, int expected) =>
        Assert.Equal(expected, FontSizeBuckets.Quantize(pixels));
}
