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
        U0 = Source.X / texture.Width;
        U1 = Source.Right / texture.Width;
        V0 = Source.Y / texture.Height;
        V1 = Source.Bottom / texture.Height;
        WorldSize = new(Source.W / PixelsPerUnit, Source.H / PixelsPerUnit);
    }

    /// <summary>The source rectangle in texture coordinates (left, top, right, bottom), worked out once.</summary>
    public float U0 { get; }
    public float V0 { get; }
    public float U1 { get; }
    public float V1 { get; }

    public string Name { get; }
    public Texture Texture { get; }

    /// <summary>The rectangle of the texture, in pixels from its top-left corner.</summary>
    public PixelRect Source { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Pivot as a fraction of the size, (0, 0) bottom-left, (0.5, 0.5) centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Size in world units at scale 1 (worked out once: every moving sprite reads it every frame).</summary>
    public Vector2 WorldSize { get; }

    public override string ToString() => Name;
}
