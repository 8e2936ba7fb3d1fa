/*
 * Draws the program's icon at each size and checks the stored PNG, ICO and ICNS files against it
 * or for their structure. In updating mode the files are written first, and the same checks then
 * read them back. PNG pixels are compared with the drawing, ICO entries by count and dimensions,
 * and the ICNS only by its first four bytes.
 */
using Keepshot.Art;
using Keepshot.Tests.Pictures;

namespace Keepshot.Tests.Art;

/// <summary>
/// The icon files in assets/icons are the program's icon as the game's art draws it. After a change of the
/// icon's art, KEEPSHOT_UPDATE_REFERENCES=1 writes them again (then look at keepshot.png before committing).
/// </summary>
public class AppIconTests
{
    private static string IconFolder => Path.GetFullPath(Path.Combine(ReferencePictures.SourceFolder, "..", "..", "..", "assets", "icons"));

    /// <summary>
    /// PngWriter writes to a path, so the bytes go through a temporary file; the process id and
    /// size in its name keep parallel runs and sizes apart.
    /// </summary>
    private static byte[] Png(int size)
    {
        string path = Path.Combine(Path.GetTempPath(), $"keepshot-icon-{Environment.ProcessId}-{size}.png");
        PngWriter.Write(path, size, size, AppIconArt.Draw(size).ToRgba8(), compact: true);
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        return bytes;
    }

    [Fact]
    public void The_icon_files_hold_the_icon_the_art_draws_at_every_size()
    {
        var pictures = AppIconArt.Sizes.Select(s => (s, Png(s))).ToList();
        if (ReferencePictures.Updating)
        {
            Directory.CreateDirectory(IconFolder);
            File.WriteAllBytes(Path.Combine(IconFolder, "keepshot.png"), pictures.Single(p => p.s == 256).Item2);
            File.WriteAllBytes(Path.Combine(IconFolder, "keepshot.ico"), IconFileWriter.Ico(pictures));
            File.WriteAllBytes(Path.Combine(IconFolder, "keepshot.icns"), IconFileWriter.Icns(pictures));
        }

        var stored = PngReader.Read(Path.Combine(IconFolder, "keepshot.png"));
        var drawn = AppIconArt.Draw(256).ToRgba8();
        Assert.Equal((256, 256), (stored.Width, stored.Height));
        int worst = 0;
        // The size check above must come first, as the stored pixels are indexed by the drawn
        // length. A difference of up to 2 in a channel is tolerated.
        for (int i = 0; i < drawn.Length; i++) worst = Math.Max(worst, Math.Abs(drawn[i] - stored.Pixels[i]));
        Assert.True(worst <= 2, $"assets/icons/keepshot.png is not the icon the art draws (a channel differs by {worst}); update it");

        // The .ico lists every size, each entry a PNG of that size.
        var ico = File.ReadAllBytes(Path.Combine(IconFolder, "keepshot.ico"));
        int count = BitConverter.ToUInt16(ico, 4);
        Assert.Equal(AppIconArt.Sizes.Length, count);
        for (int e = 0; e < count; e++)
        {
            // ICO entries are 16 bytes each after a 6-byte header, and a width byte of 0 means
            // 256, which a byte can't hold. Entry 1 starts at byte 22, with its data length at 30
            // and its offset at 34.
            int size = ico[6 + 16 * e] == 0 ? 256 : ico[6 + 16 * e];
            int length = BitConverter.ToInt32(ico, 6 + 16 * e + 8), offset = BitConverter.ToInt32(ico, 6 + 16 * e + 12);
            var entry = PngReader.Read(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((size, size), (entry.Width, entry.Height));
        }
        Assert.Equal("icns"u8.ToArray(), File.ReadAllBytes(Path.Combine(IconFolder, "keepshot.icns"))[..4]);
    }
}
