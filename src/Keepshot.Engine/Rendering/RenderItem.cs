using System.Numerics;

namespace Keepshot.Engine;

/// <summary>
/// One thing a camera draws this frame: a sprite quad, a world text or a world drawable. Kept small (the
/// frame walks thousands of them): a sprite's corners and colour are in its <see cref="SpriteQuad"/>.
/// </summary>
internal struct RenderItem
{
    /// <summary>The label or drawable to draw; null for a sprite, whose quad is <see cref="Quad"/>.</summary>
    public Component? Drawer;
    public Texture? Texture;
    public int Order;

    /// <summary>Index of the sprite's quad in the frame's quad buffer; -1 for texts and drawables.</summary>
    public int Quad;

    /// <summary>False for texts spread over several atlas pages: they never join another item's batch.</summary>
    public bool Groupable;

    /// <summary>Window-pixel box, for deciding whether two items may swap without changing the picture.</summary>
    public Vector2 Min, Max;

    public readonly bool Overlaps(in RenderItem other) =>
        Min.X < other.Max.X && Max.X > other.Min.X && Min.Y < other.Max.Y && Max.Y > other.Min.Y;
}
