namespace Keepshot.Engine;

/// <summary>
/// A picture in memory: RGBA8 pixels with straight alpha, rows from the top. The renderer uploads it
/// on first use and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    /// <summary>Smooth (linear) filtering when scaled; false for pixel-exact pictures.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Tells the renderer the pixels changed.</summary>
    public void MarkChanged() => Version++;

    /// <summary>
    /// Set when the engine stops using this texture (a glyph atlas page replaced by a larger one). It may
    /// still be in the draw list being built, so a backend frees its copy after drawing that list.
    /// </summary>
    public bool IsRetired { get; private set; }

    public void Retire() => IsRetired = true;

    public override string ToString() => $"{Name} {Width}x{Height}";
}
