using Keepshot.Art;
using Keepshot.Desktop;
using Keepshot.Tests.Art;

namespace Keepshot.Tests.Pictures;

/// <summary>
/// The contact sheet of every sprite (painted in software, see <see cref="ContactSheet"/>) against its reference,
/// at half size (each 2×2 block averaged) to keep the stored picture small; and its twin with one icon changed.
/// </summary>
[Collection(GameCollection.Name), Trait("Category", "Pictures")]
public sealed class ArtSheetPictureTests
{
    private const string Name = "art-sheet";

    private static RgbaImage Sheet()
    {
        var p = ContactSheet.Paint(GameArt.Library);
        return Half(new RgbaImage(p.Width, p.Height, p.ToRgba()));
    }

    [Fact]
    public void The_contact_sheet_looks_as_its_reference() => ReferencePictures.Check(Name, Sheet());

    [Fact]
    public void The_contact_sheet_with_the_star_icon_drawn_as_its_negative_does_not_match()
    {
        var reference = ReferencePictures.LoadForTwin(Name, Sheet);
        RgbaImage changed;
        using (SpriteChange.Negative(GameArt.Library.Icon(IconKind.Star))) changed = Sheet();
        ReferencePictures.AssertDiffers(reference, changed);
    }

    /// <summary>Half the width and height, each pixel the rounded mean of a 2×2 block.</summary>
    private static RgbaImage Half(RgbaImage full)
    {
        int w = full.Width / 2, h = full.Height / 2;
        var half = new byte[w * h * 4];
        var p = full.Pixels;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                for (int c = 0; c < 4; c++)
                {
                    int a = ((2 * y) * full.Width + 2 * x) * 4 + c, b = a + full.Width * 4;
                    half[(y * w + x) * 4 + c] = (byte)((p[a] + p[a + 4] + p[b] + p[b + 4] + 2) / 4);
                }
        return new RgbaImage(w, h, half);
    }
}
