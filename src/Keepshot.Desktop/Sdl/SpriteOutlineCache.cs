using Keepshot.Engine;

namespace Keepshot.Desktop;

/// <summary>
/// The outlines of the sprites drawn so far, by texture, texture version and texture rectangle. Sheets have a
/// fixed set of rectangles; should anything ask for endless new ones the cache starts over rather than grow.
/// </summary>
internal sealed class SpriteOutlineCache
{
    public const int Capacity = 4096;

    private readonly record struct Key(Texture Texture, int Version, float U0, float V0, float U1, float V1);

    private readonly Dictionary<Key, SpriteOutline?> _outlines = new();

    public int Count => _outlines.Count;

    /// <summary>The outline of a sprite; null when its quad is best drawn whole.</summary>
    public SpriteOutline? Get(Texture texture, float u0, float v0, float u1, float v1)
    {
        var key = new Key(texture, texture.Version, u0, v0, u1, v1);
        if (_outlines.TryGetValue(key, out var outline)) return outline;
        if (_outlines.Count >= Capacity) _outlines.Clear();
        outline = SpriteOutline.Of(texture, u0, v0, u1, v1);
        _outlines.Add(key, outline);
        return outline;
    }

    /// <summary>Forgets a texture's outlines (its SDL copy was let go).</summary>
    public void Forget(Texture texture)
    {
        if (_outlines.Count == 0) return;
        foreach (var key in _outlines.Keys)
            if (ReferenceEquals(key.Texture, texture)) _outlines.Remove(key);
    }
}
