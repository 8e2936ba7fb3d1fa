using System.Numerics;

namespace Keepshot.Engine;

/// <summary>One thing a camera draws this frame: a sprite quad (corners in window pixels) or a world text.</summary>
internal struct RenderItem
{
    public SpriteRenderer? Sprite;
    public TextLabel? Label;
    public WorldDrawable? Drawable;
    public Texture? Texture;

    /// <summary>False for texts spread over several atlas pages: they never join another item's batch.</summary>
    public bool Groupable;
    public int Order;
    public Vector2 TopLeft, TopRight, BottomRight, BottomLeft;
    public float U0, V0, U1, V1;
    public Color Color;

    /// <summary>Window-pixel box, for deciding whether two items may swap without changing the picture.</summary>
    public Vector2 Min, Max;

    public readonly bool Overlaps(in RenderItem other) =>
        Min.X < other.Max.X && Max.X > other.Min.X && Min.Y < other.Max.Y && Max.Y > other.Min.Y;
}
