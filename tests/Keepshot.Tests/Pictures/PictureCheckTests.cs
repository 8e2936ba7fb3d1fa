/*
 * Tests the reading and comparing of pictures on generated ones, so no stored reference is needed.
 * Seeded noise gives repeatable pixels; some tests write it to a PNG and read it back, others
 * spoil a known number of pixels and check the verdict. The row filters are tested with a small
 * encoder at the end, whose output goes to the reader as bytes in memory.
 */
using System.IO.Compression;
using Keepshot.Desktop;
using Xunit.Sdk;
using Keepshot.Tests.Art;

namespace Keepshot.Tests.Pictures;

/// <summary>The PNG reader and the picture comparison the reference tests rest on.</summary>
public sealed class PictureCheckTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test case, so each gets a folder of its own, which
    /// Dispose removes with its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "keepshot-tests", Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static RgbaImage Noise(int w, int h, int seed)
    {
        // Alpha is random as well, so a reader that lost it would be noticed.
        var pixels = new byte[w * h * 4];
        new Random(seed).NextBytes(pixels);
        return new RgbaImage(w, h, pixels);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pictures_written_plain_or_compact_read_back_the_same(bool compact)
    {
        // The sides differ, so swapping width and height would show.
        var picture = Noise(37, 23, 1);
        string path = Path.Combine(_dir, "p.png");
        PngWriter.Write(path, picture.Width, picture.Height, picture.Pixels, compact);

        var back = PngReader.Read(path);

        Assert.Equal((37, 23), (back.Width, back.Height));
        Assert.Equal(picture.Pixels, back.Pixels);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Rows_with_the_up_average_and_Paeth_filters_are_undone(int filter)
    {
        // The filter number also serves as the seed. EncodeRgb drops the noise's alpha, which is
        // why 255 is expected back.
        var picture = Noise(9, 7, filter);
        var back = PngReader.Read(EncodeRgb(picture, filter));
        for (int i = 0; i < picture.Pixels.Length; i += 4)
            Assert.Equal((picture.Pixels[i], picture.Pixels[i + 1], picture.Pixels[i + 2], (byte)255),
                (back.Pixels[i], back.Pixels[i + 1], back.Pixels[i + 2], back.Pixels[i + 3]));
    }

    [Fact]
    public void Differences_within_the_tolerance_or_on_few_pixels_match_and_more_do_not()
    {
        var reference = Noise(100, 100, 3);
        var nudged = (byte[])reference.Pixels.Clone();
        // Channels go up and down in turn by exactly the tolerance of 8. Only a larger difference
        // counts, and clamping at 0 or 255 can only shrink it, so no pixel is beyond.
        for (int i = 0; i < nudged.Length; i++) nudged[i] = (byte)Math.Clamp(nudged[i] + (i % 2 == 0 ? 1 : -1) * PictureComparison.ChannelTolerance, 0, 255);
        Assert.True(PictureComparison.Of(reference, new RgbaImage(100, 100, nudged)).Matches);

        // 0.0002 of 10,000 pixels is 2: two spoiled pixels still match, a third does not.
        int allowed = (int)(PictureComparison.AllowedShare * 100 * 100);
        Assert.True(PictureComparison.Of(reference, Spoiled(reference, allowed)).Matches);
        var over = PictureComparison.Of(reference, Spoiled(reference, allowed + 1));
        Assert.False(over.Matches);
        Assert.Equal(allowed + 1, over.Beyond);

        // One row fewer fails on the size alone, before pixels are compared.
        Assert.False(PictureComparison.Of(reference, Noise(100, 99, 3)).Matches);
    }

    [Fact]
    public void A_mismatch_fails_naming_the_actual_and_the_difference_picture_it_wrote()
    {
        var reference = Noise(40, 30, 4);
        var actual = Spoiled(reference, 200);
        // The failure folder is shared between runs and tests, so a unique name keeps these files
        // apart from others.
        string name = "check-" + Guid.NewGuid().ToString("N");

        // CheckAgainst is called directly because Check would write a reference instead of
        // comparing while the update variable is set.
        var failure = Assert.Throws<FailException>(() => ReferencePictures.CheckAgainst(name, reference, actual));

        string actualPath = Path.Combine(ReferencePictures.FailureFolder, name + ".actual.png");
        string differencePath = Path.Combine(ReferencePictures.FailureFolder, name + ".difference.png");
        // The two pictures lie outside the test's own folder, so they are deleted here even when
        // an assertion fails.
        try
        {
            Assert.Contains(actualPath, failure.Message);
            Assert.Contains(differencePath, failure.Message);
            Assert.Contains("200 of 1200 pixels", failure.Message);
            Assert.Equal(actual.Pixels, PngReader.Read(actualPath).Pixels);
            var difference = PngReader.Read(differencePath);
            Assert.Equal((40, 30), (difference.Width, difference.Height));
            // The first spoiled pixel is red in the difference picture, an untouched one dark grey.
            Assert.Equal((byte)0, difference[0, 0].G);
            // A spoiled pixel is 128 levels off, which gives red 128 + 128, capped at 255. An
            // untouched one is a third of its grey, at most 255 / 3 = 85.
            Assert.True(difference[0, 0].R >= 128);
            Assert.True(difference[39, 29].R <= 85);
        }
        finally
        {
            File.Delete(actualPath);
            File.Delete(differencePath);
        }
    }

    /// <summary>The picture with its first <paramref name="count"/> pixels' red turned over by half the scale.</summary>
    private static RgbaImage Spoiled(RgbaImage picture, int count)
    {
        var p = (byte[])picture.Pixels.Clone();
        // The byte wraps, so the change is 128 levels for any start value: 200 becomes 328 - 256 =
        // 72. That is far beyond the tolerance.
        for (int i = 0; i < count; i++) p[i * 4] = (byte)(p[i * 4] + 128);
        return new RgbaImage(picture.Width, picture.Height, p);
    }

    /// <summary>An RGB PNG with every row filtered by one filter type, as other encoders may write.</summary>
    private static byte[] EncodeRgb(RgbaImage picture, int filter)
    {
        int w = picture.Width, h = picture.Height, stride = w * 3;
        var rgb = new byte[stride * h];
        for (int i = 0, j = 0; i < picture.Pixels.Length; i += 4, j += 3)
        {
            rgb[j] = picture.Pixels[i]; rgb[j + 1] = picture.Pixels[i + 1]; rgb[j + 2] = picture.Pixels[i + 2];
        }
        using var raw = new MemoryStream();
        // The compressor must be closed before raw is read, as closing writes the end of the
        // stream; leaveOpen keeps raw usable afterwards.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (int y = 0; y < h; y++)
            {
                // Each row starts with its filter type, which is not itself filtered.
                z.WriteByte((byte)filter);
                for (int x = 0; x < stride; x++)
                {
                    // Neighbours are the same channel to the left, above and above left, taken
                    // from the unfiltered bytes, with 0 outside the picture.
                    int a = x >= 3 ? rgb[y * stride + x - 3] : 0;
                    int b = y > 0 ? rgb[(y - 1) * stride + x] : 0;
                    int c = x >= 3 && y > 0 ? rgb[(y - 1) * stride + x - 3] : 0;
                    // Any filter other than 2 or 3 is predicted as Paeth, so the callers pass only
                    // 2, 3 or 4.
                    int predicted = filter switch { 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                    z.WriteByte((byte)(rgb[y * stride + x] - predicted));
                }
            }
        }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        // 8 bits per channel, colour type 2 (RGB). The three bytes left at zero include the
        // interlace flag, which the reader requires to be 0.
        header[8] = 8; header[9] = 2;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A chunk with a zero checksum: the reader does not check it.</summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data only, without the type and the checksum.
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]);
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c: for 10, 20 and 15 the estimate is 15, so c is
    /// chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
