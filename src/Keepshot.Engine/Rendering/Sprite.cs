using System.Numerics;

namespace Keepshot.Engine;

/// <summary>A picture to draw: a rectangle of a texture, its size in world units and its pivot.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, float pixelsPerUnit = 100f, Vector2? pivot = null, PixelRect? source = null)
    {
        Name = name;
        Texture = texture;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Source = source ?? new PixelRect(0, 0, texture.Width, texture.Height);
    }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>The rectangle of the texture, in pixels from its top-left corner.</summary>
    public PixelRect Source { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the size, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 WorldSize => new(Source.W / PixelsPerUnit, Source.H / PixelsPerUnit);

    public override string ToString() => Name;
}
