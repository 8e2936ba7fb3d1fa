using System.Numerics;
using Keepshot.Engine;

namespace Keepshot.Art;

/// <summary>
/// Packs a family of generated pictures into one texture (shelf packing with transparent gutters),
/// so the renderer can batch a whole family in one draw call.
/// </summary>
public sealed class SpriteSheetBuilder
{
    private const int Gutter = 2;
    private readonly List<Entry> _entries = [];
    private readonly int _maxWidth;

    public SpriteSheetBuilder(int maxWidth = 2048) => _maxWidth = maxWidth;

    /// <summary>Adds a picture; its sprite is the result at the same index from <see cref="Build"/>.</summary>
    public int Add(string name, Canvas canvas, float pixelsPerUnit, Vector2? pivot = null)
    {
        _entries.Add(new Entry(name, canvas, pixelsPerUnit, pivot ?? new Vector2(0.5f, 0.5f)));
        return _entries.Count - 1;
    }

    public Sprite[] Build(string textureName)
    {
        var places = new (int X, int Y)[_entries.Count];
        int x = Gutter, y = Gutter, shelf = 0, width = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var c = _entries[i].Canvas;
            if (x + c.Width + Gutter > _maxWidth && x > Gutter)
            {
                x = Gutter;
                y += shelf + Gutter;
                shelf = 0;
            }
            places[i] = (x, y);
            x += c.Width + Gutter;
            shelf = Math.Max(shelf, c.Height);
            width = Math.Max(width, x);
        }
        int height = y + shelf + Gutter;
        var pixels = new byte[width * height * 4];
        // Transparent white everywhere, so filtering at a sprite's border never pulls in black.
        for (int i = 0; i < pixels.Length; i += 4) pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
        for (int i = 0; i < _entries.Count; i++) _entries[i].Canvas.CopyTo(pixels, width, places[i].X, places[i].Y);
        var texture = new Texture(textureName, width, height, pixels);
        var sprites = new Sprite[_entries.Count];
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            sprites[i] = new Sprite(e.Name, texture, e.PixelsPerUnit, e.Pivot,
                new PixelRect(places[i].X, places[i].Y, e.Canvas.Width, e.Canvas.Height));
        }
        return sprites;
    }

    private sealed record Entry(string Name, Canvas Canvas, float PixelsPerUnit, Vector2 Pivot);
}
