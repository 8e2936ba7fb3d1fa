namespace Keepshot.Engine;

/// <summary>
/// One square texture of the glyph atlas, filled shelf by shelf (rows of glyphs of similar height).
/// Growing replaces the texture with a larger copy; glyphs keep their pixel positions.
/// </summary>
internal sealed class AtlasPage
{
    private struct Shelf
    {
        public int Y, Height, NextX;
    }

    private readonly List<Shelf> _shelves = new();
    private readonly string _name;
    private int _nextShelfY;

    public AtlasPage(string name, int size)
    {
        _name = name;
        Texture = CreateTexture(size);
    }

    public Texture Texture { get; private set; }
    public int Size => Texture.Width;

    /// <summary>Finds room for a w × h block; false when the page is full.</summary>
    public bool TryPlace(int w, int h, out int x, out int y)
    {
        x = y = 0;
        if (w > Size || h > Size) return false;
        int best = -1;
        for (int i = 0; i < _shelves.Count; i++)
        {
            var s = _shelves[i];
            // A shelf much taller than the glyph would waste its height: leave it for taller glyphs.
            if (h > s.Height || s.Height > h * 3 / 2 + 4 || s.NextX + w > Size) continue;
            if (best < 0 || s.Height < _shelves[best].Height) best = i;
        }
        if (best < 0)
        {
            int shelfHeight = Math.Min(Size, (h + 3) & ~3);
            if (_nextShelfY + shelfHeight > Size) return false;
            _shelves.Add(new Shelf { Y = _nextShelfY, Height = shelfHeight, NextX = 0 });
            _nextShelfY += shelfHeight;
            best = _shelves.Count - 1;
        }
        var shelf = _shelves[best];
        x = shelf.NextX;
        y = shelf.Y;
        shelf.NextX += w;
        _shelves[best] = shelf;
        return true;
    }

    /// <summary>Doubles the page; the old texture's pixels are copied to the top-left of the new one.</summary>
    public void Grow()
    {
        var old = Texture;
        var grown = CreateTexture(old.Width * 2);
        int rowBytes = old.Width * 4;
        for (int row = 0; row < old.Height; row++)
            Buffer.BlockCopy(old.Pixels, row * rowBytes, grown.Pixels, row * grown.Width * 4, rowBytes);
        Texture = grown;
        old.Retire();
    }

    /// <summary>Writes a coverage bitmap into the alpha channel at (x, y).</summary>
    public void Write(int x, int y, byte[] coverage, int w, int h)
    {
        var pixels = Texture.Pixels;
        int stride = Texture.Width * 4;
        for (int row = 0; row < h; row++)
        {
            int dst = (y + row) * stride + x * 4 + 3;
            int src = row * w;
            for (int col = 0; col < w; col++, dst += 4) pixels[dst] = coverage[src + col];
        }
        Texture.MarkChanged();
    }

    // White everywhere so filtering at glyph edges blends towards white, not black; coverage goes in alpha.
    private Texture CreateTexture(int size)
    {
        var pixels = new byte[size * size * 4];
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
        }
        return new Texture(_name, size, size, pixels);
    }
}
