using Keepshot.Art;

namespace Keepshot.Tests.Art;

/// <summary>Renders the contact sheet of every sprite to a PNG for looking at.</summary>
[Collection(GameCollection.Name)]
public class ContactSheetTests
{
    [Fact]
    public void Contact_sheet_of_every_sprite_is_written()
    {
        var p = ContactSheet.Paint(new ArtLibrary());

        string path = Path.Combine(Path.GetTempPath(), "art-sheet.png");
        PngWriter.Write(path, p.Width, p.Height, p.ToRgba());
        Assert.True(new FileInfo(path).Length > 1000);
    }
}
