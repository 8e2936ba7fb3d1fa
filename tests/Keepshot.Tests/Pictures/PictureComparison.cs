using Keepshot.Desktop;

namespace Keepshot.Tests.Pictures;

/// <summary>
/// How far a picture is from its reference: pixels whose red, green, blue or alpha differ by more than
/// <see cref="ChannelTolerance"/> levels count as different, and the pictures match while at most
/// <see cref="AllowedShare"/> of all pixels are.
/// </summary>
internal sealed class PictureComparison
{
    /// <summary>
    /// Levels (of 255) a channel may be off: rounding in blending and filtering on another processor or C library,
    /// not a changed colour (a sprite a tenth darker is 25 levels off).
    /// </summary>
    public const int ChannelTolerance = 8;

    /// <summary>
    /// Share of pixels that may be off by more: about a hundred edge pixels of a 960×540 screen, where a vertex
    /// nudged by a rounding difference tips a pixel over. The smallest sprite change the twins make (the coin
    /// icon) puts some 700 pixels beyond the tolerance.
    /// </summary>
    public const double AllowedShare = 0.0002;

    private PictureComparison(RgbaImage expected, RgbaImage actual)
    {
        Expected = expected;
        Actual = actual;
        SameSize = expected.Width == actual.Width && expected.Height == actual.Height;
        if (!SameSize) return;
        var e = expected.Pixels;
        var a = actual.Pixels;
        for (int i = 0; i < e.Length; i += 4)
        {
            int worst = 0;
            for (int c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(e[i + c] - a[i + c]));
            if (worst > 0) Touched++;
            if (worst > ChannelTolerance) Beyond++;
            LargestDifference = Math.Max(LargestDifference, worst);
        }
    }

    public static PictureComparison Of(RgbaImage expected, RgbaImage actual) => new(expected, actual);

    public RgbaImage Expected { get; }
    public RgbaImage Actual { get; }
    public bool SameSize { get; }

    /// <summary>Pixels that differ at all.</summary>
    public int Touched { get; }

    /// <summary>Pixels with a channel off by more than the tolerance.</summary>
    public int Beyond { get; }

    /// <summary>The largest difference of any channel of any pixel, in levels.</summary>
    public int LargestDifference { get; }

    public int PixelCount => Expected.Width * Expected.Height;
    public double BeyondShare => SameSize ? (double)Beyond / PixelCount : 1;
    public bool Matches => SameSize && BeyondShare <= AllowedShare;

    public override string ToString() => SameSize
        ? $"{Beyond} of {PixelCount} pixels ({BeyondShare:P3}) off by more than {ChannelTolerance} levels " +
          $"(at most {AllowedShare:P3} allowed); {Touched} differ at all, by {LargestDifference} levels at most"
        : $"the picture is {Actual.Width}x{Actual.Height}, its reference {Expected.Width}x{Expected.Height}";

    /// <summary>
    /// The reference dimmed to a third in grey, with pixels beyond the tolerance in red (brighter for larger
    /// differences) and those within it in dark yellow.
    /// </summary>
    public RgbaImage DifferencePicture()
    {
        int w = Math.Max(Expected.Width, Actual.Width), h = Math.Max(Expected.Height, Actual.Height);
        var d = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                d[o + 3] = 255;
                bool inE = x < Expected.Width && y < Expected.Height, inA = x < Actual.Width && y < Actual.Height;
                if (!inE || !inA)
                {
                    d[o] = 255; d[o + 2] = 255; // outside one of them: magenta
                    continue;
                }
                var e = Expected[x, y];
                var a = Actual[x, y];
                int worst = Math.Max(Math.Max(Math.Abs(e.R - a.R), Math.Abs(e.G - a.G)), Math.Max(Math.Abs(e.B - a.B), Math.Abs(e.A - a.A)));
                byte grey = (byte)((e.R * 77 + e.G * 150 + e.B * 29) >> 8);
                if (worst > ChannelTolerance) { d[o] = (byte)Math.Min(255, 128 + worst); d[o + 1] = 0; d[o + 2] = 0; }
                else if (worst > 0) { d[o] = 120; d[o + 1] = 110; d[o + 2] = 0; }
                else { d[o] = d[o + 1] = d[o + 2] = (byte)(grey / 3); }
            }
        return new RgbaImage(w, h, d);
    }
}
