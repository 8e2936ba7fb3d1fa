/*
 * Decodes a PNG in three passes: it walks the chunks to collect the header and the compressed
 * data, inflates that data and undoes the row filters, then widens each pixel to four channels.
 * Unsupported formats are refused with an InvalidDataException as soon as the header is met.
 * Checksums are not verified, so a file with wrong ones still reads.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Keepshot.Desktop;

namespace Keepshot.Tests.Pictures;

/// <summary>
/// Reads a PNG file into RGBA8 pixels: 8 bits per channel, grey, grey with alpha, RGB or RGBA, not interlaced,
/// any of the five row filters. Enough for the reference pictures (written by <see cref="Keepshot.Tests.Art.PngWriter"/> or SDL)
/// and for pictures saved by image editors with those settings.
/// </summary>
internal static class PngReader
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static RgbaImage Read(string path) => Read(File.ReadAllBytes(path), path);

    /// <summary>
    /// The name is used only in error messages; the path overload passes the path.
    /// </summary>
    public static RgbaImage Read(byte[] bytes, string name = "picture")
    {
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(Signature)) throw new InvalidDataException($"{name} is not a PNG file.");
        int width = 0, height = 0, colourType = -1;
        // The data may be split over several IDAT chunks that form one zlib stream, so they are
        // joined before inflating.
        using var compressed = new MemoryStream();
        int at = 8;
        while (at + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            string type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            // A chunk takes 12 bytes besides its data: length, type and checksum, 4 each.
            if (length < 0 || at + 12 + length > bytes.Length) throw new InvalidDataException($"{name}: the chunk {type} runs past the end of the file.");
            var data = bytes.AsSpan(at + 8, length);
            // Chunks of other types are skipped.
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    int depth = data[8];
                    colourType = data[9];
                    if (depth != 8) throw new InvalidDataException($"{name}: {depth} bits per channel; only 8 are read.");
                    if (colourType is not (0 or 2 or 4 or 6)) throw new InvalidDataException($"{name}: colour type {colourType} (palette pictures are not read).");
                    if (data[12] != 0) throw new InvalidDataException($"{name} is interlaced; only plain pictures are read.");
                    break;
                case "IDAT":
                    compressed.Write(data);
                    break;
            }
            at += 12 + length;
            if (type == "IEND") break;
        }
        // The sizes are still 0 if no IHDR chunk was met.
        if (width <= 0 || height <= 0) throw new InvalidDataException($"{name} has no picture header.");

        // The header check let only 0, 2, 4 and 6 through, so the last arm stands for RGBA.
        int channels = colourType switch { 0 => 1, 2 => 3, 4 => 2, _ => 4 };
        int stride = width * channels;
        // Each row has one extra byte in front for its filter: a 9×7 RGB picture has a stride of
        // 27 and inflates to 28 × 7 = 196 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end; without the rewind nothing would be inflated.
        // ReadExactly then throws if the data is too short.
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress))
            z.ReadExactly(raw);

        var rows = new byte[stride * height];
        // Rows go top down and bytes left to right, because each prediction uses bytes already
        // restored in rows.
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var up = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // The left neighbour is one whole pixel back, so the same channel is compared. The
                // empty span of the first row is never indexed, as b and c test for it.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"{name}: unknown row filter {filter}."),
                };
                // The sum wraps at 256, as the filter's subtraction did: 16 + 250 = 266 gives 10.
                row[i] = (byte)(src[i] + predicted);
            }
        }

        var rgba = new byte[width * height * 4];
        // Grey is repeated in red, green and blue, and pictures without alpha become opaque.
        for (int p = 0, s = 0; p < rgba.Length; p += 4, s += channels)
        {
            switch (channels)
            {
                case 1: rgba[p] = rgba[p + 1] = rgba[p + 2] = rows[s]; rgba[p + 3] = 255; break;
                case 2: rgba[p] = rgba[p + 1] = rgba[p + 2] = rows[s]; rgba[p + 3] = rows[s + 1]; break;
                case 3: rgba[p] = rows[s]; rgba[p + 1] = rows[s + 1]; rgba[p + 2] = rows[s + 2]; rgba[p + 3] = 255; break;
                default: rows.AsSpan(s, 4).CopyTo(rgba.AsSpan(p)); break;
            }
        }
        return new RgbaImage(width, height, rgba);
    }

    /// <summary>
    /// Ties go to a, then b, then c, and the order matters for decoding. For 50, 80 and 60 the
    /// estimate is 70; b and c are both 10 away, so the result is 80.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
