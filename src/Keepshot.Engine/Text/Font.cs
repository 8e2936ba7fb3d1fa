using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Keepshot.Engine;

/// <summary>
/// A TrueType font: metrics, kerning and glyph pictures. Sizes are given as the line height
/// (ascent to descent); layout works in line-height units so one layout serves every size.
/// </summary>
public sealed unsafe class Font : IDisposable
{
    private static int _nextId;

    private readonly stbtt_fontinfo _info;
    private readonly Dictionary<int, int> _glyphOfCodepoint = new();

    // Kept once read: a label whose number changes on every hit lays its few glyphs out again each time, and reading
    // advances and kerning pairs out of the font's tables is most of that.
    private readonly Dictionary<int, float> _advanceOfGlyph = new();
    private readonly Dictionary<long, float> _kerningOfPair = new();
    private readonly float _unitsToLine;
    private bool _disposed;

    private Font(string name, stbtt_fontinfo info)
    {
        Name = name;
        _info = info;
        Id = Interlocked.Increment(ref _nextId);
        int ascent, descent, lineGap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &lineGap);
        int height = Math.Max(1, ascent - descent);
        _unitsToLine = 1f / height;
        Ascent = ascent * _unitsToLine;
        Descent = -descent * _unitsToLine;
    }

    public string Name { get; }

    /// <summary>Unique per loaded font: part of the glyph atlas key.</summary>
    internal int Id { get; }

    /// <summary>Height above the baseline, as a fraction of the line height.</summary>
    public float Ascent { get; }

    /// <summary>Depth below the baseline (positive), as a fraction of the line height.</summary>
    public float Descent { get; }

    /// <summary>Loads a font file; throws <see cref="InvalidDataException"/> or an IO exception when it cannot.</summary>
    public static Font FromFile(string path) => FromBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>Loads a font from the bytes of a TTF/OTF file; throws <see cref="InvalidDataException"/> when they are not one.</summary>
    public static Font FromBytes(byte[] data, string name)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (!LooksLikeFont(data)) throw new InvalidDataException($"'{name}' is not a TrueType or OpenType font.");
        stbtt_fontinfo? info;
        try { info = CreateFont(data, 0); }
        catch (Exception e) { throw new InvalidDataException($"'{name}' could not be read as a font: {e.Message}", e); }
        if (info == null) throw new InvalidDataException($"'{name}' could not be read as a font.");
        return new Font(name, info);
    }

    // The rasteriser trusts the tables it reads, so refuse anything without a font header first.
    private static bool LooksLikeFont(byte[] d)
    {
        if (d.Length < 12) return false;
        uint tag = (uint)(d[0] << 24 | d[1] << 16 | d[2] << 8 | d[3]);
        return tag is 0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */;
    }

    /// <summary>The glyph for a character (0, the font's missing-glyph box, when it has none).</summary>
    public int GlyphIndex(int codepoint)
    {
        if (_glyphOfCodepoint.TryGetValue(codepoint, out int g)) return g;
        g = stbtt_FindGlyphIndex(_info, codepoint);
        _glyphOfCodepoint[codepoint] = g;
        return g;
    }

    // The ten digits' glyphs, advances and kerning pairs, looked up once: a number on a label is laid out again
    // whenever it changes, a few hundred a frame in a crowded match.
    private int[]? _digitGlyphs;
    private float[]? _digitAdvances, _digitKerning;

    /// <summary>Glyph and advance of each digit, and the kerning of each pair (left × 10 + right), as the lookups give them.</summary>
    internal void GetDigitMetrics(out int[] glyphs, out float[] advances, out float[] kerning)
    {
        if (_digitGlyphs == null || _digitAdvances == null || _digitKerning == null)
        {
            var g = new int[10];
            var a = new float[10];
            var k = new float[100];
            for (int d = 0; d < 10; d++)
            {
                g[d] = GlyphIndex('0' + d);
                a[d] = Advance(g[d]);
            }
            for (int l = 0; l < 10; l++)
                for (int r = 0; r < 10; r++) k[l * 10 + r] = Kerning(g[l], g[r]);
            _digitGlyphs = g;
            _digitAdvances = a;
            _digitKerning = k;
        }
        glyphs = _digitGlyphs;
        advances = _digitAdvances;
        kerning = _digitKerning;
    }

    /// <summary>Horizontal advance of a glyph in line-height units.</summary>
    public float Advance(int glyph)
    {
        if (_advanceOfGlyph.TryGetValue(glyph, out float kept)) return kept;
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_info, glyph, &advance, &bearing);
        return _advanceOfGlyph[glyph] = advance * _unitsToLine;
    }

    /// <summary>Kerning between two glyphs in line-height units (usually negative or zero).</summary>
    public float Kerning(int left, int right)
    {
        long pair = ((long)left << 32) | (uint)right;
        if (_kerningOfPair.TryGetValue(pair, out float kept)) return kept;
        return _kerningOfPair[pair] = stbtt_GetGlyphKernAdvance(_info, left, right) * _unitsToLine;
    }

    /// <summary>The pixel box of a glyph drawn at a line height of pixelHeight, relative to the pen on the baseline (y down).</summary>
    internal void GetGlyphBox(int glyph, int pixelHeight, out int x0, out int y0, out int width, out int height)
    {
        float scale = stbtt_ScaleForPixelHeight(_info, pixelHeight);
        int ix0, iy0, ix1, iy1;
        stbtt_GetGlyphBitmapBox(_info, glyph, scale, scale, &ix0, &iy0, &ix1, &iy1);
        x0 = ix0;
        y0 = iy0;
        width = Math.Max(0, ix1 - ix0);
        height = Math.Max(0, iy1 - iy0);
    }

    /// <summary>Draws a glyph's coverage (0..255) into a buffer of width × height bytes, rows from the top.</summary>
    internal void RasterizeGlyph(int glyph, int pixelHeight, byte[] into, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        if (into.Length < width * height) throw new ArgumentException("The buffer is too small for the glyph.", nameof(into));
        float scale = stbtt_ScaleForPixelHeight(_info, pixelHeight);
        fixed (byte* p = into)
            stbtt_MakeGlyphBitmap(_info, p, width, height, width, scale, scale, glyph);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _info.Dispose();
    }

    public override string ToString() => Name;
}
