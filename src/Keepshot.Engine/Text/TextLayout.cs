using System.Numerics;
using System.Runtime.InteropServices;

namespace Keepshot.Engine;

/// <summary>
/// The laid-out glyphs of one text, in line-height units (x right, y down from the top of the block),
/// kept until the text or its style changes; plus the atlas pictures for the last pixel size used.
/// Drawing an unchanged text allocates nothing.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<StyledChar> _chars = new();
    private readonly List<LaidGlyph> _glyphs = new();
    private readonly List<AtlasGlyph> _images = new();
    private readonly List<float> _lineWidths = new();
    private string? _text;
    // Laid out from a whole number written into a stack buffer (no string) while _text is null.
    private bool _showsNumber;
    private double _number;
    private int _decimals;
    private bool _bold, _rich;
    private Font? _regular, _boldFont;
    private int _imageSize = -1;
    private int _imageGeneration;
    private GlyphAtlas? _imageAtlas;

    public IReadOnlyList<LaidGlyph> Glyphs => _glyphs;
    public IReadOnlyList<AtlasGlyph> Images => _images;
    public int LineCount => _lineWidths.Count;
    public float LineWidth(int line) => _lineWidths[line];

    /// <summary>Width of the widest line, in line-height units.</summary>
    public float Width { get; private set; }

    /// <summary>Baseline below the top of a line, in line-height units.</summary>
    public float Ascent { get; private set; }

    /// <summary>The atlas page all pictures are on; −1 when they are on several or there are none.</summary>
    public int SinglePage { get; private set; } = -1;

    /// <summary>Size in line-height units: widest line by number of lines.</summary>
    public Vector2 Size => new(Width, LineCount);

    /// <summary>Starts fetching the lists of glyphs, pictures and line widths (see <see cref="CacheHint"/>).</summary>
    public void FetchLists()
    {
        CacheHint.Fetch(_glyphs);
        CacheHint.Fetch(_images);
        CacheHint.Fetch(_lineWidths);
    }

    /// <summary>Starts fetching what the lists hold (once the lists themselves are in).</summary>
    public void FetchArrays()
    {
        CacheHint.FetchSpan<LaidGlyph>(CollectionsMarshal.AsSpan(_glyphs));
        CacheHint.FetchSpan<AtlasGlyph>(CollectionsMarshal.AsSpan(_images));
    }

    /// <summary>Lays the text out again when it or its style changed since the last call.</summary>
    public void Update(string text, bool bold, bool rich, Font regular, Font? boldFont)
    {
        if (_text != null && string.Equals(_text, text, StringComparison.Ordinal) && bold == _bold && rich == _rich &&
            ReferenceEquals(regular, _regular) && ReferenceEquals(boldFont, _boldFont))
            return;
        _text = text;
        _showsNumber = false;
        _bold = bold;
        _rich = rich;
        _regular = regular;
        _boldFont = boldFont;
        _imageSize = -1;
        _chars.Clear();
        RichText.Parse(_text, _bold, _rich, _chars);
        Layout(regular, boldFont ?? regular);
    }

    /// <summary>
    /// Lays out a whole number (already rounded) as "F0" writes it, without making its text: a score that counts
    /// up every frame would otherwise leave a new string behind each time. Digits and a sign carry no tags, so
    /// the glyphs are those <see cref="Update"/> lays out for the written number.
    /// </summary>
    public bool UpdateWholeNumber(double number, bool bold, Font regular, Font? boldFont) =>
        UpdateNumber(number, 0, bold, regular, boldFont);

    /// <summary><see cref="UpdateWholeNumber"/> with one decimal ("F1", the number already rounded to tenths): a countdown.</summary>
    public bool UpdateNumber(double number, int decimals, bool bold, Font regular, Font? boldFont)
    {
        if (_showsNumber && _text == null && number.Equals(_number) && decimals == _decimals && bold == _bold &&
            ReferenceEquals(regular, _regular) && ReferenceEquals(boldFont, _boldFont))
            return true;
        Span<char> digits = stackalloc char[48];
        bool written = decimals == 0
            ? WriteWholeNumber(number, digits, out int length)
            : number.TryFormat(digits, out length, "F1", System.Globalization.CultureInfo.InvariantCulture);
        if (!written) return false;
        _text = null;
        _showsNumber = true;
        _number = number;
        _decimals = decimals;
        _bold = bold;
        _regular = regular;
        _boldFont = boldFont;
        _imageSize = -1;
        _chars.Clear();
        bool onlyDigits = true;
        for (int i = 0; i < length; i++)
        {
            _chars.Add(new StyledChar(digits[i], null, bold));
            onlyDigits &= char.IsAsciiDigit(digits[i]);
        }
        if (onlyDigits) LayoutDigits(digits[..length], regular, bold ? boldFont ?? regular : regular);
        else Layout(regular, boldFont ?? regular);
        return true;
    }

    // What Layout gives for a line of digits in one font, through the font's digit tables instead of its lookups.
    private void LayoutDigits(ReadOnlySpan<char> digits, Font regular, Font font)
    {
        _glyphs.Clear();
        _lineWidths.Clear();
        Ascent = regular.Ascent;
        font.GetDigitMetrics(out var glyphs, out var advances, out var kerning);
        float x = 0;
        int prev = -1;
        foreach (char c in digits)
        {
            int d = c - '0';
            if (prev >= 0) x += kerning[prev * 10 + d];
            _glyphs.Add(new LaidGlyph { Font = font, Glyph = glyphs[d], X = x, Line = 0, Color = null });
            x += advances[d];
            prev = d;
        }
        _lineWidths.Add(x);
        Width = MathF.Max(0, x);
        MakeRoomForImages();
    }

    // The glyphs' pictures are fetched when the text is first drawn, which may be long after it was laid out (an
    // enemy walking into view): their list gets its room with the glyphs', so it does not come new in that frame.
    private void MakeRoomForImages()
    {
        if (_images.Capacity < _glyphs.Capacity) _images.Capacity = _glyphs.Capacity;
    }

    /// <summary>Writes a number as "F0" writes it; a whole number short of 10^15 (a health, a score) digit by digit.</summary>
    internal static bool WriteWholeNumber(double number, Span<char> into, out int length)
    {
        if (!(number >= 0 && number < 1e15 && Math.Floor(number) == number && !double.IsNegative(number)))
            return number.TryFormat(into, out length, "F0", System.Globalization.CultureInfo.InvariantCulture);
        long value = (long)number;
        length = 1;
        for (long rest = value / 10; rest > 0; rest /= 10) length++;
        if (length > into.Length) return false;
        for (int i = length - 1; i >= 0; i--, value /= 10) into[i] = (char)('0' + (int)(value % 10));
        return true;
    }

    private void Layout(Font regular, Font boldFont)
    {
        _glyphs.Clear();
        _lineWidths.Clear();
        Ascent = regular.Ascent;
        float x = 0;
        int line = 0;
        Font? prevFont = null;
        int prevGlyph = -1;
        foreach (var c in _chars)
        {
            if (c.Codepoint == '\n')
            {
                _lineWidths.Add(x);
                line++;
                x = 0;
                prevFont = null;
                continue;
            }
            if (c.Codepoint == '\r') continue;
            var font = c.Bold ? boldFont : regular;
            int repeat = 1, cp = c.Codepoint;
            if (cp == '\t') { cp = ' '; repeat = 4; }
            int glyph = font.GlyphIndex(cp);
            for (int r = 0; r < repeat; r++)
            {
                if (ReferenceEquals(font, prevFont)) x += font.Kerning(prevGlyph, glyph);
                _glyphs.Add(new LaidGlyph { Font = font, Glyph = glyph, X = x, Line = line, Color = c.Color });
                x += font.Advance(glyph);
                prevFont = font;
                prevGlyph = glyph;
            }
        }
        _lineWidths.Add(x);
        float widest = 0;
        foreach (var w in _lineWidths) widest = MathF.Max(widest, w);
        Width = widest;
        MakeRoomForImages();
    }

    /// <summary>Fetches the glyph pictures for a pixel size (drawing new ones into the atlas) unless already done.</summary>
    public void Resolve(GlyphAtlas atlas, int pixelHeight)
    {
        if (pixelHeight == _imageSize && ReferenceEquals(atlas, _imageAtlas) && atlas.Generation == _imageGeneration) return;
        _imageSize = pixelHeight;
        _imageAtlas = atlas;
        // If the atlas starts over while this text is fetched, the glyphs fetched before are gone: fetch again.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            _imageGeneration = atlas.Generation;
            Fetch(atlas, pixelHeight);
            if (atlas.Generation == _imageGeneration) return;
        }
        _images.Clear();
        SinglePage = -1;
    }

    private void Fetch(GlyphAtlas atlas, int pixelHeight)
    {
        _images.Clear();
        int page = -2;
        foreach (var g in _glyphs)
        {
            var image = atlas.GetGlyph(g.Font, g.Glyph, pixelHeight);
            _images.Add(image);
            if (image.IsEmpty) continue;
            page = page == -2 || page == image.Page ? image.Page : -1;
        }
        SinglePage = page >= 0 ? page : -1;
    }
}
