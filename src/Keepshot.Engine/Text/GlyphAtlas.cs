namespace Keepshot.Engine;

/// <summary>
/// Glyph pictures drawn on demand, per font and pixel line height, packed into textures that are white
/// with the coverage in alpha (tinted by vertex colour when drawn). A full page grows up to the
/// largest page size; then another page is added. When every page is full the atlas starts over
/// with new textures (<see cref="Generation"/> changes): quads already drawn keep their old textures,
/// and texts fetch their glyphs again.
/// </summary>
public sealed class GlyphAtlas
{
    /// <summary>Empty pixels kept around every glyph so filtering never picks up a neighbour.</summary>
    public const int Padding = 1;

    private readonly List<AtlasPage> _pages = new();
    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = new();
    private readonly int _initialPageSize;
    private readonly int _maxPageSize;
    private readonly int _maxPages;
    private readonly ILog? _log;
    private byte[] _scratch = new byte[64 * 64];
    private bool _reportedFull;

    public GlyphAtlas(int initialPageSize = 512, int maxPageSize = 2048, int maxPages = 2, ILog? log = null)
    {
        _initialPageSize = Math.Max(16, initialPageSize);
        _maxPageSize = Math.Max(_initialPageSize, maxPageSize);
        _maxPages = Math.Max(1, maxPages);
        _log = log;
    }

    public int PageCount => _pages.Count;

    /// <summary>Changes when the atlas starts over; every glyph fetched before must be fetched again.</summary>
    public int Generation { get; private set; }
    public int GlyphCount => _glyphs.Count;

    /// <summary>The current texture of a page (a new object after the page grows).</summary>
    public Texture PageTexture(int page) => _pages[page].Texture;

    /// <summary>The glyph drawn at a pixel line height, drawing and packing it the first time it is asked for.</summary>
    public AtlasGlyph GetGlyph(Font font, int glyph, int pixelHeight)
    {
        var key = new GlyphKey(font.Id, pixelHeight, glyph);
        if (_glyphs.TryGetValue(key, out var found)) return found;
        var added = Add(font, glyph, pixelHeight);
        _glyphs[key] = added;
        return added;
    }

    private AtlasGlyph Add(Font font, int glyph, int pixelHeight)
    {
        font.GetGlyphBox(glyph, pixelHeight, out int x0, out int y0, out int w, out int h);
        if (w == 0 || h == 0) return AtlasGlyph.Empty;
        int bw = w + 2 * Padding, bh = h + 2 * Padding;
        if (!TryPlace(bw, bh, out int page, out int x, out int y))
        {
            StartOver();
            if (!TryPlace(bw, bh, out page, out x, out y)) return AtlasGlyph.Empty;
        }
        if (_scratch.Length < w * h) _scratch = new byte[Math.Max(w * h, _scratch.Length * 2)];
        Array.Clear(_scratch, 0, w * h);
        font.RasterizeGlyph(glyph, pixelHeight, _scratch, w, h);
        _pages[page].Write(x + Padding, y + Padding, _scratch, w, h);
        return new AtlasGlyph(page, x + Padding, y + Padding, w, h, x0, y0);
    }

    private void StartOver()
    {
        if (!_reportedFull) _log?.Info($"The glyph atlas filled {_pages.Count} pages and starts over (text sizes keep changing?).");
        _reportedFull = true;
        foreach (var page in _pages) page.Texture.Retire();
        _pages.Clear();
        _glyphs.Clear();
        Generation++;
    }

    private bool TryPlace(int w, int h, out int page, out int x, out int y)
    {
        for (page = 0; page < _pages.Count; page++)
            if (_pages[page].TryPlace(w, h, out x, out y)) return true;
        if (_pages.Count > 0)
        {
            page = _pages.Count - 1;
            var last = _pages[page];
            while (last.Size < _maxPageSize)
            {
                last.Grow();
                if (last.TryPlace(w, h, out x, out y)) return true;
            }
        }
        x = y = 0;
        if (_pages.Count >= _maxPages) return false;
        int size = _initialPageSize;
        while (size < w || size < h) size *= 2;
        if (size > _maxPageSize) return false;
        _pages.Add(new AtlasPage($"glyph atlas {_pages.Count}", size));
        page = _pages.Count - 1;
        return _pages[page].TryPlace(w, h, out x, out y);
    }
}
