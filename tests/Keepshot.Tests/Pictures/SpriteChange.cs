using Keepshot.Engine;

namespace Keepshot.Tests.Pictures;

/// <summary>
/// One sprite drawn differently for a while: its own rectangle of its (shared) texture changed in place, and put
/// back as it was on disposal. The other sprites of that texture are left alone.
/// </summary>
internal sealed class SpriteChange : IDisposable
{
    private readonly Texture _texture;
    private readonly byte[] _saved;

    private SpriteChange(Sprite sprite, Action<byte[], int> change)
    {
        _texture = sprite.Texture;
        _saved = (byte[])_texture.Pixels.Clone();
        var r = sprite.Source;
        for (int y = (int)r.Y; y < (int)r.Bottom; y++)
            for (int x = (int)r.X; x < (int)r.Right; x++)
                change(_texture.Pixels, (y * _texture.Width + x) * 4);
        _texture.MarkChanged();
    }

    /// <summary>The sprite as its negative: red, green and blue turned over, alpha kept.</summary>
    public static SpriteChange Negative(Sprite sprite) => new(sprite, static (p, i) =>
    {
        p[i] = (byte)(255 - p[i]);
        p[i + 1] = (byte)(255 - p[i + 1]);
        p[i + 2] = (byte)(255 - p[i + 2]);
    });

    public void Dispose()
    {
        _saved.CopyTo(_texture.Pixels, 0);
        _texture.MarkChanged();
    }
}
